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

    /// <summary>Last step of the contact sweep that listed this collider.</summary>
    internal int SweepStamp;

    private RigidBody? _body;
    private Node? _bodyNode;
    private int _bodyNodeVersion, _bodyGeneration = -1;

    /// <summary>
    /// The rigid body on this collider's node or the nearest ancestor that has one, or null. Kept until the node
    /// moves in the hierarchy (its transform version changes) or a rigid body joins or leaves the scene.
    /// </summary>
    internal RigidBody? CarryingBody()
    {
        var node = Node;
        if (ReferenceEquals(node, _bodyNode) && node.TransformVersion == _bodyNodeVersion &&
            RigidBody.Generation == _bodyGeneration) return _body;
        _body = node.GetComponentInParent<RigidBody>();
        _bodyNode = node;
        _bodyNodeVersion = node.TransformVersion;
        _bodyGeneration = RigidBody.Generation;
        return _body;
    }

    protected override void ResetAfterClone()
    {
        Id = Interlocked.Increment(ref _nextId);
        Sim = null;
        Host = null;
        _body = null;
        _bodyNode = null;
        SweepStamp = 0;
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
