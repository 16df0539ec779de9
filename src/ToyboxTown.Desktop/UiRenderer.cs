/*
 * Walks each live canvas's node tree and turns its UI elements into raylib calls. Draw picks the
 * canvases, DrawTree recurses through nodes and components, and DrawElement converts an element's
 * rectangle to raylib's y-down screen space and hands it to the image, slider or text routine.
 * Each routine reports its texture to the shared batch counter and the call to the optional tap
 * before it draws, so a new draw call needs both steps to keep the counts and the benchmark right.
 */
using System.Numerics;
using Raylib_cs;
using ToyboxTown.Engine;
using EngineColor = ToyboxTown.Engine.Color;
using RlColor = Raylib_cs.Color;
using Image = ToyboxTown.Engine.Image;

namespace ToyboxTown.Desktop;

/// <summary>
/// Draws the screen-space UI over the world: canvases from the lowest sorting order to the highest (equal orders in
/// the order they joined), and inside a canvas its elements in hierarchy order, parents before children, so later
/// siblings and children are on top. A canvas nested in another is drawn in its own turn. A slider shows a knob only
/// when it can be dragged; a non-interactable one is a progress bar.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private static readonly EngineColor DisabledTint = new(0.78f, 0.78f, 0.78f, 1f);

    private readonly TextureCache _textures;
    private readonly BatchCounter _batches;
    private readonly GameFont _font;
    private readonly TextLayouts _layouts = new();

    public UiRenderer(TextureCache textures, GameFont font, BatchCounter batches)
    {
        _textures = textures;
        _batches = batches;
        _font = font;
    }

    /// <summary>
    /// Only the text layouts are created here; the texture cache, font and counter come from the
    /// caller and are left alone.
    /// </summary>
    public void Dispose() => _layouts.Dispose();

    /// <summary>Sees every draw (the drawing benchmark); null in the game.</summary>
    public IDrawTap? Tap { get; set; }

    public void Draw(GameHost host)
    {
        var canvases = host.Ui.CanvasesBackToFront;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // The root must be active in the whole hierarchy, since its ancestors are not visited;
            // below it DrawTree needs to test only ActiveSelf.
            if (!canvas.enabled || canvas.IsDestroyed || canvas.NodeOrNull is not { ActiveInHierarchy: true } node) continue;
            DrawTree(node, canvas);
        }
    }

    private void DrawTree(Node node, Canvas canvas)
    {
        if (!node.ActiveSelf) return;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Leaves the node and its whole subtree to the other canvas. This holds even when that
            // canvas is disabled, so disabling a nested canvas hides what is under it.
            if (c is Canvas other && other != canvas) return;
            // A disabled element skips only itself; the node's children are still visited.
            if (c is UiElement { enabled: true, IsDestroyed: false } e) DrawElement(e);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) DrawTree(children[i], canvas);
    }

    private void DrawElement(UiElement e)
    {
        var alpha = e.EffectiveAlpha;
        if (alpha <= 0.001f) return;
        var (min, size) = e.ScreenRect;
        // ScreenRect has y up from the bottom, raylib has y down from the top. With a screen
        // height of 720, min.Y 100 and height 50, the top edge is 720 - 100 - 50 = 570.
        var rect = new Rectangle(min.X, Screen.Height - min.Y - size.Y, size.X, size.Y);
        switch (e)
        {
            // A Button is also an Image, so its case must come first to get its tint.
            case Button b: DrawImage(b, rect, ButtonTint(b), alpha); break;
            case Image img: DrawImage(img, rect, img.color, alpha); break;
            case Slider s: DrawSlider(s, rect, alpha); break;
            case TextLabel t: DrawText(t, rect, alpha); break;
        }
    }

    private static EngineColor ButtonTint(Button b)
    {
        var c = b.color;
        // Not interactable wins over pressed. The tint multiplies each channel: a red of 0.5
        // becomes 0.39 when disabled.
        var tint = !b.interactable ? DisabledTint : b.IsPressed ? b.pressTint : EngineColor.White;
        return new EngineColor(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
    }

    private void DrawImage(Image img, Rectangle rect, EngineColor color, float alpha)
    {
        var fill = Math.Clamp(img.fillAmount, 0f, 1f);
        if (fill <= 0f || color.a * alpha <= 0f) return;
        var tint = color.ToRaylib(alpha);
        if (img.sprite == null)
        {
            _batches.Use(Raylib.GetShapesTexture().Id);
            Tap?.Shape(ShapeKind.Rectangle);
            Raylib.DrawRectangleRec(rect with { Width = rect.Width * fill }, tint);
            return;
        }
        var entry = _textures.Get(img.sprite);
        var tex = entry.Texture;
        _batches.Use(tex.Id);
        // Fitted before the fill is applied, so fillAmount is a share of the fitted picture, not
        // of the full rectangle.
        if (img.preserveAspect && img is not RawImage) rect = FitAspect(rect, (float)tex.Width / tex.Height);
        // Source and destination shrink by the same factor, so a partial fill cuts the picture off
        // at the right instead of squashing it. A 200 pixel wide texture at 0.25 shows its left 50
        // pixels.
        var source = new Rectangle(0, 0, tex.Width * fill, tex.Height);
        var destination = rect with { Width = rect.Width * fill };
        Tap?.Quad(tex, source, destination, 0, tint, entry.Opaque);
        ScreenQuad.Draw(entry, source, destination, 0, tint);
    }

    private static Rectangle FitAspect(Rectangle r, float aspect)
    {
        // Too wide a rectangle keeps its height and is centred across: 200 x 100 with aspect 1
        // gives 100 x 100, moved right by 50.
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        // Otherwise the width is kept: 200 x 100 with aspect 4 gives 200 x 50, moved down by 25.
        var h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private void DrawSlider(Slider s, Rectangle rect, float alpha)
    {
        var t = Math.Clamp(s.normalizedValue, 0f, 1f);
        // The bar takes the middle 40% of the height; the knob uses all of it.
        var bar = new Rectangle(rect.X, rect.Y + rect.Height * 0.3f, rect.Width, rect.Height * 0.4f);
        _batches.Use(Raylib.GetShapesTexture().Id);
        Tap?.Shape(ShapeKind.RoundedBar);
        Raylib.DrawRectangleRounded(bar, 1f, 8, s.backColor.ToRaylib(alpha));
        var filled = bar with { Width = bar.Width * t };
        if (s.fillSprite != null)
        {
            var entry = _textures.Get(s.fillSprite);
            _batches.Use(entry.Texture.Id);
            var source = new Rectangle(0, 0, entry.Texture.Width * t, entry.Texture.Height);
            Tap?.Quad(entry.Texture, source, filled, 0, s.fillColor.ToRaylib(alpha), entry.Opaque);
            ScreenQuad.Draw(entry, source, filled, 0, s.fillColor.ToRaylib(alpha));
        }
        else if (t > 0)
        {
            Tap?.Shape(ShapeKind.RoundedBar);
            Raylib.DrawRectangleRounded(filled, 1f, 8, s.fillColor.ToRaylib(alpha));
        }
        if (!s.interactable) return; // a progress bar: nothing to grab
        // Reported again because a fill sprite may have switched the texture since the bar.
        _batches.Use(Raylib.GetShapesTexture().Id);
        Tap?.Shape(ShapeKind.Disc);
        // The knob's centre runs from edge to edge, so at 0 and 1 half of it extends past the
        // rectangle.
        var knob = new Vector2(rect.X + rect.Width * t, rect.Y + rect.Height / 2);
        Raylib.DrawCircleV(knob, rect.Height / 2, new RlColor(255, 255, 255, (int)(255 * alpha)));
        Raylib.DrawCircleLinesV(knob, rect.Height / 2, new RlColor(0, 0, 0, (int)(64 * alpha)));
    }

    private unsafe void DrawText(TextLabel label, Rectangle rect, float alpha)
    {
        if (string.IsNullOrEmpty(label.text) || label.fontSize <= 0) return;
        var font = _font.Font;
        var size = label.fontSize;
        var spacing = size / 40f;
        var lines = _layouts.Get(font, label.text, size, spacing, rect.Width);
        var lineHeight = size * 1.15f;
        // Centres the block of lines, then each line in its line height. Size 20, two lines and
        // height 100: line height 23, so 27 + 1.5 = 28.5 below the top.
        var y = rect.Y + (rect.Height - lineHeight * lines.Length) / 2 + (lineHeight - size) / 2;
        var tint = label.color.ToRaylib(alpha);
        _batches.Use(font.Texture.Id);
        foreach (var line in lines)
        {
            var x = label.alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - line.Width,
                _ => rect.X + (rect.Width - line.Width) / 2,
            };
            // Only the drawn position is rounded; y keeps its fraction, so rounding errors do not
            // add up over the lines.
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            Tap?.Text(font, line.Text, at, size, spacing, tint);
            Raylib.DrawTextEx(font, line.Text, at, size, spacing, tint);
            y += lineHeight;
        }
    }
}
