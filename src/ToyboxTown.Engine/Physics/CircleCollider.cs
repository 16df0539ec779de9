/*
 * Answers point, distance and ray queries for a circle from a cached world centre, radius and
 * bounds. The queries and properties all read through Refresh, which recomputes the three together
 * once an input differs, so callers need not invalidate anything after changing the node, radius
 * or offset.
 */
using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>A circle in the node's local space; its world radius grows with the node's largest scale.</summary>
public sealed class CircleCollider : Collider
{
    public float radius = 0.5f;

    // The world shape is kept until the node's transform, the radius or the offset changes.
    private Vector2 _center;
    private float _radius;
    private Bounds _bounds;
    /// <summary>
    /// Null until the first Refresh, which therefore computes the shape.
    /// </summary>
    private Node? _shapeNode;
    private int _shapeVersion;
    private float _shapeRadius;
    private Vector2 _shapeOffset;

    private void Refresh()
    {
        var node = Node;
        if (ReferenceEquals(node, _shapeNode) && node.TransformVersion == _shapeVersion && radius == _shapeRadius &&
            offset == _shapeOffset) return;
        var c = node.TransformPoint(new Vector3(offset, 0));
        var s = node.LossyScale;
        _center = new Vector2(c.X, c.Y);
        // The larger absolute scale keeps the shape round under uneven or mirrored scaling: radius
        // 0.5 at scale (2, -3) gives 1.5.
        _radius = radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        _bounds = new Bounds(new Vector3(_center, node.Position.Z), new Vector3(2 * _radius, 2 * _radius, 0));
        _shapeNode = node;
        _shapeVersion = node.TransformVersion;
        _shapeRadius = radius;
        _shapeOffset = offset;
    }

    public Vector2 WorldCenter
    {
        get
        {
            Refresh();
            return _center;
        }
    }

    public float WorldRadius
    {
        get
        {
            Refresh();
            return _radius;
        }
    }

    public override Bounds bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    public override bool OverlapPoint(Vector2 point) => Vector2.Distance(point, WorldCenter) <= WorldRadius + 1e-5f;

    public override float Distance(Vector2 point) => MathF.Max(0, Vector2.Distance(point, WorldCenter) - WorldRadius);

    public override float? Raycast(Vector2 origin, Vector2 direction, float maxDistance)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var m = origin - c;
        // Solves t*t + 2*b*t + cc = 0, which needs a unit direction. From (-3, 0) along (1, 0) to
        // a circle of radius 1 at the origin: b = -3, cc = 8, disc = 1, t = 2.
        var b = Vector2.Dot(m, direction);
        var cc = Vector2.Dot(m, m) - r * r;
        if (cc <= 0) return 0; // starts inside
        // Outside and heading away from the centre, so no hit lies ahead.
        if (b > 0) return null;
        var disc = b * b - cc;
        if (disc < 0) return null;
        var t = -b - MathF.Sqrt(disc);
        return t <= maxDistance ? t : null;
    }
}
