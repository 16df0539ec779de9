using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// Builders for character fixtures in a <see cref="PlayFixture"/>: a small character (a square body standing on its
/// node, two hands that hold things, dress variants), and a character bar under the camera with its panel button
/// and a settings button to lock.
/// </summary>
internal static class CharacterKit
{
    public static readonly AnimationClip Standing = new("standing", 0.1f);
    public static readonly AnimationClip Sitting = new("sitting", 0.1f);
    public static readonly AnimationClip Holding = new("holding", 0.1f);

    public static AnimatorController Poses()
    {
        var c = new AnimatorController("poses");
        c.animationClips.Add(Standing);
        c.animationClips.Add(Sitting);
        c.animationClips.Add(Holding);
        return c;
    }

    /// <summary>
    /// A character 1 unit wide and 2 high standing on its node, its hands at the body's sides. With
    /// <paramref name="hands"/> false the hand slots stay empty.
    /// </summary>
    public static CharacterManager Character(this PlayFixture f, string name, Vector3 at, Node? parent = null,
        Action<CharacterManager>? configure = null, bool hands = true, int dresses = 0)
    {
        var s = f.Scene;
        var node = s.CreateNode(name, parent);
        node.Tag = "Character";
        node.LocalPosition = at;
        var look = s.CreateNode("Look", node);
        look.LocalPosition = new Vector3(0, 1, 0);
        look.LocalScale = new Vector3(1, 2, 1);
        look.AddComponent<SpriteView>(v =>
        {
            v.sprite = f.Host.Sprites.Get("square");
            v.sortingOrder = 1;
        });
        node.AddComponent<BoxCollider>(b =>
        {
            b.size = new Vector2(1, 2);
            b.offset = new Vector2(0, 1);
        });
        var animator = node.AddComponent<Animator>(a => a.controller = Poses());
        var handNodes = new Node?[2];
        if (hands)
            for (var i = 0; i < 2; i++)
                handNodes[i] = Hand(f, node, animator, i == 0 ? "PlacingObjectForLeftHand" : "PlacingObjectForRightHand",
                    new Vector3(i == 0 ? -0.8f : 0.8f, 1, 0));
        var dressNodes = new Node[dresses];
        for (var i = 0; i < dresses; i++) dressNodes[i] = s.CreateNode("Dress" + i, node);
        return node.AddComponent<CharacterManager>(c =>
        {
            c.arrayOfHands = handNodes;
            c.arrayOfDress = dressNodes;
            configure?.Invoke(c);
        });
    }

    private static Node Hand(PlayFixture f, Node character, Animator animator, string name, Vector3 at)
    {
        var s = f.Scene;
        var hand = s.CreateNode(name, character);
        hand.LocalPosition = at;
        hand.AddComponent<BoxCollider>(b => b.size = new Vector2(0.5f, 0.5f));
        var point = s.CreateNode("HoldPoint", hand);
        hand.AddComponent<PlacingObjectData>(a =>
        {
            a.arrayOfPoints = new[] { point };
            a.UseAnimattorOfParent = true;
            a.MyParent = animator;
            a.clipToPlay = Holding;
            a.isManualMode = true;
            a.sortingOrderOfPlacingObject = 5;
        });
        return hand;
    }

    public static Collider HandCollider(this CharacterManager c, int slot) => c.arrayOfHands[slot]!.GetComponent<Collider>()!;

    public static Node? Held(this CharacterManager c, int slot) =>
        c.arrayOfHands[slot] is { } hand && hand.GetChild(0).ChildCount > 0 ? hand.GetChild(0).GetChild(0) : null;

    /// <summary>A seat: a placing area with one point that plays the sitting pose on whoever takes it.</summary>
    public static PlacingObjectData Seat(this PlayFixture f, string name, Vector3 at, Action<PlacingObjectData>? configure = null) =>
        f.Area(name, at, new Vector2(1.5f, 1.5f), new[] { Vector3.Zero }, configure: a =>
        {
            a.clipToPlay = Sitting;
            configure?.Invoke(a);
        });

    /// <summary>
    /// A bar 12 units wide and 2 high under the camera with standing points every 2 units, a panel button and a
    /// settings button; characters are stood on the points given.
    /// </summary>
    public static Bar BarWith(this PlayFixture f, int points, int[] characterOn, Action<CharacterBarController>? configure = null)
    {
        var s = f.Scene;
        var bar = new Bar();
        var holder = s.CreateNode("Character Bar", f.Camera);
        holder.LocalPosition = new Vector3(0, 0, 10);
        var node = s.CreateNode("Bar", holder);
        node.AddComponent<SpriteView>(v =>
        {
            v.sprite = f.Host.Sprites.Get("square");
            v.drawMode = DrawMode.Sliced;
            v.size = new Vector2(12, 2);
        });
        bar.Points = new Node[points];
        for (var i = 0; i < points; i++)
        {
            bar.Points[i] = s.CreateNode("Point" + i, node);
            bar.Points[i].LocalPosition = new Vector3(-5 + 2 * i, -0.8f, 0);
        }
        bar.Characters = characterOn.Select(i => f.Character("C" + i, Vector3.Zero, bar.Points[i])).ToArray();
        var canvas = s.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        bar.Button = s.CreateNode("Bar Button", canvas).AddComponent<Button>(b =>
        {
            b.anchor = new Vector2(0.5f, 0);
            b.pivot = new Vector2(0.5f, 0);
        });
        bar.Settings = s.CreateNode("setting btn", canvas).AddComponent<Button>(b => b.anchor = new Vector2(1, 1));
        bar.Controller = node.AddComponent<CharacterBarController>(c =>
        {
            c.arrayOfStandingPoints = bar.Points;
            c.characterPanelTransform = bar.Button.Node;
            c.ButtonYPositionWithShowingPanel = 216;
            configure?.Invoke(c);
        });
        return bar;
    }

    internal sealed class Bar
    {
        public CharacterBarController Controller = null!;
        public Node[] Points = null!;
        public CharacterManager[] Characters = null!;
        public Button Button = null!;
        public Button Settings = null!;

        /// <summary>Clicks the panel button and lets the 0.8 s slide finish.</summary>
        public void Toggle(PlayFixture f)
        {
            Button.Click();
            f.StepSeconds(0.9f);
        }
    }
}
