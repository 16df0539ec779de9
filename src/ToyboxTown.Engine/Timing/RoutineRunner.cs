namespace ToyboxTown.Engine;

/// <summary>
/// Resumes timed routines whose wait is over, once per frame at step 7, in the order they were started. A routine
/// that throws is logged as one error line and ends.
/// </summary>
internal sealed class RoutineRunner(GameHost host)
{
    private readonly List<Routine> _running = new();

    public int Count => _running.Count;

    public void Start(Routine routine)
    {
        if (Advance(routine)) _running.Add(routine);
        else routine.Owner.Routines.Remove(routine);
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
        if (anyFinished) _running.RemoveAll(static r => r.IsFinished);
    }

    // Resumes the routine if its wait is over; false once it has finished. The wait's own test (Wait.Until) runs
    // inside the guard too.
    private bool Resume(Routine r)
    {
        if (!host.CatchExceptions) return !r.IsReady(host) || r.Advance(host);
        try { return !r.IsReady(host) || r.Advance(host); }
        catch (Exception e)
        {
            r.Stop();
            host.ReportException(e, $"{r.Owner.GetType().Name} routine on {r.Owner.NodeOrNull?.Path ?? "(detached)"}");
            return false;
        }
    }

    private bool Advance(Routine r)
    {
        if (!host.CatchExceptions) return r.Advance(host);
        try { return r.Advance(host); }
        catch (Exception e)
        {
            r.Stop();
            host.ReportException(e, $"{r.Owner.GetType().Name} routine on {r.Owner.NodeOrNull?.Path ?? "(detached)"}");
            return false;
        }
    }

    /// <summary>Forgets routines that were stopped (their behaviours were torn down by a scene load).</summary>
    public void DropFinished() => _running.RemoveAll(static r => r.IsFinished);

    public void Clear()
    {
        foreach (var r in _running) r.Stop();
        _running.Clear();
    }
}
