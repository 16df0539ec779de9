using System.Collections;

namespace ToyboxTown.Engine;

/// <summary>
/// The listeners of an event, called in the order they were added. Unlike a multicast delegate, which makes a new
/// delegate for every listener added or removed, it allocates nothing to add, remove or call once its lists have
/// grown, so a behaviour can listen while enabled and stop while disabled as often as a child toggles it.
/// </summary>
/// <remarks>
/// A call sees the listeners as they were when it began, as a delegate's call does: a listener added during a call is
/// first called by the next one, and one removed during a call is still called by this one. Changes made during a
/// call take effect when the outermost call ends. <see cref="Remove"/> takes away the last listener equal to the
/// one given, as <c>-=</c> does. A listener that throws stops the call, and the exception goes to the caller.
/// </remarks>
public sealed class ListenerList<T> : ICollection<T> where T : Delegate
{
    private enum Change { Add, Remove, Clear }

    private readonly List<T> _listeners = new();
    private readonly List<(Change change, T? listener)> _pending = new();
    private int _calling;

    public int Count => _listeners.Count;

    public bool IsReadOnly => false;

    /// <summary>Adds a listener (a null one is ignored, as <c>+=</c> ignores it).</summary>
    public void Add(T? listener)
    {
        if (listener == null) return;
        if (_calling > 0) _pending.Add((Change.Add, listener));
        else _listeners.Add(listener);
    }

    /// <summary>Takes away the last listener equal to <paramref name="listener"/>; false when there is none (during a call: none yet).</summary>
    public bool Remove(T? listener)
    {
        if (listener == null) return false;
        var at = _listeners.LastIndexOf(listener);
        if (_calling > 0)
        {
            _pending.Add((Change.Remove, listener));
            return at >= 0;
        }
        if (at < 0) return false;
        _listeners.RemoveAt(at);
        return true;
    }

    public void Clear()
    {
        if (_calling > 0) _pending.Add((Change.Clear, null));
        else _listeners.Clear();
    }

    public bool Contains(T item) => _listeners.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => _listeners.CopyTo(array, arrayIndex);

    /// <summary>Calls <paramref name="call"/> with each listener; pass a static lambda (<c>static l => l()</c>) so the call makes nothing.</summary>
    public void Call(Action<T> call)
    {
        _calling++;
        try
        {
            var count = _listeners.Count;
            for (var i = 0; i < count; i++) call(_listeners[i]);
        }
        finally { EndCall(); }
    }

    /// <summary>Calls <paramref name="call"/> with each listener and <paramref name="argument"/> (<c>static (l, p) => l(p)</c>).</summary>
    public void Call<TArgument>(TArgument argument, Action<T, TArgument> call)
    {
        _calling++;
        try
        {
            var count = _listeners.Count;
            for (var i = 0; i < count; i++) call(_listeners[i], argument);
        }
        finally { EndCall(); }
    }

    private void EndCall()
    {
        if (--_calling > 0 || _pending.Count == 0) return;
        foreach (var (change, listener) in _pending)
            switch (change)
            {
                case Change.Add: _listeners.Add(listener!); break;
                case Change.Remove:
                    var at = _listeners.LastIndexOf(listener!);
                    if (at >= 0) _listeners.RemoveAt(at);
                    break;
                default: _listeners.Clear(); break;
            }
        _pending.Clear();
    }

    public IEnumerator<T> GetEnumerator() => _listeners.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
