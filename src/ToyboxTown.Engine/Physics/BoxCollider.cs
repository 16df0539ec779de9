using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// A rectangle in the node's local space, turned and scaled with the node. A new box collider with no size given
/// fits the sprite its node shows at that moment.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector2 size;

    internal override void Attached(GameHost host)
    {
        if (size == Vector2.Zero) FitToSprite();
        base.Attached(host);
    }

    /// <summary>Sets size and offset to the node's own sprite view (1 x 1 when it has none).</summary>
    public void FitToSprite()
    {
        var view = Node.GetComponent<SpriteView>();
        if (view?.sprite == null)
        {
            size = Vector2.One;
            return;
        }
        size = view.LocalSize;
        offset = view.LocalCenter;
    }

    // The world shape is kept until the node's transform, the size or the offset changes: queries run often and
    // most colliders stand still. The node's transform version moves with every change above it too.
    private (Vector2 center, Vector2 axisX, Vector2 axisY, Vector2 half) _box;
    private Bounds _bounds;
    private Node? _shapeNode;
    private int _shapeVersion;
    private Vector2 _shapeSize, _shapeOffset;

    private void Refresh()
    {
        var node = Node;
        if (ReferenceEquals(node, _shapeNode) && node.TransformVersion == _shapeVersion && size == _shapeSize &&
            offset == _shapeOffset) return;
        var m = node.WorldMatrix;
        var c = Vector3.Transform(new Vector3(offset, 0), m);
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var sx = ax.Length();
        var sy = ay.Length();
        _box = (new Vector2(c.X, c.Y), sx > 0 ? ax / sx : Vector2.UnitX, sy > 0 ? ay / sy : new Vector2(0, 1),
            new Vector2(MathF.Abs(size.X) * sx / 2, MathF.Abs(size.Y) * sy / 2));
        _bounds = Bounds.OfLocalRect(node, offset, size);
        _shapeNode = node;
        _shapeVersion = node.TransformVersion;
        _shapeSize = size;
        _shapeOffset = offset;
    }

    /// <summary>The oriented rectangle in world space: centre, unit axes and half extents.</summary>
    public (Vector2 center, Vector2 axisX, Vector2 axisY, Vector2 half) WorldBox
    {
        get
        {
            Refresh();
            return _box;
        }
    }

    public override Bounds bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    public override bool OverlapPoint(Vector2 point) => Distance(point) <= 1e-5f;

    public override float Distance(Vector2 point)
    {
        Refresh();
        var d = point - _box.center;
        var lx = MathF.Abs(Vector2.Dot(d, _box.axisX)) - _box.half.X;
        var ly = MathF.Abs(Vector2.Dot(d, _box.axisY)) - _box.half.Y;
        if (lx <= 0 && ly <= 0) return 0;
        lx = MathF.Max(lx, 0);
        ly = MathF.Max(ly, 0);
        return MathF.Sqrt(lx * lx + ly * ly);
    }

    public override float? Raycast(Vector2 origin, Vector2 direction, float maxDistance)
    {
        var (c, ax, ay, h) = WorldBox;
        var o = origin - c;
        var lo = new Vector2(Vector2.Dot(o, ax), Vector2.Dot(o, ay));
        var ld = new Vector2(Vector2.Dot(direction, ax), Vector2.Dot(direction, ay));
        float tmin = 0, tmax = maxDistance;
        if (!Slab(lo.X, ld.X, h.X, ref tmin, ref tmax)) return null;
        if (!Slab(lo.Y, ld.Y, h.Y, ref tmin, ref tmax)) return null;
        return tmin;
    }

    private static bool Slab(float o, float d, float h, ref float tmin, ref float tmax)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= -h - 1e-6f && o <= h + 1e-6f;
        var t1 = (-h - o) / d;
        var t2 = (h - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tmin = MathF.Max(tmin, t1);
        tmax = MathF.Min(tmax, t2);
        return tmin <= tmax;
    }
}
