/*
 * Supplies the edge arithmetic by which BackdropPlanner bounds items and shifts, clips and merges
 * their dirty areas.
 */
namespace ToyboxTown.Engine;

/// <summary>A rectangle of the virtual screen in pixels, in the renderer's convention: origin top-left, y down.</summary>
public readonly record struct PixelRect(float X0, float Y0, float X1, float Y1)
{
    public static readonly PixelRect Screen = new(0, 0, Engine.Screen.Width, Engine.Screen.Height);

    public float Width => X1 - X0;
    public float Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    /// <summary>
    /// Two negative sides would multiply to a positive area, so emptiness is tested first.
    /// </summary>
    public float Area => IsEmpty ? 0 : Width * Height;

    /// <summary>
    /// Strict comparisons: spans 0..10 and 10..20 only touch, so MergeDirty keeps them apart.
    /// </summary>
    public bool Overlaps(PixelRect o) => o.X0 < X1 && X0 < o.X1 && o.Y0 < Y1 && Y0 < o.Y1;

    public PixelRect Union(PixelRect o) =>
        new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    /// <summary>
    /// Rectangles that do not meet give crossed edges, which AddDirty drops through IsEmpty.
    /// </summary>
    public PixelRect Intersect(PixelRect o) =>
        new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    public PixelRect Offset(System.Numerics.Vector2 by) => new(X0 + by.X, Y0 + by.Y, X1 + by.X, Y1 + by.Y);

    public PixelRect Grow(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);
}
