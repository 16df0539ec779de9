using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The checkout's print key: a tap on its collider starts the bill printer, with the till's ring. Ignored while a
/// popup owns the pointer, the game is paused or something is being dragged.
/// </summary>
public class PrintBillButton : Behaviour
{
    public bill_generator_printer? printer;

    /// <summary>Played on the sound service's effect source when a print starts.</summary>
    public AudioClip? ringSound;

    protected override void OnPointerDown()
    {
        if (GameManager.Instance.ForUI || Game_level_menu_controller.check_pause_is_true || ItemMover.selectedItem != null)
            return;
        if (printer == null || !printer.Print()) return;
        SoundManager.instance?.PlayEffect(ringSound);
        Node.TweenScale(Node.LocalScale * 0.9f, 0.08f).SetLoops(2, LoopType.Yoyo);
    }
}
