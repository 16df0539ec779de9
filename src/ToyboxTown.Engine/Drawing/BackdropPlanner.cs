using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Where the world's picture is seen from this frame: the camera (its centre and pixels per world unit) and a key
/// for everything else the pixels of a draw depend on beyond the items themselves (the window's size and letterbox,
/// the clear colour, the textures' generation). A backdrop drawn under one view is worthless under another, but
/// one of two snapped views that differ only by their offsets: that is the other moved by whole pixels.
/// </summary>
public readonly record struct BackdropView(float CenterX, float CenterY, float PixelsPerUnit, long TargetKey)
{
    /// <summary>The world's origin sits on a whole pixel of the target: a point is at (x, -y) * pixels per unit + offset.</summary>
    public bool Snapped { get; init; }

    /// <summary>Where a snapped view puts the world's origin on the virtual screen (top-left origin, y down).</summary>
    public float OffsetX { get; init; }
    public float OffsetY { get; init; }

    /// <summary>A world point on the virtual screen (origin top-left, y down).</summary>
    public Vector2 ToScreen(float x, float y) => Snapped
        ? new(x * PixelsPerUnit + OffsetX, OffsetY - y * PixelsPerUnit)
        : new(Screen.Width / 2f + (x - CenterX) * PixelsPerUnit, Screen.Height / 2f - (y - CenterY) * PixelsPerUnit);

    /// <summary>Both views give the same pixels (two snapped views at the same offsets, whatever their cameras' fractions).</summary>
    public bool SamePicture(in BackdropView other) => Snapped
        ? other.Snapped && PixelsPerUnit == other.PixelsPerUnit && TargetKey == other.TargetKey && OffsetX == other.OffsetX && OffsetY == other.OffsetY
        : this == other;

    /// <summary>
    /// The picture under <paramref name="next"/> is this one moved by <paramref name="shift"/> virtual pixels: both
    /// snapped, of the same scale and target, less than a screen apart.
    /// </summary>
    public bool ScrollsTo(in BackdropView next, out Vector2 shift)
    {
        shift = new Vector2(next.OffsetX - OffsetX, next.OffsetY - OffsetY);
        return Snapped && next.Snapped && PixelsPerUnit == next.PixelsPerUnit && TargetKey == next.TargetKey
            && MathF.Abs(shift.X) < Screen.Width && MathF.Abs(shift.Y) < Screen.Height;
    }
}

/// <summary>
/// Decides, frame by frame, which part of the world's draw list a renderer may take from a kept picture (the
/// backdrop: a render texture holding the first items of the draw order, drawn once) and which parts of that picture
/// must be drawn again because something in them changed. The items drawn over the backdrop each frame are the
/// ones at the front of the draw order that changed lately (a carried thing on the drag layer, a fading overlay).
/// </summary>
/// <remarks>
/// <para>Every frame each item's look (sprite, colour, flips, drawing mode and size, the node's 2D transform; a
/// line's points, width and texture) and its place on the virtual screen are taken. The backdrop holds items
/// [0, <see cref="CachedCount"/>) of the draw list as they were when last drawn into it; the new run is compared
/// with them item by item. An item that joined or left the run, changed its look or changed its place in the order
/// marks its old and new screen rectangles dirty, and only those are drawn again (cleared and redrawn with every
/// item of the run that reaches them, in order), so the backdrop holds exactly what drawing the run afresh would
/// give. When the dirty area is large the whole backdrop is redrawn.</para>
/// <para>A camera panning between two snapped views (<see cref="BackdropView.Snapped"/>) moves the kept picture by
/// whole pixels: it is scrolled by <see cref="Scroll"/>, and the strip it uncovers is dirty beside the rectangles
/// of what changed (the old ones moved with the picture). A pan's first and last frames, whose views are not both
/// snapped, redraw it whole. Any other change of view (a zoom, a window resize, another clear colour, a texture
/// replaced) makes the kept picture worthless: that frame is drawn directly, and the backdrop is redrawn whole once
/// the view has held still for a frame. Particles change every frame and end the run.</para>
/// <para>Allocates nothing once its buffers have grown to the scene's size.</para>
/// </remarks>
public sealed class BackdropPlanner
{
    /// <summary>Frames an item at the front of the order must stay unchanged before it joins the backdrop.</summary>
    public const int SettleFrames = 30;

    /// <summary>Share of the screen from which a dirty area is drawn as a whole new backdrop.</summary>
    public const float WholeShare = 0.5f;

    /// <summary>Frames between two whole redraws caused by large changes (not by a change of view).</summary>
    public const int WholeRedrawSpacing = 8;

