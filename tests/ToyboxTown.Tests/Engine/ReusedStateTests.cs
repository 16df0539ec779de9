/*
 * Brings tweens and routines to an end on a host stepped by hand, starts new ones, then uses the
 * old handles to show that they touch nothing now running. Runner supplies the routine bodies and
 * notes the frame at which a wait ended; Setup builds a scene with two nodes and a Runner. The
 * last two tests count allocated bytes instead: they repeat a round of work to warm up, then
 * measure many more rounds through SteadyAllocation. Expected frame numbers rest on 60 steps a
 * second, so 0.5 s is 30 frames.
 */
using System.Collections;
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

/// <summary>
/// Tweens, routines and waits reuse the state of ones that have ended: a handle kept from before never reaches the
/// new one, a kept wait waits afresh at every yield, and once warm none of them (nor a delayed call, nor a button
/// tap whose listener comes and goes) allocates.
/// </summary>
public sealed class ReusedStateTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Calls = new();
        public int Rested;
        public int Rung;

        public void Ring() => Rung++;

        public IEnumerator WaitTwice(WaitInstruction wait)
        {
            yield return wait;
            Calls.Add($"first@{Time.FrameCount}");
            yield return wait;
            Calls.Add($"second@{Time.FrameCount}");
        }

        /// <summary>
        /// Yields the same wait on both sides of a one-frame pause and counts only at the very end,
        /// so a routine stopped on the way leaves Rested as it was. Unlike WaitTwice it builds no
        /// string, which lets it run while allocations are counted.
        /// </summary>
        public IEnumerator Rest(WaitInstruction wait)
        {
            yield return wait;
            yield return null;
            yield return wait;
            Rested++;
        }

        /// <summary>
        /// The handle is typed as object so that one body can yield either a tween or a routine.
        /// </summary>
        public IEnumerator WaitFor(object handle, string name)
        {
            yield return handle;
            Calls.Add($"{name}@{Time.FrameCount}");
        }
    }

    /// <summary>Listens to a shared list while enabled, with a listener it makes once, as touch listeners do.</summary>
    private sealed class Listener : Behaviour
    {
        public static readonly ListenerList<Action> Touches = new();
        public int Heard;
        private Action? _heard;

        /// <summary>
        /// The delegate is kept after its first use, so turning the node on again adds the same
        /// object instead of allocating another, and OnDisable removes that one.
        /// </summary>
        protected override void OnEnable() => Touches.Add(_heard ??= () => Heard++);
        protected override void OnDisable() => Touches.Remove(_heard);
    }

    private static (GameHost host, Node cup, Node plate, Runner runner) Setup()
    {
        Node cup = null!, plate = null!;
        Runner runner = null!;
        var host = EngineFixture.NewHost(s =>
        {
            cup = s.CreateNode("Cup");
            plate = s.CreateNode("Plate");
            runner = s.CreateNode("Runner").AddComponent<Runner>();
        });
        return (host, cup, plate, runner);
    }

    [Fact]
    public void A_kept_handle_of_an_ended_tween_does_not_reach_the_tween_that_reuses_its_state()
    {
        var (host, cup, plate, _) = Setup();
        using var _ = host;
        var finished = cup.TweenPositionX(1, 0.1f);
        host.StepSeconds(0.2f);
        // Killed before a single step has run, so the cup's Y is still 0; the final check on it
        // also shows that the late completing Kill below did not push it to 1.
        var killed = cup.TweenPositionY(1, 1f);
        killed.Kill();
        host.Step();

        var lateCompletion = false;
        var newDone = false;
        var fresh = plate.TweenPositionX(5, 0.5f).SetEase(Ease.Linear).OnComplete(() => newDone = true);
        var other = plate.TweenPositionY(5, 0.5f).SetEase(Ease.Linear);

        foreach (var old in new[] { finished, killed })
        {
            Assert.False(old.IsActive);
            Assert.Null(old.Target);
            // Each of these would show if it reached a new tween: a 3 s delay or endless loops
            // would keep the plate from arriving at 5 in 0.5 s, and a completion would set
            // lateCompletion.
            old.SetEase(Ease.InBounce).SetDelay(3).SetLoops(-1).OnComplete(() => lateCompletion = true);
            old.Pause();
            old.Kill(complete: true);
        }
        // The handles must still tell how their own tweens ended, even after the late
        // Kill(complete: true) on both: the first completed, the second killed.
        Assert.True(finished.IsComplete);
        Assert.False(finished.IsKilled);
        Assert.True(killed.IsKilled);
        Assert.False(killed.IsComplete);
        Assert.NotEqual(finished, fresh);
        Assert.NotEqual(killed, other);

        // Linear easing makes the midpoint exact: 0.25 s of 0.5 s is half of 5, so 2.5 on both
        // axes.
        host.StepSeconds(0.25f);
        Assert.Equal(new Vector3(2.5f, 2.5f, 0), plate.Position);
        host.StepSeconds(0.25f);
        Assert.True(newDone);
        Assert.False(lateCompletion);
        Assert.Equal(new Vector3(5, 5, 0), plate.Position);
        Assert.Equal(1, cup.Position.X);
        Assert.Equal(0, cup.Position.Y);
    }

    [Fact]
    public void A_routine_waiting_on_a_kept_tween_or_routine_waits_for_that_one_only()
    {
        var (host, cup, plate, runner) = Setup();
        using var _ = host;
        var glide = cup.TweenPositionX(1, 0.1f);
        var wait = runner.StartRoutine(runner.WaitTwice(Wait.Seconds(0.1f)));
        // Long enough for both to end by themselves: the tween takes 0.1 s and the routine two
        // waits of 0.1 s.
        host.StepSeconds(0.5f);
        Assert.False(glide.IsActive);
        Assert.True(wait.IsFinished);

        // New ones take the ended states; routines yielding the old handles go on at once.
        var longGlide = plate.TweenPositionX(1, 2f);
        var longRoutine = runner.StartRoutine(runner.WaitTwice(Wait.Seconds(1f)));
        runner.StartRoutine(runner.WaitFor(glide, "old tween"));
        runner.StartRoutine(runner.WaitFor(wait, "old routine"));
        runner.StartRoutine(runner.WaitFor(longGlide, "long tween"));
        // A routine yielding an ended handle resumes on the very next step, hence frame + 1. Had
        // the old tween handle led to longGlide, its entry would come some 120 frames later.
        var frame = Time.FrameCount;
        host.Step();
        Assert.Contains($"old tween@{frame + 1}", runner.Calls);
        Assert.Contains($"old routine@{frame + 1}", runner.Calls);

        runner.StopRoutine(wait); // the old handle: the routine now on its state goes on
        host.Step();
        Assert.False(longRoutine.IsFinished);
        // longRoutine waits 1 s twice and longGlide lasts 2 s, so 2.1 s takes both past their end.
        host.StepSeconds(2.1f);
        Assert.True(longRoutine.IsFinished);
        Assert.True(longGlide.IsComplete);
        Assert.Contains(runner.Calls, c => c.StartsWith("long tween@"));
    }

    [Fact]
    public void A_wait_kept_and_yielded_twice_or_by_two_routines_waits_the_whole_time_each_time()
    {
        var (host, _, _, runner) = Setup();
        using var h = host;
        var half = Wait.Seconds(0.5f);
        Assert.Same(half, Wait.Seconds(0.5f)); // one wait of a length, shared
        runner.StartRoutine(runner.WaitTwice(half));
        // The second routine joins at frame 15, halfway through the first one's wait. Each counts
        // its own 30 frames: 0 to 30 to 60, and 15 to 45 to 75. Progress stored in the shared wait
        // itself would mix the two up.
        host.StepSeconds(0.25f);
        var second = runner.Node.AddComponent<Runner>();
        second.StartRoutine(second.WaitTwice(half));
        host.StepSeconds(1f);
        Assert.Equal(new[] { "first@30", "second@60" }, runner.Calls);
        Assert.Equal(new[] { "first@45", "second@75" }, second.Calls);
    }

    [Fact]
    public void Tweens_routines_waits_and_delayed_calls_allocate_nothing_once_warm()
    {
        var (host, cup, plate, runner) = Setup();
        using var _ = host;
        var done = 0;
        // Both callbacks are made once, ahead of the rounds. The second captures nothing and gets
        // its node as an argument, so passing it again creates no closure.
        Action count = () => done++;
        Action<Node> land = static n => n.LocalScale = Vector3.One;
        var rounds = 0;
        var bodies = new Queue<IEnumerator>();
        // Creating an iterator allocates, so all bodies are made before measuring. A round takes
        // two, for 20 warm-up rounds and 100 in each of the SteadyAllocation.Windows passes; with
        // too few, Dequeue would throw. Even entries become the routine that is stopped, odd ones
        // the routine that runs out.
        for (var i = 0; i < 2 * (20 + 100 * SteadyAllocation.Windows); i++)
            bodies.Enqueue(runner.Rest(i % 2 == 0 ? Wait.Seconds(0.05f) : Wait.RealSeconds(0.02f)));

        void Round()
        {
            cup.TweenPosition(new Vector3(1, 2, 0), 0.1f).SetEase(Ease.OutBack).OnComplete(count);
            plate.TweenScale(2, 0.05f).OnComplete(land, plate);
            cup.TweenLocalRotation(new Vector3(0, 0, 30), 0.1f);
            var turn = plate.TweenPositionY(-1, 1f);
            var routine = runner.StartRoutine(bodies.Dequeue());
            runner.StartRoutine(bodies.Dequeue());
            runner.Invoke(nameof(Runner.Ring), 0.05f);
            // Three frames are 0.05 s, so the 1 s tween and the first routine are still under way
            // when they are stopped. The ten frames after that let everything else finish, so that
            // a round leaves no tween behind.
            host.StepFrames(3);
            turn.Kill();
            runner.StopRoutine(routine);
            host.StepFrames(10);
            rounds++;
        }

        for (var i = 0; i < 20; i++) Round();
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 100; i++) Round();
        }));
        Assert.Equal(rounds, done);
        Assert.Equal(rounds, runner.Rested); // the second routine of each round; the first is stopped
        Assert.Equal(rounds, runner.Rung);
        Assert.Equal(Vector3.One, plate.LocalScale);
        Assert.Equal(0, host.Tweens.Count);
    }

    [Fact]
    public void A_button_tap_that_turns_a_listener_on_or_off_allocates_nothing_once_warm()
    {
        Listener listener = null!;
        var taps = 0;
        using var host = EngineFixture.NewHost(s =>
        {
            var canvas = s.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            var button = s.CreateNode("Toggle", canvas).AddComponent<Button>(b =>
            {
                b.anchor = Vector2.Zero;
                b.pivot = Vector2.Zero;
                b.offset = new Vector2(100, 100);
                b.size = new Vector2(200, 100);
            });
            listener = s.CreateNode("Listener").AddComponent<Listener>();
            // This listener must be added before the one that calls Touches: a tap that enables
            // the Listener node then reaches it within the same tap, and a tap that disables it
            // does not.
            button.onClick.AddListener(() =>
            {
                taps++;
                listener.Node.SetActive(!listener.Node.ActiveSelf);
            });
            button.onClick.AddListener(static () => Listener.Touches.Call(static l => l()));
        });

        var made = 0;
        // Press and release are queued in separate steps, at a point inside the button, which
        // spans 100 to 300 across and 100 to 200 up.
        void Tap()
        {
            host.QueueInput(InputEvent.Down(150, 150));
            host.Step();
            host.QueueInput(InputEvent.Up(150, 150));
            host.Step();
            made++;
        }
        for (var i = 0; i < 10; i++) Tap();
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 40; i++) Tap();
        }));
        Assert.Equal(made, taps);
        // The listener starts enabled, so tap 1 turns it off and tap 2 on again. Warm-up and
        // measured passes both have an even number of taps, so the half is exact: 10 taps are
        // heard 5 times.
        Assert.Equal(made / 2, listener.Heard); // heard on every other tap, the ones that turned it on
        // The list is static and outlives the host, and after an even number of taps the listener
        // is still on it.
        Listener.Touches.Clear();
    }
}
