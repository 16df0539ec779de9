using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// A node's 2D shape for queries, triggers and contacts. Queries see only enabled colliders of active nodes, each
/// where its node is at that moment.
/// </summary>
public abstract class Collider : Component
{
    public bool enabled = true;
    public bool isTrigger;
    public Vector2 offset;

    private static long _nextId;

    internal GameHost? Host;

    /// <summary>Registration order; orders trigger and contact pairs so their reports are the same every run.</summary>
    internal long Id { get; private set; } = Interlocked.Increment(ref _nextId);

    /// <summary>The simulation's handle for this shape while it takes part in solid contacts.</summary>
    internal SimulatedShape? Sim;

    protected override void ResetAfterClone()
    {
        Id = Interlocked.Increment(ref _nextId);
        Sim = null;
        Host = null;
    }

    /// <summary>Enabled, attached to a live, active, not destroyed node.</summary>
    public bool IsQueryable => enabled && !IsDestroyed && NodeOrNull is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>World-space axis-aligned bounds (zero depth at the node's z).</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Whether a world point lies inside the shape (edges included).</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>Distance from a world point to the shape (0 inside).</summary>
    public abstract float Distance(Vector2 point);

    /// <summary>Entry distance of a ray (unit direction) into the shape, or null when it misses.</summary>
    public abstract float? Raycast(Vector2 origin, Vector2 direction, float maxDistance);

    /// <summary>Whether two shapes overlap.</summary>
    public bool Overlaps(Collider other) => Geometry.Overlap(this, other);

    internal override void Attached(GameHost host)
    {
        Host = host;
        host.Physics.Add(this);
    }

    internal override void Detached(GameHost host)
    {
        host.Physics.Remove(this);
        Host = null;
    }
}