    /// <summary>Pixels added around every item's rectangle, for filtering and the rasterizer's rounding.</summary>
    public const float Margin = 2;

    private const int MaxDirtyRects = 12;

    private Entry[] _now = new Entry[256];
    private Entry[] _last = new Entry[256];
    private Entry[] _held = new Entry[256];
    private int _nowCount, _lastCount, _heldCount;
    private bool[] _heldSeen = new bool[256];
    private readonly List<Vector3> _nowPoints = new(), _lastPoints = new(), _heldPoints = new();
    private readonly Dictionary<Component, int> _lastIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, int> _heldIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelRect> _dirty = new();
    private BackdropView _view;
    private bool _hasView;
    private bool _holding;
    private int _frame;
    private int _lastWholeRedraw = int.MinValue / 2;

    /// <summary>Whether the renderer draws the backdrop this frame (and then only the items from <see cref="CachedCount"/> on).</summary>
    public bool Active { get; private set; }

    /// <summary>Items of the draw list, from the first, that the backdrop holds this frame.</summary>
    public int CachedCount { get; private set; }

    /// <summary>Rectangles of the backdrop to clear and draw again this frame before it is shown (virtual pixels).</summary>
    public IReadOnlyList<PixelRect> Dirty => _dirty;

    /// <summary>
    /// Virtual pixels (right, down) by which the kept picture is moved this frame before its dirty parts are drawn
    /// again: the camera panned between two snapped views. Zero when it stays where it is.
    /// </summary>
    public Vector2 Scroll { get; private set; }

    /// <summary>The whole backdrop is drawn again this frame (a new view, a new scene, a large change).</summary>
    public bool WholeRedraw { get; private set; }

    /// <summary>An item's rectangle on the virtual screen this frame, margin included (the renderer draws into a
    /// dirty rectangle only the items that reach it).</summary>
    public PixelRect BoundsOf(int index) => _now[index].Bounds;

    /// <summary>Forgets the backdrop (its texture was lost or freed): the next frame that can use one redraws it whole.</summary>
    public void Forget()
    {
        _holding = false;
        _heldCount = 0;
        _heldIndex.Clear();
        _heldPoints.Clear();
    }

    /// <summary>Plans this frame for a built draw list seen through a view.</summary>
    public void Plan(DrawList list, in BackdropView view)
    {
        _frame++;
        Active = false;
        WholeRedraw = false;
        CachedCount = 0;
        Scroll = Vector2.Zero;
        _dirty.Clear();
        KeepLastFrame();
        TakeItems(list, in view);
        var shift = Vector2.Zero;
        var scrolls = false;
        if (!_hasView || !view.SamePicture(in _view))
        {
            var before = _view;
            var hadView = _hasView;
            _view = view;
            _hasView = true;
            scrolls = hadView && _holding && before.ScrollsTo(in view, out shift);
            if (!scrolls)
            {
                Forget();
                // a pan starting, going on by a jump, or ending: the frames after it draw from this view, so the
                // backdrop is drawn whole now; any other change (a zoom, a resize) is drawn directly until it holds
                var panned = hadView && (before.Snapped || view.Snapped)
                    && before.PixelsPerUnit == view.PixelsPerUnit && before.TargetKey == view.TargetKey;
                if (!panned) return;
            }
        }
        var cut = RunLength();
        if (cut == 0)
        {
            if (scrolls) Forget(); // what is held no longer lies where it is kept
            return; // nothing settled yet; whatever is held stays valid for a later frame
        }
        if (!_holding)
        {
            RedrawWhole(cut);
            return;
        }
        var area = CollectDirty(cut, shift);
        if (area >= WholeShare * PixelRect.Screen.Area)
        {
            // a run of large changes is drawn directly, but a scrolled backdrop would be lost by that
            if (!scrolls && _frame - _lastWholeRedraw < WholeRedrawSpacing) return;
            RedrawWhole(cut);
            return;
        }
        Scroll = shift;
        Hold(cut);
    }

    private void RedrawWhole(int cut)
    {
        _dirty.Clear();
        _dirty.Add(PixelRect.Screen);
        WholeRedraw = true;
        _lastWholeRedraw = _frame;
        Hold(cut);
    }

    private void Hold(int cut)
    {
        Active = true;
        CachedCount = cut;
        _holding = true;
        if (_held.Length < cut) _held = new Entry[_now.Length];
        _heldIndex.Clear();
        _heldPoints.Clear();
        for (var i = 0; i < cut; i++)
        {
            var e = _now[i];
            if (e.PointCount > 0)
            {
                var start = _heldPoints.Count;
                for (var p = 0; p < e.PointCount; p++) _heldPoints.Add(_nowPoints[e.PointStart + p]);
                e.PointStart = start;
            }
            _held[i] = e;
            _heldIndex[e.Component] = i;
        }
        _heldCount = cut;
    }

