using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Game;

/// <summary>What a depth test compares: the pictures a node shows, their place in the drawing order, their overlap.</summary>
internal static class DrawOrder
{
    /// <summary>The sprite views under a node that put something on screen.</summary>
    public static IEnumerable<SpriteView> Drawn(Node n) =>
        n.GetComponentsInChildren<SpriteView>().Where(v => v.Node.ActiveInHierarchy && v.sprite != null && v.color.a > 0);

    /// <summary>Higher is drawn later, over lower: the sorting layer first, then the order within it.</summary>
    public static int Rank(SpriteView v) => SortingLayers.Rank(v.sortingLayer) * 1000 + v.sortingOrder;

    public static bool Overlap(Bounds a, Bounds b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
}
