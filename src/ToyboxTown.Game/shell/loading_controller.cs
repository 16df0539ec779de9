using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The loading screen between scenes: its bar fills by a fixed step per frame; half-way it asks the ads service
/// for an interstitial and a banner (not on the trip from the main menu's Play button), and when full it loads the
/// scene the caller stored in <see cref="loadlevelindex"/>.
/// </summary>
public sealed partial class loading_controller : Behaviour
{
    /// <summary>Build index of the loading screen.</summary>
    public const int LoadingSceneIndex = 1;

    /// <summary>Where a trip goes when its target names no scene that can load.</summary>
    public const int MainMenuIndex = 2;

    /// <summary>Bar growth per frame: full on the 182nd frame, about 3 s at 60 frames per second.</summary>
    public const float BarStep = 0.0055f;

    public Slider? bar;
    public Node? loadingtext;
    public Node? adsloadingtext;
    public static bool check_which_is_loading;
    public static int loadlevelindex;
    private bool AdShown;
    public static bool stop_ads_at_play;

    private SceneLoadOperation? _load;
    private bool _fellBack;

    /// <summary>A scene request through the loading screen: the target is stored, then the loading screen loads.</summary>
    public static void LoadThroughLoadingScreen(int buildIndex)
    {
        loadlevelindex = buildIndex;
        SceneLoader.Load(LoadingSceneIndex);
    }

    protected override void OnFirstFrame()
    {
        check_which_is_loading = Platform.IsNetworkReachable;
        if (!check_which_is_loading) Log.Warning("No internet connection");
        AdShown = false;
        Time.TargetFrameRate = 60;
        if (bar != null) bar.value = 0f;
        var adCaption = !stop_ads_at_play && check_which_is_loading;
        loadingtext?.SetActive(!adCaption);
        adsloadingtext?.SetActive(adCaption);
    }

    protected override void OnFrame()
    {
        if (bar == null) return;
        if (bar.value < 1f) bar.value += BarStep;
        if (bar.value >= 0.5f && !AdShown && !stop_ads_at_play)
        {
            AdShown = true;
            MobAdsNetwork.instance?.ShowInterstitial();
            MobAdsNetwork.instance?.ShowBanner();
            Log.Info("show interstitial ads");
        }
        if (bar.value == 1f) LoadTarget();
    }

    // A target that names no scene, or whose file cannot be loaded, would hold the player here for good with a
    // full bar: the main menu is the way on.
    private void LoadTarget()
    {
        stop_ads_at_play = false;
        Time.Scale = 1f;
        if (_load == null)
        {
            var target = loadlevelindex;
            if (!SceneLoader.IsAvailable(target))
            {
                Log.Warning($"loading screen: no scene with build index {target} to load; going to the main menu");
                target = MainMenuIndex;
            }
            _load = SceneLoader.Load(target);
        }
        else if (_load.failed && !_fellBack)
        {
            _fellBack = true;
            Log.Warning($"loading screen: the scene with build index {loadlevelindex} did not load; going to the main menu");
            _load = SceneLoader.Load(MainMenuIndex);
        }
    }
}