    /// <summary>
    /// The run the backdrop may hold: from the first item up to the first particle emitter, less the items at the
    /// front of the order that changed in the last <see cref="SettleFrames"/> frames.
    /// </summary>
    private int RunLength()
    {
        var cut = 0;
        while (cut < _nowCount && !_now[cut].Uncacheable) cut++;
        var front = _nowCount;
        while (front > 0 && _frame - _now[front - 1].StableSince < SettleFrames) front--;
        return Math.Min(cut, front);
    }

    /// <summary>
    /// Compares the new run with the one held, moved by the scroll; returns the dirty area (virtual pixels). A scroll
    /// also uncovers a strip at the edges it moves away from.
    /// </summary>
    private float CollectDirty(int cut, Vector2 shift)
    {
        if (_heldSeen.Length < _heldCount) _heldSeen = new bool[_held.Length];
        Array.Clear(_heldSeen, 0, _heldCount);
        var furthest = -1;
        for (var i = 0; i < cut; i++)
        {
            ref readonly var e = ref _now[i];
            if (!_heldIndex.TryGetValue(e.Component, out var h))
            {
                AddDirty(e.Bounds);
                continue;
            }
            _heldSeen[h] = true;
            ref readonly var old = ref _held[h];
            // an item now before one it used to be behind changes the pixels where the two overlap, inside its rectangle
            var reordered = h < furthest;
            furthest = Math.Max(furthest, h);
            if (reordered || !SameLook(in e, _nowPoints, in old, _heldPoints))
            {
                AddDirty(old.Bounds.Offset(shift));
                AddDirty(e.Bounds);
            }
            else if (e.RedrawnOnScroll && shift != Vector2.Zero) AddDirty(e.Bounds);
        }
        for (var h = 0; h < _heldCount; h++)
            if (!_heldSeen[h]) AddDirty(_held[h].Bounds.Offset(shift));
        MergeDirty();
        AddUncovered(shift); // after the merge: a strip the length of the screen joined with anything is most of it
        var area = 0f;
        foreach (var r in _dirty) area += r.Area;
        return area;
    }

    /// <summary>
    /// The edges a picture moved by <paramref name="shift"/> leaves without pixels: a row strip the width of the
    /// screen and a column strip over the other rows (they do not overlap; a part drawn twice is only slower).
    /// </summary>
    private void AddUncovered(Vector2 shift)
    {
        const float w = Screen.Width, h = Screen.Height;
        float top = 0, bottom = h;
        if (shift.Y > 0) AddDirty(new PixelRect(0, 0, w, top = shift.Y));
        else if (shift.Y < 0) AddDirty(new PixelRect(0, bottom = h + shift.Y, w, h));
        if (shift.X > 0) AddDirty(new PixelRect(0, top, shift.X, bottom));
        else if (shift.X < 0) AddDirty(new PixelRect(w + shift.X, top, w, bottom));
    }

    private void AddDirty(PixelRect r)
    {
        r = r.Intersect(PixelRect.Screen);
        if (!r.IsEmpty) _dirty.Add(r);
    }

