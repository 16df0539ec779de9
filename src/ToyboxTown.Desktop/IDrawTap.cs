using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace ToyboxTown.Desktop;

/// <summary>
/// Sees what the renderers hand to Raylib in a frame, in virtual-screen pixels: textured quads (sprites, particles,
/// UI images), skewed quads, framebuffer copies (the backdrop shown and scrolled), text lines, untextured shapes, clears, scissors and the backdrop's own
/// drawing into its render texture. The drawing benchmark records frames with it to
/// replay them in a bare Raylib-cs loop; the game never sets one.
/// </summary>
internal unsafe interface IDrawTap
{
    /// <summary>A DrawTexturePro call: a source part of the texture into a destination turned about its top-left corner.</summary>
    void Quad(Texture2D texture, Rectangle source, Rectangle destination, float rotation, RlColor tint, bool opaqueTexture);

    /// <summary>A skewed quad from its top-left corner along two edges, with its texture coordinates.</summary>
    void FreeQuad(Texture2D texture, Vector2 topLeft, Vector2 right, Vector2 down, Vector4 uv, RlColor tint);

    /// <summary>One line of text (zero-terminated UTF-8) at its top-left corner.</summary>
    void Text(Font font, sbyte* text, Vector2 at, float size, float spacing, RlColor tint);

    /// <summary>What follows is drawn into this render texture (the backdrop); null: into the frame again.</summary>
    void Target(RenderTexture2D? target);

    /// <summary>What follows is cut to this area of the target, in its pixels; null: not cut.</summary>
    void Scissor(Rectangle? area);

    /// <summary>
    /// A framebuffer copy of a render texture onto another (null: the frame), moved by whole pixels (right, down):
    /// the backdrop shown, or scrolled by a pan.
    /// </summary>
    void Copy(RenderTexture2D from, RenderTexture2D? to, int dx, int dy);

    /// <summary>The target (or its scissored area) cleared to a colour.</summary>
    void Clear(RlColor color);

    /// <summary>An untextured shape of some kind.</summary>
    void Shape(ShapeKind kind);
}

internal enum ShapeKind { Rectangle, RoundedBar, Disc, Line }
