namespace ToyboxTown.Engine;

/// <summary>
/// Sets one sorting layer and order for a whole subtree: the subtree is drawn as one unit at the group's place
/// among the other drawables, and inside it the children sort among themselves by their own layer and order.
/// The outermost enabled group of a node's parent chain (the node itself included) is the one that counts.
/// </summary>
public sealed class SortingGroup : Component
{
    public string sortingLayer = "Default";
    public int sortingOrder;
    public bool enabled = true;

    /// <summary>Order of creation; places the group among drawables of the same layer and order.</summary>
    internal long CreationOrder { get; private set; } = DrawSequence.Next();

    protected override void ResetAfterClone() => CreationOrder = DrawSequence.Next();
}
