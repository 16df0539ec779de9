using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>Overlap tests between collider shapes, where their nodes are now.</summary>
internal static class Geometry
{
    /// <summary>Whether two shapes overlap or come closer than <paramref name="skin"/> (edges touching count).</summary>
    public static bool Overlap(Collider a, Collider b, float skin = 0f)
    {
        return (a, b) switch
        {
            (CircleCollider ca, CircleCollider cb) =>
                Vector2.Distance(ca.WorldCenter, cb.WorldCenter) <= ca.WorldRadius + cb.WorldRadius + skin + 1e-6f,
            (CircleCollider ca, _) => b.Distance(ca.WorldCenter) <= ca.WorldRadius + skin + 1e-6f,
            (_, CircleCollider cb) => a.Distance(cb.WorldCenter) <= cb.WorldRadius + skin + 1e-6f,
            (BoxCollider ba, BoxCollider bb) => BoxesOverlap(ba, bb, skin),
            _ => a.bounds.Intersects(b.bounds),
        };
    }

    // Separating axis test for two oriented rectangles; the skin widens the allowed gap on every axis.
    private static bool BoxesOverlap(BoxCollider a, BoxCollider b, float skin)
    {
        var A = a.WorldBox;
        var B = b.WorldBox;
        var d = B.center - A.center;
        return !Separates(A.axisX, d, A, B, skin) && !Separates(A.axisY, d, A, B, skin) &&
               !Separates(B.axisX, d, A, B, skin) && !Separates(B.axisY, d, A, B, skin);
    }

    private static bool Separates(Vector2 axis, Vector2 d,
        (Vector2 center, Vector2 axisX, Vector2 axisY, Vector2 half) A,
        (Vector2 center, Vector2 axisX, Vector2 axisY, Vector2 half) B, float skin)
    {
        var ra = A.half.X * MathF.Abs(Vector2.Dot(A.axisX, axis)) + A.half.Y * MathF.Abs(Vector2.Dot(A.axisY, axis));
        var rb = B.half.X * MathF.Abs(Vector2.Dot(B.axisX, axis)) + B.half.Y * MathF.Abs(Vector2.Dot(B.axisY, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb + skin + 1e-6f;
    }
}
