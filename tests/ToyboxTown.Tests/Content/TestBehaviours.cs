using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Content;

public enum Mood { Happy, Sleepy }

public sealed class Slot
{
    public string name = "";
    public int count;
}

/// <summary>A behaviour with a field of every kind a file can set.</summary>
public sealed class Everything : Behaviour, IContentRequirements
{
    public bool flag;
    public int number;
    public float amount;
    public string text = "";
    public Mood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Color tint;
    public int mask;
    public int layer;
    public Node? other;
    public Node? inner;
    public SpriteView? view;
    public Collider? anyCollider;
    public Sprite? picture;
    public AudioClip? sound;
    public Node? template;
    public AnimationClip? clip;
    public AnimatorController? controller;
    public Node[] nodes = Array.Empty<Node>();
    public List<float> amounts = new();
    public Slot[] slots = Array.Empty<Slot>();
    public int minimumSlots;
    public float SettableProperty { get; set; }

    public float amountSeenAtCreate = -1;
    public int clicks;
    public int lastArgument;
    public string lastText = "";

    protected override void OnCreate() => amountSeenAtCreate = amount;

    public void Click() => clicks++;
    public void Pick(int n) => lastArgument = n;
    public void Say(string s) => lastText = s;

    public void CheckContent(ContentProblems problems) =>
        problems.Require(slots.Length >= minimumSlots, $"slots must hold at least {minimumSlots} entries");
}
