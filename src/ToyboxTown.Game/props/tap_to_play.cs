using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>A prop that answers a tap with a press sound, unless a popup has paused the game.</summary>
public sealed class tap_to_play : Behaviour
{
    protected override void OnPointerDown()
    {
        if (!Game_level_menu_controller.check_pause_is_true) SlotFades.Play(SoundSlot.TapSound);
    }
}
