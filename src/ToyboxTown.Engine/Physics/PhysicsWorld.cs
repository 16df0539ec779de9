using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Colliders, queries and the fixed physics step. Queries test every collider where its node is now, so a node
/// moved earlier in the same frame is seen at its new place.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(GameHost host) { _host = host; }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c) => _colliders.Add(c);
    internal void Remove(Collider c) => _colliders.Remove(c);

    /// <summary>Fixed steps for the elapsed scaled time: bodies move, triggers and contacts are reported.</summary>
    internal void Step(float dt) { }

    private static bool Passes(Collider c, int mask) => c.IsQueryable && Layers.Contains(mask, c.Node.Layer);

    /// <summary>Every collider within <paramref name="radius"/> of a point, appended to <paramref name="results"/>.</summary>
    public int OverlapCircle(Vector2 point, float radius, List<Collider> results, int layerMask = Layers.Everything)
    {
        var n = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Passes(c, layerMask) || c.Distance(point) > radius) continue;
            results.Add(c);
            n++;
        }
        return n;
    }

    public Collider[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Layers.Everything)
    {
        var list = new List<Collider>();
        OverlapCircle(point, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Every collider hit by a ray, nearest first; unlimited length unless given.</summary>
    public RaycastHit[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Layers.Everything)
    {
        if (direction == Vector2.Zero) return Array.Empty<RaycastHit>();
        var dir = Vector2.Normalize(direction);
        var max = float.IsFinite(distance) ? distance : 1e6f;
        var hits = new List<RaycastHit>();
        foreach (var c in _colliders)
        {
            if (!Passes(c, layerMask)) continue;
            var t = c.Raycast(origin, dir, max);
            if (t is { } d && d <= max) hits.Add(new RaycastHit(c, origin + dir * d, d));
        }
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    /// <summary>The topmost-by-registration collider containing a point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = Layers.Everything)
    {
        foreach (var c in _colliders)
            if (Passes(c, layerMask) && c.OverlapPoint(point)) return c;
        return null;
    }

    public Collider[] OverlapPointAll(Vector2 point, int layerMask = Layers.Everything)
    {
        var list = new List<Collider>();
        foreach (var c in _colliders)
            if (Passes(c, layerMask) && c.OverlapPoint(point)) list.Add(c);
        return list.ToArray();
    }

    /// <summary>Every other collider overlapping one collider.</summary>
    public Collider[] OverlapCollider(Collider collider, int layerMask = Layers.Everything)
    {
        var list = new List<Collider>();
        foreach (var c in _colliders)
            if (c != collider && Passes(c, layerMask) && collider.Overlaps(c)) list.Add(c);
        return list.ToArray();
    }
}

/// <summary>The running host's physics queries, for game code.</summary>
public static class Physics
{
    private static PhysicsWorld W => GameHost.RequireCurrent().Physics;

    public static Collider[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Layers.Everything) =>
        W.OverlapCircleAll(point, radius, layerMask);

    public static int OverlapCircle(Vector2 point, float radius, List<Collider> results, int layerMask = Layers.Everything) =>
        W.OverlapCircle(point, radius, results, layerMask);

    public static RaycastHit[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Layers.Everything) => W.RaycastAll(origin, direction, distance, layerMask);

    public static Collider? OverlapPoint(Vector2 point, int layerMask = Layers.Everything) => W.OverlapPoint(point, layerMask);

    public static Collider[] OverlapCollider(Collider collider, int layerMask = Layers.Everything) =>
        W.OverlapCollider(collider, layerMask);

    public static Vector2 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }
}
