namespace ToyboxTown.Engine;

/// <summary>Resumes timed routines whose wait is over, once per frame, in the order they were started.</summary>
internal sealed class RoutineRunner(GameHost host)
{
    private readonly List<Routine> _running = new();

    public int Count => _running.Count;

    public void Start(Routine routine)
    {
        if (routine.Advance(host)) _running.Add(routine);
        else routine.Owner.Routines.Remove(routine);
    }

    public void Tick()
    {
        var count = _running.Count; // routines started during the tick wait for the next frame
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsReady(host)) continue;
            if (!r.Advance(host)) r.Owner.Routines.Remove(r);
        }
        _running.RemoveAll(static r => r.IsFinished);
    }

    /// <summary>Stops every routine of a behaviour (its node was deactivated or destroyed).</summary>
    public void StopAll(Behaviour owner) => owner.StopAllRoutines();

    public void Clear()
    {
        foreach (var r in _running) r.Stop();
        _running.Clear();
    }

    /// <summary>Stops every routine except those of owners that <paramref name="keep"/> accepts.</summary>
    public void Clear(Func<object?, bool> keep)
    {
        foreach (var r in _running)
            if (!keep(r.Owner)) r.Stop();
        _running.RemoveAll(static r => r.IsFinished);
    }
}
