using System.Collections.Concurrent;

namespace ToyboxTown.Engine;

/// <summary>
/// What a timed routine yields to wait. Yielding null waits one frame. A wait is an unchangeable description (so
/// many seconds, until a condition): the routine that yields it keeps its own clock, so one wait may be kept,
/// yielded again and again, and by several routines at once, and each yield waits the whole time afresh.
/// </summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction() { }

    /// <summary>Arms a routine's wait as the routine yields this one.</summary>
    internal abstract void Arm(ref WaitState wait, GameHost host);
}

/// <summary>Factory for the waits a timed routine can yield.</summary>
public static class Wait
{
    // Waits of a given length are shared, so that yielding Wait.Seconds(0.05f) allocates nothing once warm; the
    // caches stop growing at this many lengths (a routine that waits random lengths gets fresh waits after that).
    private const int MaxCachedLengths = 512;
    private static readonly ConcurrentDictionary<float, WaitInstruction> Scaled = new();
    private static readonly ConcurrentDictionary<float, WaitInstruction> Real = new();

    /// <summary>Seconds of the scaled game clock (frozen while the time scale is 0). A NaN (a division by zero
    /// upstream) waits no time rather than forever.</summary>
    public static WaitInstruction Seconds(float seconds) => Cached(Scaled, seconds, realTime: false);

    /// <summary>Seconds of the real-time clock, whatever the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => Cached(Real, seconds, realTime: true);

    /// <summary>Until a condition holds (checked once per frame). Keep the wait, or pass a kept delegate, to
    /// allocate nothing.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);

    private static WaitInstruction Cached(ConcurrentDictionary<float, WaitInstruction> cache, float seconds,
        bool realTime)
    {
        if (float.IsNaN(seconds)) seconds = 0;
        if (cache.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitFor(seconds, realTime);
        return cache.Count < MaxCachedLengths ? cache.GetOrAdd(seconds, wait) : wait;
    }

    private sealed class WaitFor(float seconds, bool realTime) : WaitInstruction
    {
        internal override void Arm(ref WaitState wait, GameHost host) => wait.ForSeconds(host, seconds, realTime);
    }

    private sealed class WaitUntil(Func<bool> condition) : WaitInstruction
    {
        internal override void Arm(ref WaitState wait, GameHost host) => wait.ForCondition(condition);
    }
}

/// <summary>A routine's current wait, armed afresh at every yield.</summary>
internal struct WaitState
{
    private enum Kind : byte { NextFrame, ScaledTime, RealTime, Condition, Routine, Tween }

    private Kind _kind;
    private double _end;
    private int _frame;
    private Func<bool>? _condition;
    private object? _other;
    private int _serial;

    public void ForNextFrame(GameHost host)
    {
        this = default;
        _kind = Kind.NextFrame;
        _frame = host.Clock.FrameCount + 1;
    }

    public void ForSeconds(GameHost host, float seconds, bool realTime)
    {
        this = default;
        _kind = realTime ? Kind.RealTime : Kind.ScaledTime;
        _end = (realTime ? host.Clock.UnscaledElapsed : host.Clock.Elapsed) + seconds;
    }

    public void ForCondition(Func<bool> condition)
    {
        this = default;
        _kind = Kind.Condition;
        _condition = condition;
    }

    public void ForRoutine(Routine routine)
    {
        this = default;
        _kind = Kind.Routine;
        _other = routine.StateOf(out _serial);
    }

    public void ForTween(Tween tween)
    {
        this = default;
        _kind = Kind.Tween;
        _other = tween.StateOf(out _serial);
    }

    /// <summary>Forgets what the wait referred to (the routine has ended).</summary>
    public void Clear() => this = default;

    public readonly bool IsOver(GameHost host) => _kind switch
    {
        Kind.NextFrame => host.Clock.FrameCount >= _frame,
        Kind.ScaledTime => host.Clock.Elapsed >= _end - 1e-6,
        Kind.RealTime => host.Clock.UnscaledElapsed >= _end - 1e-6,
        Kind.Condition => _condition!(),
        Kind.Routine => _other is not RoutineState r || r.Serial != _serial || r.IsFinished,
        Kind.Tween => _other is not TweenState t || t.Serial != _serial || !t.IsActive,
        _ => true,
    };
}
