using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Keeps a UI element (a price on the checkout's display) over a world node, so it moves with the scene when the
/// camera pans. The element's anchor should be the bottom-left corner of its canvas.
/// </summary>
public class PinToWorld : Behaviour
{
    /// <summary>The world node the element sits over.</summary>
    public Node? target;

    /// <summary>The element moved; the one on this node when unset.</summary>
    public UiElement? element;

    protected override void OnCreate() => element ??= GetComponent<UiElement>();

    protected override void OnFirstFrame() => Pin();

    protected override void OnFrame() => Pin();

    private void Pin()
    {
        var cam = Camera.main;
        if (target == null || element == null || cam == null) return;
        var screen = cam.WorldToScreenPoint(target.Position);
        element.offset = new System.Numerics.Vector2(screen.X, screen.Y);
    }
}