    /// <summary>Joins overlapping rectangles until none overlap; too many become their common rectangle.</summary>
    private void MergeDirty()
    {
        if (_dirty.Count > 4 * MaxDirtyRects) CollapseDirty(); // many changes: one rectangle, without the quadratic merge
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < _dirty.Count && !merged; i++)
            for (var j = i + 1; j < _dirty.Count; j++)
            {
                if (!_dirty[i].Overlaps(_dirty[j])) continue;
                _dirty[i] = _dirty[i].Union(_dirty[j]);
                _dirty.RemoveAt(j);
                merged = true;
                break;
            }
        }
        if (_dirty.Count > MaxDirtyRects) CollapseDirty();
    }

    private void CollapseDirty()
    {
        var all = _dirty[0];
        for (var i = 1; i < _dirty.Count; i++) all = all.Union(_dirty[i]);
        _dirty.Clear();
        _dirty.Add(all);
    }

    /// <summary>Last frame's items become the ones this frame is compared with.</summary>
    private void KeepLastFrame()
    {
        (_last, _now) = (_now, _last);
        _lastCount = _nowCount;
        _nowCount = 0;
        _lastPoints.Clear();
        _lastPoints.AddRange(_nowPoints);
        _lastIndex.Clear();
        for (var i = 0; i < _lastCount; i++) _lastIndex[_last[i].Component] = i;
    }

    /// <summary>Takes each item's look and rectangle, and how long it has looked the same.</summary>
    private void TakeItems(DrawList list, in BackdropView view)
    {
        if (_now.Length < list.Count)
        {
            var size = Math.Max(list.Count, _now.Length * 2);
            Array.Resize(ref _now, size);
            Array.Resize(ref _last, size);
        }
        _nowPoints.Clear();
        _nowCount = list.Count;
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            ref var e = ref _now[i];
            e = default;
            e.Component = item.Component;
            switch (item.Kind)
            {
                case DrawKind.Sprite: TakeSprite((SpriteView)item.Component, in view, ref e); break;
                case DrawKind.Line: TakeLine((LineView)item.Component, in view, ref e); break;
                default: e.Uncacheable = true; break;
            }
            e.StableSince = _lastIndex.TryGetValue(e.Component, out var l) && SameLook(in e, _nowPoints, in _last[l], _lastPoints)
                ? _last[l].StableSince
                : _frame;
        }
    }

    private static void TakeSprite(SpriteView v, in BackdropView view, ref Entry e)
    {
        var m = v.Node.WorldMatrix;
        var size = v.LocalSize;
        e.Look = new Look(v.sprite, v.sprite?.BackendHandle, v.color, size, (byte)((v.flipX ? 1 : 0) | (v.flipY ? 2 : 0) | (v.drawMode == DrawMode.Sliced ? 4 : 0)),
            m.M11, m.M12, m.M21, m.M22, m.M41, m.M42, 0);
        var min = v.LocalCenter - size / 2;
        var max = min + size;
        var b = Corner(in m, in view, min.X, min.Y);
        var r = new PixelRect(b.X, b.Y, b.X, b.Y);
        r = Add(r, Corner(in m, in view, max.X, min.Y));
        r = Add(r, Corner(in m, in view, min.X, max.Y));
        r = Add(r, Corner(in m, in view, max.X, max.Y));
        e.Bounds = r.Grow(Margin);
    }

    private void TakeLine(LineView line, in BackdropView view, ref Entry e)
    {
        var m = line.Node.WorldMatrix;
        var local = !line.useWorldSpace;
        e.Look = new Look(line.texture, line.texture?.BackendHandle, line.color, Vector2.Zero, (byte)(local ? 8 : 0),
            m.M11, m.M12, m.M21, m.M22, m.M41, m.M42, line.width);
        e.RedrawnOnScroll = true;
        e.PointStart = _nowPoints.Count;
        e.PointCount = line.positions.Length;
        var scale = local ? MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)) : 1f;
        var half = Math.Max(1f, line.width * scale * view.PixelsPerUnit) / 2;
        var r = new PixelRect(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var p in line.positions)
        {
            _nowPoints.Add(p);
            r = Add(r, local ? Corner(in m, in view, p.X, p.Y) : view.ToScreen(p.X, p.Y));
        }
        e.Bounds = r.Grow(half + Margin);
    }

    private static Vector2 Corner(in Matrix4x4 m, in BackdropView view, float x, float y) =>
        view.ToScreen(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    private static PixelRect Add(PixelRect r, Vector2 p) =>
        new(MathF.Min(r.X0, p.X), MathF.Min(r.Y0, p.Y), MathF.Max(r.X1, p.X), MathF.Max(r.Y1, p.Y));

    private static bool SameLook(in Entry a, List<Vector3> aPoints, in Entry b, List<Vector3> bPoints)
    {
        if (a.Uncacheable || b.Uncacheable || a.Look != b.Look || a.PointCount != b.PointCount) return false;
        for (var i = 0; i < a.PointCount; i++)
            if (aPoints[a.PointStart + i] != bPoints[b.PointStart + i]) return false;
        return true;
    }

    /// <summary>
    /// Everything an item's pixels depend on, beyond the view and its texture's contents: the sprite and the texture
    /// the renderer holds for it (a stand-in swapped for the real picture is a change).
    /// </summary>
    private readonly record struct Look(object? Picture, object? Texture, Color Color, Vector2 Size, byte Flags,
        float M11, float M12, float M21, float M22, float M41, float M42, float Width);

    private struct Entry
    {
        public Component Component;
        public Look Look;
        public PixelRect Bounds;
        public int StableSince;
        public int PointStart, PointCount;
        public bool Uncacheable;

        /// <summary>A line: drawn by routines whose corners are not on a snapped view's grid, so a scrolled copy of
        /// it may differ from one drawn afresh at an edge pixel; a scroll draws it again.</summary>
        public bool RedrawnOnScroll;
    }
}
