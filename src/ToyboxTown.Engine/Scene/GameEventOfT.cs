namespace ToyboxTown.Engine;

/// <summary>
/// A multicast notification with one argument (a touch position, a node). Same rules as <see cref="GameEvent"/>:
/// listeners run in the order they were added, no listeners means nothing happens, and changes made while it is
/// being raised take effect from the next raise.
/// </summary>
public sealed class GameEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    /// <summary>Number of listeners.</summary>
    public int Count => _listeners.Length;

    /// <summary>Adds a listener at the end (the same listener added twice runs twice).</summary>
    public void Add(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = ListenerArrays.Append(_listeners, listener);
    }

    /// <summary>Removes the last added occurrence of a listener; nothing happens when it is not listening.</summary>
    public void Remove(Action<T> listener) => _listeners = ListenerArrays.RemoveLast(_listeners, listener);

    /// <summary>Removes every listener.</summary>
    public void Clear() => _listeners = Array.Empty<Action<T>>();

    /// <summary>Calls every listener with <paramref name="value"/>, in the order they were added.</summary>
    public void Raise(T value)
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }
}
