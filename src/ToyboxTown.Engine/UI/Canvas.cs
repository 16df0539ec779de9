namespace ToyboxTown.Engine;

/// <summary>The root of a screen-space UI drawn over the scene; higher sorting order draws on top.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public bool enabled = true;

    internal override void Attached(GameHost host) => host.Ui.AddCanvas(this);
    internal override void Detached(GameHost host) => host.Ui.RemoveCanvas(this);
}
