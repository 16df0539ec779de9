using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The first screen: sets the device up for play, fills its bar by a fixed step per frame and then opens the main
/// menu directly (not through the loading screen).
/// </summary>
public sealed partial class first_screen_controller : Behaviour
{
    public const int MainMenuIndex = 2;

    public Slider? bar;
    public static bool check_which_is_loading;
    public bool check_load_is_done;

    protected override void OnFirstFrame()
    {
        Platform.ScreenSleepTimeout = -1; // never sleep
        Input.MultiTouchEnabled = false;
        check_load_is_done = false;
        check_which_is_loading = Platform.IsNetworkReachable;
        if (!check_which_is_loading) Log.Warning("No internet connection");
        Time.TargetFrameRate = 60;
        if (bar != null) bar.value = 0f;
    }

    protected override void OnFrame()
    {
        if (bar == null) return;
        if (bar.value < 1f) bar.value += loading_controller.BarStep;
        if (bar.value == 1f && !check_load_is_done)
        {
            SceneLoader.Load(MainMenuIndex);
            check_load_is_done = true;
        }
    }
}
