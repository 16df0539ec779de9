using System.Numerics;
using Raylib_cs;
using ToyboxTown.Engine;
using RlColor = Raylib_cs.Color;
using DrawMode = ToyboxTown.Engine.DrawMode;

namespace ToyboxTown.Desktop;

/// <summary>
/// Draws the world through the main camera in <see cref="DrawList"/> order: sprite views (simple or sliced, with
/// the node's full transform: rotation, a turn about y seen as a horizontal squash, scale and mirroring), line views
/// and particles. Consecutive draws with one texture go into one batch; the <see cref="BatchCounter"/> counts the
/// changes.
/// </summary>
internal sealed class WorldRenderer
{
    /// <summary>Share of a sliced sprite's width and height that each border takes.</summary>
    private const float SliceBorder = 0.25f;

    private readonly TextureCache _textures;
    private readonly BatchCounter _batches;
    private readonly DrawList _list = new();
    private CameraView _view;
    private CameraView _exact; // the camera's own view, for what rides on it while the view is snapped
    private CameraView _itemView; // the view the item being drawn is placed through
    private Node? _cameraNode;

    public WorldRenderer(TextureCache textures, BatchCounter batches)
    {
        _textures = textures;
        _batches = batches;
    }

    /// <summary>Sees every draw (the drawing benchmark); null in the game.</summary>
    public IDrawTap? Tap { get; set; }

    /// <summary>Items drawn in the last frame.</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>The draw list built by the last <see cref="Prepare"/>.</summary>
    public DrawList List => _list;

    /// <summary>The main camera's view of the last <see cref="Prepare"/>.</summary>
    public CameraView View => _view;

    /// <summary>
    /// Builds this frame's draw list through the camera; nothing is drawn yet. With <paramref name="snapTo"/> the
    /// view is snapped to the whole pixels of that letterbox's target (the camera is panning).
    /// </summary>
    public void Prepare(GameHost host, Camera? camera, Letterbox? snapTo = null)
    {
        _view = _exact = _itemView = CameraView.Of(camera);
        _cameraNode = camera?.Node;
        if (snapTo is { } box) _view = _itemView = _view.SnappedTo(box);
        _list.Build(host);
        ItemsDrawn = _list.Count;
        CoveredByFirst = FirstCoversScreen();
    }

    /// <summary>
    /// The first item of the prepared list is an opaque picture, opaquely tinted and upright, over the whole
    /// virtual screen (a play scene's background): it sets every pixel, so nothing needs clearing under it.
    /// </summary>
    public bool CoveredByFirst { get; private set; }

    private bool FirstCoversScreen()
    {
        if (_list.Count == 0 || _list[0].Component is not SpriteView { drawMode: DrawMode.Simple, sprite: { IsPlaceholder: false } s } v) return false;
        if (v.color.a < 1f || v.color.ToRaylib().A != 255 || !_textures.Get(s).Opaque) return false;
        var size = v.LocalSize;
        var min = v.LocalCenter - size / 2;
        var m = v.Node.WorldMatrix;
        if (!SpriteQuad.TryPlace(in m, in _view, min, min + size, 0, 0, 1, 1, out var q) || q.IsFree || q.Rotation != 0) return false;
        return q.TopLeft.X <= 0 && q.TopLeft.Y <= 0 && q.TopLeft.X + q.Width >= Screen.Width && q.TopLeft.Y + q.Height >= Screen.Height;
    }

    /// <summary>Draws the prepared items from <paramref name="first"/> to the end of the list.</summary>
    public void DrawFrom(int first)
    {
        for (var i = first; i < _list.Count; i++) DrawItem(in _list[i]);
    }

    /// <summary>
    /// Draws, in order, those of the first <paramref name="count"/> items whose rectangles reach a part of the
    /// screen (a part of the backdrop being drawn again under a scissor: the others would leave no pixel in it).
    /// </summary>
    public void DrawReaching(PixelRect part, int count, BackdropPlanner planner)
    {
        for (var i = 0; i < count; i++)
            if (planner.BoundsOf(i).Overlaps(part)) DrawItem(in _list[i]);
    }

