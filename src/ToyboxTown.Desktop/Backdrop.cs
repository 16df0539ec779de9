using System.Numerics;
using Raylib_cs;
using ToyboxTown.Engine;
using RlColor = Raylib_cs.Color;

namespace ToyboxTown.Desktop;

/// <summary>
/// The still back part of the world's picture, kept in a render texture of the frame's size and copied onto the
/// frame, so that a frame draws only what changed: the items at the front of the draw order that moved lately (a
/// carried thing) and the parts of the backdrop where something changed. <see cref="BackdropPlanner"/> decides
/// what it holds and which parts to draw again; this class draws them.
/// </summary>
/// <remarks>
/// The backdrop is drawn exactly as the frame would be: the same clear, bars and letterbox, the same draws in the
/// same order with the same blending, at the frame's own resolution; a part drawn again is cleared and redrawn with
/// every held item that reaches it, under a scissor. It is shown by a framebuffer copy, pixel for pixel, which gives
/// the same picture as drawing everything. While the camera pans it is copied into a second render texture moved
/// by the pan's whole pixels (the two take turns), and only the strip that uncovers and what changed are drawn.
/// TOYBOX_DRAW_BACKDROP=0 turns it off.
/// </remarks>
internal sealed class Backdrop : IDisposable
{
    private readonly BackdropPlanner _planner = new();
    private RenderTexture2D _texture;
    private RenderTexture2D _spare; // the other of the two a scroll copies between
    private (int Width, int Height, Letterbox Box, uint Clear, int Generation) _target;
    private long _targetKey;

    /// <summary>Off, every frame is drawn whole (the benchmark's comparison, the pixel check).</summary>
    public bool Enabled { get; set; } = Environment.GetEnvironmentVariable("TOYBOX_DRAW_BACKDROP") != "0";

    /// <summary>
    /// Off, a pan is drawn whole every frame and the backdrop redrawn when it ends, as before pans scrolled (the
    /// benchmark's comparison). TOYBOX_DRAW_SCROLL=0 turns it off.
    /// </summary>
    public bool Scrolls { get; set; } = Environment.GetEnvironmentVariable("TOYBOX_DRAW_SCROLL") != "0";

    /// <summary>This frame shows the backdrop.</summary>
    public bool Shown { get; private set; }

    /// <summary>Items of the draw list the backdrop shows this frame; the frame draws the rest.</summary>
    public int HeldItems => Shown ? _planner.CachedCount : 0;

    /// <summary>Pixels of the backdrop drawn again this frame (the whole of it after a change of view).</summary>
    public float RedrawnPixels { get; private set; }

    /// <summary>This frame moved the backdrop by a camera pan's whole pixels before drawing its dirty parts.</summary>
    public bool Scrolled { get; private set; }

    /// <summary>The backdrop shown holds pixels scrolled since it was last drawn whole (the pixel check's tolerance).</summary>
    public bool HoldsScrolled { get; private set; }

    public IDrawTap? Tap { get; set; }

    /// <summary>
    /// Plans the frame whose draw list the world renderer has prepared and brings the backdrop up to date: call
    /// before the frame's drawing begins (it draws into its own render texture).
    /// </summary>
    public void Update(WorldRenderer world, int width, int height, Letterbox box, RlColor clear, int textureGeneration, BatchCounter batches)
    {
        Shown = false;
        Scrolled = false;
        RedrawnPixels = 0;
        if (!Enabled)
        {
            _planner.Forget();
            return;
        }
        var target = (width, height, box, (uint)(clear.R << 24 | clear.G << 16 | clear.B << 8 | clear.A), textureGeneration);
        if (target != _target)
        {
            _target = target;
            _targetKey++;
        }
        var view = world.View;
        _planner.Plan(world.List, new BackdropView(view.CenterX, view.CenterY, view.PixelsPerUnit, _targetKey)
        {
            Snapped = view.Snapped,
            OffsetX = view.OffsetX,
            OffsetY = view.OffsetY,
        });
        if (!_planner.Active) return;
        if (_texture.Id == 0 || _texture.Texture.Width != width || _texture.Texture.Height != height)
        {
            if (!_planner.WholeRedraw)
            {
                _planner.Forget(); // a texture made now holds nothing: draw directly, redraw it whole next frame
                return;
            }
            MakeTexture(ref _texture, width, height);
        }
        if (_planner.WholeRedraw) HoldsScrolled = false;
        if (_planner.Scroll != Vector2.Zero) ScrollBy(_planner.Scroll, box);
        Redraw(world, box, clear, batches);
        Shown = true;
    }

    /// <summary>A frame drawn whole without touching the backdrop, which stays as it was for the next frame.</summary>
    public void Skip()
    {
        Shown = false;
        Scrolled = false;
        RedrawnPixels = 0;
    }

