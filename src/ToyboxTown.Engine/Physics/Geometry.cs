using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>Overlap tests between collider shapes.</summary>
internal static class Geometry
{
    public static bool Overlap(Collider a, Collider b)
    {
        return (a, b) switch
        {
            (CircleCollider ca, CircleCollider cb) =>
                Vector2.Distance(ca.WorldCenter, cb.WorldCenter) <= ca.WorldRadius + cb.WorldRadius,
            (CircleCollider ca, _) => b.Distance(ca.WorldCenter) <= ca.WorldRadius,
            (_, CircleCollider cb) => a.Distance(cb.WorldCenter) <= cb.WorldRadius,
            (BoxCollider ba, BoxCollider bb) => BoxesOverlap(ba, bb),
            _ => a.bounds.Intersects(b.bounds),
        };
    }

    // Separating axis test for two oriented rectangles.
    private static bool BoxesOverlap(BoxCollider a, BoxCollider b)
    {
        var A = a.WorldBox;
        var B = b.WorldBox;
        var d = B.center - A.center;
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = A.axisX; axes[1] = A.axisY; axes[2] = B.axisX; axes[3] = B.axisY;
        foreach (var axis in axes)
        {
            var ra = A.half.X * MathF.Abs(Vector2.Dot(A.axisX, axis)) + A.half.Y * MathF.Abs(Vector2.Dot(A.axisY, axis));
            var rb = B.half.X * MathF.Abs(Vector2.Dot(B.axisX, axis)) + B.half.Y * MathF.Abs(Vector2.Dot(B.axisY, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb + 1e-6f) return false;
        }
        return true;
    }
}
