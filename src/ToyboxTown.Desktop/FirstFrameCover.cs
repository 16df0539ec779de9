using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// The world sprites a frame cannot show because opaque pictures drawn after them cover them whole on the virtual
/// screen (a play scene starts behind its closed curtain). The start scene's first frame draws those with a
/// see-through stand-in, so it waits only for the pictures it shows; theirs load right after it.
/// </summary>
/// <remarks>
/// The sprites are walked from the front (drawn last) to the back. One that lies inside the region covered so far
/// is hidden; any other is shown, and if it is a plain upright rectangle drawn at full alpha whose picture is
/// opaque, its rectangle joins the covered region. Only shown sprites that may cover others have their pictures
/// looked at (<paramref name="textureOf"/> in <see cref="Hidden"/> loads them). The UI is drawn after the world and
/// is never hidden by it.
/// </remarks>
internal static class FirstFrameCover
{
    /// <summary>A picture smaller than this share of the screen is not worth waiting for as a cover.</summary>
    private const float CoverShare = 0.05f;

    /// <summary>Float noise, in virtual pixels, allowed where rectangles meet.</summary>
    private const float Tolerance = 0.01f;

    private static readonly Rect ScreenRect = new(0, 0, Screen.Width, Screen.Height);

    /// <summary>A rectangle of the virtual screen (y down).</summary>
    public readonly record struct Rect(float X0, float Y0, float X1, float Y1)
    {
        public float Area => Math.Max(0, X1 - X0) * Math.Max(0, Y1 - Y0);

        public Rect Clip(Rect r) => new(Math.Max(X0, r.X0), Math.Max(Y0, r.Y0), Math.Min(X1, r.X1), Math.Min(Y1, r.Y1));

        public bool Contains(float x, float y) => x >= X0 - Tolerance && x <= X1 + Tolerance && y >= Y0 - Tolerance && y <= Y1 + Tolerance;
    }

    /// <summary>
    /// The sprites the frame would draw only where nothing of them can be seen: every view of them is off the
    /// screen or under opaque pictures, and no line, particle or UI element uses them.
    /// </summary>
    public static HashSet<Sprite> HiddenSprites(GameHost host, Func<Sprite, TextureEntry> textureOf)
    {
        var shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        var hidden = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var v in Hidden(host, textureOf, shown)) hidden.Add(v.sprite!);
        foreach (var l in host.LineViews) if (l.texture != null) shown.Add(l.texture);
        foreach (var e in host.ParticleEmitters) if (e.sprite != null) shown.Add(e.sprite);
        foreach (var e in host.Ui.Elements)
        {
            if (e is Image { sprite: { } i }) shown.Add(i);
            else if (e is Slider { fillSprite: { } f }) shown.Add(f);
        }
        hidden.ExceptWith(shown);
        return hidden;
    }

    /// <summary>The sprite views of the live scene that the frame would draw entirely under opaque pictures.</summary>
    private static List<SpriteView> Hidden(GameHost host, Func<Sprite, TextureEntry> textureOf, HashSet<Sprite> shown)
    {
        var hidden = new List<SpriteView>();
        var view = CameraView.Of(host.MainCamera);
        var list = new DrawList();
        list.Build(host);
        var covers = new List<Rect>();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            ref readonly var item = ref list[i];
            if (item.Kind != DrawKind.Sprite)
            {
                continue; // lines and particles never cover; what they draw is cheap and always drawn
            }
            var v = (SpriteView)item.Component;
            var drawn = Place(v, view, out var quad);
            var bounds = drawn ? Bounds(quad).Clip(ScreenRect) : default;
            if (!drawn || bounds.Area <= 0 || Covered(bounds, covers))
            {
                hidden.Add(v); // drawn as nothing, off the screen or behind what is drawn after it
                continue;
            }
            shown.Add(v.sprite!);
            if (MayCover(v, quad) && bounds.Area >= CoverShare * ScreenRect.Area && textureOf(v.sprite!).Opaque)
                covers.Add(bounds);
        }
        return hidden;
    }

    /// <summary>Whether the rectangle lies inside the union of the covers.</summary>
    /// <remarks>
    /// The covers' edges cut the rectangle into cells, each wholly inside or outside every cover; it is covered
    /// when the centre of each cell is.
    /// </remarks>
    public static bool Covered(Rect r, IReadOnlyList<Rect> covers)
    {
        if (covers.Count == 0) return false;
        var xs = Cuts(r.X0, r.X1, covers, c => c.X0, c => c.X1);
        var ys = Cuts(r.Y0, r.Y1, covers, c => c.Y0, c => c.Y1);
        for (var i = 0; i + 1 < xs.Count; i++)
        for (var j = 0; j + 1 < ys.Count; j++)
        {
            if (xs[i + 1] - xs[i] <= Tolerance || ys[j + 1] - ys[j] <= Tolerance) continue;
            var cx = (xs[i] + xs[i + 1]) / 2;
            var cy = (ys[j] + ys[j + 1]) / 2;
            var inside = false;
            foreach (var c in covers)
                if (c.Contains(cx, cy))
                {
                    inside = true;
                    break;
                }
            if (!inside) return false;
        }
        return true;
    }

    private static List<float> Cuts(float from, float to, IReadOnlyList<Rect> covers, Func<Rect, float> low, Func<Rect, float> high)
    {
        var cuts = new List<float> { from, to };
        foreach (var c in covers)
        {
            if (low(c) > from && low(c) < to) cuts.Add(low(c));
            if (high(c) > from && high(c) < to) cuts.Add(high(c));
        }
        cuts.Sort();
        return cuts;
    }

    /// <summary>Where the renderer puts the whole of a sprite view (a sliced one fills the same rectangle).</summary>
    private static bool Place(SpriteView v, in CameraView view, out SpriteQuad quad)
    {
        quad = default;
        var size = v.LocalSize;
        if (v.color.a <= 0f || size.X == 0 || size.Y == 0) return false;
        var m = v.Node.WorldMatrix;
        var min = v.LocalCenter - size / 2;
        return SpriteQuad.TryPlace(in m, in view, min, min + size, 0, 0, 1, 1, out quad);
    }

    private static Rect Bounds(in SpriteQuad quad)
    {
        var corners = quad.Corners();
        var min = corners[0].at;
        var max = min;
        foreach (var (at, _) in corners)
        {
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }
        return new Rect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>An upright, unskewed, fully opaque tint, drawn whole: its rectangle is all picture.</summary>
    private static bool MayCover(SpriteView v, in SpriteQuad quad) =>
        !quad.IsFree && MathF.Abs(quad.Rotation) < 1e-3f && v.color.a >= 1f && v.drawMode != DrawMode.Sliced && !v.sprite!.IsPlaceholder;
}