    /// <summary>
    /// Copies the backdrop onto the frame being drawn (the window, or <paramref name="into"/>), of its size: call
    /// inside the frame's drawing, before anything else.
    /// </summary>
    public void Draw(RenderTexture2D? into)
    {
        var tex = _texture.Texture;
        var to = into?.Id ?? 0;
        Tap?.Copy(_texture, into, 0, 0);
        FramebufferCopy.Copy(_texture.Id, to, tex.Width, tex.Height, 0, 0, bindAfter: to);
    }

    /// <summary>
    /// Moves the picture by the planner's scroll (virtual pixels, whole target pixels at the frame's scale): copied
    /// into the spare render texture, which becomes the backdrop; the strip left uncovered is among the dirty parts.
    /// </summary>
    private void ScrollBy(Vector2 scroll, Letterbox box)
    {
        var width = _texture.Texture.Width;
        var height = _texture.Texture.Height;
        if (_spare.Id == 0 || _spare.Texture.Width != width || _spare.Texture.Height != height) MakeTexture(ref _spare, width, height);
        var dx = (int)MathF.Round(scroll.X * box.Scale);
        var dy = (int)MathF.Round(scroll.Y * box.Scale);
        Tap?.Copy(_texture, _spare, dx, dy);
        FramebufferCopy.Copy(_texture.Id, _spare.Id, width, height, dx, dy, bindAfter: 0);
        (_texture, _spare) = (_spare, _texture);
        Scrolled = HoldsScrolled = true;
    }

    private static void MakeTexture(ref RenderTexture2D texture, int width, int height)
    {
        if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
        texture = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture.Texture, TextureWrap.Clamp);
    }

    /// <summary>Clears each dirty part and draws into it, in order, every held item that reaches it.</summary>
    private void Redraw(WorldRenderer world, Letterbox box, RlColor clear, BatchCounter batches)
    {
        var width = _texture.Texture.Width;
        var height = _texture.Texture.Height;
        var bars = box.HasBars;
        var inside = BoxPixels(box);
        Raylib.BeginTextureMode(_texture);
        Tap?.Target(_texture);
        var dirtyParts = _planner.Dirty;
        for (var d = 0; d < dirtyParts.Count; d++)
        {
            var part = ToTarget(dirtyParts[d], box, width, height);
            if (part.Width <= 0 || part.Height <= 0) continue;
            RedrawnPixels += part.Width * part.Height;
            Scissor(part);
            if (bars || !world.CoveredByFirst)
            {
                Raylib.ClearBackground(bars ? RlColor.Black : clear);
                Tap?.Clear(bars ? RlColor.Black : clear);
            }
            if (bars)
            {
                var drawn = Intersect(part, inside);
                if (drawn.Width <= 0 || drawn.Height <= 0) continue;
                Scissor(drawn);
            }
            Raylib.BeginMode2D(new Camera2D(new Vector2(box.X, box.Y), Vector2.Zero, 0, box.Scale));
            if (bars && !world.CoveredByFirst)
            {
                batches.Use(Raylib.GetShapesTexture().Id);
                Tap?.Shape(ShapeKind.Rectangle);
                Raylib.DrawRectangle(0, 0, Screen.Width, Screen.Height, clear);
            }
            Blending.Begin();
            // the items that can leave a pixel in the part: judged on the part as scissored, rounded outwards
            world.DrawReaching(ToVirtual(part, box), _planner.CachedCount, _planner);
            Blending.End();
            Raylib.EndMode2D();
        }
        Raylib.EndScissorMode();
        Tap?.Scissor(null);
        Raylib.EndTextureMode();
        Tap?.Target(null);
    }

    private void Scissor(Rectangle r)
    {
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        Tap?.Scissor(r);
    }

    /// <summary>The letterbox's picture area in target pixels, as the frame's own scissor rounds it.</summary>
    public static Rectangle BoxPixels(Letterbox box) =>
        new(MathF.Round(box.X), MathF.Round(box.Y), MathF.Round(box.Width), MathF.Round(box.Height));

    /// <summary>A part of the virtual screen in whole target pixels, rounded outwards and cut to the target.</summary>
    private static Rectangle ToTarget(PixelRect r, Letterbox box, int width, int height)
    {
        var x0 = Math.Clamp(MathF.Floor(box.X + r.X0 * box.Scale), 0, width);
        var y0 = Math.Clamp(MathF.Floor(box.Y + r.Y0 * box.Scale), 0, height);
        var x1 = Math.Clamp(MathF.Ceiling(box.X + r.X1 * box.Scale), 0, width);
        var y1 = Math.Clamp(MathF.Ceiling(box.Y + r.Y1 * box.Scale), 0, height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static PixelRect ToVirtual(Rectangle r, Letterbox box) =>
        new PixelRect((r.X - box.X) / box.Scale, (r.Y - box.Y) / box.Scale,
            (r.X + r.Width - box.X) / box.Scale, (r.Y + r.Height - box.Y) / box.Scale).Grow(1);

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        if (_spare.Id != 0) Raylib.UnloadRenderTexture(_spare);
        _texture = _spare = default;
    }
}
