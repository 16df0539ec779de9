/*
 * Drives a GameHost with queued pointer events and checks which node receives the down, held and
 * up hooks. NewHost builds a scene with a camera at the centre, Prop fills it with overlapping
 * sprites and colliders, and Tap writes each hook it gets to one static log. A queued event is
 * handled by the next Step, so a test queues, steps, and then reads the log or the host's
 * PointerTarget. NewHost empties the log; a test that presses twice may also clear it halfway to
 * see only the later hooks.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class PointerTests
{
    private sealed class Tap : Behaviour
    {
        /// <summary>
        /// Static, so hooks from several nodes land in one list in the order they ran. That works
        /// because xUnit does not run the tests of one class in parallel by default.
        /// </summary>
        public static readonly List<string> Log = new();
        protected override void OnPointerDown() => Log.Add($"{Node.Name}:down");
        protected override void OnPointerHeld() => Log.Add($"{Node.Name}:held");
        protected override void OnPointerUp() => Log.Add($"{Node.Name}:up");
    }

    /// <summary>A behaviour with no pointer hook: its node is not a pointer target.</summary>
    private sealed class Quiet : Behaviour { }

    /// <summary>No pointer hook, but it takes presses (as a draggable object does).</summary>
    private sealed class Grabbable : Behaviour
    {
        /// <summary>
        /// Changed between two presses by a test, which shows that TakesPresses is asked again for
        /// the later press.
        /// </summary>
        public bool grabbable = true;
        protected internal override bool TakesPresses => grabbable;
    }

    // World (0, 0) is the screen centre with the camera at the origin; one world unit is 108 pixels.
    private const float Cx = 960, Cy = 540;

    /// <summary>
    /// The build callback gets the host as well as the scene because Prop takes its sprite from the
    /// host. The caller owns the returned host and disposes it.
    /// </summary>
    private static GameHost NewHost(Action<Scene, GameHost> build)
    {
        Tap.Log.Clear();
        var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Scenes.LoadNow("P", s =>
        {
            var cam = s.CreateNode("Main Camera");
            cam.Tag = "MainCamera";
            // X and Y stay 0 so that the world origin falls on (Cx, Cy), the point where most
            // presses land.
            cam.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            build(s, host);
        });
        // One frame runs without input, so the events a test queues are handled in a later frame
        // than the scene's first.
        host.Step();
        return host;
    }

    /// <summary>
    /// Makes a node at the origin, so several props overlap under the centre press unless the
    /// caller moves them. With hook false it still gets a collider and a behaviour, but one without
    /// pointer hooks, so the hook is the only difference.
    /// </summary>
    private static Node Prop(Scene s, GameHost host, string name, string layer, int order, bool hook = true)
    {
        var n = s.CreateNode(name);
        n.AddComponent<SpriteView>(v =>
        {
            v.sprite = host.Sprites.Get("square");
            v.sortingLayer = layer;
            v.sortingOrder = order;
        });
        n.AddComponent<BoxCollider>();
        if (hook) n.AddComponent<Tap>();
        else n.AddComponent<Quiet>();
        return n;
    }

    /// <summary>
    /// The first and last rows show that the layer outranks the order: High wins with 0 against 9,
    /// and Drag with -5 against 50. Order decides only within one layer, as in the second row.
    /// </summary>
    public static TheoryData<string, string> TopmostCases => new()
    {
        // props: name/layer/order[/nohook], all overlapping at the centre; expected target
        { "Low/Default/9 High/Character_Layer/0", "High" },
        { "Back/Default/1 Front/Default/2", "Front" },
        { "First/Default/3 Second/Default/3", "Second" },           // equal order: the one drawn later
        { "Under/Default/0 Over/Foreground/5/nohook", "Under" },  // no pointer hook: not a target
        { "Drag/Drag_Layer/-5 Back/Background/50", "Drag" },
    };

    [Theory]
    [MemberData(nameof(TopmostCases))]
    public void Press_goes_to_the_topmost_collider_with_a_pointer_hook(string props, string expected)
    {
        using var host = NewHost((s, h) =>
        {
            foreach (var p in props.Split(' '))
            {
                var f = p.Split('/');
                // "Low/Default/9" splits into three parts and gets a hook;
                // "Over/Foreground/5/nohook" splits into four and gets none. The fourth part is
                // only counted, not read.
                Prop(s, h, f[0], f[1], int.Parse(f[2]), hook: f.Length < 4);
            }
        });
        host.QueueInput(InputEvent.Down(Cx, Cy));
        host.Step();
        // The whole log is compared, so this also shows that no other prop heard the press and
        // that no held hook ran in the same frame.
        Assert.Equal(new[] { $"{expected}:down" }, Tap.Log);
        Assert.Equal(expected, host.PointerTarget?.Name);
    }

    [Fact]
    public void A_node_drawn_by_its_children_ranks_by_its_front_most_drawn_view()
    {
        using var host = NewHost((s, h) =>
        {
            // Order 5 lies between the girl's back (1) and face (7), so the winner tells which of
            // her views was used for the ranking.
            Prop(s, h, "Table", "Default", 5);
            var girl = s.CreateNode("Girl");
            // The collider and the hook sit on the parent, which has no view of its own; the parts
            // have views but no colliders. Her rank can therefore come only from the children.
            girl.AddComponent<BoxCollider>(c => c.size = new Vector2(2, 2));
            girl.AddComponent<Tap>();
            foreach (var (part, order, shown) in new[] { ("Back", 1, true), ("Face", 7, true), ("Hat", 50, false) })
            {
                var n = s.CreateNode(part);
                n.SetParent(girl);
                n.AddComponent<SpriteView>(v => { v.sprite = h.Sprites.Get("square"); v.sortingOrder = order; });
                n.SetActive(shown);
            }
        });
        host.QueueInput(InputEvent.Down(Cx, Cy));
        host.Step();
        Assert.Equal(new[] { "Girl:down" }, Tap.Log); // the face (7) is in front of the table (5)

        // The first press has to end before the second can count as a new one. The log is cleared
        // after this, which also drops the hook of the release.
        host.QueueInput(InputEvent.Up(Cx, Cy));
        host.Step();
        // With the face at 2, her front-most shown view is below the table's 5. If the hidden hat
        // counted, its 50 would still make her win.
        host.Scenes.Current!.Roots.First(r => r.Name == "Girl").Find("Face")!.GetComponent<SpriteView>()!.sortingOrder = 2;
        Tap.Log.Clear();
        host.QueueInput(InputEvent.Down(Cx, Cy));
        host.Step();
        Assert.Equal(new[] { "Table:down" }, Tap.Log); // the hidden hat (50) does not count
    }

    [Fact]
    public void Held_runs_every_frame_and_up_goes_to_the_pressed_node_wherever_the_release_is()
    {
        using var host = NewHost((s, h) => Prop(s, h, "Lever", "Default", 0));
        host.QueueInput(InputEvent.Down(Cx, Cy));
        host.Step();
        // No event is queued for this frame, so the held hook comes from the press still being
        // down, not from pointer movement.
        host.Step();
        // 500 pixels are about 4.6 world units, far off the lever, yet both the held hook and the
        // later up still go to it.
        host.QueueInput(InputEvent.Move(Cx + 500, Cy));
        host.Step();
        host.QueueInput(InputEvent.Up(Cx + 500, Cy));
        host.Step();
        // An extra frame after the release shows that nothing follows the up. The frames give
        // down, held, held, up and then nothing.
        host.Step();
        Assert.Equal(new[] { "Lever:down", "Lever:held", "Lever:held", "Lever:up" }, Tap.Log);
    }

    [Fact]
    public void A_tap_within_one_frame_gives_down_then_up_next_frame()
    {
        using var host = NewHost((s, h) => Prop(s, h, "Bell", "Default", 0));
        host.QueueInput(InputEvent.Down(Cx, Cy));
        // Both events wait in the queue for the same Step. The up is put off to the next frame, so
        // the two hooks do not run in one frame, and no held comes between them.
        host.QueueInput(InputEvent.Up(Cx, Cy));
        host.Step();
        Assert.Equal(new[] { "Bell:down" }, Tap.Log);
        host.Step();
        Assert.Equal(new[] { "Bell:down", "Bell:up" }, Tap.Log);
    }

    [Fact]
    public void Press_outside_every_collider_or_on_a_disabled_one_reaches_nothing()
    {
        using var host = NewHost((s, h) =>
        {
            Prop(s, h, "Cup", "Default", 0);
            Prop(s, h, "Off", "Default", 0).LocalPosition = new Vector3(3, 0, 0);
        });
        // Only the collider is switched off; the node stays active and keeps its Tap, so a hit on
        // it would show in the log.
        host.Scenes.Current!.Roots.First(r => r.Name == "Off").GetComponent<BoxCollider>()!.enabled = false;
        host.QueueInput(InputEvent.Down(Cx + 108 * 1.6f, Cy)); // 1.6 units right: between the two
        host.Step();
        host.QueueInput(InputEvent.Up(Cx + 108 * 1.6f, Cy));
        host.Step();
        // 3 units, or 324 pixels, to the right is the centre of "Off", so the disabled collider is
        // the only reason for this press to miss.
        host.QueueInput(InputEvent.Down(Cx + 108 * 3, Cy));
        host.Step();
        Assert.Empty(Tap.Log);
        Assert.Null(host.PointerTarget);
    }

    [Fact]
    public void A_press_that_begins_over_a_UI_element_reaches_no_collider()
    {
        using var host = NewHost((s, h) =>
        {
            Prop(s, h, "Cup", "Default", 0);
            var canvas = s.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = s.CreateNode("Panel");
            panel.SetParent(canvas);
            // The panel covers the screen centre, right over the cup, so without the UI the same
            // press would reach the cup.
            panel.AddComponent<Image>(i => i.size = new Vector2(200, 200)); // centred on the screen
        });
        host.QueueInput(InputEvent.Down(Cx, Cy));
        host.Step();
        // The frame with the press held and the release are checked too: the cup gets no held or
        // up from a press that began on the UI.
        host.Step();
        host.QueueInput(InputEvent.Up(Cx, Cy));
        host.Step();
        Assert.Empty(Tap.Log);
    }

    [Fact]
    public void A_target_destroyed_while_held_gets_no_more_hooks()
    {
        using var host = NewHost((s, h) => Prop(s, h, "Balloon", "Default", 0));
        host.QueueInput(InputEvent.Down(Cx, Cy));
        host.Step();
        // Destroyed between down and the next frame, which would otherwise log a held; the release
        // after it would log an up.
        Node.Destroy(host.PointerTarget);
        host.Step();
        host.QueueInput(InputEvent.Up(Cx, Cy));
        host.Step();
        Assert.Equal(new[] { "Balloon:down" }, Tap.Log);
        Assert.Null(host.PointerTarget);
    }

    [Fact]
    public void A_behaviour_that_takes_presses_without_hooks_keeps_them_from_the_prop_behind_it()
    {
        Node toy = null!;
        using var host = NewHost((s, h) =>
        {
            Prop(s, h, "Crate", "Default", 1);
            // The toy has neither down, held nor up hooks, so only the TakesPresses of Grabbable
            // can make it the target. Its order 2 puts it in front of the crate.
            toy = Prop(s, h, "Toy", "Default", 2, hook: false);
            toy.AddComponent<Grabbable>();
        });
        host.QueueInput(InputEvent.Down(Cx, Cy));
        host.Step();
        Assert.Same(toy, host.PointerTarget);
        // Empty for two reasons: the toy has no hook to log, and the crate behind it was not given
        // the press.
        Assert.Empty(Tap.Log);

        host.QueueInput(InputEvent.Up(Cx, Cy));
        host.Step();
        // Without TakesPresses the toy stops being a target, though its collider is still in
        // front, and the next press falls through to the crate.
        toy.GetComponent<Grabbable>()!.grabbable = false;
        host.QueueInput(InputEvent.Down(Cx, Cy));
        host.Step();
        Assert.Equal(new[] { "Crate:down" }, Tap.Log);
    }

    public static TheoryData<int, int, string> NestedCases => new()
    {
        // parent's own order, child's order; the child is a receiver under the pointer in both: it takes the press
        { 1, 5, "Toy" },
        { 9, 5, "Toy" }, // drawn behind its container's front, still the more particular target
    };

    [Theory]
    [MemberData(nameof(NestedCases))]
    public void A_receiver_inside_the_winner_takes_the_press_where_both_are_under_the_pointer(
        int parentOrder, int childOrder, string expected)
    {
        // The trolley's scale of 4 stretches its collider over the point 1.5 units to the right.
        // The toy's 0.25 inside it gives 4 * 0.25 = 1, the size of an unscaled prop, so it covers
        // the centre but not that point.
        using var host = NewHost((s, h) =>
        {
            var trolley = Prop(s, h, "Trolley", "Default", parentOrder);
            trolley.LocalScale = new Vector3(4, 4, 1);
            var basket = s.CreateNode("Basket", trolley); // a plain holder between the two
            var toy = Prop(s, h, "Toy", "Default", childOrder);
            // With keepWorld false the toy keeps its local values under the new parent; its local
            // scale is then set on the next line.
            toy.SetParent(basket, keepWorld: false);
            toy.LocalScale = new Vector3(0.25f, 0.25f, 1);
            Prop(s, h, "Wall", "Default", 0).LocalPosition = new Vector3(1.5f, 0, 0);
        });
        host.QueueInput(InputEvent.Down(Cx, Cy));
        host.Step();
        Assert.Equal(new[] { $"{expected}:down" }, Tap.Log);
        host.QueueInput(InputEvent.Up(Cx, Cy));
        host.Step();

        Tap.Log.Clear();
        host.QueueInput(InputEvent.Down(Cx + 108 * 1.5f, Cy)); // on the trolley beside the toy, over the wall
        host.Step();
        // The toy is not under this point, so the press stays with the trolley, which beats the
        // wall because its order, 1 or 9, is above 0.
        Assert.Equal(new[] { "Trolley:down" }, Tap.Log);
    }
}
