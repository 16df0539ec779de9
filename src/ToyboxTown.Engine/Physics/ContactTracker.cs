namespace ToyboxTown.Engine;

/// <summary>
/// Finds, once per fixed step, the pairs of colliders that touch and reports begin, stay and end to the behaviours
/// of both nodes. Trigger pairs are pairs where at least one collider is a trigger; they need no rigid body, so a
/// plain collider entering a trigger is seen. Contact pairs are two solid colliders where at least one belongs to a
/// rigid body; they count as touching within <see cref="ContactSkin"/>, the gap the solver leaves between resting
/// shapes. Overlaps are computed from where the nodes are now, pruned by a sweep over the x extent of their bounds.
/// Reports come in a fixed order (ends first, then begins and stays, in pair order) so runs repeat exactly.
/// </summary>
internal sealed class ContactTracker(GameHost host)
{
    /// <summary>Solid shapes closer than this count as in contact.</summary>
    public const float ContactSkin = 0.03f;

    private struct Entry
    {
        public Collider Collider;
        public float MinX, MaxX, MinY, MaxY;
        public bool Trigger;
        public RigidBody? Body;
    }

    private readonly struct PairKey(Collider a, Collider b) : IEquatable<PairKey>
    {
        public readonly Collider A = a.Id < b.Id ? a : b;
        public readonly Collider B = a.Id < b.Id ? b : a;
        public bool Equals(PairKey o) => ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B);
        public override bool Equals(object? obj) => obj is PairKey o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
    }

    private sealed class PairSet
    {
        public readonly List<PairKey> Order = new();
        public readonly HashSet<PairKey> Lookup = new();

        public void Add(PairKey k)
        {
            if (Lookup.Add(k)) Order.Add(k);
        }

        public void Clear()
        {
            Order.Clear();
            Lookup.Clear();
        }
    }

    private static readonly Comparison<Entry> ByMinX = static (a, b) =>
    {
        var c = a.MinX.CompareTo(b.MinX);
        return c != 0 ? c : a.Collider.Id.CompareTo(b.Collider.Id);
    };

    private Entry[] _entries = new Entry[64];
    private bool _anyBodies;
    private PairSet _triggers = new(), _lastTriggers = new();
    private PairSet _contacts = new(), _lastContacts = new();

    /// <summary>Trigger pairs touching after the last step (tests, debugging).</summary>
    public int TriggerPairCount => _lastTriggers.Order.Count;

    public void Step(IReadOnlyList<Collider> colliders)
    {
        _anyBodies = host.Bodies.Count > 0;
        var n = Collect(colliders);
        FindPairs(n);
        Report(_lastTriggers, _triggers, NodeHook.TriggerBegin, NodeHook.TriggerStay, NodeHook.TriggerEnd);
        Report(_lastContacts, _contacts, NodeHook.ContactBegin, null, NodeHook.ContactEnd);
        (_lastTriggers, _triggers) = (_triggers, _lastTriggers);
        (_lastContacts, _contacts) = (_contacts, _lastContacts);
        Array.Clear(_entries, 0, n); // drop references to colliders that may be destroyed before the next step
    }

    // Entries are kept in last step's order, so when little has moved an insertion sort finishes in one pass.
    private Collider[] _order = new Collider[64];
    private int _orderCount;
    private int _stamp;

    private int Collect(IReadOnlyList<Collider> colliders)
    {
        var capacity = _orderCount + colliders.Count;
        if (_entries.Length < capacity) _entries = new Entry[Math.Max(capacity, _entries.Length * 2)];
        _stamp++;
        var n = 0;
        for (var i = 0; i < _orderCount; i++)
        {
            var c = _order[i];
            if (c.Host == null || c.SweepStamp == _stamp) continue; // left the scene, or listed twice
            c.SweepStamp = _stamp;
            if (c.IsQueryable) _entries[n++] = EntryOf(c);
        }
        var known = n;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.SweepStamp == _stamp) continue;
            c.SweepStamp = _stamp;
            if (c.IsQueryable) _entries[n++] = EntryOf(c);
        }

        var span = _entries.AsSpan(0, n);
        if (n - known > 32) span.Sort(ByMinX); // many newcomers (a scene load): a full sort
        else InsertionSort(span);

        if (_order.Length < n) _order = new Collider[Math.Max(n, _order.Length * 2)];
        for (var i = 0; i < n; i++) _order[i] = _entries[i].Collider;
        Array.Clear(_order, n, Math.Max(0, _orderCount - n));
        _orderCount = n;
        return n;
    }

    private Entry EntryOf(Collider c)
    {
        var b = c.bounds;
        var min = b.min;
        var max = b.max;
        return new Entry
        {
            Collider = c, MinX = min.X, MaxX = max.X, MinY = min.Y, MaxY = max.Y, Trigger = c.isTrigger,
            Body = c.isTrigger || !_anyBodies ? null : SimulatedBodyOf(c),
        };
    }

    private static void InsertionSort(Span<Entry> span)
    {
        for (var i = 1; i < span.Length; i++)
        {
            if (ByMinX(span[i - 1], span[i]) <= 0) continue;
            var item = span[i];
            var j = i - 1;
            while (j >= 0 && ByMinX(span[j], item) > 0)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    /// <summary>The rigid body a solid collider moves with: one on its node or an ancestor, taking part in physics.</summary>
    internal static RigidBody? SimulatedBodyOf(Collider c)
    {
        var rb = c.CarryingBody();
        return rb is { simulated: true, IsDestroyed: false } ? rb : null;
    }

    private void FindPairs(int n)
    {
        _triggers.Clear();
        _contacts.Clear();
        for (var i = 0; i < n; i++)
        {
            ref var a = ref _entries[i];
            for (var j = i + 1; j < n; j++)
            {
                ref var b = ref _entries[j];
                if (b.MinX > a.MaxX + ContactSkin) break;
                var trigger = a.Trigger || b.Trigger;
                if (!trigger && a.Body == null && b.Body == null) continue;
                if (!trigger && a.Body == b.Body) continue; // two shapes of one body never touch each other
                var skin = trigger ? 0f : ContactSkin;
                if (b.MinY > a.MaxY + skin || a.MinY > b.MaxY + skin) continue;
                if (ReferenceEquals(a.Collider.Node, b.Collider.Node)) continue;
                if (!Geometry.Overlap(a.Collider, b.Collider, skin)) continue;
                (trigger ? _triggers : _contacts).Add(new PairKey(a.Collider, b.Collider));
            }
        }
    }

    private void Report(PairSet last, PairSet now, NodeHook begin, NodeHook? stay, NodeHook end)
    {
        foreach (var p in last.Order)
            if (!now.Lookup.Contains(p)) SendBoth(p, end);
        foreach (var p in now.Order)
        {
            if (!last.Lookup.Contains(p)) SendBoth(p, begin);
            else if (stay is { } s) SendBoth(p, s);
        }
    }

    private void SendBoth(PairKey p, NodeHook hook)
    {
        if (p.A.NodeOrNull is { } na) HookDispatch.Send(host, na, hook, otherCollider: p.B);
        if (p.B.NodeOrNull is { } nb) HookDispatch.Send(host, nb, hook, otherCollider: p.A);
    }
}
