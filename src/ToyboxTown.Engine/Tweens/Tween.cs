namespace ToyboxTown.Engine;

/// <summary>
/// An interpolation of one property to an end value over a duration. Defaults: ease OutQuad, played once, loop
/// type restart, removed when complete, driven by the scaled clock. The start value is read on the first update,
/// so a tween created this frame starts from where its target is when it begins.
/// </summary>
public sealed class Tween
{
    internal Action? Begin;          // captures the start value
    internal Action<float>? Apply;   // eased progress 0..1 (may overshoot)
    internal Action? AdvanceLoop;    // incremental loops shift start and end

    internal Tween(object target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    public object Target { get; }
    public float Duration { get; }
    public Ease EaseType { get; private set; } = Ease.OutQuad;
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; } = LoopType.Restart;
    public bool Independent { get; private set; }
    public float Delay { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }

    /// <summary>Still running or waiting (not killed nor complete).</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    internal float Elapsed;
    internal int CompletedLoops;
    internal bool Started;
    internal Action? Completed;

    public Tween SetEase(Ease ease) { EaseType = ease; return this; }

    /// <summary>Number of plays (-1 endless) and how each loop restarts.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopKind = type;
        return this;
    }

    /// <summary>Runs on the real-time clock, whatever the time scale.</summary>
    public Tween SetIndependent(bool independent = true) { Independent = independent; return this; }

    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }

    /// <summary>Action run once when the tween completes (not when killed).</summary>
    public Tween OnComplete(Action action) { Completed += action; return this; }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween where it is, or at its end value when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!Started) { Begin?.Invoke(); Started = true; }
            Apply?.Invoke(Easing.Evaluate(EaseType, 1f));
            IsComplete = true;
            Completed?.Invoke();
        }
        IsKilled = true;
    }

    /// <summary>Moves the tween on by dt; returns false when it is finished.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (IsPaused) return true;
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return true;
            dt = -Delay;
            Delay = 0;
        }
        if (!Started)
        {
            Started = true;
            Begin?.Invoke();
        }
        if (Duration <= 0f)
        {
            Apply?.Invoke(1f);
            return Finish();
        }
        Elapsed += dt;
        while (Elapsed >= Duration)
        {
            var endT = LoopKind == LoopType.Yoyo && CompletedLoops % 2 == 1 ? 0f : 1f;
            Apply?.Invoke(Easing.Evaluate(EaseType, endT));
            CompletedLoops++;
            if (Loops > 0 && CompletedLoops >= Loops) return Finish();
            Elapsed -= Duration;
            if (LoopKind == LoopType.Incremental) AdvanceLoop?.Invoke();
        }
        var t = Elapsed / Duration;
        if (LoopKind == LoopType.Yoyo && CompletedLoops % 2 == 1) t = 1 - t;
        Apply?.Invoke(Easing.Evaluate(EaseType, t));
        return true;
    }

    private bool Finish()
    {
        IsComplete = true;
        Completed?.Invoke();
        return false;
    }
}
