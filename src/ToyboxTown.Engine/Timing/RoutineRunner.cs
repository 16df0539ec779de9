using System.Collections;

namespace ToyboxTown.Engine;

/// <summary>
/// Resumes timed routines whose wait is over, once per frame at step 7, in the order they were started. A routine
/// that throws is logged as one error line and ends. The states of routines that have ended are kept for new
/// routines (see <see cref="Routine"/> for why a kept handle stays safe).
/// </summary>
internal sealed class RoutineRunner(GameHost host)
{
    private readonly List<RoutineState> _running = new();
    private readonly Stack<RoutineState> _free = new();
    private int _lastSerial;

    public int Count => _running.Count;

    /// <summary>A routine's state, reused from an ended routine when there is one.</summary>
    public RoutineState Rent(Behaviour owner, IEnumerator body)
    {
        var state = _free.Count > 0 ? _free.Pop() : new RoutineState();
        state.Reset(++_lastSerial, owner, body);
        return state;
    }

    public void Start(RoutineState routine)
    {
        _running.Add(routine);
        if (!Advance(routine)) routine.Owner.Routines.Remove(routine);
    }

    public void Tick()
    {
        if (_running.Count == 0) return;
        var count = _running.Count; // routines started during the tick were advanced already
        var anyFinished = false;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsFinished) { anyFinished = true; continue; }
            if (!Resume(r))
            {
                r.Owner.Routines.Remove(r);
                anyFinished = true;
            }
        }
        if (anyFinished) DropFinished();
    }

    // Resumes the routine if its wait is over; false once it has finished. The wait's own test (Wait.Until) runs
    // inside the guard too.
    private bool Resume(RoutineState r)
    {
        if (!host.CatchExceptions) return !r.IsReady(host) || r.Advance(host);
        try { return !r.IsReady(host) || r.Advance(host); }
        catch (Exception e)
        {
            Report(r, e);
            return false;
        }
    }

    private bool Advance(RoutineState r)
    {
        if (!host.CatchExceptions) return r.Advance(host);
        try { return r.Advance(host); }
        catch (Exception e)
        {
            Report(r, e);
            return false;
        }
    }

    private void Report(RoutineState r, Exception e)
    {
        r.Stop();
        host.ReportException(e, $"{r.Owner.GetType().Name} routine on {r.Owner.NodeOrNull?.Path ?? "(detached)"}");
    }

    /// <summary>Drops the routines that have ended (finished, stopped, or torn down with their behaviours) in one
    /// pass, and keeps their states for new routines.</summary>
    public void DropFinished()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsFinished) { _running[kept++] = r; continue; }
            r.Owner.Routines.Remove(r); // already gone unless it ended some other way; never left for a later stop
            r.Release();
            _free.Push(r);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    public void Clear()
    {
        foreach (var r in _running) r.Stop();
        _running.Clear();
    }
}
