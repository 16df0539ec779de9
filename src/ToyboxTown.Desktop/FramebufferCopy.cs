using System.Runtime.InteropServices;
using Raylib_cs;

namespace ToyboxTown.Desktop;

/// <summary>
/// Copies the pixels of one render texture onto another framebuffer (another render texture or the window), moved by
/// whole pixels, without drawing: the software renderer copies memory where a textured quad would be sampled and
/// filled pixel by pixel. Nothing is scaled or filtered, so every pixel arrives exactly.
/// </summary>
internal static partial class FramebufferCopy
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBuffer = 0x4000;

    /// <summary>
    /// Copies the whole of <paramref name="from"/> onto the framebuffer <paramref name="to"/> (0: the window), both
    /// <paramref name="width"/> x <paramref name="height"/>, moved <paramref name="dx"/> pixels right and
    /// <paramref name="dy"/> down; what moves past the edges is dropped, what it uncovers is left as it was. The
    /// framebuffer <paramref name="bindAfter"/> is bound for drawing afterwards. Call outside any scissor: a copy
    /// is cut to it.
    /// </summary>
    public static void Copy(uint from, uint to, int width, int height, int dx, int dy, uint bindAfter)
    {
        Rlgl.DrawRenderBatchActive(); // what was batched for the old target is drawn there first
        var gy = -dy; // rows are stored bottom-up
        int x0 = Math.Max(0, -dx), x1 = Math.Min(width, width - dx);
        int y0 = Math.Max(0, -gy), y1 = Math.Min(height, height - gy);
        if (x1 > x0 && y1 > y0)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, from);
            Rlgl.BindFramebuffer(DrawFramebuffer, to);
            Blit(x0, y0, x1, y1, x0 + dx, y0 + gy, x1 + dx, y1 + gy, ColorBuffer);
        }
        Rlgl.BindFramebuffer(Framebuffer, bindAfter);
    }

    /// <summary>glBlitFramebuffer with nearest filtering (the binding's own declaration of it takes no arguments).</summary>
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
