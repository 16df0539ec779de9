namespace ToyboxTown.Engine;

/// <summary>Sets one sorting layer and order for a whole subtree; inside it, children sort among themselves.</summary>
public sealed class SortingGroup : Component
{
    public string sortingLayer = "Default";
    public int sortingOrder;
    public bool enabled = true;
}
