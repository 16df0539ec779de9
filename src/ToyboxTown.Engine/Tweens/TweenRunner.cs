namespace ToyboxTown.Engine;

/// <summary>
/// Advances every tween once per frame at step 8 (after timed routines and delayed calls). Tweens of a target can
/// be paused, resumed or killed together; the target is what the tween was made on: a node for position, rotation
/// and scale, the sprite view, UI element, audio source or camera for the others. Killing a node's tweens does not
/// touch the tweens of its components (kill those by the component). A tween dies with its target: when the node
/// or component is destroyed at the end of a frame, its tweens are killed without completing.
/// <para>
/// The states of tweens that have ended (completed or killed) are kept and given to new tweens, so that tweens
/// allocate nothing once warm. A state goes back only when its tween has ended and the runner has dropped it;
/// a <see cref="Tween"/> handle kept from before knows by its serial that its tween is over and never reaches
/// the new one.
/// </para>
/// </summary>
public sealed class TweenRunner
{
    // How many ended tweens keep telling whether they completed or were killed after their state is reused.
    private const int OutcomeMemory = 4096;

    private readonly GameHost _host;
    private readonly List<TweenState> _tweens = new();
    private readonly Stack<TweenState> _free = new();
    private readonly ulong[] _completed = new ulong[OutcomeMemory / 64];
    private readonly ulong[] _killed = new ulong[OutcomeMemory / 64];
    private int _lastSerial;

    internal TweenRunner(GameHost host) { _host = host; }

    /// <summary>Tweens alive (running, paused or waiting).</summary>
    public int Count => _tweens.Count;

    /// <summary>A new tween's state, reused from an ended tween when there is one.</summary>
    internal TweenState Rent(object target, TweenKind kind, float duration)
    {
        var state = _free.Count > 0 ? _free.Pop() : new TweenState();
        state.Reset(++_lastSerial, target, kind, duration);
        return state;
    }

    /// <summary>Starts the tween (a zero-duration one takes its end value at once) and hands out its handle.</summary>
    internal Tween Add(TweenState state)
    {
        _tweens.Add(state);
        if (state.Duration <= 0f) state.ApplyAtOnce();
        return new Tween(this, state);
    }

    internal bool EndedComplete(int serial) => Remembered(serial) ? Bit(_completed, serial) : true;
    internal bool EndedKilled(int serial) => Remembered(serial) && Bit(_killed, serial);

    private bool Remembered(int serial) => serial > 0 && _lastSerial - serial < OutcomeMemory;
    private static bool Bit(ulong[] bits, int serial) => (bits[serial % OutcomeMemory / 64] & (1UL << (serial % 64))) != 0;

    private static void SetBit(ulong[] bits, int serial, bool on)
    {
        ref var word = ref bits[serial % OutcomeMemory / 64];
        var mask = 1UL << (serial % 64);
        word = on ? word | mask : word & ~mask;
    }

    // Drops the ended tweens from the running list in one pass; their outcome is noted and their state kept.
    private void DropEnded()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) { _tweens[kept++] = t; continue; }
            SetBit(_completed, t.Serial, t.IsComplete);
            SetBit(_killed, t.Serial, t.IsKilled);
            t.Release();
            _free.Push(t);
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    internal void Tick()
    {
        if (_tweens.Count == 0) return;
        var scaled = _host.Clock.DeltaTime;
        var real = _host.Clock.UnscaledDeltaTime;
        var count = _tweens.Count; // tweens made by completion actions start next frame
        var anyEnded = false;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) { anyEnded = true; continue; }
            var dt = t.Independent ? real : scaled;
            if (dt <= 0 && t.Started && t.Duration > 0) continue; // frozen by time scale 0
            if (!Step(t, dt)) anyEnded = true;
        }
        if (anyEnded) DropEnded();
    }

    private bool Step(TweenState t, float dt)
    {
        if (!_host.CatchExceptions) return t.Step(dt);
        try { return t.Step(dt); }
        catch (Exception e)
        {
            t.Kill(false);
            _host.ReportException(e, $"tween of {Describe(t.Target!)}");
            return false;
        }
    }

    private static string Describe(object target) => target switch
    {
        Node n => n.Path,
        Component c => $"{c.GetType().Name} on {c.NodeOrNull?.Path ?? "(detached)"}",
        _ => target.GetType().Name,
    };

    /// <summary>Kills every tween of a target (a node, a component); returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    /// <summary>Pauses every tween of a target where it is.</summary>
    public void PauseTarget(object target)
    {
        for (var i = 0; i < _tweens.Count; i++)
            if (ReferenceEquals(_tweens[i].Target, target)) _tweens[i].IsPaused = true;
    }

    /// <summary>Resumes the paused tweens of a target.</summary>
    public void PlayTarget(object target)
    {
        for (var i = 0; i < _tweens.Count; i++)
            if (ReferenceEquals(_tweens[i].Target, target)) _tweens[i].IsPaused = false;
    }

    /// <summary>True while a tween of the target is alive (paused ones included).</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive && ReferenceEquals(_tweens[i].Target, target)) return true;
        return false;
    }

    /// <summary>Kills the tweens whose node or component was torn down (end of frame, scene load).</summary>
    internal void KillDeadTargets()
    {
        var any = false;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Target is Node { IsDestroyed: true } or Component { TornDown: true }) { t.Kill(false); any = true; }
        }
        if (any) DropEnded();
    }

    internal void Clear() => _tweens.Clear();
}
