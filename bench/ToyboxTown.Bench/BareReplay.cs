using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace ToyboxTown.Bench;

/// <summary>
/// The bare loop a scene's drawing is measured against: a recorded frame drawn again with plain Raylib-cs calls
/// and the very same textures, as fast as it can be drawn: one clear, nothing off the screen, of a picture that
/// reaches past the screen's edges only the part on screen, and a big opaque picture without blending. What the
/// engine drew into its backdrop (clears and draws under scissors into a render texture) is drawn again the same
/// way, into the same render texture, with the same blending; its framebuffer copies (the backdrop shown, and
/// scrolled by a pan into its second render texture) are the same glBlitFramebuffer calls.
/// </summary>
internal static unsafe partial class BareReplay
{
    private const float Width = 1920, Height = 1080;

    /// <summary>Draws one recorded frame into the window and returns the time it took, in milliseconds.</summary>
    public static double DrawFrame(DrawCommand[] commands, int count)
    {
        var t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        BeginBlending();
        for (var i = 0; i < count; i++) Draw(in commands[i]);
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static void Draw(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawCommandKind.Quad:
                if (c.Rotation == 0) DrawUpright(in c);
                else Raylib.DrawTexturePro(c.Texture, c.Source, c.Destination, Vector2.Zero, c.Rotation, c.Tint);
                break;
            case DrawCommandKind.FreeQuad:
                DrawFree(in c);
                break;
            case DrawCommandKind.Text:
                Raylib.DrawTextEx(c.Font, (sbyte*)c.Text, c.TopLeft, c.Size, c.Spacing, c.Tint);
                break;
            case DrawCommandKind.Clear:
                Raylib.ClearBackground(c.Tint);
                break;
            case DrawCommandKind.Scissor:
                if (c.Area is { } a) Raylib.BeginScissorMode((int)a.X, (int)a.Y, (int)a.Width, (int)a.Height);
                else Raylib.EndScissorMode();
                break;
            case DrawCommandKind.Copy:
                CopyFramebuffer(in c);
                break;
            case DrawCommandKind.Target:
                Raylib.EndBlendMode();
                if (c.Target is { } t) Raylib.BeginTextureMode(t);
                else Raylib.EndTextureMode();
                BeginBlending();
                break;
        }
    }

    /// <summary>The engine's blending: colour as usual, alpha adding up.</summary>
    private static void BeginBlending()
    {
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>An upright quad cut to the screen, with its source cut to match (a flip is a negative source size).</summary>
    private static void DrawUpright(in DrawCommand c)
    {
        var d = c.Destination;
        float x0 = MathF.Max(d.X, 0), y0 = MathF.Max(d.Y, 0);
        float x1 = MathF.Min(d.X + d.Width, Width), y1 = MathF.Min(d.Y + d.Height, Height);
        if (x1 <= x0 || y1 <= y0) return;
        var s = c.Source;
        bool flipX = s.Width < 0, flipY = s.Height < 0;
        float sw = MathF.Abs(s.Width), sh = MathF.Abs(s.Height);
        float left = (x0 - d.X) / d.Width, right = (d.X + d.Width - x1) / d.Width;
        float top = (y0 - d.Y) / d.Height, bottom = (d.Y + d.Height - y1) / d.Height;
        var w = sw * (1 - left - right);
        var h = sh * (1 - top - bottom);
        var source = new Rectangle(s.X + sw * (flipX ? right : left), s.Y + sh * (flipY ? bottom : top), flipX ? -w : w, flipY ? -h : h);
        var destination = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        var solid = c.Opaque && c.Tint.A == 255 && destination.Width * destination.Height >= Width * Height / 4;
        if (solid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Raylib.DrawTexturePro(c.Texture, source, destination, Vector2.Zero, 0, c.Tint);
        if (solid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>A whole render texture blitted onto another or onto the window, moved by whole pixels.</summary>
    private static void CopyFramebuffer(in DrawCommand c)
    {
        var width = c.From.Texture.Width;
        var height = c.From.Texture.Height;
        var to = c.Target?.Id ?? 0;
        Rlgl.DrawRenderBatchActive();
        int dx = c.Dx, dy = -c.Dy; // rows are stored bottom-up
        int x0 = Math.Max(0, -dx), x1 = Math.Min(width, width - dx);
        int y0 = Math.Max(0, -dy), y1 = Math.Min(height, height - dy);
        Rlgl.BindFramebuffer(0x8CA8, c.From.Id);
        Rlgl.BindFramebuffer(0x8CA9, to);
        if (x1 > x0 && y1 > y0) Blit(x0, y0, x1, y1, x0 + dx, y0 + dy, x1 + dx, y1 + dy, 0x4000);
        Rlgl.BindFramebuffer(0x8D40, to); // a scroll is followed by drawing into its target, a show by the frame's

    }

    [System.Runtime.InteropServices.LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private static void DrawFree(in DrawCommand c)
    {
        var tl = c.TopLeft;
        Rlgl.SetTexture(c.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A);
        Rlgl.TexCoord2f(c.Uv.X, c.Uv.Y);
        Rlgl.Vertex2f(tl.X, tl.Y);
        var p = tl + c.Down;
        Rlgl.TexCoord2f(c.Uv.X, c.Uv.W);
        Rlgl.Vertex2f(p.X, p.Y);
        p += c.Right;
        Rlgl.TexCoord2f(c.Uv.Z, c.Uv.W);
        Rlgl.Vertex2f(p.X, p.Y);
        p = tl + c.Right;
        Rlgl.TexCoord2f(c.Uv.Z, c.Uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
