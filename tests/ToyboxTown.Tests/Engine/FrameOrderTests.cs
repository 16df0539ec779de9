/*
 * Pins down the order in which one host step reaches behaviours, by letting hooks append to a list
 * and comparing that list after each Step. Recorder keeps a list per instance and covers creation,
 * first frame, update, routine and delayed call. Stepper and Doomed write to one shared static
 * list, which adds triggers, pointer input, tweens and destruction. The tests load a scene into a
 * headless host and advance it by hand, so an entry can be tied to the exact step that produced
 * it.
 */
using System.Collections;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = new();
        protected override void OnCreate() => Log.Add("create");
        protected override void OnEnable() => Log.Add("enable");
        protected override void OnFirstFrame()
        {
            Log.Add("first");
            // StartRoutine runs Body up to its first yield at once, so "routine-start" is logged
            // before this frame's "frame". The part after the yield waits for the next step.
            StartRoutine(Body());
            // Even with a delay of zero the call does not run here; it comes after this frame's
            // OnFrame.
            Invoke(nameof(Later), 0f);
        }
        protected override void OnFrame() => Log.Add("frame");
        protected override void OnDisable() => Log.Add("disable");
        protected override void OnDestroyed() => Log.Add("destroyed");
        private void Later() => Log.Add("delayed");
        private IEnumerator Body()
        {
            Log.Add("routine-start");
            yield return null;
            Log.Add("routine-resume");
        }
    }

    [Fact]
    public void One_frame_runs_first_frame_then_update_then_routines_then_delayed_calls()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        Recorder rec = null!;
        host.Scenes.LoadNow("T", s => rec = s.CreateNode("a").AddComponent<Recorder>());
        // The second Recorder has its own Log, so sharing the node must not add entries to the
        // list checked below.
        host.Scenes.Current!.Roots[0].AddComponent<Recorder>();
        rec = host.Scenes.Current.Roots[0].GetComponent<Recorder>()!;
        Assert.Equal(new[] { "create", "enable" }, rec.Log);
        host.Step();
        Assert.Equal(new[] { "create", "enable", "first", "routine-start", "frame", "delayed" }, rec.Log);
        host.Step();
        // Skip(6) drops the entries of the first step. "create", "enable" and "first" do not come
        // again.
        Assert.Equal(new[] { "frame", "routine-resume" }, rec.Log.Skip(6));
        // Destroy only schedules the teardown: the hooks run during the next Step, which still
        // updates the node first.
        Node.Destroy(rec.Node);
        Assert.DoesNotContain("destroyed", rec.Log);
        host.Step();
        Assert.Equal(new[] { "disable", "destroyed" }, rec.Log.TakeLast(2));
    }

    [Fact]
    public void Behaviour_on_inactive_node_is_created_when_first_activated()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Scenes.LoadNow("T", _ => { });
        var node = host.Scenes.Current!.CreateNode("n");
        node.SetActive(false);
        var rec = node.AddComponent<Recorder>();
        Assert.Empty(rec.Log);
        node.SetActive(true);
        Assert.Equal(new[] { "create", "enable" }, rec.Log);
        node.SetActive(false);
        Assert.Equal("disable", rec.Log[^1]);
    }

    /// <summary>Records, in one frame, every step that reaches a behaviour.</summary>
    private sealed class Stepper : Behaviour
    {
        /// <summary>
        /// Static so that Doomed can write into the same sequence. It outlives a host, so the test
        /// has to clear it before building the scene.
        /// </summary>
        public static readonly List<string> Calls = new();
        public Node ghost = null!;
        public Node doomed = null!;

        protected override void OnFirstFrame()
        {
            StartRoutine(Resume());
            // The delay and the tween length are chosen so that neither runs out in the first step
            // and both do in the second, where the whole order is checked at once.
            Invoke(nameof(Delayed), 1f / 60);
            Node.TweenScale(2f, 2f / 60).OnComplete(() => Calls.Add("8 tween complete"));
        }

        private IEnumerator Resume()
        {
            yield return null;
            Calls.Add("7 routine");
        }

        private void Delayed() => Calls.Add("7 delayed call");
        protected override void OnTriggerBegin(Collider other) => Calls.Add("4 trigger begin");
        protected override void OnPointerDown() => Calls.Add("5 pointer down");

        protected override void OnFrame()
        {
            if (Time.FrameCount == 1) ghost.SetActive(true); // its trigger overlap begins next frame
            if (Time.FrameCount != 2) return;
            Calls.Add("6 frame");
            Node.Destroy(doomed);
            Assert.NotNull(SceneLoader.Find("Doomed")); // still there until the end of the frame
        }
    }

    private sealed class Doomed : Behaviour
    {
        protected override void OnDestroyed() => Stepper.Calls.Add("9 destroyed");
    }

    [Fact]
    public void Steps_three_to_nine_reach_behaviours_in_the_frame_order()
    {
        Stepper.Calls.Clear();
        // With exceptions caught, a failed Assert inside Stepper.OnFrame would end up as a log
        // line and the test could still pass.
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true }) { CatchExceptions = false };
        host.Scenes.LoadNow("T", s =>
        {
            var cam = s.CreateNode("Main Camera");
            cam.Tag = "MainCamera";
            cam.LocalPosition = new System.Numerics.Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var ghost = s.CreateNode("Ghost");
            ghost.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new System.Numerics.Vector2(1, 1); });
            // Starts inactive so that no overlap with Cup begins in the first step. Stepper
            // activates it in that step's OnFrame, which makes the trigger fire in the second.
            ghost.SetActive(false);
            var doomed = s.CreateNode("Doomed");
            doomed.AddComponent<Doomed>();
            var cup = s.CreateNode("Cup");
            cup.AddComponent<SpriteView>(v => v.sprite = host.Sprites.Get("square"));
            cup.AddComponent<BoxCollider>();
            cup.AddComponent<Stepper>(b => { b.ghost = ghost; b.doomed = doomed; });
        });
        host.Step();
        Assert.Empty(Stepper.Calls);

        // Queued between the steps, so the second one handles it. The point has to fall on Cup,
        // which stays at its default position in front of the camera.
        host.QueueInput(InputEvent.Down(960, 540));
        host.Step();
        Assert.Equal(new[]
        {
            "4 trigger begin", "5 pointer down", "6 frame", "7 routine", "7 delayed call", "8 tween complete",
            "9 destroyed",
        }, Stepper.Calls);
    }

    [Fact]
    public void A_scene_load_requested_during_a_frame_is_applied_at_the_start_of_the_next()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Scenes.Register("Next", s => s.CreateNode("Fresh").AddComponent<Recorder>());
        host.Scenes.LoadNow("T", _ => { });
        host.Step();
        host.Scenes.Load("Next");
        Assert.Equal("T", SceneLoader.CurrentName);
        host.Step();
        Assert.Equal("Next", SceneLoader.CurrentName);
        var rec = SceneLoader.Find("Fresh")!.GetComponent<Recorder>()!;
        // The full first-frame sequence is already there after one step, so the load came before
        // the first-frame, update and delayed-call steps of that same frame.
        Assert.Equal(new[] { "create", "enable", "first", "routine-start", "frame", "delayed" }, rec.Log);
    }
}
