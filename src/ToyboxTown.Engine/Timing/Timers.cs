using System.Collections.Concurrent;
using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>Delayed calls: by a behaviour's operation name, or plain actions, on the scaled or the real clock.</summary>
internal sealed class Timers(GameHost host)
{
    private sealed class Entry
    {
        public double Due;
        public float Repeat = -1;
        public bool RealTime;
        public Behaviour? Owner;
        public string? Method;
        public Action? Action;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly List<Entry> _entries = new();

    public void Schedule(float delay, bool realTime, Action action) =>
        _entries.Add(new Entry { Due = Now(realTime) + Math.Max(0, delay), RealTime = realTime, Action = action });

    public void ScheduleMethod(Behaviour owner, string method, float delay, float repeat)
    {
        if (Lookup(owner.GetType(), method) == null)
        {
            host.Log.Warning($"{owner.GetType().Name}: no operation named '{method}' to call later");
            return;
        }
        _entries.Add(new Entry { Due = Now(false) + Math.Max(0, delay), Owner = owner, Method = method, Repeat = repeat });
    }

    public void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, string method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Method == method) return true;
        return false;
    }

    public void Tick()
    {
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || Now(e.RealTime) < e.Due - 1e-9) continue;
            if (e.Owner != null && (e.Owner.IsDestroyed || e.Owner.NodeOrNull?.IsDestroyed == true))
            {
                e.Cancelled = true;
                continue;
            }
            if (e.Repeat > 0) e.Due += e.Repeat;
            else e.Cancelled = true;
            if (e.Action != null) e.Action();
            else Lookup(e.Owner!.GetType(), e.Method!)?.Invoke(e.Owner, null);
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    public void Clear() => _entries.Clear();

    /// <summary>Drops every entry except the delayed calls of owners that <paramref name="keep"/> accepts.</summary>
    public void Clear(Func<object?, bool> keep) => _entries.RemoveAll(e => e.Owner == null || !keep(e.Owner));

    private double Now(bool realTime) => realTime ? host.Clock.UnscaledElapsed : host.Clock.Elapsed;

    private static MethodInfo? Lookup(Type type, string name) => MethodCache.GetOrAdd((type, name), static key =>
        key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            Type.EmptyTypes));
}
