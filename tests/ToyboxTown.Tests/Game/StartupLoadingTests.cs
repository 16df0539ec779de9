/*
 * Steps the first screen and the loading screen frame by frame and checks which scene the player
 * ends on. Each test defines its scenes as builder callbacks on a ShellWorld, starts one, steps an
 * exact number of frames, then reads the scene name, the log and the ads state. The frame counts
 * carry the meaning: both screens fill their bar on frame 182 and the next scene stands one step
 * later. The target index, the ad-skipping flag and the time scale are statics, so each test sets
 * them itself before the frames that read them.
 */
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class StartupLoadingTests
{
    private sealed class Probe
    {
        /// <summary>
        /// These stay null until the Loading scene's builder has run, so a test may read them only
        /// once that scene has been entered.
        /// </summary>
        public Slider Bar = null!;
        public Node Plain = null!, WithAds = null!;
    }

    private static Probe LoadingScene(ShellWorld w)
    {
        var p = new Probe();
        // The builder writes into the same probe each time it runs, so after a second trip the
        // probe holds the nodes of the newest loading screen.
        w.Define("Loading", s =>
        {
            p.Bar = ShellWorld.Bar(s);
            p.Plain = s.CreateNode("loadingtext");
            p.WithAds = s.CreateNode("adsloadingtext");
            s.CreateNode("Loading").AddComponent<loading_controller>(c =>
            {
                c.bar = p.Bar;
                c.loadingtext = p.Plain;
                c.adsloadingtext = p.WithAds;
            });
        });
        return p;
    }

    [Fact]
    public void First_screen_fills_its_bar_on_the_182nd_frame_and_opens_the_main_menu_directly()
    {
        var w = new ShellWorld(online: false);
        using var _ = w;
        Slider bar = null!;
        w.Define("FirstScreen", s =>
        {
            bar = ShellWorld.Bar(s);
            s.CreateNode("First").AddComponent<first_screen_controller>(c => c.bar = bar);
        });
        // Multi-touch on and a rate of 30 are the opposite of what is expected at the end (off and
        // 60), so the last asserts prove that the run itself changed them.
        w.Host.Input.MultiTouchEnabled = true;
        Time.TargetFrameRate = 30;
        w.Start("FirstScreen");
        w.Step(181);
        Assert.True(bar.value < 1f);
        Assert.Equal("FirstScreen", w.SceneName);
        // Frame 182 fills the bar, but the scene changes one step later, on the 183rd, which is
        // why the bar can still be read here.
        w.Step();
        Assert.Equal(1f, bar.value);
        w.Step();
        Assert.Equal("MainMenu", w.SceneName);
        Assert.False(w.Host.Input.MultiTouchEnabled);
        Assert.Equal(60, w.Host.Clock.TargetFrameRate);
        Assert.True(w.Logged("No internet connection"));
        Assert.False(first_screen_controller.check_which_is_loading);
    }

    [Fact]
    public void Loading_screen_asks_for_an_ad_on_the_91st_frame_and_loads_its_target_on_the_182nd()
    {
        var w = new ShellWorld().AcceptPrivacy();
        using var _ = w;
        var p = LoadingScene(w);
        MobAdsNetwork ads = null!;
        w.Define("FirstScreen", s => ads = ShellWorld.AdsService(s));
        w.Start("FirstScreen");
        w.Step();
        ads.InitializeAds();
        // An ad must be loaded before the trip begins, or none could become visible later; the SDK
        // needs its initialize and load frames first.
        w.Step(LocalAdsSdk.InitializeFrames + LocalAdsSdk.LoadFrames + 2);
        // With the banner hidden here, finding it visible later shows that the trip brought it
        // back.
        ads.HideBanner();
        // A scale other than 1 makes the reset on frame 182 visible, and shows that the screen
        // counts frames, not scaled time.
        Time.Scale = 0.25f;
        loading_controller.LoadThroughLoadingScreen(5);
        w.Step(); // the loading screen starts
        Assert.Equal("Loading", w.SceneName);
        Assert.True(p.WithAds.ActiveSelf);
        Assert.False(p.Plain.ActiveSelf);
        // The step that starts the screen is frame 1, so 89 more end on frame 90, the last one
        // without a request.
        w.Step(89);
        Assert.False(w.Logged("show interstitial ads"));
        w.Step();
        Assert.True(w.Logged("show interstitial ads"));
        Assert.Equal(1, w.LoggedCount("show interstitial ads"));
        w.Step(LocalAdsSdk.EventFrames);
        Assert.True(w.Ads.FullScreenAdVisible);
        Assert.True(w.Ads.BannerVisible);
        Assert.Equal(BannerStatus.Show, ads.statusOfBanner);
        // 1 + 89 + 1 + 88 is 179, so the total of 181 holds while LocalAdsSdk.EventFrames is 2;
        // changing that constant means changing this count.
        w.Step(88); // 181 frames
        Assert.Equal(0.25f, Time.Scale);
        w.Step(); // the 182nd fills the bar and asks for the target
        Assert.Equal("Loading", w.SceneName);
        Assert.Equal(1f, Time.Scale);
        w.Step();
        Assert.Equal("Shop", w.SceneName);
        Assert.Equal(1, w.LoggedCount("show interstitial ads"));
    }

    [Fact]
    public void The_trip_from_Play_shows_the_plain_caption_and_asks_for_no_ad_and_the_next_trip_does()
    {
        var w = new ShellWorld();
        using var _ = w;
        var p = LoadingScene(w);
        w.Start("MainMenu");
        // The flag works for one trip: the loading screen clears it on the way, as asserted below,
        // so the second trip asks for an ad again.
        loading_controller.stop_ads_at_play = true;
        loading_controller.LoadThroughLoadingScreen(3);
        w.Step(185);
        Assert.Equal("LevelSelect", w.SceneName);
        Assert.False(w.Logged("show interstitial ads"));
        Assert.False(loading_controller.stop_ads_at_play);
        loading_controller.LoadThroughLoadingScreen(4);
        w.Step(2);
        Assert.True(p.WithAds.ActiveSelf);
        // 2 + 90 steps make 92, just past the 91st frame on which the request is made.
        w.Step(90);
        Assert.True(w.Logged("show interstitial ads"));
    }

    [Fact]
    public void Offline_the_plain_caption_shows_and_the_ads_are_still_asked_for()
    {
        var w = new ShellWorld(online: false);
        using var _ = w;
        var p = LoadingScene(w);
        w.Start("Loading");
        w.Step(91);
        Assert.True(p.Plain.ActiveSelf);
        Assert.False(p.WithAds.ActiveSelf);
        Assert.True(w.Logged("No internet connection"));
        Assert.True(w.Logged("show interstitial ads"));
    }

    [Theory]
    [InlineData(0, "FirstScreen")] // nothing wrote the target yet: back to the first screen
    [InlineData(42, "MainMenu")]   // no such build index
    [InlineData(-1, "MainMenu")]
    [InlineData(7, "MainMenu")]    // listed, but its scene file does not exist
    public void The_loading_screen_goes_to_its_target_or_to_the_main_menu_when_the_target_cannot_load(int target,
        string expected)
    {
        var w = new ShellWorld(true, null, false, "FoodTruck");
        using var _ = w;
        LoadingScene(w);
        w.Start("Loading");
        loading_controller.loadlevelindex = target;
        // One step past the 182nd frame, just enough for the scene change to have happened.
        w.Step(183);
        Assert.Equal(expected, w.SceneName);
        // The fallback must be logged once when the main menu replaces the target, and not at all
        // when the target itself loads.
        Assert.Equal(expected == "MainMenu" ? 1 : 0,
            w.Host.Log.Lines.Count(l => l.Text.StartsWith("loading screen: no scene", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_target_whose_scene_file_does_not_load_sends_the_player_on_to_the_main_menu()
    {
        var w = new ShellWorld(true, null, false, "Rooftop");
        using var _ = w;
        LoadingScene(w);
        // With an empty set the catalog reports no missing file, so index 9 passes the check made
        // beforehand and fails only during the load. That is a different path to the main menu
        // from the one in the theory above.
        w.Host.Scenes.Catalog = new ShellCatalog(ShellWorld.BuildOrder, new HashSet<string>()); // the file "exists"
        w.Start("Loading");
        loading_controller.loadlevelindex = 9;
        // Two steps more than a direct trip takes, which leaves room for the failed load and then
        // the main menu's.
        w.Step(185);
        Assert.Equal("MainMenu", w.SceneName);
        Assert.True(w.Logged("loading screen: the scene with build index 9 did not load; going to the main menu"));
    }
}
