namespace ToyboxTown.Engine;

/// <summary>
/// Advances every tween once per frame at step 8 (after timed routines and delayed calls). Tweens of a target can
/// be paused, resumed or killed together; the target is what the tween was made on: a node for position, rotation
/// and scale, the sprite view, UI element, audio source or camera for the others. Killing a node's tweens does not
/// touch the tweens of its components (kill those by the component). A tween dies with its target: when the node
/// or component is destroyed at the end of a frame, its tweens are killed without completing.
/// </summary>
public sealed class TweenRunner
{
    private readonly GameHost _host;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(GameHost host) { _host = host; }

    /// <summary>Tweens alive (running, paused or waiting).</summary>
    public int Count => _tweens.Count;

    internal Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        if (tween.Duration <= 0f) tween.ApplyAtOnce();
        return tween;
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
        if (anyEnded) _tweens.RemoveAll(static t => !t.IsActive);
    }

    private bool Step(Tween t, float dt)
    {
        if (!_host.CatchExceptions) return t.Step(dt);
        try { return t.Step(dt); }
        catch (Exception e)
        {
            t.Kill();
            _host.ReportException(e, $"tween of {Describe(t.Target)}");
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
            if (ReferenceEquals(_tweens[i].Target, target)) _tweens[i].Pause();
    }

    /// <summary>Resumes the paused tweens of a target.</summary>
    public void PlayTarget(object target)
    {
        for (var i = 0; i < _tweens.Count; i++)
            if (ReferenceEquals(_tweens[i].Target, target)) _tweens[i].Play();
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
            if (t.Target is Node { IsDestroyed: true } or Component { TornDown: true }) { t.Kill(); any = true; }
        }
        if (any) _tweens.RemoveAll(static t => !t.IsActive);
    }

    internal void Clear() => _tweens.Clear();
}
