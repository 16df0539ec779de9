namespace ToyboxTown.Engine;

/// <summary>
/// A multicast callback list; listeners run in the order they were added, and a call sees them as they were when
/// it began (see <see cref="ListenerList{T}"/>). Adding, removing and calling allocate nothing once warm.
/// </summary>
public sealed class UiEvent
{
    private readonly ListenerList<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke() => _listeners.Call(static l => l());
}

/// <summary>A multicast callback list with one argument.</summary>
public sealed class UiEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value) => _listeners.Call(value, static (l, v) => l(v));
}
