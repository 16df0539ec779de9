/*
 * Covers the life of nodes and behaviours: hook order, activation, deferred destruction, copying,
 * nodes kept across loads, routines and scene changes. Recorder writes "name:hook" into one static
 * list, and most tests compare parts of that list after changing a node or stepping the host. Host
 * clears the list and then builds the scene, so hooks that run during loading are included.
 * Activation changes call their hooks at once, while first frames, updates and destruction need a
 * step. The other behaviours are small probes with counters, some of them static, which have to be
 * reset by their tests.
 */
using System.Collections;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class LifecycleTests
{
    /// <summary>Writes every hook into one shared list as "name:hook".</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Shared by all instances to give one order across nodes. xUnit runs the tests of one
        /// class one after another, so they don't write into each other's entries.
        /// </summary>
        public static readonly List<string> Calls = new();
        public Node? partner;
        public List<int> numbers = new();
        /// <summary>
        /// Read at the time of the call, so a copy logs under its new name, such as
        /// "Plate(Clone):create".
        /// </summary>
        private string Id => Node.Name;
        protected override void OnCreate() => Calls.Add($"{Id}:create");
        protected override void OnEnable() => Calls.Add($"{Id}:enable");
        protected override void OnDisable() => Calls.Add($"{Id}:disable");
        protected override void OnFirstFrame() => Calls.Add($"{Id}:first");
        protected override void OnFrame() => Calls.Add($"{Id}:frame");
        protected override void OnDestroyed() => Calls.Add($"{Id}:destroyed");
    }

    private static GameHost Host(Action<Scene>? build = null)
    {
        // Must come before NewHost, which already runs the create and enable hooks of the built
        // scene.
        Recorder.Calls.Clear();
        return EngineFixture.NewHost(build);
    }

    /// <summary>
    /// Builds one level only: the children are siblings under the root, in the order given, and
    /// every node gets a Recorder.
    /// </summary>
    private static Node Tree(Scene s, string root, params string[] children)
    {
        var r = s.CreateNode(root);
        r.AddComponent<Recorder>();
        foreach (var c in children) s.CreateNode(c, r).AddComponent<Recorder>();
        return r;
    }

    [Fact]
    public void Enable_walks_parents_first_and_disable_and_destroy_walk_children_first()
    {
        Node root = null!;
        using var host = Host(s => root = Tree(s, "A", "B", "C"));
        Assert.Equal(new[] { "A:create", "A:enable", "B:create", "B:enable", "C:create", "C:enable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        root.SetActive(false);
        // Siblings are walked backwards too: C goes before B, although B was added first.
        Assert.Equal(new[] { "C:disable", "B:disable", "A:disable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        root.SetActive(true);
        Assert.Equal(new[] { "A:enable", "B:enable", "C:enable" }, Recorder.Calls);

        host.Step();
        // All first frames come before any update, rather than first and frame per node. Skip(3)
        // drops the enables recorded by SetActive.
        Assert.Equal(new[] { "A:first", "B:first", "C:first", "A:frame", "B:frame", "C:frame" },
            Recorder.Calls.Skip(3));

        Recorder.Calls.Clear();
        Node.Destroy(root);
        host.Step();
        // Each node is finished, disabled and then destroyed, before the walk moves on to the next
        // one.
        Assert.Equal(new[] { "C:disable", "C:destroyed", "B:disable", "B:destroyed", "A:disable", "A:destroyed" },
            Recorder.Calls);
    }

    [Fact]
    public void Behaviours_of_an_inactive_branch_wait_for_their_first_activation()
    {
        Node parent = null!, child = null!;
        using var host = Host(s =>
        {
            parent = Tree(s, "P");
            child = s.CreateNode("K", parent);
            child.AddComponent<Recorder>();
            child.SetActive(false);
            // Behaviours added in the build callback come to life only after it returns. That is
            // why the parent, active until this line, has logged nothing either.
            parent.SetActive(false);
        });
        host.StepFrames(2);
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true); // the child is still inactive itself
        Assert.Equal(new[] { "P:create", "P:enable" }, Recorder.Calls);

        child.SetActive(true);
        Assert.Equal(new[] { "P:create", "P:enable", "K:create", "K:enable" }, Recorder.Calls);

        host.Step();
        Assert.Equal(new[] { "P:first", "K:first", "P:frame", "K:frame" }, Recorder.Calls.Skip(4));
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_gets_its_first_frame_only_once_enabled()
    {
        Recorder rec = null!;
        using var host = Host(s => rec = s.CreateNode("D").AddComponent<Recorder>(r => r.enabled = false));
        host.StepFrames(2);
        Assert.Equal(new[] { "D:create" }, Recorder.Calls);

        rec.enabled = true;
        host.StepFrames(2);
        // "first" was not used up by the two frames spent disabled; it comes once, in the first
        // step after enabling.
        Assert.Equal(new[] { "D:create", "D:enable", "D:first", "D:frame", "D:frame" }, Recorder.Calls);
    }

    [Theory]
    // enabled flag, node active, parent active => expected OnEnable state
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, false, false)]
    public void Enabled_state_follows_the_flag_and_active_in_hierarchy(bool enabled, bool active, bool parentActive,
        bool expected)
    {
        Node parent = null!, node = null!;
        Recorder rec = null!;
        using var host = Host(s =>
        {
            parent = s.CreateNode("P");
            node = s.CreateNode("N", parent);
            rec = node.AddComponent<Recorder>();
        });
        // The node starts out enabled and active, so one enable is already logged. Each flag that
        // is false takes effect here; when several are false, only the first change can disable
        // the behaviour.
        rec.enabled = enabled;
        node.SetActive(active);
        parent.SetActive(parentActive);
        host.Step();
        var enables = Recorder.Calls.Count(c => c == "N:enable");
        var disables = Recorder.Calls.Count(c => c == "N:disable");
        // For a live behaviour the counts are 1 and 0; for a stopped one they are 1 and 1.
        // Comparing them gives the current state without fixing the number of changes.
        Assert.Equal(expected, enables > disables);
        Assert.Equal(expected, rec.isActiveAndEnabled);
        Assert.Equal(expected, Recorder.Calls.Contains("N:frame"));
    }

    [Fact]
    public void A_destroyed_node_stays_findable_and_marked_until_the_end_of_the_frame()
    {
        Node cup = null!, handle = null!;
        using var host = Host(s =>
        {
            cup = s.CreateNode("Cup");
            handle = s.CreateNode("Handle", cup);
            cup.AddComponent<Recorder>();
        });
        host.Step();
        Node.Destroy(cup);

        Assert.True(cup.IsDestroyed);
        // The mark covers the whole branch, although only the parent was passed to Destroy.
        Assert.True(handle.IsDestroyed);
        Assert.Same(cup, SceneLoader.Find("Cup"));
        // Destroying a node leaves its components findable until the teardown. A component
        // destroyed on its own is skipped by searches right away.
        Assert.NotNull(cup.GetComponent<Recorder>());
        Assert.DoesNotContain("Cup:destroyed", Recorder.Calls);

        host.Step();
        Assert.Null(SceneLoader.Find("Cup"));
        Assert.Contains("Cup:destroyed", Recorder.Calls);
        Assert.DoesNotContain(host.Scenes.Current!.Roots, r => r == cup);
    }

    [Fact]
    public void A_node_taken_out_of_a_doomed_tree_lives_on_and_one_moved_in_goes_with_it()
    {
        Node tray = null!, cup = null!, spoon = null!;
        using var host = Host(s =>
        {
            tray = s.CreateNode("Tray");
            cup = s.CreateNode("Cup", tray);
            cup.AddComponent<Recorder>();
            spoon = s.CreateNode("Spoon");
            spoon.AddComponent<Recorder>();
        });
        host.Step();
        Node.Destroy(tray);
        Assert.True(cup.IsDestroyed);
        // Being doomed follows the tree a node is in, and not the moment Destroy was called:
        // leaving the tray clears the mark, and joining it sets the mark. With a null parent the
        // cup becomes a root of the scene.
        cup.SetParent(null);
        spoon.SetParent(tray);
        Assert.False(cup.IsDestroyed);
        Assert.True(spoon.IsDestroyed);
        host.StepFrames(2);

        Assert.Contains(cup, host.Scenes.Current!.Roots);
        Assert.Equal(3, Recorder.Calls.Count(c => c == "Cup:frame")); // one frame before the destroy, two after
        Assert.Contains("Spoon:destroyed", Recorder.Calls);
        Assert.DoesNotContain("Cup:destroyed", Recorder.Calls);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_at_the_end_of_the_frame()
    {
        Recorder rec = null!;
        using var host = Host(s => rec = s.CreateNode("Cup").AddComponent<Recorder>());
        host.Step();
        Component.Destroy(rec);
        Component.Destroy(rec); // twice is harmless
        host.Step();
        // Passes only if the entry occurs exactly once, so the second Destroy must not run the
        // hook again.
        Assert.Single(Recorder.Calls, "Cup:destroyed");
        Assert.Null(SceneLoader.Find("Cup")!.GetComponent<Recorder>());
    }

    [Fact]
    public void A_component_destroyed_this_frame_is_no_longer_found_by_searches_while_it_waits_to_go()
    {
        Node cup = null!;
        using var host = Host(s =>
        {
            cup = s.CreateNode("Cup");
            cup.AddComponent<BoxCollider>();
            s.CreateNode("Handle", cup).AddComponent<CircleCollider>();
        });
        host.Step();
        var old = cup.GetComponent<BoxCollider>()!;
        Component.Destroy(old);
        // Stands for code that replaces a component within one frame: old and new are both
        // attached until the next step ends.
        var fresh = cup.AddComponent<BoxCollider>();

        // Still attached until the end of the frame, but every search answers with the new one.
        Assert.Contains(old, cup.Components);
        Assert.Same(fresh, cup.GetComponent<BoxCollider>());
        Assert.Same(fresh, cup.GetComponent(typeof(BoxCollider)));
        Assert.Equal(new[] { fresh }, cup.GetComponents<BoxCollider>());
        // Searching by base type finds both kinds of collider, the node's own before those of its
        // children.
        Assert.Equal(new Collider[] { fresh, cup.GetChild(0).GetComponent<CircleCollider>()! },
            cup.GetComponentsInChildren<Collider>());
        Assert.Same(fresh, cup.GetChild(0).GetComponentInParent<BoxCollider>());

        host.Step();
        Assert.DoesNotContain(old, cup.Components);
        Assert.Same(fresh, cup.GetComponent<BoxCollider>());
    }

    [Fact]
    public void A_copy_is_named_clone_and_points_inside_itself()
    {
        Node template = null!, outside = null!;
        using var host = Host(s =>
        {
            outside = s.CreateNode("Shelf");
            template = s.CreateNode("Plate");
            var inner = s.CreateNode("Rim", template);
            var rec = template.AddComponent<Recorder>();
            // One reference points into the copied tree and the other, set on Rim below, points
            // out of it; the copy has to treat them differently.
            rec.partner = inner;
            rec.numbers.Add(1);
            inner.AddComponent<Recorder>(r => r.partner = outside);
            var hidden = s.CreateNode("Hidden", template);
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>();
        });
        host.Step();
        Recorder.Calls.Clear();

        // Creates and enables the copy before returning; no step is needed for the hooks checked
        // below.
        var copy = Node.Instantiate(template);

        Assert.Equal("Plate(Clone)", copy.Name);
        Assert.Equal("Rim", copy.GetChild(0).Name);
        var rec = copy.GetComponent<Recorder>()!;
        Assert.Same(copy.GetChild(0), rec.partner);                              // inside: remapped
        Assert.Same(outside, copy.GetChild(0).GetComponent<Recorder>()!.partner); // outside: kept
        // Changes the copy's list only. If the list were shared, the template would now hold 1 and
        // 2.
        rec.numbers.Add(2);
        Assert.Equal(new[] { 1 }, template.GetComponent<Recorder>()!.numbers);   // lists are not shared
        Assert.Equal(new[] { "Plate(Clone):create", "Plate(Clone):enable", "Rim:create", "Rim:enable" },
            Recorder.Calls); // the inactive "Hidden" copy waits for its activation
        Assert.Contains(copy, host.Scenes.Current!.Roots);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_transform_or_its_world_place_on_request()
    {
        Node template = null!, parent = null!;
        using var host = Host(s =>
        {
            template = s.CreateNode("Cup");
            template.LocalPosition = new(1, 2, 0);
            parent = s.CreateNode("Tray");
            parent.LocalPosition = new(10, 0, 0);
            parent.LocalScale = new(2, 2, 1);
        });
        // Keeps the local numbers, so the copy ends up at world (12, 4, 0): 10 + 2 * 1 and 2 * 2.
        var local = Node.Instantiate(template, parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), local.LocalPosition);
        var world = Node.Instantiate(template, parent, keepWorld: true);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), world.Position);
        // Under a parent scaled by 2, a local scale of 0.5 keeps the world size at 1.
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 1), world.LocalScale);
        // The position passed in is a world position even with a parent; the local one comes out
        // as (-3.5, 1.5, 0).
        var placed = Node.Instantiate(template, new System.Numerics.Vector3(3, 3, 0), parent);
        Assert.Equal(new System.Numerics.Vector3(3, 3, 0), placed.Position);
    }

    /// <summary>A single instance kept across loads that destroys any later duplicate in its OnCreate.</summary>
    private sealed class Music : Behaviour
    {
        public static Music? instance;
        public static int Ticks;
        public static int Delayed;
        protected override void OnCreate()
        {
            if (instance != null && instance != this)
            {
                // The duplicate returns without touching instance, so the first one stays
                // registered while this node waits for its teardown.
                Node.Destroy(Node);
                return;
            }
            instance = this;
            Node.KeepAcrossLoads();
        }
        protected override void OnFirstFrame()
        {
            StartRoutine(Tick());
            Invoke(nameof(Later), 0.5f);
            // The delay of 0.5 s and the tween of 1 s are both longer than the three frames before
            // the second load, so they are still pending when it happens.
            Node.TweenPositionX(5, 1f);
        }
        private IEnumerator Tick()
        {
            while (true)
            {
                // Counts before waiting, so the first tick comes as soon as the routine starts.
                Ticks++;
                yield return Wait.Seconds(0.1f);
            }
        }
        private void Later() => Delayed++;
    }

    [Fact]
    public void A_kept_node_survives_loads_with_its_routines_calls_and_tweens_and_duplicates_destroy_themselves()
    {
        // Static state outlives a host. An instance left from an earlier run would make the first
        // Music of this test destroy itself as a duplicate.
        Music.instance = null;
        Music.Ticks = 0;
        Music.Delayed = 0;
        using var host = EngineFixture.NewHost();
        host.Scenes.Register("Room", s =>
        {
            s.CreateNode("Music").AddComponent<Music>();
            s.CreateNode("Chair");
        });
        host.Scenes.Load("Room");
        host.StepFrames(3);
        var first = Music.instance!;
        Assert.True(first.Node.IsKeptAcrossLoads);

        // Builds the same scene again, including a second Music node, which meets the kept
        // instance in its OnCreate.
        host.Scenes.Load("Room");
        host.Step();
        host.StepSeconds(1f);

        Assert.Same(first, Music.instance);
        Assert.Single(host.Scenes.Kept);
        Assert.Same(first.Node, SceneLoader.Find("Music"));
        Assert.NotNull(SceneLoader.Find("Chair"));
        // One call shows two things: the kept node's call survived the load, and the duplicate
        // added none of its own.
        Assert.Equal(1, Music.Delayed);
        // Ticks come at the start and then every 0.1 s, so a little over one second gives at least
        // ten.
        Assert.True(Music.Ticks >= 10, $"routine ran {Music.Ticks} times");
        Assert.Equal(5f, first.Node.Position.X, 3);
        Assert.Single(host.Scenes.FindAll<Music>());
    }

    /// <summary>A kept single instance whose duplicate must start nothing: no OnEnable, no music.</summary>
    private sealed class Player : Behaviour
    {
        public static Player? instance;
        public static int Enables;
        protected override void OnCreate()
        {
            if (instance != null && instance != this)
            {
                Node.Destroy(Node);
                return;
            }
            instance = this;
            Node.KeepAcrossLoads();
        }
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void A_duplicate_destroyed_in_its_OnCreate_is_not_enabled_and_plays_nothing()
    {
        Player.instance = null;
        Player.Enables = 0;
        using var host = EngineFixture.NewHost();
        var music = new AudioClip("music", 60f);
        host.Scenes.Register("Menu", s =>
        {
            var n = s.CreateNode("BgSound");
            // The source is added before Player, so it comes first on the duplicate as well.
            // Playback must therefore not start until the OnCreate hooks of the node have had the
            // chance to destroy it.
            n.AddComponent<AudioSource>(a => { a.clip = music; a.loop = true; a.playOnCreate = true; });
            n.AddComponent<Player>();
        });
        host.Scenes.Load("Menu");
        host.StepFrames(2);
        host.Scenes.Load("Menu");
        host.StepFrames(2);

        // Stays at 1 over two loads: the kept player is not enabled again, and the duplicate is
        // never enabled.
        Assert.Equal(1, Player.Enables);
        Assert.Single(host.Audio.Probe, e => e.Event == "play");
        Assert.Single(host.Scenes.Kept);
        Assert.True(Player.instance!.GetComponent<AudioSource>()!.isPlaying);
    }

    private sealed class Looper : Behaviour
    {
        public int Resumed;
        public void Begin() => StartRoutine(Loop());
        private IEnumerator Loop()
        {
            while (true)
            {
                // Yields first, so starting the routine leaves Resumed at 0 and each later step
                // adds one.
                yield return null;
                Resumed++;
            }
        }
    }

    [Fact]
    public void Routines_stop_when_the_node_is_deactivated_or_destroyed_but_not_when_the_behaviour_is_disabled()
    {
        Looper looper = null!;
        using var host = EngineFixture.NewHost(s => looper = s.CreateNode("L").AddComponent<Looper>());
        looper.Begin();
        host.StepFrames(2);
        Assert.Equal(2, looper.Resumed);

        looper.enabled = false;
        host.StepFrames(2);
        Assert.Equal(4, looper.Resumed);

        looper.Node.SetActive(false);
        // Activating the node again does not bring back the routine that deactivation stopped, so
        // the count stays at 4 until Begin is called again.
        looper.Node.SetActive(true);
        host.StepFrames(2);
        Assert.Equal(4, looper.Resumed);

        looper.Begin();
        host.Step();
        Node.Destroy(looper.Node); // the routine still runs in this frame, and ends with the node at its end
        host.StepFrames(3);
        // 4, plus one for the step before Destroy and one for the step in which the node goes.
        Assert.Equal(6, looper.Resumed);

        var sleeper = host.Scenes.Current!.CreateNode("Asleep");
        var idle = sleeper.AddComponent<Looper>();
        sleeper.SetActive(false);
        idle.Begin(); // an inactive node starts nothing
        sleeper.SetActive(true);
        host.StepFrames(2);
        Assert.Equal(0, idle.Resumed);
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("routine not started"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_hook_is_one_error_line_and_the_frame_goes_on()
    {
        // Cleared by hand, since Host does the clearing elsewhere but offers no way to pass
        // catchExceptions.
        Recorder.Calls.Clear();
        using var host = EngineFixture.NewHost(s =>
        {
            s.CreateNode("Bad").AddComponent<Thrower>();
            s.CreateNode("Good").AddComponent<Recorder>();
        }, catchExceptions: true);
        host.StepFrames(2);
        // One error per frame: the thrower is not switched off after its first exception.
        Assert.Equal(2, host.Log.Count(LogLevel.Error));
        Assert.Contains("Thrower.Frame on /Bad: InvalidOperationException: boom", host.Log.Lines[0].Text);
        // Good comes after Bad in the scene, so its two updates show that the exception did not
        // cut the frame short.
        Assert.Equal(2, Recorder.Calls.Count(c => c == "Good:frame"));
    }

    [Fact]
    public void A_tree_built_outside_the_scene_comes_to_life_when_parented_into_it()
    {
        Node shelf = null!;
        using var host = Host(s => shelf = s.CreateNode("Shelf"));
        var loose = new Node("Loose");
        loose.AddComponent<Recorder>();
        // Outside a scene even an active node runs no hooks.
        Assert.Empty(Recorder.Calls);
        // Joining the live scene creates and enables the branch immediately, without a step.
        loose.SetParent(shelf, keepWorld: false);
        Assert.Equal(new[] { "Loose:create", "Loose:enable" }, Recorder.Calls);
        Assert.Same(shelf.Scene, loose.Scene);
    }

    private sealed class Spawner : Behaviour
    {
        protected override void OnFrame()
        {
            // The check on the frame count limits this to one spawn. By then the first-frame step
            // of this frame is over.
            if (Time.FrameCount == 1) Node.Scene!.CreateNode("Spawned").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void A_behaviour_created_during_frame_updates_starts_at_the_next_frame()
    {
        using var host = Host(s => s.CreateNode("S").AddComponent<Spawner>());
        host.Step();
        // Create and enable have run at once, in the middle of the update step, but the new
        // behaviour is left out of the rest of that frame.
        Assert.Equal(new[] { "Spawned:create", "Spawned:enable" }, Recorder.Calls);
        host.Step();
        Assert.Equal(new[] { "Spawned:first", "Spawned:frame" }, Recorder.Calls.Skip(2));
    }

    [Fact]
    public void Scene_load_tears_down_the_old_scene_before_the_new_one_is_created()
    {
        using var host = Host();
        host.Scenes.Register("One", s => Tree(s, "Old"));
        host.Scenes.Register("Two", s => Tree(s, "New"));
        host.Scenes.Load("One");
        host.Step();
        // Drops the entries from loading and running "One", so the list holds only the change of
        // scenes.
        Recorder.Calls.Clear();
        host.Scenes.Load("Two");
        host.Step();
        // The whole change fits in one step: the old tree is completely gone before the first hook
        // of the new one, which then still gets its first frame and update.
        Assert.Equal(new[] { "Old:disable", "Old:destroyed", "New:create", "New:enable", "New:first", "New:frame" },
            Recorder.Calls);
        Assert.Equal("Two", SceneLoader.CurrentName);
    }
}
