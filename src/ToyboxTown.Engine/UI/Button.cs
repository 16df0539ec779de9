namespace ToyboxTown.Engine;

/// <summary>A clickable image: a click (press and release over it) calls the listeners when interactable.</summary>
public sealed class Button : Image
{
    public bool interactable = true;

    /// <summary>Colour multiplied in while the button is held down.</summary>
    public Color pressTint = new(0.78f, 0.78f, 0.78f, 1f);

    public UiEvent onClick { get; private set; } = new();

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; internal set; }

    protected override void ResetAfterClone()
    {
        onClick = new UiEvent();
        IsPressed = false;
    }

    /// <summary>Clicks the button as a finger would (nothing when not interactable).</summary>
    public void Click()
    {
        if (interactable && IsShown) onClick.Invoke();
    }
}
