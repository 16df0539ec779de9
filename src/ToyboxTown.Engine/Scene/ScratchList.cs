namespace ToyboxTown.Engine;

/// <summary>
/// A list lent for the length of one piece of frame logic (a query's results, the components of a subtree), so that
/// code run every frame or every drop allocates nothing once warm. Rent it with <c>using</c>; it goes back, emptied,
/// when the scope ends. Each rent gets a list of its own, so code that rents while it walks another rented list
/// (a drop that resolves a second drop, a search inside a search) never sees its list change. Lists are kept per
/// thread, so hosts running side by side on different threads do not share them.
/// </summary>
public readonly struct ScratchList<T> : IDisposable
{
    [ThreadStatic] private static Stack<List<T>>? _free;

    private ScratchList(List<T> items) { Items = items; }

    /// <summary>The lent list, empty when rented.</summary>
    public List<T> Items { get; }

    public int Count => Items.Count;
    public T this[int index] => Items[index];

    public static ScratchList<T> Rent()
    {
        var free = _free ??= new Stack<List<T>>();
        return new ScratchList<T>(free.Count > 0 ? free.Pop() : new List<T>());
    }

    public List<T>.Enumerator GetEnumerator() => Items.GetEnumerator();

    /// <summary>Empties the list and keeps it for the next rent.</summary>
    public void Dispose()
    {
        if (Items == null) return;
        Items.Clear();
        (_free ??= new Stack<List<T>>()).Push(Items);
    }
}
