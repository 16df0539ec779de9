using System.Collections;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class TimeTests
{
    private sealed class Clockwork : Behaviour
    {
        /// <summary>
        /// Comparing the whole list makes an extra, missing or reordered call fail.
        /// </summary>
        public readonly List<string> Calls = new();
        public void Ring() => Calls.Add($"ring@{Time.FrameCount}");
        /// <summary>
        /// Being private, this is out of reach of nameof in the outer class, so the tests pass the
        /// string "Chime".
        /// </summary>
        private void Chime() => Calls.Add($"chime@{Time.FrameCount}");

        public IEnumerator Scaled()
        {
            Calls.Add("scaled:start");
            yield return Wait.Seconds(0.5f);
            Calls.Add($"scaled:end@{Time.FrameCount}");
        }

        public IEnumerator Real()
        {
            yield return Wait.RealSeconds(0.5f);
            Calls.Add($"real:end@{Time.FrameCount}");
        }

        public IEnumerator NotANumber()
        {
            yield return Wait.Seconds(0f / 0f);
            Calls.Add($"nan:end@{Time.FrameCount}");
        }

        public IEnumerator Nested()
        {
            // Yielding the enumerator itself, without StartRoutine, makes the outer routine wait
            // for the inner one and go on in the frame where it ends.
            yield return Scaled();
            Calls.Add("after nested");
        }
    }

    private static (GameHost, Clockwork) Setup()
    {
        // The scene callback has to run inside NewHost, because c is read straight after it. The
        // caller owns the returned host and disposes it.
        Clockwork c = null!;
        var host = EngineFixture.NewHost(s => c = s.CreateNode("Clock").AddComponent<Clockwork>());
        return (host, c);
    }

    [Fact]
    public void Scaled_and_unscaled_clocks_and_the_frame_count()
    {
        var (host, _) = Setup();
        // A deconstructed variable can't be declared with using, so a second local takes care of
        // disposal.
        using var h = host;
        host.StepFrames(30);
        Assert.Equal(30, Time.FrameCount);
        Assert.Equal(0.5f, Time.Elapsed, 4);
        Time.Scale = 0.5f;
        // At half speed 60 frames add 0.5 s to the scaled clock and 1 s to the unscaled one,
        // giving 1.0 and 1.5.
        host.StepFrames(60);
        Assert.Equal(1.0f, Time.Elapsed, 4);
        Assert.Equal(1.5f, Time.UnscaledElapsed, 4);
        Assert.Equal(1f / 120, Time.DeltaTime, 6);
        Assert.Equal(1f / 60, Time.UnscaledDeltaTime, 6);
        Time.Scale = 0;
        host.StepFrames(10);
        Assert.Equal(1.0f, Time.Elapsed, 4);
        Assert.Equal(0f, Time.DeltaTime);
        Time.Scale = -3; // a negative scale freezes like 0 rather than running time backwards
        host.Step();
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(60, Time.TargetFrameRate);
    }

    [Fact]
    public void A_delayed_call_by_name_runs_when_its_time_comes_and_can_be_cancelled()
    {
        var (host, c) = Setup();
        using var h = host;
        c.Invoke(nameof(Clockwork.Ring), 0.5f);
        c.Invoke("Chime", 0.25f); // private operations are found too
        Assert.True(c.IsInvoking("Ring"));
        host.StepFrames(40);
        Assert.Equal(new[] { "chime@15", "ring@30" }, c.Calls);
        Assert.False(c.IsInvoking("Ring"));

        c.Calls.Clear();
        c.Invoke("Ring", 0.1f);
        c.CancelInvoke("Ring");
        // Counted from frame 40, the first call comes after 6 frames and the next ones 12 apart:
        // 46, 58, 70. The following one would fall at 82, which the cancel below must prevent.
        c.InvokeRepeating("Chime", 0.1f, 0.2f);
        host.StepFrames(31);
        Assert.Equal(new[] { "chime@46", "chime@58", "chime@70" }, c.Calls);
        c.CancelInvoke();
        host.StepFrames(30);
        Assert.Equal(3, c.Calls.Count);
    }

    [Fact]
    public void A_misspelled_operation_logs_one_warning_and_schedules_nothing()
    {
        var (host, c) = Setup();
        using var h = host;
        c.Invoke("Rnig", 0.1f);
        Assert.False(c.IsInvoking("Rnig"));
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Rnig'"));
    }

    [Fact]
    public void Time_scale_zero_freezes_delayed_calls_and_scaled_waits_but_not_real_time_waits()
    {
        var (host, c) = Setup();
        using var h = host;
        c.Invoke("Ring", 0.25f);
        c.StartRoutine(c.Scaled());
        c.StartRoutine(c.Real());
        Time.Scale = 0;
        host.StepFrames(60);
        Assert.Equal(new[] { "scaled:start", "real:end@30" }, c.Calls);
        // The 60 frozen frames don't count towards scaled delays: Ring still needs 15 frames (75)
        // and the scaled wait 30 (90).
        Time.Scale = 1;
        host.StepFrames(30);
        Assert.Equal(new[] { "scaled:start", "real:end@30", "ring@75", "scaled:end@90" }, c.Calls);
    }

    [Fact]
    public void Routines_resume_after_their_wait_nest_and_stop_all_at_once()
    {
        var (host, c) = Setup();
        using var h = host;
        c.StartRoutine(c.Nested());
        Assert.Equal(new[] { "scaled:start" }, c.Calls); // runs at once up to its first wait
        host.StepFrames(30);
        Assert.Equal(new[] { "scaled:start", "scaled:end@30", "after nested" }, c.Calls);

        c.Calls.Clear();
        c.StartRoutine(c.Scaled());
        c.StartRoutine(c.Real());
        // Ten frames leave both half-second waits pending, and the 60 after the stop would be
        // enough for either to end.
        host.StepFrames(10);
        c.StopAllRoutines();
        host.StepFrames(60);
        Assert.Equal(new[] { "scaled:start" }, c.Calls);
    }

    private sealed class Mover : Behaviour
    {
        public readonly List<string> Calls = new();
        public IEnumerator MoveThenSay()
        {
            yield return Node.TweenPositionX(2, 0.5f);
            // X is printed unrounded, so the expected "2" also requires the tween to land exactly
            // on its end value.
            Calls.Add($"moved to {Node.Position.X} at {Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween_to_end()
    {
        Mover m = null!;
        using var host = EngineFixture.NewHost(s => m = s.CreateNode("M").AddComponent<Mover>());
        m.StartRoutine(m.MoveThenSay());
        host.StepFrames(40);
        Assert.Equal(new[] { "moved to 2 at 31" }, m.Calls); // tween ends at step 8 of frame 30; step 7 comes next
    }

    [Fact]
    public void A_wait_of_NaN_seconds_ends_at_the_next_step_instead_of_never()
    {
        var (host, c) = Setup();
        using var h = host;
        // Ordered comparisons with NaN are false, so a plain "has the end time come" test would
        // keep this routine waiting.
        c.StartRoutine(c.NotANumber());
        host.StepFrames(2);
        Assert.Equal(new[] { "nan:end@1" }, c.Calls);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others()
    {
        var (host, c) = Setup();
        using var h = host;
        var scaled = c.StartRoutine(c.Scaled());
        c.StartRoutine(c.Real());
        c.StopRoutine(scaled);
        host.StepFrames(31);
        Assert.Equal(new[] { "scaled:start", "real:end@30" }, c.Calls);
        Assert.True(scaled.IsFinished);
    }

    private sealed class Broken : Behaviour
    {
        public int Steps;
        public IEnumerator Fails()
        {
            Steps++;
            // This yield moves the throw out of StartRoutine and into a later host step.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
        public void Later() => throw new InvalidOperationException("broken call");
        public IEnumerator BadWait()
        {
            yield return Wait.Until(() => throw new InvalidOperationException("broken wait"));
            Steps++;
        }
    }

    [Fact]
    public void A_throwing_routine_or_delayed_call_is_logged_once_and_ends()
    {
        Broken b = null!;
        using var host = EngineFixture.NewHost(s => b = s.CreateNode("B").AddComponent<Broken>(), catchExceptions: true);
        b.StartRoutine(b.Fails());
        b.StartRoutine(b.BadWait());
        b.Invoke(nameof(Broken.Later), 0);
        // Five frames give failed work the chance to run again; three errors show that it was
        // dropped. Steps stays at 1 because BadWait must not get past its wait.
        host.StepFrames(5);
        Assert.Equal(3, host.Log.Count(LogLevel.Error));
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("broken wait"));
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("broken routine"));
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Broken.Later on /B"));
        Assert.Equal(1, b.Steps);
    }
}
