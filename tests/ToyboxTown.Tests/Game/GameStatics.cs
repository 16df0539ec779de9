using System.Numerics;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>Puts the process-wide game state back to how a fresh process starts, between tests.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        var flags = GameManager.Instance;
        flags.CamerMovement = flags.Tapped = flags.ForUI = flags.HandlingInstrumentSounds = false;
        flags.ForMiniGame = flags.ForLift = false;
        flags.SelectedLevel = 0;
        MainScript.ClearListeners();
        MainScript.instance = null;
        MainScript.maxHeightFromCenter = 0;
        ItemMover.instance = null;
        ItemMover.selectedItem = null;
        ItemMover.stop = false;
        ItemMover.previousPosition = Vector3.Zero;
        CameraController.instance = null;
        CameraController.stop = false;
        TouchController.instance = null;
        TouchController.IsStop = false;
        SoundManager.instance = null;
        SplashController.instance = null;
        Game_level_menu_controller.check_pause_is_true = false;
        ShellStatics.Reset();
        BackKey.Reset();
        GrownUpGate.ResetWait();
    }
}
