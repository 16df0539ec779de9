using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>The press, drag and release callbacks of an object that the touch selector can pick.</summary>
public class ActionHandler : Behaviour
{
    /// <summary>Call <see cref="OnMouseDrag"/> every frame while the pointer is held.</summary>
    public bool isDragable;

    public Action? OnMouseDown;
    public Action? OnMouseDrag;
    public Action? OnMouseUp;
}
