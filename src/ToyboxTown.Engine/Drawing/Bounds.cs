/*
 * Keeps a world box as centre and full size and derives its corners from them on each access; the
 * overlap tests compare x and y only, so z never decides a hit.
 */
using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size / 2;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    /// <summary>
    /// Touching edges count: x ranges 0 to 2 and 2 to 4 meet.
    /// </summary>
    public bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y;

    public static Bounds FromMinMax(Vector2 min, Vector2 max, float z) =>
        new(new Vector3((min + max) / 2, z), new Vector3(max - min, 0));

    /// <summary>World bounds of a rectangle given in a node's local space.</summary>
    public static Bounds OfLocalRect(Node node, Vector2 localCenter, Vector2 localSize)
    {
        var m = node.WorldMatrix;
        var h = localSize / 2;
        // The limits start inverted so that the first corner replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = localCenter + new Vector2(-h.X, -h.Y);
        corners[1] = localCenter + new Vector2(h.X, -h.Y);
        corners[2] = localCenter + new Vector2(h.X, h.Y);
        corners[3] = localCenter + new Vector2(-h.X, h.Y);
        // Rotation can make any corner the extreme, so all four are transformed: a 2 by 2 square
        // turned 45 degrees gets a box about 2.83 wide.
        foreach (var c in corners)
        {
            var w = Vector3.Transform(new Vector3(c, 0), m);
            min = Vector2.Min(min, new Vector2(w.X, w.Y));
            max = Vector2.Max(max, new Vector2(w.X, w.Y));
        }
        return FromMinMax(min, max, m.Translation.Z);
    }
}
