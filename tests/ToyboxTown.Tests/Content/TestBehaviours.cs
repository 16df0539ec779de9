/*
 * Supplies behaviours that content and input tests attach to nodes and then read back. They do no
 * game work: they store what was set on them or what they saw, in public fields that a test can
 * compare.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Content;

public enum Mood { Happy, Sleepy }

/// <summary>
/// Filled from a JSON object whose keys match these field names.
/// </summary>
public sealed class Slot
{
    public string name = "";
    public int count;
}

/// <summary>A behaviour with a field of every kind a file can set.</summary>
public sealed class Everything : Behaviour, IContentRequirements
{
    /// <summary>
    /// Scene texts use these names as keys, so renaming a field breaks the texts that set it.
    /// </summary>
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

    /// <summary>
    /// Stays -1 until OnCreate runs, which tells "not created yet" from an amount of 0.
    /// </summary>
    public float amountSeenAtCreate = -1;
    public int clicks;
    public int lastArgument;
    public string lastText = "";

    private int timesCreated;

    protected override void OnCreate()
    {
        amountSeenAtCreate = amount;
        timesCreated++;
    }

    public void Click() => clicks++;
    public void Pick(int n) => lastArgument = n;
    public void Say(string s) => lastText = s;

    /// <summary>
    /// With minimumSlots left at 0 the condition holds even for an empty array.
    /// </summary>
    public void CheckContent(ContentProblems problems) =>
        problems.Require(slots.Length >= minimumSlots, $"slots must hold at least {minimumSlots} entries");
}

/// <summary>Notes the frame in which the game saw each kind of input.</summary>
public sealed class InputWitness : Behaviour
{
    public int downFrame;
    public int upFrame;
    public int escapeFrame;
    public Vector2 downAt;

    protected override void OnFrame()
    {
        // A later press overwrites the earlier one, so the last is kept.
        if (Input.GetMouseButtonDown(0)) { downFrame = Time.FrameCount; downAt = Input.MousePosition; }
        if (Input.GetMouseButtonUp(0)) upFrame = Time.FrameCount;
        if (Input.GetKeyDown(Key.Escape)) escapeFrame = Time.FrameCount;
    }
}
