using System.Numerics;

namespace ToyboxTown.Engine;

public enum DrawMode { Simple, Sliced }

/// <summary>
/// A node's 2D drawing: sprite, colour, sorting layer and order (higher in front within a layer; equal orders keep
/// creation order), simple or sliced drawing and drawn size.
/// </summary>
public sealed class SpriteView : Component
{
    public Sprite? sprite;
    public Color color = Color.White;
    public string sortingLayer = "Default";
    public int sortingOrder;
    public DrawMode drawMode = DrawMode.Simple;

    /// <summary>Drawn size in world units for sliced drawing; zero means the sprite's own size.</summary>
    public Vector2 size;

    public bool flipX;
    public bool flipY;

    /// <summary>A disabled view is not drawn (its bounds still count for colliders that fit it).</summary>
    public bool enabled = true;

    /// <summary>Order of creation; breaks ties between equal sorting orders.</summary>
    internal long CreationOrder { get; private set; } = DrawSequence.Next();

    protected override void ResetAfterClone() => CreationOrder = DrawSequence.Next();

    /// <summary>Size in world units before the node's scale: the sprite's size, or <see cref="size"/> when sliced.</summary>
    public Vector2 LocalSize
    {
        get
        {
            if (drawMode == DrawMode.Sliced && size != Vector2.Zero) return size;
            return sprite?.WorldSize ?? Vector2.Zero;
        }
    }

    /// <summary>Offset of the drawn rectangle's centre from the node, in local units (from the sprite's pivot).</summary>
    public Vector2 LocalCenter
    {
        get
        {
            if (sprite == null) return Vector2.Zero;
            var s = LocalSize;
            return new Vector2((0.5f - sprite.Pivot.X) * s.X, (0.5f - sprite.Pivot.Y) * s.Y);
        }
    }

    /// <summary>World-space axis-aligned bounds of the drawn rectangle (zero depth at the node's z).</summary>
    public Bounds bounds => Bounds.OfLocalRect(Node, LocalCenter, LocalSize);

    /// <summary>
    /// Sorting layer and order after the nearest sorting group above applies (for hit-testing). The full draw order,
    /// with the order inside a group, is <see cref="DrawList"/>'s.
    /// </summary>
    public (int layerRank, int order) EffectiveSorting
    {
        get
        {
            var group = Node.GetComponentInParent<SortingGroup>();
            return group != null && group.enabled
                ? (SortingLayers.Rank(group.sortingLayer), group.sortingOrder)
                : (SortingLayers.Rank(sortingLayer), sortingOrder);
        }
    }

    internal override void Attached(GameHost host) => host.Drawables.Add(this);
    internal override void Detached(GameHost host) => host.Unlist(host.Drawables, this);
}
