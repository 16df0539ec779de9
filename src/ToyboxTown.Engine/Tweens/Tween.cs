namespace ToyboxTown.Engine;

/// <summary>
/// An interpolation of one property to an end value over a duration in seconds. Defaults: ease OutQuad, played
/// once, loop type restart, removed when complete, driven by the scaled clock (frozen at time scale 0). Tweens
/// advance at step 8 of the frame, after timed routines and delayed calls. The start value is read when the tween
/// first advances (after its delay), so it starts from wherever its target is then. A tween of duration 0 sets its
/// end value at once when it is made; its completion action runs at the next tween step.
/// </summary>
public sealed class Tween
{
    internal Action? Begin;          // captures the start value
    internal Action<float>? Apply;   // eased progress 0..1 (may overshoot)
    internal Action? AdvanceLoop;    // incremental loops shift start and end

    internal Tween(object target, float duration)
    {
        Target = target;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    /// <summary>What the tween belongs to (a node, a sprite view, an audio source...): pausing and killing go by it.</summary>
    public object Target { get; }
    public float Duration { get; }
    public Ease EaseType { get; private set; } = Ease.OutQuad;

    /// <summary>Number of plays: 1 by default, -1 endless.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; } = LoopType.Restart;

    /// <summary>Runs on the real-time clock, whatever the time scale.</summary>
    public bool Independent { get; private set; }
    public float Delay { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }

    /// <summary>Still running or waiting (not killed nor complete).</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    // Seconds into the current loop, in double so that a frame-sized step repeated N times ends exactly on time.
    internal double Elapsed;

    // Rounding slack: a 1 s tween stepped by sixty 1/60 s frames completes on the sixtieth.
    private const double Slack = 1e-6;
    internal bool Started;
    internal Action? Completed;

    public Tween SetEase(Ease ease) { EaseType = ease; return this; }

    /// <summary>Number of plays (-1 endless; 0 counts as 1) and how each new loop begins.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        LoopKind = type;
        return this;
    }

    /// <summary>Runs on the real-time clock, whatever the time scale (a pause popup's own tweens).</summary>
    public Tween SetIndependent(bool independent = true) { Independent = independent; return this; }

    /// <summary>Waits this many seconds (of the tween's clock) before it starts.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        return this;
    }

    /// <summary>Action run once when the tween completes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action action) { Completed += action; return this; }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween where it is, or, with <paramref name="complete"/>, at its end value with its completion action.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            EnsureStarted();
            Apply?.Invoke(EndProgress());
            IsComplete = true;
            IsKilled = true;
            Completed?.Invoke();
            return;
        }
        IsKilled = true;
    }

    private void EnsureStarted()
    {
        if (Started) return;
        Started = true;
        Begin?.Invoke();
    }

    // A finished yoyo with an even number of plays ends back at its start.
    private float EndProgress()
    {
        var backwards = LoopKind == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        return Easing.Evaluate(EaseType, backwards ? 0f : 1f);
    }

    /// <summary>A zero-duration tween takes its end value as soon as it is made.</summary>
    internal void ApplyAtOnce()
    {
        EnsureStarted();
        Apply?.Invoke(1f);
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
        if (Duration <= 0f)
        {
            if (!Started) ApplyAtOnce();
            return Finish();
        }
        EnsureStarted();
        Elapsed += dt;
        while (Elapsed >= Duration - Slack)
        {
            Apply?.Invoke(Easing.Evaluate(EaseType, IsBackwardLoop ? 0f : 1f));
            CompletedLoops++;
            if (Loops > 0 && CompletedLoops >= Loops) return Finish();
            Elapsed = Math.Max(0, Elapsed - Duration);
            if (LoopKind == LoopType.Incremental) AdvanceLoop?.Invoke();
        }
        var t = (float)(Elapsed / Duration);
        if (IsBackwardLoop) t = 1 - t;
        Apply?.Invoke(Easing.Evaluate(EaseType, t));
        return true;
    }

    // Odd loops of a yoyo play from the end back to the start.
    private bool IsBackwardLoop => LoopKind == LoopType.Yoyo && CompletedLoops % 2 == 1;

    private bool Finish()
    {
        IsComplete = true;
        Completed?.Invoke();
        return false;
    }
}
