using System.Numerics;
using Raylib_cs;
using ToyboxTown.Desktop;
using RlColor = Raylib_cs.Color;

namespace ToyboxTown.Bench;

/// <summary>
/// One thing the renderers drew: a textured quad, a skewed quad, a line of text, a clear, a change of target
/// (into the backdrop's render texture and back) or of scissor, or a framebuffer copy (the backdrop shown or
/// scrolled; <see cref="Target"/> null is the frame).
/// </summary>
internal struct DrawCommand
{
    public DrawCommandKind Kind;
    public Texture2D Texture;
    public Rectangle Source;
    public Rectangle Destination;
    public float Rotation;
    public RlColor Tint;
    public bool Opaque;
    public Vector2 TopLeft, Right, Down;
    public Vector4 Uv;
    public RenderTexture2D? Target;
    public RenderTexture2D From;
    public int Dx, Dy;
    public Rectangle? Area;
    public Font Font;
    public nint Text;
    public float Size, Spacing;
}

internal enum DrawCommandKind { Quad, FreeQuad, Text, Target, Scissor, Clear, Copy }

/// <summary>
/// Records what the engine draws in a frame, so the bare loop can draw the very same quads with the very same
/// textures right after it, the backdrop's redrawn parts included. Shapes (slider bars, lines) are only counted: the
/// play scenes draw few while playing.
/// </summary>
internal sealed unsafe class FrameRecorder : IDrawTap
{
    private DrawCommand[] _commands = new DrawCommand[1024];

    public int Count { get; private set; }
    public int Shapes { get; private set; }
    public DrawCommand[] Commands => _commands;

    public void BeginFrame() => Count = 0;

    private ref DrawCommand Next()
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, Count * 2);
        ref var c = ref _commands[Count++];
        c = default;
        return ref c;
    }

    public void Quad(Texture2D texture, Rectangle source, Rectangle destination, float rotation, RlColor tint, bool opaqueTexture)
    {
        ref var c = ref Next();
        c.Kind = DrawCommandKind.Quad;
        c.Texture = texture;
        c.Source = source;
        c.Destination = destination;
        c.Rotation = rotation;
        c.Tint = tint;
        c.Opaque = opaqueTexture;
    }

    public void FreeQuad(Texture2D texture, Vector2 topLeft, Vector2 right, Vector2 down, Vector4 uv, RlColor tint)
    {
        ref var c = ref Next();
        c.Kind = DrawCommandKind.FreeQuad;
        c.Texture = texture;
        c.TopLeft = topLeft;
        c.Right = right;
        c.Down = down;
        c.Uv = uv;
        c.Tint = tint;
    }

    public void Text(Font font, sbyte* text, Vector2 at, float size, float spacing, RlColor tint)
    {
        ref var c = ref Next();
        c.Kind = DrawCommandKind.Text;
        c.Font = font;
        c.Text = (nint)text;
        c.TopLeft = at;
        c.Size = size;
        c.Spacing = spacing;
        c.Tint = tint;
    }

    public void Target(RenderTexture2D? target)
    {
        ref var c = ref Next();
        c.Kind = DrawCommandKind.Target;
        c.Target = target;
    }

    public void Scissor(Rectangle? area)
    {
        ref var c = ref Next();
        c.Kind = DrawCommandKind.Scissor;
        c.Area = area;
    }

    public void Copy(RenderTexture2D from, RenderTexture2D? to, int dx, int dy)
    {
        ref var c = ref Next();
        c.Kind = DrawCommandKind.Copy;
        c.From = from;
        c.Target = to;
        c.Dx = dx;
        c.Dy = dy;
    }

    public void Clear(RlColor color)
    {
        ref var c = ref Next();
        c.Kind = DrawCommandKind.Clear;
        c.Tint = color;
    }

    public void Shape(ShapeKind kind) => Shapes++;
}
