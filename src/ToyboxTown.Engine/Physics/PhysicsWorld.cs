using System.Numerics;
using System.Runtime.InteropServices;

namespace ToyboxTown.Engine;

/// <summary>
/// Colliders, queries and the fixed physics step. Queries test every collider where its node is now, so a node
/// moved, tweened, scaled or re-parented earlier in the same frame is seen at its new place; they see only enabled
/// colliders of active nodes (triggers included), filtered by a layer mask. Each fixed step moves the rigid bodies
/// and then reports trigger and contact begin, stay and end to the behaviours of both nodes.
/// </summary>
public sealed class PhysicsWorld
{
    private static readonly Comparison<RaycastHit> NearestFirst = static (a, b) =>
    {
        var c = a.distance.CompareTo(b.distance);
        return c != 0 ? c : a.collider.Id.CompareTo(b.collider.Id);
    };

    private readonly GameHost _host;
    private readonly List<Collider> _colliders = new();
    private readonly ContactTracker _contacts;
    private BodySimulation? _simulation;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        _contacts = new ContactTracker(host);
    }

    /// <summary>World units per second squared; the default pulls down at 9.81.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Every collider of the live scene, in registration order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c) => _colliders.Add(c);

    internal void Remove(Collider c)
    {
        _host.Unlist(_colliders, c);
        _simulation?.Remove(c);
    }

    internal void RemoveBody(RigidBody rb) => _simulation?.Remove(rb);

    /// <summary>One fixed step: bodies move, then triggers and contacts are reported.</summary>
    internal void Step(float dt)
    {
        if (_host.Bodies.Count > 0)
        {
            _simulation ??= new BodySimulation();
            _simulation.Step(dt, Gravity, _host.Bodies, _colliders);
        }
        _contacts.Step(_colliders);
    }

    private static bool Passes(Collider c, int mask) => c.IsQueryable && Layers.Contains(mask, c.Node.Layer);

    // ---- queries ---------------------------------------------------------------------------------------------

    /// <summary>Appends every collider within <paramref name="radius"/> of a point (edge included); returns the count.</summary>
    public int OverlapCircle(Vector2 point, float radius, List<Collider> results, int layerMask = Layers.Everything)
    {
        var n = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Passes(c, layerMask) || c.Distance(point) > radius + 1e-6f) continue;
            results.Add(c);
            n++;
        }
        return n;
    }

    /// <summary>Every collider within <paramref name="radius"/> of a point, in registration order.</summary>
    public Collider[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Layers.Everything)
    {
        var list = new List<Collider>();
        OverlapCircle(point, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>
    /// Appends every collider hit by a ray, nearest first (a collider that contains the origin at distance 0);
    /// unlimited length unless <paramref name="distance"/> is given. A ray of zero direction is a point query:
    /// it hits the colliders that contain the origin, in registration order.
    /// </summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit> results,
        float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        if (!(distance >= 0)) return 0;
        var start = results.Count;
        if (direction == Vector2.Zero)
        {
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (Passes(c, layerMask) && c.OverlapPoint(origin)) results.Add(new RaycastHit(c, origin, 0));
            }
            return results.Count - start;
        }
        var dir = Vector2.Normalize(direction);
        var max = float.IsFinite(distance) ? distance : float.MaxValue;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Passes(c, layerMask)) continue;
            if (c.Raycast(origin, dir, max) is { } d && d <= max) results.Add(new RaycastHit(c, origin + dir * d, d));
        }
        var n = results.Count - start;
        if (n > 1) CollectionsMarshal.AsSpan(results).Slice(start, n).Sort(NearestFirst);
        return n;
    }

    /// <summary>Every collider hit by a ray, nearest first; unlimited length unless given.</summary>
    public RaycastHit[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Layers.Everything)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(origin, direction, hits, distance, layerMask);
        return hits.ToArray();
    }

    /// <summary>The first collider (in registration order) that contains a point, edges included; null if none.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = Layers.Everything)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Passes(c, layerMask) && c.OverlapPoint(point)) return c;
        }
        return null;
    }

    /// <summary>Every collider that contains a point, in registration order.</summary>
    public Collider[] OverlapPointAll(Vector2 point, int layerMask = Layers.Everything)
    {
        var list = new List<Collider>();
        OverlapPoint(point, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Appends every collider that contains a point (edges included), in registration order; returns the count.</summary>
    public int OverlapPoint(Vector2 point, List<Collider> results, int layerMask = Layers.Everything)
    {
        var n = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Passes(c, layerMask) || !c.OverlapPoint(point)) continue;
            results.Add(c);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Appends every other collider overlapping one collider (edges touching count), in registration order. A
    /// disabled collider or one on an inactive node overlaps nothing.
    /// </summary>
    public int OverlapCollider(Collider collider, List<Collider> results, int layerMask = Layers.Everything)
    {
        if (!collider.IsQueryable) return 0;
        var n = 0;
        var own = collider.bounds;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == collider || !Passes(c, layerMask) || !own.Intersects(c.bounds) || !collider.Overlaps(c)) continue;
            results.Add(c);
            n++;
        }
        return n;
    }

    /// <summary>Every other collider overlapping one collider, in registration order.</summary>
    public Collider[] OverlapCollider(Collider collider, int layerMask = Layers.Everything)
    {
        var list = new List<Collider>();
        OverlapCollider(collider, list, layerMask);
        return list.ToArray();
    }
}

/// <summary>
/// The running host's physics queries, for game code. The forms that take a list append to it and allocate
/// nothing (rent the list as a <see cref="ScratchList{T}"/>); the forms that return an array make a new one each call.
/// </summary>
public static class Physics
{
    private static PhysicsWorld W => GameHost.RequireCurrent().Physics;

    public static Collider[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Layers.Everything) =>
        W.OverlapCircleAll(point, radius, layerMask);

    public static int OverlapCircle(Vector2 point, float radius, List<Collider> results, int layerMask = Layers.Everything) =>
        W.OverlapCircle(point, radius, results, layerMask);

    public static RaycastHit[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Layers.Everything) => W.RaycastAll(origin, direction, distance, layerMask);

    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit> results,
        float distance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        W.RaycastAll(origin, direction, results, distance, layerMask);

    public static Collider? OverlapPoint(Vector2 point, int layerMask = Layers.Everything) => W.OverlapPoint(point, layerMask);

    public static Collider[] OverlapPointAll(Vector2 point, int layerMask = Layers.Everything) =>
        W.OverlapPointAll(point, layerMask);

    public static int OverlapPoint(Vector2 point, List<Collider> results, int layerMask = Layers.Everything) =>
        W.OverlapPoint(point, results, layerMask);

    public static Collider[] OverlapCollider(Collider collider, int layerMask = Layers.Everything) =>
        W.OverlapCollider(collider, layerMask);

    public static int OverlapCollider(Collider collider, List<Collider> results, int layerMask = Layers.Everything) =>
        W.OverlapCollider(collider, results, layerMask);

    public static Vector2 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }
}
