namespace ToyboxTown.Engine;

/// <summary>What a <see cref="DrawItem"/> draws.</summary>
public enum DrawKind : byte { Sprite, Line, Particles }

/// <summary>One entry of the world's draw list: a sprite view, a line view or a particle emitter, with its sort key.</summary>
public readonly struct DrawItem
{
    internal DrawItem(DrawKind kind, Component component, ulong outerKey, long outerSeq, ulong innerKey, long seq)
    {
        Kind = kind;
        Component = component;
        OuterKey = outerKey;
        OuterSeq = outerSeq;
        InnerKey = innerKey;
        Seq = seq;
    }

    public DrawKind Kind { get; }

    /// <summary>The <see cref="SpriteView"/>, <see cref="LineView"/> or <see cref="ParticleEmitter"/>.</summary>
    public Component Component { get; }

    // Layer and order of the outermost sorting group (or of the item itself when it has none), the group's creation
    // order, then the item's own layer and order and its creation order.
    internal ulong OuterKey { get; }
    internal long OuterSeq { get; }
    internal ulong InnerKey { get; }
    internal long Seq { get; }
}

/// <summary>
/// The draw order of the world, back to front: sorting layer (Background, Default, Character_Layer, Drag_Layer,
/// Foreground), then sorting order, then creation order. A sorting group places its whole subtree at the group's
/// layer and order; inside it the members sort by their own layer, order and creation. Only what would be seen is
/// listed: enabled views with a sprite on active nodes, enabled lines with two points or more, emitters with live
/// particles. Particles of an emitter come after sprites and lines of the same layer and order.
/// </summary>
/// <remarks>
/// Rebuilt every frame into reused buffers. The order rarely changes from one frame to the next, so the list is
/// checked first and sorted only when it is out of order; a warm frame allocates nothing.
/// </remarks>
public sealed class DrawList
{
    private const long ParticleSeqBase = 1L << 62;

    private DrawItem[] _items = new DrawItem[256];
    private DrawItem[] _scratch = Array.Empty<DrawItem>();
    private int _count;

    public int Count => _count;

    public ReadOnlySpan<DrawItem> Items => new(_items, 0, _count);

    public ref readonly DrawItem this[int index] => ref _items[index];

    /// <summary>Collects and sorts every drawable of the live scene and the nodes kept across loads.</summary>
    public void Build(GameHost host)
    {
        _count = 0;
        var views = host.Drawables;
        for (var i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (!v.enabled || v.sprite == null || !IsLive(v)) continue;
            Add(DrawKind.Sprite, v, v.sortingLayer, v.sortingOrder, v.CreationOrder);
        }
        var lines = host.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.enabled || l.positions.Length < 2 || !IsLive(l)) continue;
            Add(DrawKind.Line, l, l.sortingLayer, l.sortingOrder, l.CreationOrder);
        }
        var emitters = host.Emitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.Live.Count == 0 || !IsLive(e)) continue;
            Add(DrawKind.Particles, e, e.sortingLayer, e.sortingOrder, ParticleSeqBase + i);
        }
        if (!IsSorted()) MergeSort();
    }

    /// <summary>The components of a host's world in draw order (tests and tools; allocates).</summary>
    public static List<Component> OrderOf(GameHost host)
    {
        var list = new DrawList();
        list.Build(host);
        var result = new List<Component>(list.Count);
        foreach (var item in list.Items) result.Add(item.Component);
        return result;
    }

    private static bool IsLive(Component c) =>
        !c.IsDestroyed && c.NodeOrNull is { IsDestroyed: false } n && n.ActiveInHierarchy;

    private void Add(DrawKind kind, Component c, string layer, int order, long seq)
    {
        var own = Key(SortingLayers.Rank(layer), order);
        var group = OutermostGroup(c.Node);
        var item = group == null
            ? new DrawItem(kind, c, own, seq, own, seq)
            : new DrawItem(kind, c, Key(SortingLayers.Rank(group.sortingLayer), group.sortingOrder), group.CreationOrder, own, seq);
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }

    private static SortingGroup? OutermostGroup(Node node)
    {
        SortingGroup? found = null;
        for (var n = node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<SortingGroup>();
            if (g is { enabled: true }) found = g;
        }
        return found;
    }

    /// <summary>Layer rank in the high half, the order (sign flipped so it sorts as unsigned) in the low half.</summary>
    private static ulong Key(int layerRank, int order) => ((ulong)(uint)layerRank << 32) | (uint)(order ^ int.MinValue);

    /// <summary>
    /// A stable bottom-up merge sort through a kept buffer: the library sorts take the comparer as an interface and
    /// box it, which would allocate every frame in a scene whose host order differs from its draw order.
    /// </summary>
    private void MergeSort()
    {
        if (_scratch.Length < _count) _scratch = new DrawItem[_items.Length];
        var cmp = new ItemComparer();
        var from = _items;
        var to = _scratch;
        for (var width = 1; width < _count; width *= 2)
        {
            for (var lo = 0; lo < _count; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, _count), hi = Math.Min(lo + 2 * width, _count);
                int i = lo, j = mid, k = lo;
                while (i < mid && j < hi) to[k++] = cmp.Compare(from[j], from[i]) < 0 ? from[j++] : from[i++];
                while (i < mid) to[k++] = from[i++];
                while (j < hi) to[k++] = from[j++];
            }
            (from, to) = (to, from);
        }
        if (from != _items) Array.Copy(from, _items, _count);
    }

    private bool IsSorted()
    {
        var cmp = new ItemComparer();
        for (var i = 1; i < _count; i++)
            if (cmp.Compare(_items[i - 1], _items[i]) > 0) return false;
        return true;
    }

    private readonly struct ItemComparer : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            var c = a.OuterKey.CompareTo(b.OuterKey);
            if (c != 0) return c;
            c = a.OuterSeq.CompareTo(b.OuterSeq);
            if (c != 0) return c;
            c = a.InnerKey.CompareTo(b.InnerKey);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        }
    }
}
