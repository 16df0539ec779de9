using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Hands the presses on a sound-only toy or a water tank to its <see cref="Interactable"/>; added by the
/// interactable itself on creation, never by a scene.
/// </summary>
public sealed class InteractablePressHooks : Behaviour
{
    private Interactable? _owner;

    protected override void OnCreate() => _owner = GetComponent<Interactable>();

    protected override void OnPointerDown() => _owner?.PressHook();

    protected override void OnPointerHeld() => _owner?.HeldHook();

    protected override void OnPointerUp() => _owner?.ReleaseHook();
}
