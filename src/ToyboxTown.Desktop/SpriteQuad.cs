using System.Numerics;

namespace ToyboxTown.Desktop;

/// <summary>
/// Where a node's local rectangle lands on the virtual screen, as the arguments of Raylib's DrawTexturePro (a source
/// part of the texture, a destination rectangle and a rotation about its top-left corner) or, for a skewed
/// transform (a non-uniform scale under a rotated parent), as a free quad.
/// </summary>
internal readonly struct SpriteQuad
{
    /// <summary>Top-left corner of the destination (or of the free quad), virtual pixels, y down.</summary>
    public Vector2 TopLeft { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }

    /// <summary>Clockwise on the screen, degrees.</summary>
    public float Rotation { get; init; }

    /// <summary>Texture part in 0..1 units; a negative size flips, as Raylib reads it.</summary>
    public float SourceX { get; init; }
    public float SourceY { get; init; }
    public float SourceWidth { get; init; }
    public float SourceHeight { get; init; }

    /// <summary>A skewed quad: drawn from <see cref="TopLeft"/> along <see cref="Right"/> and <see cref="Down"/>.</summary>
    public bool IsFree { get; init; }
    public Vector2 Right { get; init; }
    public Vector2 Down { get; init; }
    public float U0 { get; init; }
    public float V0 { get; init; }
    public float U1 { get; init; }
    public float V1 { get; init; }

    /// <summary>
    /// Places the local rectangle [min, max] (y up) of a node with world matrix <paramref name="m"/>, texture
    /// coordinates u0 (left edge) to u1 (right edge) and v0 (top) to v1 (bottom). False when it has no area.
    /// </summary>
    public static bool TryPlace(in Matrix4x4 m, in CameraView view, Vector2 min, Vector2 max,
        float u0, float v0, float u1, float v1, out SpriteQuad quad)
    {
        quad = default;
        if (view.Snapped) return TryPlaceSnapped(in m, in view, min, max, u0, v0, u1, v1, out quad);
        var ppu = view.PixelsPerUnit;
        var topLeft = view.ToScreen(min.X * m.M11 + max.Y * m.M21 + m.M41, min.X * m.M12 + max.Y * m.M22 + m.M42);
        var ex = new Vector2(m.M11 * ppu, -m.M12 * ppu); // screen step for one local unit to the right
        var ed = new Vector2(-m.M21 * ppu, m.M22 * ppu); // screen step for one local unit downwards
        var w = max.X - min.X;
        var h = max.Y - min.Y;
        var exLen = ex.Length();
        var edLen = ed.Length();
        if (exLen * w < 1e-3f || edLen * h < 1e-3f) return false;

        if (MathF.Abs(Vector2.Dot(ex, ed)) > 1e-3f * exLen * edLen)
        {
            quad = new SpriteQuad { IsFree = true, TopLeft = topLeft, Right = ex * w, Down = ed * h, U0 = u0, V0 = v0, U1 = u1, V1 = v1 };
            return true;
        }
        if (ex.X * ed.Y - ex.Y * ed.X < 0)
        {
            // mirrored: start from the other edge and flip the texture to match
            topLeft += ed * h;
            (v0, v1) = (v1, v0);
        }
        quad = new SpriteQuad
        {
            TopLeft = topLeft,
            Width = exLen * w,
            Height = edLen * h,
            Rotation = MathF.Atan2(ex.Y, ex.X) * (180f / MathF.PI),
            // Raylib takes a flipped part as its lower corner with a negative size
            SourceX = MathF.Min(u0, u1),
            SourceY = MathF.Min(v0, v1),
            SourceWidth = u1 - u0,
            SourceHeight = v1 - v0,
        };
        return true;
    }

    /// <summary>
    /// Through a snapped view every corner is placed on its own (each lands on the view's grid), and the quad is
    /// drawn from them with sums that stay on the grid: upright (mirrored top to bottom or not) through
    /// DrawTexturePro, any other (turned, mirrored sideways, skewed) as a free quad, since Raylib's turn would
    /// place the corners off the grid.
    /// </summary>
    private static bool TryPlaceSnapped(in Matrix4x4 m, in CameraView view, Vector2 min, Vector2 max,
        float u0, float v0, float u1, float v1, out SpriteQuad quad)
    {
        quad = default;
        var tl = view.ToScreen(min.X * m.M11 + max.Y * m.M21 + m.M41, min.X * m.M12 + max.Y * m.M22 + m.M42);
        var tr = view.ToScreen(max.X * m.M11 + max.Y * m.M21 + m.M41, max.X * m.M12 + max.Y * m.M22 + m.M42);
        var bl = view.ToScreen(min.X * m.M11 + min.Y * m.M21 + m.M41, min.X * m.M12 + min.Y * m.M22 + m.M42);
        var right = tr - tl;
        var down = bl - tl;
        if (right.Length() < 1e-3f || down.Length() < 1e-3f || MathF.Abs(right.X * down.Y - right.Y * down.X) < 1e-3f) return false;
        if (right.Y == 0 && down.X == 0 && right.X > 0)
        {
            if (down.Y < 0)
            {
                tl = bl; // mirrored top to bottom: start from the other edge and flip the texture to match
                down = -down;
                (v0, v1) = (v1, v0);
            }
            quad = new SpriteQuad
            {
                TopLeft = tl, Width = right.X, Height = down.Y,
                SourceX = MathF.Min(u0, u1), SourceY = MathF.Min(v0, v1), SourceWidth = u1 - u0, SourceHeight = v1 - v0,
            };
            return true;
        }
        quad = new SpriteQuad { IsFree = true, TopLeft = tl, Right = right, Down = down, U0 = u0, V0 = v0, U1 = u1, V1 = v1 };
        return true;
    }

    /// <summary>
    /// The four corners (top-left, top-right, bottom-right, bottom-left) with the texture coordinates Raylib gives
    /// them for these arguments, following DrawTexturePro's own arithmetic (for tests).
    /// </summary>
    public (Vector2 at, Vector2 uv)[] Corners()
    {
        if (IsFree)
            return [(TopLeft, new(U0, V0)), (TopLeft + Right, new(U1, V0)), (TopLeft + Right + Down, new(U1, V1)), (TopLeft + Down, new(U0, V1))];
        var r = Rotation * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(r), MathF.Sin(r)) * Width;
        var down = new Vector2(-MathF.Sin(r), MathF.Cos(r)) * Height;
        float sx = SourceX, sy = SourceY, sw = SourceWidth, sh = SourceHeight;
        var flipX = sw < 0;
        if (flipX) sw = -sw;
        if (sh < 0) sy -= sh;
        var left = flipX ? sx + sw : sx;
        var right = flipX ? sx : sx + sw;
        return
        [
            (TopLeft, new(left, sy)), (TopLeft + along, new(right, sy)),
            (TopLeft + along + down, new(right, sy + sh)), (TopLeft + down, new(left, sy + sh)),
        ];
    }
}
