using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>A picture frame or sign: each tap shows the next of its three pictures, unless the game is paused.</summary>
public sealed partial class picture_box_changes : Behaviour
{
    public Sprite? Pic1, Pic2, Pic3;

    /// <summary>The picture the next tap shows (1 to 3).</summary>
    public int m1 = 1;

    protected override void OnFirstFrame() => m1 = 1;

    protected override void OnPointerDown()
    {
        if (Game_level_menu_controller.check_pause_is_true) return;
        var (picture, next) = m1 switch
        {
            1 => (Pic1, 2),
            2 => (Pic2, 3),
            3 => (Pic3, 1),
            _ => (null, 0),
        };
        if (next == 0) return;
        SlotFades.Play(SoundSlot.TapSound);
        if (GetComponent<SpriteView>() is { } view) view.sprite = picture;
        m1 = next;
    }
}