    private void DrawItem(in DrawItem item)
    {
        // what rides on the camera holds still on the screen: snapping it with the world would shake it
        _itemView = _view.Snapped && RidesCamera(item.Component.Node) ? _exact : _view;
        switch (item.Kind)
        {
            case DrawKind.Sprite: DrawSprite((SpriteView)item.Component); break;
            case DrawKind.Line: DrawLine((LineView)item.Component); break;
            case DrawKind.Particles: DrawParticles((ParticleEmitter)item.Component); break;
        }
    }

    private bool RidesCamera(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n == _cameraNode) return true;
        return false;
    }

    private void DrawSprite(SpriteView v)
    {
        if (v.color.a <= 0f) return;
        var size = v.LocalSize;
        if (size.X == 0 || size.Y == 0) return;
        var tex = _textures.Get(v.sprite!);
        var tint = v.color.ToRaylib();
        var m = v.Node.WorldMatrix;
        var center = v.LocalCenter;
        var min = center - size / 2;
        var max = center + size / 2;

        // texture coordinates: u to the right, v downwards; a flip swaps the ends
        float u0 = v.flipX ? 1 : 0, u1 = 1 - u0, v0 = v.flipY ? 1 : 0, v1 = 1 - v0;
        if (v.drawMode != DrawMode.Sliced || v.sprite!.IsPlaceholder)
        {
            DrawQuad(tex, in m, min, max, u0, v0, u1, v1, tint);
            return;
        }

        // nine parts: the corners keep the sprite's own scale, the edges and middle stretch
        var border = new Vector2(tex.Texture.Width * SliceBorder, tex.Texture.Height * SliceBorder) / v.sprite.PixelsPerUnit;
        border = Vector2.Min(border, size / 2);
        Span<float> xs = [min.X, min.X + border.X, max.X - border.X, max.X];
        Span<float> ys = [max.Y, max.Y - border.Y, min.Y + border.Y, min.Y];
        Span<float> us = [0, SliceBorder, 1 - SliceBorder, 1];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var a = new Vector2(xs[col], ys[row + 1]);
            var b = new Vector2(xs[col + 1], ys[row]);
            if (b.X - a.X <= 0 || b.Y - a.Y <= 0) continue;
            float pu0 = us[col], pu1 = us[col + 1], pv0 = us[row], pv1 = us[row + 1];
            if (v.flipX) (pu0, pu1) = (1 - pu0, 1 - pu1);
            if (v.flipY) (pv0, pv1) = (1 - pv0, 1 - pv1);
            DrawQuad(tex, in m, a, b, pu0, pv0, pu1, pv1, tint);
        }
    }

    /// <summary>
    /// Draws the local rectangle [min, max] (y up) of a node with the given texture part. A transform without skew
    /// (every rotation, scale and mirror of one node) goes through DrawTexturePro; a skewed one is a free quad.
    /// </summary>
    private void DrawQuad(TextureEntry entry, in Matrix4x4 m, Vector2 min, Vector2 max, float u0, float v0, float u1, float v1, RlColor tint)
    {
        if (!SpriteQuad.TryPlace(in m, in _itemView, min, max, u0, v0, u1, v1, out var q)) return;
        var tex = entry.Texture;
        Switch(tex.Id);
        if (q.IsFree)
        {
            Tap?.FreeQuad(tex, q.TopLeft, q.Right, q.Down, new Vector4(q.U0, q.V0, q.U1, q.V1), tint);
            entry.DrawnAt(MathF.Min(q.Right.Length() / (MathF.Abs(q.U1 - q.U0) * tex.Width), q.Down.Length() / (MathF.Abs(q.V1 - q.V0) * tex.Height)));
            if (ScreenQuad.Reaches(q.TopLeft, q.Right, q.Down)) DrawFreeQuad(tex, q.TopLeft, q.Right, q.Down, q.U0, q.V0, q.U1, q.V1, tint);
            return;
        }
        var source = new Rectangle(q.SourceX * tex.Width, q.SourceY * tex.Height, q.SourceWidth * tex.Width, q.SourceHeight * tex.Height);
        var destination = new Rectangle(q.TopLeft.X, q.TopLeft.Y, q.Width, q.Height);
        Tap?.Quad(tex, source, destination, q.Rotation, tint, entry.Opaque);
        ScreenQuad.Draw(entry, source, destination, q.Rotation, tint);
    }

    private static void DrawFreeQuad(Texture2D tex, Vector2 tl, Vector2 right, Vector2 down, float u0, float v0, float u1, float v1, RlColor tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Vertex(tl, u0, v0);
        Vertex(tl + down, u0, v1);
        Vertex(tl + down + right, u1, v1);
        Vertex(tl + right, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private Vector2 Transform(in Matrix4x4 m, float x, float y) =>
        _itemView.ToScreen(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    private void DrawLine(LineView line)
    {
        if (line.color.a <= 0f) return;
        var tint = line.color.ToRaylib();
        var local = !line.useWorldSpace;
        var m = line.Node.WorldMatrix;
        var scale = local ? MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)) : 1f;
        var thick = Math.Max(1f, line.width * scale * _itemView.PixelsPerUnit);
        if (line.texture != null)
        {
            DrawTexturedLine(line, _textures.Get(line.texture).Texture, thick, tint, local, in m);
            return;
        }
        Switch(Raylib.GetShapesTexture().Id);
        Tap?.Shape(ShapeKind.Line);
        var prev = Point(line, 0, local, in m);
        for (var i = 1; i < line.positions.Length; i++)
        {
            var next = Point(line, i, local, in m);
            Raylib.DrawLineEx(prev, next, thick, tint);
            // round joints so bends do not show notches
            if (i < line.positions.Length - 1 && thick > 3) Raylib.DrawCircleV(next, thick / 2, tint);
            prev = next;
        }
    }

    /// <summary>Each segment is one quad of the texture, u along the segment and v across it.</summary>
    private void DrawTexturedLine(LineView line, Texture2D tex, float thick, RlColor tint, bool local, in Matrix4x4 m)
    {
        Switch(tex.Id);
        var prev = Point(line, 0, local, in m);
        for (var i = 1; i < line.positions.Length; i++)
        {
            var next = Point(line, i, local, in m);
            var along = next - prev;
            var length = along.Length();
            if (length > 0)
            {
                var across = new Vector2(-along.Y, along.X) / length * (thick / 2);
                DrawFreeQuad(tex, prev - across, along, across * 2, 0, 0, 1, 1, tint);
            }
            prev = next;
        }
    }

    private Vector2 Point(LineView line, int i, bool local, in Matrix4x4 m)
    {
        var p = line.positions[i];
        return local ? Transform(in m, p.X, p.Y) : _itemView.ToScreen(p.X, p.Y);
    }

    private void DrawParticles(ParticleEmitter e)
    {
        var entry = e.sprite != null ? _textures.Get(e.sprite) : _textures.Circle;
        var tex = entry.Texture;
        Switch(tex.Id);
        var source = new Rectangle(0, 0, tex.Width, tex.Height);
        var live = e.LiveList;
        for (var i = 0; i < live.Count; i++)
        {
            var p = live[i];
            if (p.Color.a <= 0f || p.Size <= 0f) continue;
            var side = p.Size * _itemView.PixelsPerUnit;
            var at = _itemView.ToScreen(p.Position.X, p.Position.Y);
            var destination = new Rectangle(at.X - side / 2, at.Y - side / 2, side, side);
            Tap?.Quad(tex, source, destination, 0, p.Color.ToRaylib(), entry.Opaque);
            ScreenQuad.Draw(entry, source, destination, 0, p.Color.ToRaylib());
        }
    }

    private void Switch(uint textureId) => _batches.Use(textureId);
}
