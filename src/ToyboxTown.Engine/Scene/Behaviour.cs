using System.Collections;

namespace ToyboxTown.Engine;

/// <summary>
/// A component with lifecycle hooks, called by the host at the moments they are named after. Creation of a
/// behaviour on an inactive node waits until the node is first active; <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> follow active-in-hierarchy and <see cref="enabled"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool HadFirstFrame;
    internal bool IsEnabledNow; // last state reported through OnEnable/OnDisable
    internal int CreationIndex;
    internal readonly List<Routine> Routines = new();

    /// <summary>Whether the behaviour runs; setting it calls <see cref="OnEnable"/> or <see cref="OnDisable"/>.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            NodeOrNull?.Scene?.Host?.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an active node.</summary>
    public bool isActiveAndEnabled => _enabled && NodeOrNull is { ActiveInHierarchy: true } && Created;

    protected override void ResetAfterClone()
    {
        Created = false;
        HadFirstFrame = false;
        IsEnabledNow = false;
    }

    // ---- hooks ---------------------------------------------------------------------------------------------

    /// <summary>Once, when the behaviour is created on an active node (settings are already applied).</summary>
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    /// <summary>Once, at the start of the first frame after creation.</summary>
    protected virtual void OnFirstFrame() { }
    /// <summary>Every frame while enabled, in creation order.</summary>
    protected virtual void OnFrame() { }
    /// <summary>The pointer went down on this node's collider.</summary>
    protected virtual void OnPointerDown() { }
    /// <summary>Every frame while the pointer that went down on this node's collider stays down.</summary>
    protected virtual void OnPointerHeld() { }
    /// <summary>The pointer that went down on this node's collider was released (anywhere).</summary>
    protected virtual void OnPointerUp() { }
    protected virtual void OnTriggerBegin(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerEnd(Collider other) { }
    protected virtual void OnContactBegin(Collider other) { }
    protected virtual void OnContactEnd(Collider other) { }
    /// <summary>A particle of an emitter on this node hit <paramref name="other"/> (or this node was hit).</summary>
    protected virtual void OnParticleHit(Node other) { }
    protected virtual void OnDestroyed() { }


    // Engine-side entry points: the hooks stay protected so behaviours in any assembly override them alike.
    internal void CallOnCreate() => OnCreate();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnFirstFrame() => OnFirstFrame();
    internal void CallOnFrame() => OnFrame();
    internal void CallOnPointerDown() => OnPointerDown();
    internal void CallOnPointerHeld() => OnPointerHeld();
    internal void CallOnPointerUp() => OnPointerUp();
    internal void CallOnTriggerBegin(Collider other) => OnTriggerBegin(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerEnd(Collider other) => OnTriggerEnd(other);
    internal void CallOnContactBegin(Collider other) => OnContactBegin(other);
    internal void CallOnContactEnd(Collider other) => OnContactEnd(other);
    internal void CallOnParticleHit(Node other) => OnParticleHit(other);
    internal void CallOnDestroyed() => OnDestroyed();

    // ---- timed routines --------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine: the iterator runs at once up to its first yield, then continues when its wait is
    /// over (yield null: next frame; <see cref="Wait.Seconds"/>: scaled time; <see cref="Wait.RealSeconds"/>).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no running host");
        var r = new Routine(this, routine);
        Routines.Add(r);
        host.Routines.Start(r);
        return r;
    }

    /// <summary>Ends one routine at its current wait.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Stop();
        Routines.Remove(routine);
    }

    /// <summary>Ends every routine this behaviour started.</summary>
    public void StopAllRoutines()
    {
        foreach (var r in Routines) r.Stop();
        Routines.Clear();
    }

    // ---- delayed calls ---------------------------------------------------------------------------------------

    /// <summary>Calls this behaviour's parameterless operation <paramref name="methodName"/> after a delay of scaled time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no running host");
        host.Timers.ScheduleMethod(this, methodName, delay, repeat: -1);
    }

    /// <summary>Calls the operation after <paramref name="delay"/>, then every <paramref name="repeat"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeat)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no running host");
        host.Timers.ScheduleMethod(this, methodName, delay, repeat);
    }

    public void CancelInvoke() => GameHost.Current?.Timers.Cancel(this, null);
    public void CancelInvoke(string methodName) => GameHost.Current?.Timers.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => GameHost.Current?.Timers.IsPending(this, methodName) ?? false;
}
