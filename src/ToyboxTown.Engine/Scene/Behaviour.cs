using System.Collections;

namespace ToyboxTown.Engine;

/// <summary>
/// A component with lifecycle hooks, called by the host at the moments they are named after. Creation of a
/// behaviour on an inactive node waits until the node is first active; <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> follow active-in-hierarchy and <see cref="enabled"/>. Each hook's summary names the step
/// of the frame (see <see cref="GameHost.Step"/>) it runs at.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool HadFirstFrame;
    internal bool IsEnabledNow; // last state reported through OnEnable/OnDisable
    internal int CreationIndex;
    internal List<RoutineState> Routines = new();
    internal Dictionary<string, Action>? BoundCalls; // delayed calls by name, bound once (Timers)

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

    /// <summary>Created, enabled and on an active node.</summary>
    public bool isActiveAndEnabled => _enabled && Created && NodeOrNull is { ActiveInHierarchy: true };

    protected override void ResetAfterClone()
    {
        Created = false;
        HadFirstFrame = false;
        IsEnabledNow = false;
        Routines = new List<RoutineState>();
        BoundCalls = null; // bound to the original
    }

    // ---- hooks ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Once, when the behaviour first sits on an active node of a live scene: at once for a behaviour added to a
    /// live active node, after the builder for a scene's nodes, or when an inactive node is first activated.
    /// Settings are already applied. Every node of the same batch (scene, copy) exists already.
    /// </summary>
    protected virtual void OnCreate() { }

    /// <summary>Right after <see cref="OnCreate"/>, and whenever the behaviour becomes enabled on an active node.</summary>
    protected virtual void OnEnable() { }

    /// <summary>When the behaviour is disabled, its node deactivated, or (step 9) before it is destroyed.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Step 3: once, in the first frame that begins with the behaviour created and enabled.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>Step 6: every frame while enabled on an active node, in creation order.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Step 5: the pointer went down on this node's collider.</summary>
    protected virtual void OnPointerDown() { }

    /// <summary>Step 5: every frame while the pointer that went down on this node's collider stays down.</summary>
    protected virtual void OnPointerHeld() { }

    /// <summary>Step 5: the pointer that went down on this node's collider was released (anywhere).</summary>
    protected virtual void OnPointerUp() { }

    /// <summary>
    /// Whether the node takes presses on its collider although this behaviour has no pointer hook, so that a press
    /// stops here instead of reaching a collider behind it (a draggable object, which the drag controller picks).
    /// Read when a press begins.
    /// </summary>
    protected internal virtual bool TakesPresses => false;

    /// <summary>Step 4: a trigger collider began to overlap another collider.</summary>
    protected virtual void OnTriggerBegin(Collider other) { }

    /// <summary>Step 4: a trigger overlap went on through a physics step.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>Step 4: a trigger overlap ended.</summary>
    protected virtual void OnTriggerEnd(Collider other) { }

    /// <summary>Step 4: a solid contact began.</summary>
    protected virtual void OnContactBegin(Collider other) { }

    /// <summary>Step 4: a solid contact ended.</summary>
    protected virtual void OnContactEnd(Collider other) { }

    /// <summary>Step 4: a particle of an emitter on this node hit <paramref name="other"/> (or this node was hit).</summary>
    protected virtual void OnParticleHit(Node other) { }

    /// <summary>Step 9 (end of frame), after <see cref="OnDisable"/>: the behaviour or its node is destroyed.</summary>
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
    /// Starts a timed routine: the iterator runs at once up to its first yield, then continues at step 7 of a
    /// later frame when its wait is over (yield null: next frame; <see cref="Wait.Seconds"/>: scaled time, frozen
    /// at time scale 0; <see cref="Wait.RealSeconds"/>: real time; a <see cref="Tween"/> or another
    /// <see cref="Routine"/>: until it has ended; an iterator runs inside). Routines end when the node is deactivated or
    /// destroyed; disabling the behaviour alone does not stop them. On an inactive node nothing starts (one warning)
    /// and the handle reads as finished. The engine allocates nothing for a routine once warm (the iterator is the
    /// caller's; a wait of a given length is shared, see <see cref="Wait"/>).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var host = HostOrCurrent();
        if (TornDown || NodeOrNull is not { ActiveInHierarchy: true })
        {
            // Deactivation ends routines, so one started on an inactive node would never be stopped by it.
            host.Log.Warning($"{GetType().Name} on {NodeOrNull?.Path ?? "(detached)"}: routine not started, the node is inactive");
            return default;
        }
        var r = host.Routines.Rent(this, routine);
        var handle = new Routine(r);
        Routines.Add(r);
        host.Routines.Start(r);
        return handle;
    }

    /// <summary>Ends one routine at its current wait; a routine that has ended already is left alone.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine?.Running is not { } r) return;
        r.Stop();
        Routines.Remove(r);
    }

    /// <summary>Ends every routine this behaviour started, each at its current wait.</summary>
    public void StopAllRoutines()
    {
        for (var i = 0; i < Routines.Count; i++) Routines[i].Stop();
        Routines.Clear();
    }

    // ---- delayed calls ---------------------------------------------------------------------------------------

    /// <summary>
    /// Calls this behaviour's parameterless operation <paramref name="methodName"/> (public or not) after
    /// <paramref name="delay"/> seconds of the scaled clock, at step 7. A name that matches no operation logs one
    /// warning and schedules nothing.
    /// </summary>
    public void Invoke(string methodName, float delay) =>
        HostOrCurrent().Timers.ScheduleMethod(this, methodName, delay, repeat: -1);

    /// <summary>Calls the operation after <paramref name="delay"/>, then every <paramref name="repeat"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeat) =>
        HostOrCurrent().Timers.ScheduleMethod(this, methodName, delay, repeat);

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke() => HostOrNull()?.Timers.Cancel(this, null);

    /// <summary>Cancels the pending delayed calls of one operation.</summary>
    public void CancelInvoke(string methodName) => HostOrNull()?.Timers.Cancel(this, methodName);

    /// <summary>True while a delayed call of the operation is pending.</summary>
    public bool IsInvoking(string methodName) => HostOrNull()?.Timers.IsPending(this, methodName) ?? false;

    private GameHost? HostOrNull() => NodeOrNull?.Scene?.Host ?? GameHost.Current;

    private GameHost HostOrCurrent() =>
        HostOrNull() ?? throw new InvalidOperationException($"{GetType().Name}: no running game host");
}
