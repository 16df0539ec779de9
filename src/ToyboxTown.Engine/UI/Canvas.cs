namespace ToyboxTown.Engine;

/// <summary>The root of a screen-space UI drawn over the scene; higher sorting order draws on top.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public bool enabled = true;
}
