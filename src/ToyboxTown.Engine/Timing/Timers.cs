using System.Collections.Concurrent;
using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// Delayed calls, run at step 7 after the timed routines: a behaviour's operation by name, or a plain action, on
/// the scaled clock (frozen at time scale 0) or the real one. A call of a destroyed behaviour is dropped. Once
/// warm a call allocates nothing: entries of calls that are over are kept for new ones (nothing outside holds an
/// entry), and an operation named again on the same behaviour reuses the delegate bound the first time.
/// </summary>
internal sealed class Timers(GameHost host)
{
    private sealed class Entry
    {
        public double Due;
        public float Repeat = -1;
        public bool RealTime;
        public Behaviour? Owner;
        public string? Method;
        public Action Call = null!;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _free = new();

    public int Count => _entries.Count;

    public void Schedule(float delay, bool realTime, Action action)
    {
        var e = Rent();
        e.Due = Now(realTime) + Math.Max(0, delay);
        e.RealTime = realTime;
        e.Call = action;
        _entries.Add(e);
    }

    private Entry Rent() => _free.Count > 0 ? _free.Pop() : new Entry();

    public void ScheduleMethod(Behaviour owner, string method, float delay, float repeat)
    {
        var info = Lookup(owner.GetType(), method);
        if (info == null)
        {
            host.Log.Warning($"{owner.GetType().Name}: no operation named '{method}' to call later");
            return;
        }
        var e = Rent();
        e.Due = Now(false) + Math.Max(0, delay);
        e.Owner = owner;
        e.Method = method;
        e.Repeat = repeat;
        e.Call = BoundCall(owner, method, info);
        _entries.Add(e);
    }

    // One bound delegate per behaviour and operation name, made the first time it is scheduled.
    private static Action BoundCall(Behaviour owner, string method, MethodInfo info)
    {
        var calls = owner.BoundCalls ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (calls.TryGetValue(method, out var call)) return call;
        call = Bind(owner, info);
        calls[method] = call;
        return call;
    }

    // A bound delegate made once per scheduled call keeps reflection out of the frame.
    private static Action Bind(Behaviour owner, MethodInfo info)
    {
        if (info.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), owner, info);
        return () => info.Invoke(owner, null);
    }

    public void Cancel(Behaviour owner, string? method)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
        }
    }

    public bool IsPending(Behaviour owner, string method)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled && e.Owner == owner && e.Method == method) return true;
        }
        return false;
    }

    public void Tick()
    {
        if (_entries.Count == 0) return;
        var count = _entries.Count; // calls scheduled by these calls wait for the next frame
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) { any = true; continue; }
            if (Now(e.RealTime) < e.Due - 1e-6) continue;
            if (e.Owner is { } owner && (owner.IsDestroyed || owner.NodeOrNull is null or { IsDestroyed: true }))
            {
                e.Cancelled = true;
                any = true;
                continue;
            }
            if (e.Repeat > 0) e.Due += e.Repeat;
            else { e.Cancelled = true; any = true; }
            Run(e);
        }
        if (any) DropWhere(static e => e.Cancelled);
    }

    // Takes the entries that are over out of the list in one pass and keeps them, emptied, for new calls.
    private void DropWhere(Func<Entry, bool> over)
    {
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!over(e)) { _entries[kept++] = e; continue; }
            e.Due = 0;
            e.Repeat = -1;
            e.RealTime = false;
            e.Owner = null;
            e.Method = null;
            e.Call = null!;
            e.Cancelled = false;
            _free.Push(e);
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    private void Run(Entry e)
    {
        if (e.Owner != null) { host.Lifecycle.Guard(e.Owner, e.Method!, e.Call); return; }
        if (!host.CatchExceptions) { e.Call(); return; }
        try { e.Call(); }
        catch (Exception ex) { host.ReportException(ex, "delayed call"); }
    }

    /// <summary>Drops the calls of behaviours that were torn down (a scene load); kept nodes' calls go on.</summary>
    public void DropDead() => DropWhere(static e => e.Cancelled || e.Owner is { TornDown: true });

    public void Clear() => _entries.Clear();

    private double Now(bool realTime) => realTime ? host.Clock.UnscaledElapsed : host.Clock.Elapsed;

    private static MethodInfo? Lookup(Type type, string name) => MethodCache.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                            BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });
}
