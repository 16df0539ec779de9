using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>A circle in the node's local space; its world radius grows with the node's largest scale.</summary>
public sealed class CircleCollider : Collider
{
    public float radius = 0.5f;

    public Vector2 WorldCenter
    {
        get
        {
            var c = Node.TransformPoint(new Vector3(offset, 0));
            return new Vector2(c.X, c.Y);
        }
    }

    public float WorldRadius
    {
        get
        {
            var s = Node.LossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Bounds bounds
    {
        get
        {
            var r = WorldRadius;
            var c = WorldCenter;
            return new Bounds(new Vector3(c, Node.Position.Z), new Vector3(2 * r, 2 * r, 0));
        }
    }

    public override bool OverlapPoint(Vector2 point) => Vector2.Distance(point, WorldCenter) <= WorldRadius + 1e-5f;

    public override float Distance(Vector2 point) => MathF.Max(0, Vector2.Distance(point, WorldCenter) - WorldRadius);

    public override float? Raycast(Vector2 origin, Vector2 direction, float maxDistance)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var m = origin - c;
        var b = Vector2.Dot(m, direction);
        var cc = Vector2.Dot(m, m) - r * r;
        if (cc <= 0) return 0; // starts inside
        if (b > 0) return null;
        var disc = b * b - cc;
        if (disc < 0) return null;
        var t = -b - MathF.Sqrt(disc);
        return t <= maxDistance ? t : null;
    }
}
