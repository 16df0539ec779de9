/*
 * Runs a GameHost on a headless backend and checks what its physics reports and does. Each case
 * loads a small scene through LoadNow, advances it with Step or StepFrames, then looks at query
 * results, node positions or the log that Recorder fills. That log is static and shared by the
 * tests, so NewHost clears it and has to be called before a scene is built. Sixty frames make one
 * second, from which the expected falls and travel distances are worked out.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class PhysicsTests
{
    /// <summary>Writes every trigger and contact report it gets as "Node:hook:Other".</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One static list keeps the reports of several recorders in the order they were made.
        /// xUnit runs the tests of one class one after another, so they do not mix here.
        /// </summary>
        public static readonly List<string> Log = new();
        protected override void OnTriggerBegin(Collider other) => Log.Add($"{Node.Name}:begin:{other.Node.Name}");
        protected override void OnTriggerStay(Collider other) => Log.Add($"{Node.Name}:stay:{other.Node.Name}");
        protected override void OnTriggerEnd(Collider other) => Log.Add($"{Node.Name}:end:{other.Node.Name}");
        protected override void OnContactBegin(Collider other) => Log.Add($"{Node.Name}:contact:{other.Node.Name}");
        protected override void OnContactEnd(Collider other) => Log.Add($"{Node.Name}:contact-end:{other.Node.Name}");
        protected override void OnFrame() => Log.Add($"{Node.Name}:frame");
    }

    private static GameHost NewHost()
    {
        Recorder.Log.Clear();
        return new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
    }

    /// <summary>
    /// The collider gets no size here; the expected numbers below count on a square of side 1
    /// centred on the node, before scaling. The node is returned so that callers can add a body or
    /// a recorder, or change its scale.
    /// </summary>
    private static Node Box(Scene s, GameHost host, string name, float x, float y, bool trigger = false,
        int layer = Layers.Default)
    {
        var n = s.CreateNode(name);
        n.Layer = layer;
        n.LocalPosition = new Vector3(x, y, 0);
        n.AddComponent<SpriteView>(v => v.sprite = host.Sprites.Get("square"));
        n.AddComponent<BoxCollider>(c => c.isTrigger = trigger);
        return n;
    }

    // ---- queries ---------------------------------------------------------------------------------------------

    /// <summary>
    /// A: unit box at the origin; B: unit box at (3, 0) on InteractableObject; C: circle of radius 0.5 at (6, 0);
    /// Off: box with its collider disabled at (0, 3); Hidden: box on an inactive node at (3, 3); Trig: trigger
    /// box at (6, 3); Far: box at (20, 20) that some cases move during the frame.
    /// </summary>
    private static GameHost QueryFixture()
    {
        var host = NewHost();
        host.Scenes.LoadNow("Q", s =>
        {
            Box(s, host, "A", 0, 0);
            Box(s, host, "B", 3, 0, layer: Layers.InteractableObject);
            var c = s.CreateNode("C");
            c.LocalPosition = new Vector3(6, 0, 0);
            c.AddComponent<CircleCollider>(cc => cc.radius = 0.5f);
            Box(s, host, "Off", 0, 3).GetComponent<BoxCollider>()!.enabled = false;
            Box(s, host, "Hidden", 3, 3).SetActive(false);
            Box(s, host, "Trig", 6, 3, trigger: true);
            Box(s, host, "Far", 20, 20);
        });
        // One step runs before the queries, so the cases that change a node afterwards test an
        // update to a world already in use, not the first appearance of a shape.
        host.Step();
        return host;
    }

    private static Node N(GameHost host, string name) => host.Scenes.Current!.Roots.First(r => r.Name == name);

    /// <summary>
    /// A name listed here needs an arm in the switch of the test below; without one the case ends
    /// in the ArgumentException.
    /// </summary>
    public static TheoryData<string> QueryCases => new()
    {
        "circle inside", "circle edge", "circle just outside", "disabled", "inactive", "trigger", "layer mask",
        "ray order", "ray length", "ray from inside", "ray zero direction", "point circle", "point outside",
        "moved this frame", "scaled this frame", "reparented this frame", "parent moved this frame",
        "resized this frame", "overlap collider",
    };

    [Theory]
    [MemberData(nameof(QueryCases))]
    public void Queries_see_enabled_colliders_of_active_nodes_where_they_are_now(string name)
    {
        using var host = QueryFixture();
        var w = host.Physics;
        string Names(IEnumerable<Collider> cs) => string.Join(",", cs.Select(c => c.Node.Name));
        string Hits(IEnumerable<RaycastHit> hs) => string.Join(",", hs.Select(h => $"{h.Node.Name}@{h.distance:0.##}"));

        // A's right side is at 0.5, so a circle of radius 0.1 touches it from 0.6, which counts,
        // and misses from 0.61. From x = -5 the near sides of A, B and C, at -0.5, 2.5 and 5.5,
        // are 4.5, 7.5 and 10.5 away; the direction (2, 0) does not halve these. A ray starting
        // inside a shape hits it at 0, and one without direction finds just what covers its start.
        // (6.4, 0.4) is 0.57 from C's centre, inside its bounding square but outside its radius.
        var (got, expected) = name switch
        {
            "circle inside" => (Names(w.OverlapCircleAll(new(0.2f, 0.1f), 0.1f)), "A"),
            "circle edge" => (Names(w.OverlapCircleAll(new(0.6f, 0), 0.1f)), "A"),
            "circle just outside" => (Names(w.OverlapCircleAll(new(0.61f, 0), 0.1f)), ""),
            "disabled" => (Names(w.OverlapCircleAll(new(0, 3), 0.1f)), ""),
            "inactive" => (Names(w.OverlapCircleAll(new(3, 3), 0.1f)), ""),
            "trigger" => (Names(w.OverlapCircleAll(new(6, 3), 0.1f)), "Trig"),
            "layer mask" => (Names(w.OverlapCircleAll(new(3, 0), 0.1f, Layers.Mask("Default"))) + "|" +
                             Names(w.OverlapCircleAll(new(3, 0), 0.1f, Layers.Mask("InteractableObject"))), "|B"),
            "ray order" => (Hits(w.RaycastAll(new(-5, 0), new(2, 0))), "A@4.5,B@7.5,C@10.5"),
            "ray length" => (Hits(w.RaycastAll(new(-5, 0), Vector2.UnitX, 8f)), "A@4.5,B@7.5"),
            "ray from inside" => (Hits(w.RaycastAll(new(0, 0), Vector2.UnitX)), "A@0,B@2.5,C@5.5"),
            "ray zero direction" => (Hits(w.RaycastAll(new(0.5f, 0), Vector2.Zero)) + "|" +
                                    Hits(w.RaycastAll(new(1.5f, 0), Vector2.Zero)), "A@0|"),
            "point circle" => (w.OverlapPoint(new(6.45f, 0))?.Node.Name ?? "", "C"),
            "point outside" => (w.OverlapPoint(new(6.4f, 0.4f))?.Node.Name ?? "", ""),
            "moved this frame" => Moved(host, n => n.Position = new Vector3(0, -3, 0)),
            "scaled this frame" => Moved(host, n =>
            {
                n.Position = new Vector3(0, -10, 0);
                // Fifteen units tall around y = -10, the box spans -17.5 to -2.5 and so covers y =
                // -3; at its old height it would end at -9.5.
                n.LocalScale = new Vector3(1, 15, 1);
            }),
            "reparented this frame" => Moved(host, n =>
            {
                var holder = host.Scenes.Current!.CreateNode("Holder");
                holder.LocalPosition = new Vector3(-20, -23, 0);
                n.SetParent(holder, keepWorld: false); // local (20, 20) under the holder: world (0, -3)
            }),
            "parent moved this frame" => Moved(host, n =>
            {
                var holder = host.Scenes.Current!.CreateNode("Holder");
                n.SetParent(holder, keepWorld: true);
                Assert.NotNull(host.Physics.OverlapPoint(new Vector2(20, 20))); // seen (and kept) at the old place
                // After the first query only the holder changes. The node's own local values stay
                // the same, so the query has to notice a move made further up the tree.
                holder.LocalPosition = new Vector3(-20, -23, 0);
            }),
            "resized this frame" => Moved(host, n =>
            {
                var box = n.GetComponent<BoxCollider>()!;
                Assert.NotNull(host.Physics.OverlapPoint(new Vector2(20, 20)));
                box.size = new Vector2(1, 47);
                // The centre goes to (0, 8.5) and the height of 47 reaches 23.5 either way, from
                // -15 to 32, which covers (0, -3) without the node having moved.
                box.offset = new Vector2(-20, -11.5f); // reaches down from (20, 20) to (0, -3)
            }),
            "overlap collider" => OverlapOfOne(host),
            _ => throw new ArgumentException(name),
        };
        Assert.Equal(expected, got);
    }

    // A node changed by game code during the frame is found at its new place by the very next query.
    private static (string, string) Moved(GameHost host, Action<Node> change)
    {
        change(N(host, "Far"));
        // No other shape in the fixture covers (0, -3), so a hit here is the changed node. A miss
        // becomes an empty name and fails the comparison.
        var hit = host.Physics.OverlapPoint(new Vector2(0, -3));
        return (hit?.Node.Name ?? "", "Far");
    }

    private static (string, string) OverlapOfOne(GameHost host)
    {
        var far = N(host, "Far");
        far.Position = new Vector3(1.5f, 0, 0); // overlaps A's right edge, not B
        // At 2.1 wide the box spans 0.45 to 2.55 and overlaps A and B by 0.05 each; at width 1 it
        // would reach neither. The collider asked about is not part of its own result.
        far.LocalScale = new Vector3(2.1f, 1, 1);
        var names = host.Physics.OverlapCollider(far.GetComponent<BoxCollider>()!).Select(c => c.Node.Name);
        return (string.Join(",", names), "A,B");
    }

    [Fact]
    public void Rotated_box_is_tested_in_its_own_axes()
    {
        using var host = NewHost();
        // Inside the turned box |x| + |y| is at most 0.707: 0.7 + 0 passes, 0.45 + 0.45 = 0.9 does
        // not. An unturned unit box would give the opposite answer for both points.
        host.Scenes.LoadNow("R", s => Box(s, host, "Diamond", 0, 0).LocalEulerAngles = new Vector3(0, 0, 45));
        // the corner of a unit box turned 45 degrees reaches 0.707 along x; (0.45, 0.45) lies outside it
        Assert.NotNull(host.Physics.OverlapPoint(new Vector2(0.7f, 0)));
        Assert.Null(host.Physics.OverlapPoint(new Vector2(0.45f, 0.45f)));
    }

    // ---- triggers --------------------------------------------------------------------------------------------

    [Fact]
    public void Trigger_reports_begin_stay_end_to_both_nodes_before_frame_updates()
    {
        using var host = NewHost();
        Node plain = null!;
        host.Scenes.LoadNow("T", s =>
        {
            Box(s, host, "Area", 0, 0, trigger: true).AddComponent<Recorder>();
            plain = Box(s, host, "Cup", 5, 0); // a plain collider: no rigid body
            plain.AddComponent<Recorder>();
        });
        host.Step();
        Assert.DoesNotContain(Recorder.Log, l => l.Contains("begin"));

        Recorder.Log.Clear();
        // At 0.9 the two unit boxes overlap by 0.1. The whole log is compared, which also shows
        // that the step with the begin has no stay, and that both nodes hear of it before either
        // gets its frame update.
        plain.Position = new Vector3(0.9f, 0, 0);
        host.Step();
        Assert.Equal(new[] { "Area:begin:Cup", "Cup:begin:Area", "Area:frame", "Cup:frame" }, Recorder.Log);

        Recorder.Log.Clear();
        host.Step();
        Assert.Equal(new[] { "Area:stay:Cup", "Cup:stay:Area", "Area:frame", "Cup:frame" }, Recorder.Log);

        Recorder.Log.Clear();
        // A gap of 0.2 now parts the boxes. The end takes the place of a stay and comes once: the
        // step after it brings frame updates alone.
        plain.Position = new Vector3(1.2f, 0, 0);
        host.Step();
        Assert.Equal(new[] { "Area:end:Cup", "Cup:end:Area", "Area:frame", "Cup:frame" }, Recorder.Log);

        Recorder.Log.Clear();
        host.Step();
        Assert.Equal(new[] { "Area:frame", "Cup:frame" }, Recorder.Log);
    }

    [Fact]
    public void Disabling_or_destroying_one_side_ends_the_trigger_for_the_other()
    {
        using var host = NewHost();
        Node a = null!, b = null!, c = null!;
        host.Scenes.LoadNow("T", s =>
        {
            a = Box(s, host, "Hand", 0, 0, trigger: true);
            a.AddComponent<Recorder>();
            b = Box(s, host, "Toy", 0.5f, 0);
            c = Box(s, host, "Ball", -0.5f, 0);
        });
        host.Step();
        Assert.Contains("Hand:begin:Toy", Recorder.Log);
        Assert.Contains("Hand:begin:Ball", Recorder.Log);

        Recorder.Log.Clear();
        b.GetComponent<BoxCollider>()!.enabled = false;
        Node.Destroy(c);
        host.Step(); // a node queued for destruction is out of physics at once
        // A second step would bring out an end that is reported twice.
        host.Step();
        // ends come in pair order, which follows the colliders' left edges: Ball (-1) before Toy (0)
        Assert.Equal(new[] { "Hand:end:Ball", "Hand:end:Toy" }, Recorder.Log.Where(l => !l.EndsWith("frame")));
    }

    [Fact]
    public void Two_triggers_overlapping_report_each_other_once_per_step()
    {
        using var host = NewHost();
        host.Scenes.LoadNow("T", s =>
        {
            Box(s, host, "P", 0, 0, trigger: true).AddComponent<Recorder>();
            Box(s, host, "Q", 0.2f, 0, trigger: true).AddComponent<Recorder>();
        });
        host.Step();
        // Both sides are triggers, so the pair could be taken up once from each of them; a single
        // begin per node shows that it is handled as one pair.
        Assert.Equal(new[] { "P:begin:Q", "Q:begin:P" }, Recorder.Log.Where(l => !l.EndsWith("frame")));
    }

    [Fact]
    public void An_exception_in_a_trigger_hook_is_logged_and_the_other_side_still_hears()
    {
        using var host = NewHost();
        host.Scenes.LoadNow("T", s =>
        {
            Box(s, host, "Bad", 0, 0, trigger: true).AddComponent<Thrower>();
            Box(s, host, "Good", 0.2f, 0).AddComponent<Recorder>();
        });
        host.Step();
        // The throwing hook must cost nobody else a report: its exception is kept in
        // host.Exceptions, and the other node is still told.
        Assert.Contains("Good:begin:Bad", Recorder.Log);
        Assert.Single(host.Exceptions);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerBegin(Collider other) => throw new InvalidOperationException("boom");
    }

    // ---- bodies ----------------------------------------------------------------------------------------------

    [Fact]
    public void A_falling_body_lands_on_a_static_box_and_both_hear_the_contact()
    {
        using var host = NewHost();
        Node ball = null!;
        host.Scenes.LoadNow("F", s =>
        {
            var ground = Box(s, host, "Ground", 0, -3);
            ground.LocalScale = new Vector3(10, 1, 1);
            ground.AddComponent<Recorder>();
            ball = Box(s, host, "Crate", 0, 1);
            ball.AddComponent<RigidBody>();
            ball.AddComponent<Recorder>();
        });
        host.StepFrames(20);
        // The crate's underside starts at 0.5, three units above the ground's top at -2.5. Twenty
        // frames are a third of a second, a fall of roughly 0.55, so it is clearly moving but
        // cannot have touched the ground yet.
        Assert.True(ball.Position.Y < 0.5f, $"falls under gravity, at {ball.Position.Y}");
        Assert.DoesNotContain(Recorder.Log, l => l.Contains("contact"));

        host.StepFrames(160);
        Assert.InRange(ball.Position.Y, -2.05f, -1.95f); // resting on top of the ground (top at -2.5, half height 0.5)
        Assert.InRange(ball.Position.X, -0.01f, 0.01f);
        Assert.InRange(ball.GetComponent<RigidBody>()!.velocity.Length(), 0f, 0.05f);
        // The filter lets contact-end lines through as well, so this shows one begin per side and
        // no break while the crate settles and rests.
        Assert.Equal(new[] { "Ground:contact:Crate", "Crate:contact:Ground" },
            Recorder.Log.Where(l => l.Contains("contact")));
    }

    [Fact]
    public void A_solid_shape_rescaled_every_frame_is_solid_at_its_new_size_and_the_step_allocates_nothing()
    {
        using var host = NewHost();
        Node ground = null!, crate = null!;
        host.Scenes.LoadNow("R", s =>
        {
            ground = Box(s, host, "Ground", 0, -3);
            ground.LocalScale = new Vector3(2, 1, 1);
            crate = Box(s, host, "Crate", 4, 1); // beyond the ground as it first is
            crate.AddComponent<RigidBody>();
        });
        // Stepping at width 2, where the ground spans -1 to 1, makes the later width a change to a
        // shape already in the simulation. At width 12 it reaches 6 and lies under the crate at x
        // = 4.
        host.Step();
        // the ground widens under the falling crate once, then stays as it is
        ground.LocalScale = new Vector3(12, 1, 1);
        host.StepFrames(180);
        Assert.InRange(crate.Position.Y, -2.05f, -1.95f); // on the ground's top at -2.5

        // and again every frame, as a dragged thing is scaled: a first round warms up what is made once
        RescaleEveryFrame(host, ground);
        Assert.Equal(0, SteadyAllocation.Bytes(() => RescaleEveryFrame(host, ground)));
        Assert.InRange(crate.Position.Y, -2.05f, -1.95f);
    }

    [Fact]
    public void A_solid_shape_turned_off_and_on_again_is_solid_where_it_is_and_the_toggles_allocate_nothing()
    {
        using var host = NewHost();
        Node post = null!, ball = null!, ring = null!;
        host.Scenes.LoadNow("T", s =>
        {
            Box(s, host, "Ground", 0, -3).LocalScale = new Vector3(20, 1, 1);
            post = Box(s, host, "Post", 3, -2);
            ring = s.CreateNode("Ring");
            ring.LocalPosition = new Vector3(-3, -2, 0);
            ring.AddComponent<CircleCollider>(c => c.radius = 0.4f);
            ball = s.CreateNode("Ball");
            ball.AddComponent<CircleCollider>(c => c.radius = 0.25f);
            ball.AddComponent<RigidBody>();
        });
        var collider = post.GetComponent<BoxCollider>()!;
        // the post is switched off and on, the ring's node hidden and shown, while the ball bounces about
        void Toggle(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                // In 300 frames the collider flips 43 times, an odd number, so a round leaves it
                // in the opposite state. That is why it is switched on by hand before the drop
                // below.
                if (f % 7 == 0) collider.enabled = !collider.enabled;
                if (f % 11 == 0) ring.SetActive(!ring.ActiveSelf);
                // Once a second the ball is thrown up again, by turns towards the post on the
                // right and the ring on the left.
                if (f % 60 == 0) ball.GetComponent<RigidBody>()!.velocity = new Vector2(f % 120 == 0 ? 3 : -3, 5);
                host.Step();
            }
        }
        Toggle(300);
        Assert.Equal(0, SteadyAllocation.Bytes(() => Toggle(300)));

        // back on, where the post stands now: the ball dropped on it lands on its top at -1.5
        collider.enabled = true;
        post.LocalPosition = new Vector3(5, -2, 0);
        ball.Position = new Vector3(5, 1, 0);
        // Speed left over from the throws could carry the ball past the post. Dropped straight, it
        // rests at the post's top plus its own radius, -1.5 + 0.25 = -1.25.
        ball.GetComponent<RigidBody>()!.velocity = Vector2.Zero;
        host.StepFrames(120);
        Assert.InRange(ball.Position.Y, -1.3f, -1.2f);
        Assert.InRange(ball.Position.X, 4.5f, 5.5f);
    }

    private static void RescaleEveryFrame(GameHost host, Node ground)
    {
        for (var f = 0; f < 120; f++)
        {
            // The width swaps between 12 and 12.5, so the shape differs from one frame to the
            // next, yet both widths reach well past the crate at x = 4.
            ground.LocalScale = new Vector3(12 + f % 2 * 0.5f, 1, 1);
            host.Step();
        }
    }

    [Fact]
    public void An_impulse_changes_velocity_by_impulse_over_mass_and_the_node_moves()
    {
        using var host = NewHost();
        RigidBody rb = null!;
        host.Scenes.LoadNow("I", s =>
        {
            var n = Box(s, host, "Puck", 0, 0);
            rb = n.AddComponent<RigidBody>(r => { r.gravityScale = 0; r.mass = 2; });
        });
        rb.AddImpulse(new Vector2(2, 1));
        // (2, 1) / 2 = (1, 0.5), and it is there at once, before a step has run. With gravity off
        // nothing changes the speed later, so 60 frames move the puck by that same amount.
        Assert.Equal(new Vector2(1, 0.5f), rb.velocity);
        host.StepFrames(60);
        Assert.InRange(rb.Node.Position.X, 0.98f, 1.02f);
        Assert.InRange(rb.Node.Position.Y, 0.48f, 0.52f);
    }

    [Fact]
    public void Gravity_scale_kinematic_and_static_bodies()
    {
        using var host = NewHost();
        RigidBody half = null!, kinematic = null!, stat = null!;
        host.Scenes.LoadNow("G", s =>
        {
            half = Box(s, host, "Half", -10, 0).AddComponent<RigidBody>(r => r.gravityScale = 0.5f);
            kinematic = Box(s, host, "Kin", 0, 0).AddComponent<RigidBody>(r =>
            {
                r.bodyType = BodyType.Kinematic;
                r.velocity = new Vector2(1, 0);
            });
            stat = Box(s, host, "Stat", 10, 0).AddComponent<RigidBody>(r => r.bodyType = BodyType.Static);
        });
        host.StepFrames(60);
        // half gravity for one second: y = -0.5 * 0.5 * 9.81 * t^2, a little less with the step's integration
        Assert.InRange(half.Node.Position.Y, -2.5f, -2.35f);
        // A kinematic body follows its velocity but not gravity: 1 unit per second for one second,
        // with y left at 0. The static one must not move at all, so its place is compared exactly.
        Assert.InRange(kinematic.Node.Position.X, 0.98f, 1.02f);
        Assert.InRange(kinematic.Node.Position.Y, -0.001f, 0.001f);
        Assert.Equal(new Vector3(10, 0, 0), stat.Node.Position);
    }

    [Fact]
    public void A_body_moved_by_game_code_continues_from_its_new_place()
    {
        using var host = NewHost();
        RigidBody rb = null!;
        host.Scenes.LoadNow("M", s => rb = Box(s, host, "Toy", 0, 0).AddComponent<RigidBody>(r => r.gravityScale = 0));
        // These steps give the body a place in the simulation first. If that old place were
        // written back over the node's new one, the toy would return to the origin; without speed
        // or gravity it has to stay at (4, 2).
        host.StepFrames(2);
        rb.Node.Position = new Vector3(4, 2, 0);
        host.Step();
        Assert.Equal(4f, rb.Node.Position.X, 3);
        Assert.Equal(2f, rb.Node.Position.Y, 3);
    }

    [Theory]
    [InlineData(true, "destroy")]
    [InlineData(false, "destroy")]
    [InlineData(true, "remove body")]
    [InlineData(false, "remove collider")]
    [InlineData(true, "reload")]
    public void Bodies_and_their_shapes_leave_the_simulation_in_any_order(bool bodyFirst, string how)
    {
        using var host = NewHost();
        host.CatchExceptions = false;
        Node crate = null!;
        void Build(Scene s)
        {
            Box(s, host, "Ground", 0, -2).LocalScale = new Vector3(10, 1, 1);
            crate = s.CreateNode("Crate");
            crate.AddComponent<SpriteView>(v => v.sprite = host.Sprites.Get("square"));
            // The rows cover both orders, a body that is there before its shape and a shape that
            // is there before its body, since joining the two takes a different path in each.
            if (bodyFirst) crate.AddComponent<RigidBody>();
            crate.AddComponent<BoxCollider>();
            if (!bodyFirst) crate.AddComponent<RigidBody>();
        }
        host.Scenes.LoadNow("A", Build);
        // Five frames drop the crate by about 0.04 of the 1 unit between it and the ground, so the
        // removal comes in mid-fall. A crate that loses its body then must stay near y = 0 instead
        // of reaching -1.
        host.StepFrames(5);
        switch (how)
        {
            case "destroy": Node.Destroy(crate); break;
            case "remove body": Component.Destroy(crate.GetComponent<RigidBody>()); break;
            case "remove collider": Component.Destroy(crate.GetComponent<BoxCollider>()); break;
            case "reload": host.Scenes.LoadNow("B", Build); break;
        }
        host.StepFrames(60);
        Assert.Empty(host.Exceptions);
        if (how == "remove body") Assert.True(crate.Position.Y > -0.5f, "without its body the crate stays put");
        // Build has run again and put the new crate into the captured variable, so this reads the
        // second scene's crate: the ground's top at -1.5 plus half a height gives -1.
        if (how == "reload") Assert.InRange(crate.Position.Y, -1.05f, -0.95f); // the new crate landed
    }

    [Fact]
    public void Shapes_below_a_body_move_with_it_even_when_the_body_comes_later()
    {
        using var host = NewHost();
        Node cart = null!, wheel = null!;
        host.Scenes.LoadNow("W", s =>
        {
            var ground = Box(s, host, "Ground", 0, -3);
            ground.LocalScale = new Vector3(10, 1, 1);
            ground.AddComponent<Recorder>();
            cart = s.CreateNode("Cart");
            wheel = Box(s, host, "Wheel", 0, 0);
            wheel.SetParent(cart);
        });
        host.StepFrames(10);
        Assert.Equal(0f, wheel.Position.Y); // a plain collider stays where it is
        // The body goes on the parent after the child's collider has already been stepped without
        // one, and must take that shape over. Turning is frozen, so the box lands flat, half its
        // height above -2.5.
        cart.AddComponent<RigidBody>(r => r.freezeRotation = true);
        host.StepFrames(120);
        Assert.InRange(wheel.Position.Y, -2.05f, -1.95f); // the wheel is the cart's shape: it lands on the ground
        // The report names the node that holds the collider, not the one that holds the body.
        Assert.Contains("Ground:contact:Wheel", Recorder.Log);
    }

    [Fact]
    public void Solid_contacts_need_a_body_on_one_side_and_a_standing_kinematic_one_is_enough()
    {
        using var host = NewHost();
        Node toy = null!, scanner = null!;
        host.Scenes.LoadNow("S", s =>
        {
            scanner = Box(s, host, "Scanner", 0, 0);
            scanner.AddComponent<Recorder>();
            toy = Box(s, host, "Toy", 5, 0);
            toy.AddComponent<Recorder>();
            Box(s, host, "Shelf", 5, 0.5f).AddComponent<Recorder>(); // overlaps the toy, but neither has a body
        });
        host.Step();
        Assert.DoesNotContain(Recorder.Log, l => l.Contains("contact"));

        scanner.AddComponent<RigidBody>(r => r.bodyType = BodyType.Kinematic);
        // The gap is 1.01 - 1 = 0.01, yet it counts as touching. Three steps give a single begin,
        // and at y = 3 the gap of 2 ends the contact.
        toy.Position = new Vector3(0, 1.01f, 0); // laid on top, within the contact skin
        host.StepFrames(3);
        toy.Position = new Vector3(0, 3, 0);
        host.Step();
        Assert.Equal(new[] { "Scanner:contact:Toy", "Toy:contact:Scanner", "Scanner:contact-end:Toy", "Toy:contact-end:Scanner" },
            Recorder.Log.Where(l => l.Contains("contact")));
        Assert.Equal(Vector3.Zero, scanner.Position);
    }

    [Fact]
    public void A_node_sent_to_a_non_finite_place_does_not_spoil_the_bodies_around_it()
    {
        using var host = NewHost();
        host.CatchExceptions = false;
        Node lost = null!, crate = null!;
        host.Scenes.LoadNow("N", s =>
        {
            Box(s, host, "Ground", 0, -3).LocalScale = new Vector3(10, 1, 1);
            lost = Box(s, host, "Lost", 0.2f, 1.2f); // comes to rest on the crate
            lost.AddComponent<RigidBody>();
            crate = Box(s, host, "Crate", 0, 0);
            crate.AddComponent<RigidBody>();
            Box(s, host, "Wall", 3, 0); // a plain collider sent to no place below
        });
        host.StepFrames(120);
        // By now the two boxes have come to rest on each other, so the NaN goes into a body in
        // contact with the crate, where solving that contact could pass it on.
        lost.Position = new Vector3(float.NaN, lost.Position.Y, 0);
        host.Scenes.Current!.Roots.First(r => r.Name == "Wall").Position = new Vector3(float.PositiveInfinity, 0, 0);
        host.StepFrames(120);
        Assert.InRange(crate.Position.Y, -2.05f, -1.95f);
        // The x axis is checked on its own because that is where the bad values were put in.
        Assert.True(float.IsFinite(crate.Position.X));
    }
}
