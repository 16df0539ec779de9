using System.Numerics;
using Raylib_cs;
using ToyboxTown.Engine;
using RlColor = Raylib_cs.Color;

namespace ToyboxTown.Desktop;

/// <summary>
/// Sends a textured quad (DrawTexturePro's arguments, in virtual-screen pixels) to Raylib at the least cost for
/// the software renderer: a quad wholly off the virtual screen is skipped; an upright one that reaches past an
/// edge (a background several screens wide) is cut to the part on screen, its texture part cut to match; and a
/// large opaque one is drawn without blending, which gives the same pixels for less work. A stand-in that draws
/// nothing (<see cref="TextureCache.SeeThrough"/>) is skipped.
/// </summary>
internal static class ScreenQuad
{
    /// <summary>Area from which an opaque quad is worth a batch of its own without blending (a quarter screen).</summary>
    private const float OpaqueArea = Screen.Width * Screen.Height / 4f;

    public static void Draw(TextureEntry entry, Rectangle source, Rectangle destination, float rotation, RlColor tint)
    {
        if (entry.DrawsNothing) return;
        var tex = entry.Texture;
        entry.DrawnAt(MathF.Min(destination.Width / MathF.Abs(source.Width), destination.Height / MathF.Abs(source.Height)));
        if (rotation != 0)
        {
            if (!Reaches(destination)) return;
            Raylib.DrawTexturePro(tex, source, destination, Vector2.Zero, rotation, tint);
            return;
        }
        if (!TryCut(ref source, ref destination)) return;
        if (entry.Opaque && tint.A == 255 && destination.Width * destination.Height >= OpaqueArea)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(tex, source, destination, Vector2.Zero, 0, tint);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }
        Raylib.DrawTexturePro(tex, source, destination, Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// Cuts an upright quad to the virtual screen, and its texture part by the same shares (a negative source size
    /// is Raylib's mirror, so a cut on the left of the screen comes off the part's right). False when nothing is
    /// left on screen.
    /// </summary>
    public static bool TryCut(ref Rectangle source, ref Rectangle destination)
    {
        var d = destination;
        if (d.Width <= 0 || d.Height <= 0) return false;
        float x0 = MathF.Max(d.X, 0), y0 = MathF.Max(d.Y, 0);
        float x1 = MathF.Min(d.X + d.Width, Screen.Width), y1 = MathF.Min(d.Y + d.Height, Screen.Height);
        if (x1 <= x0 || y1 <= y0) return false;
        if (x0 == d.X && y0 == d.Y && x1 == d.X + d.Width && y1 == d.Y + d.Height) return true;
        var s = source;
        bool flipX = s.Width < 0, flipY = s.Height < 0;
        float sw = MathF.Abs(s.Width), sh = MathF.Abs(s.Height);
        float left = (x0 - d.X) / d.Width, right = (d.X + d.Width - x1) / d.Width;
        float top = (y0 - d.Y) / d.Height, bottom = (d.Y + d.Height - y1) / d.Height;
        var w = sw * (1 - left - right);
        var h = sh * (1 - top - bottom);
        source = new Rectangle(s.X + sw * (flipX ? right : left), s.Y + sh * (flipY ? bottom : top), flipX ? -w : w, flipY ? -h : h);
        destination = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>Whether a quad turned about its top-left corner can reach the virtual screen.</summary>
    public static bool Reaches(Rectangle d)
    {
        var r = MathF.Sqrt(d.Width * d.Width + d.Height * d.Height);
        return d.X + r >= 0 && d.X - r <= Screen.Width && d.Y + r >= 0 && d.Y - r <= Screen.Height;
    }

    /// <summary>Whether a free quad (top-left corner and its two edges) can reach the virtual screen.</summary>
    public static bool Reaches(Vector2 topLeft, Vector2 right, Vector2 down)
    {
        var a = topLeft;
        var b = topLeft + right;
        var c = topLeft + down;
        var d = b + down;
        return MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) >= 0
            && MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) <= Screen.Width
            && MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) >= 0
            && MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) <= Screen.Height;
    }
}
