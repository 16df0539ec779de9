namespace ToyboxTown.Engine;

/// <summary>
/// A handle to an interpolation of one property to an end value over a duration in seconds. Defaults: ease
/// OutQuad, played once, loop type restart, removed when complete, driven by the scaled clock (frozen at time scale
/// 0). Tweens advance at step 8 of the frame, after timed routines and delayed calls. The start value is read when
/// the tween first advances (after its delay), so it starts from wherever its target is then. A tween of duration 0
/// sets its end value at once when it is made; its completion action runs at the next tween step.
/// <para>
/// Making a tween allocates nothing once warm: the host reuses the state of tweens that have ended. The handle is
/// a small value that may be kept, copied and yielded from a routine as long as one likes: it knows the one tween
/// it was made for, and once that tween has ended it stays ended. A kept handle never reaches a later tween that
/// reuses the state: it reads as inactive, and its setters, <see cref="Kill"/>, <see cref="Pause"/> and
/// <see cref="OnComplete(Action)"/> do nothing. How it ended (<see cref="IsComplete"/>, <see cref="IsKilled"/>)
/// stays known for the host's next 4,096 tweens; after that an ended tween reads as complete. The default handle
/// is a tween that has ended. To allocate nothing, pass completion actions kept in a field (or a static lambda),
/// with their state through <see cref="OnComplete{T}(Action{T}, T)"/> rather than a closure.
/// </para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _serial;
    private readonly TweenRunner? _runner;

    internal Tween(TweenRunner runner, TweenState state)
    {
        _runner = runner;
        _state = state;
        _serial = state.Serial;
    }

    // The state while it still belongs to this tween; null once the tween has ended and its state went back.
    private TweenState? Live => _state != null && _state.Serial == _serial ? _state : null;

    /// <summary>What the tween belongs to (a node, a sprite view, an audio source...): pausing and killing go by
    /// it. Null once the tween has ended and its state has gone to another tween.</summary>
    public object? Target => Live?.Target;

    public float Duration => Live?.Duration ?? 0f;
    public Ease EaseType => Live?.EaseType ?? Ease.OutQuad;

    /// <summary>Number of plays: 1 by default, -1 endless.</summary>
    public int Loops => Live?.Loops ?? 1;
    public LoopType LoopKind => Live?.LoopKind ?? LoopType.Restart;

    /// <summary>Runs on the real-time clock, whatever the time scale.</summary>
    public bool Independent => Live?.Independent ?? false;
    public float Delay => Live?.Delay ?? 0f;
    public bool IsPaused => Live?.IsPaused ?? false;

    /// <summary>Ran to its end (also when killed with completion).</summary>
    public bool IsComplete => Live is { } s ? s.IsComplete : _runner?.EndedComplete(_serial) ?? true;

    /// <summary>Killed, with or without completion.</summary>
    public bool IsKilled => Live is { } s ? s.IsKilled : _runner?.EndedKilled(_serial) ?? false;

    /// <summary>Still running or waiting (not killed nor complete).</summary>
    public bool IsActive => Live is { IsActive: true };

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    public Tween SetEase(Ease ease)
    {
        if (Active is { } s) s.EaseType = ease;
        return this;
    }

    /// <summary>Number of plays (-1 endless; 0 counts as 1) and how each new loop begins.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Active is not { } s) return this;
        s.Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        s.LoopKind = type;
        return this;
    }

    /// <summary>Runs on the real-time clock, whatever the time scale (a pause popup's own tweens).</summary>
    public Tween SetIndependent(bool independent = true)
    {
        if (Active is { } s) s.Independent = independent;
        return this;
    }

    /// <summary>Waits this many seconds (of the tween's clock) before it starts.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Active is { } s) s.Delay = float.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        return this;
    }

    /// <summary>Action run once when the tween completes (not when it is killed without completing). A lambda
    /// that captures nothing, or a delegate kept in a field, allocates nothing.</summary>
    public Tween OnComplete(Action action)
    {
        if (Active is { } s) s.Completed += action;
        return this;
    }

    /// <summary>Action run once with <paramref name="state"/> when the tween completes: one kept delegate can serve
    /// every tween it is given to. A reference type as state allocates nothing. One stateful action per tween; a
    /// second replaces the first.</summary>
    public Tween OnComplete<T>(Action<T> action, T state)
    {
        if (Active is not { } s) return this;
        s.CompletedWithState = action;
        s.InvokeWithState = StateCall<T>.Invoke;
        s.State1 = state;
        s.State2 = s.State3 = null;
        return this;
    }

    /// <summary>Action run once with two values of state when the tween completes; see
    /// <see cref="OnComplete{T}(Action{T}, T)"/>.</summary>
    public Tween OnComplete<T1, T2>(Action<T1, T2> action, T1 first, T2 second)
    {
        if (Active is not { } s) return this;
        s.CompletedWithState = action;
        s.InvokeWithState = StateCall<T1, T2>.Invoke;
        s.State1 = first;
        s.State2 = second;
        s.State3 = null;
        return this;
    }

    /// <summary>Action run once with three values of state when the tween completes; see
    /// <see cref="OnComplete{T}(Action{T}, T)"/>.</summary>
    public Tween OnComplete<T1, T2, T3>(Action<T1, T2, T3> action, T1 first, T2 second, T3 third)
    {
        if (Active is not { } s) return this;
        s.CompletedWithState = action;
        s.InvokeWithState = StateCall<T1, T2, T3>.Invoke;
        s.State1 = first;
        s.State2 = second;
        s.State3 = third;
        return this;
    }

    public void Pause()
    {
        if (Live is { } s) s.IsPaused = true;
    }

    public void Play()
    {
        if (Live is { } s) s.IsPaused = false;
    }

    /// <summary>Stops the tween where it is, or, with <paramref name="complete"/>, at its end value with its
    /// completion action. An ended tween stays as it ended.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    // The state while the tween can still be changed (alive, not ended).
    private TweenState? Active => Live is { IsActive: true } s ? s : null;

    internal TweenState? StateOf(out int serial)
    {
        serial = _serial;
        return _state;
    }

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _serial == other._serial;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_state, _serial);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // The typed call behind a stateful completion, made once per type: the state carries no closure.
    private static class StateCall<T>
    {
        public static readonly Action<Delegate, TweenState> Invoke =
            static (action, s) => ((Action<T>)action)((T)s.State1!);
    }

    private static class StateCall<T1, T2>
    {
        public static readonly Action<Delegate, TweenState> Invoke =
            static (action, s) => ((Action<T1, T2>)action)((T1)s.State1!, (T2)s.State2!);
    }

    private static class StateCall<T1, T2, T3>
    {
        public static readonly Action<Delegate, TweenState> Invoke =
            static (action, s) => ((Action<T1, T2, T3>)action)((T1)s.State1!, (T2)s.State2!, (T3)s.State3!);
    }
}
