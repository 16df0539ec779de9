namespace ToyboxTown.Engine;

/// <summary>
/// A multicast notification between behaviours. Listeners run in the order they were added; raising an event
/// without listeners does nothing. A listener may add or remove listeners (itself included) while the event is
/// being raised: the raise in progress calls the listeners as they were when it began, the next raise sees the
/// change. An exception thrown by a listener stops that raise and reaches the caller, as with a C# event.
/// </summary>
public sealed class GameEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    /// <summary>Number of listeners.</summary>
    public int Count => _listeners.Length;

    /// <summary>Adds a listener at the end (the same listener added twice runs twice).</summary>
    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = ListenerArrays.Append(_listeners, listener);
    }

    /// <summary>Removes the last added occurrence of a listener; nothing happens when it is not listening.</summary>
    public void Remove(Action listener) => _listeners = ListenerArrays.RemoveLast(_listeners, listener);

    /// <summary>Removes every listener.</summary>
    public void Clear() => _listeners = Array.Empty<Action>();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Raise()
    {
        var snapshot = _listeners; // arrays are never changed in place, so this is the raise's own copy
        for (var i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}
