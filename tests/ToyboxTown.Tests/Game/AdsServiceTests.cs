/*
 * Drives MobAdsNetwork and RewardedVideo against a local ad SDK and checks what they request, show
 * and log. ShellWorld supplies the host, the network switch, the privacy state and the recorded
 * SDK calls; World builds a scene with the service in it, and StartAndSettle carries it through
 * initialization and the first loads. Time passes only when a test steps the world, so frame
 * counts from LocalAdsSdk decide what has finished. Ads are requested only after the privacy
 * notice is accepted, which is why most tests accept it first.
 */
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class AdsServiceTests
{
    private static (ShellWorld w, MobAdsNetwork ads) World(bool online = true, params string[] interstitials)
    {
        var w = new ShellWorld(online).AcceptPrivacy();
        MobAdsNetwork ads = null!;
        // The builder may run again when the scene is loaded again; the right side is evaluated
        // only while ads is null, so the variable keeps pointing at the first service.
        w.Define("FirstScreen", s => ads ??= ShellWorld.AdsService(s, interstitials));
        w.Start("FirstScreen");
        // One step lets the service have its first frame before the test touches it.
        w.Step();
        return (w, ads);
    }

    private static void StartAndSettle(ShellWorld w, MobAdsNetwork ads)
    {
        ads.InitializeAds();
        // The first loads start only when initialization has finished, so the two waits add up;
        // two frames are spare.
        w.Step(LocalAdsSdk.InitializeFrames + LocalAdsSdk.LoadFrames + 2);
    }

    private static List<string> InterstitialUnits(ShellWorld w) =>
        w.Ads.Loads.Where(l => l.Kind == "interstitial").Select(l => l.UnitId).ToList();

    private static void CloseTheCard(ShellWorld w)
    {
        // The card must be up already, because the close button is used without a null check.
        Assert.True(w.Ads.FullScreenAdVisible);
        w.Ads.CloseButton!.Click();
        // Closing an ad makes the service request the next one, so this waits long enough for that
        // one to load and be ready to show.
        w.Step(LocalAdsSdk.LoadFrames + 2);
    }

    [Fact]
    public void Start_up_loads_the_first_interstitial_a_banner_and_a_rewarded_ad_with_non_personalised_requests()
    {
        var (w, ads) = World();
        using var _ = w;
        StartAndSettle(w, ads);
        Assert.True(ads.initialized);
        Assert.Equal(0, ads.interstitialCounter);
        // The order matters here: the list records the loads in the order in which they were
        // requested.
        Assert.Equal(new[] { "interstitial", "banner", "rewarded" }, w.Ads.Loads.Select(l => l.Kind));
        Assert.All(w.Ads.Loads, l =>
        {
            Assert.Equal(new[] { "game" }, l.Request.Keywords);
            // No consent value has been stored in this world, and that counts as non-personalised.
            Assert.Equal("1", l.Request.Extras["npa"]);
        });
        Assert.True(w.Logged("HandleAdLoaded event received"));
        Assert.True(w.Logged("HandleInterstitialLoaded event received"));
        Assert.True(w.Logged("RewardedAdLoaded event received"));
        Assert.True(w.Ads.BannerVisible);
        Assert.True(MobAdsNetwork.isBannerCreated);
        Assert.True(w.Ads.PauseAppWhileAdShown);
    }

    [Fact]
    public void Consent_one_makes_requests_personalised()
    {
        var (w, ads) = World();
        using var _ = w;
        // The setting is changed after the service was built and still takes effect, since the
        // request reads it when it is created. With consent the key is left out altogether, not
        // set to another value.
        w.Host.Settings.SetInt("ConsentSet", 1);
        Assert.False(ads.CreateAdRequest().Extras.ContainsKey("npa"));
    }

    [Fact]
    public void Interstitials_rotate_through_the_identifiers_zero_one_two_zero()
    {
        var (w, ads) = World(true, "i0", "i1", "i2");
        using var _ = w;
        StartAndSettle(w, ads);
        for (var i = 0; i < 4; i++)
        {
            ads.ShowInterstitial();
            w.Step(LocalAdsSdk.EventFrames + 1);
            CloseTheCard(w);
        }
        // Four shows give five loads: one at start-up and one after each close. With three
        // identifiers the index wraps, so the fourth load is i0 and the fifth i1.
        Assert.Equal(new[] { "i0", "i1", "i2", "i0", "i1" }, InterstitialUnits(w));
        Assert.Equal(4, w.LoggedCount("HandleInterstitialClosed event received"));
        Assert.Equal(4, w.LoggedCount("HandleInterstitialOpened event received"));
    }

    [Fact]
    public void Offline_start_retries_every_five_real_seconds_with_one_retry_pending()
    {
        var (w, ads) = World(online: false);
        using var _ = w;
        ads.InitializeAds();
        // The second call comes while a retry is already waiting and must not add another, or
        // InitializeCalls would reach 2 below.
        ads.InitializeAds();
        Assert.True(ads.initializedCalled);
        Time.Scale = 0f; // the retry runs on the real clock
        // 4.9 seconds is just short of the five-second wait; the 0.2 that follow carry it past.
        w.StepSeconds(4.9f);
        Assert.Equal(0, w.Ads.InitializeCalls);
        w.Online = true;
        w.StepSeconds(0.2f);
        Assert.Equal(1, w.Ads.InitializeCalls);
        // The flag stands while the retry is pending and is cleared once the SDK has been called,
        // before initialization has finished.
        Assert.False(ads.initializedCalled);
        w.Step(LocalAdsSdk.InitializeFrames + 1);
        Assert.True(ads.initialized);
    }

    [Fact]
    public void The_offline_retry_survives_a_scene_load()
    {
        var (w, ads) = World(online: false);
        using var _ = w;
        ads.InitializeAds();
        SceneLoader.Load(2);
        w.StepSeconds(2f);
        w.Online = true;
        // 2 and 3.5 seconds make 5.5, so the retry falls due after the scene change; it must be
        // neither dropped nor doubled by the load.
        w.StepSeconds(3.5f);
        Assert.Equal(1, w.Ads.InitializeCalls);
    }

    [Fact]
    public void Banner_wishes_before_start_up_are_applied_once_the_sdk_is_ready()
    {
        var (w, ads) = World();
        using var _ = w;
        ads.ShowBanner();
        // The last wish wins: show followed by hide leaves Hide stored, and neither call requests
        // an ad before start-up.
        ads.HideBanner();
        Assert.Empty(w.Ads.Loads);
        Assert.Equal(BannerStatus.Hide, ads.statusOfBanner);
        StartAndSettle(w, ads);
        Assert.False(w.Ads.BannerVisible);
        Assert.False(MobAdsNetwork.isBannerCreated);
        ads.ShowBanner();
        // No frame passes between the call and the check, so once the SDK is ready a show or hide
        // takes effect within the call itself.
        Assert.True(w.Ads.BannerVisible);
        ads.HideBanner();
        Assert.False(w.Ads.BannerVisible);
    }

    [Fact]
    public void A_failed_interstitial_load_is_logged_and_reloaded_by_the_next_show_request_only_when_online()
    {
        var (w, ads) = World();
        using var _ = w;
        ads.InitializeAds();
        // Initialization is over and the loads are under way but not finished, so going offline
        // now makes them fail.
        w.Step(LocalAdsSdk.InitializeFrames + 1);
        w.Online = false; // the loads started now fail
        w.Step(LocalAdsSdk.LoadFrames + 1);
        Assert.True(w.Logged("HandleInterstitialFailedToLoad event received with message: " + LocalAdsSdk.OfflineMessage));
        ads.ShowInterstitial();
        Assert.Single(InterstitialUnits(w)); // offline: nothing is queued
        w.Online = true;
        // This request finds no ad ready and only starts a new load, the second; it takes another
        // request after that load to put the ad on screen.
        ads.ShowInterstitial();
        Assert.Equal(2, InterstitialUnits(w).Count);
        w.Step(LocalAdsSdk.LoadFrames + 1);
        ads.ShowInterstitial();
        w.Step(2);
        Assert.True(w.Ads.FullScreenAdVisible);
    }

    [Fact]
    public void A_failed_banner_load_lets_the_next_show_request_ask_again()
    {
        var (w, ads) = World();
        using var _ = w;
        ads.InitializeAds();
        w.Step(LocalAdsSdk.InitializeFrames + 1);
        w.Online = false;
        w.Step(LocalAdsSdk.LoadFrames + 1);
        Assert.True(w.Logged("HandleFailedToReceiveAd event received with message: " + LocalAdsSdk.OfflineMessage));
        // The failure clears the created flag, which lets ShowBanner request a second banner.
        Assert.False(MobAdsNetwork.isBannerCreated);
        w.Online = true;
        ads.ShowBanner();
        w.Step(LocalAdsSdk.LoadFrames + 1);
        Assert.True(w.Ads.BannerVisible);
        Assert.Equal(2, w.Ads.Loads.Count(l => l.Kind == "banner"));
    }

    [Fact]
    public void An_empty_identifier_list_loads_no_interstitial_instead_of_looping_for_ever()
    {
        var w = new ShellWorld().AcceptPrivacy();
        using var _ = w;
        MobAdsNetwork ads = null!;
        w.Define("FirstScreen", s => ads = ShellWorld.AdsService(s));
        w.Start("FirstScreen");
        // The list has to be emptied on the service itself: the helper called without identifiers
        // still gives a service that loads an interstitial, as the start-up test shows. It is done
        // before the first frame.
        ads.InterstitialIds = Array.Empty<string>();
        w.Step();
        StartAndSettle(w, ads);
        ads.ShowInterstitial();
        Assert.Empty(InterstitialUnits(w));
        // Exactly one line is expected, although a show request follows start-up.
        Assert.Single(w.Host.Log.Lines, l => l.Text.Contains("no interstitial identifiers"));
    }

    [Fact]
    public void A_second_service_arriving_with_a_scene_is_destroyed_and_the_first_keeps_its_ads()
    {
        var (w, ads) = World();
        using var _ = w;
        StartAndSettle(w, ads);
        SceneLoader.Load(0);
        w.Step(2);
        Assert.Same(ads, MobAdsNetwork.instance);
        Assert.False(ads.IsDestroyed);
        Assert.Single(w.Host.Scenes.FindAll<MobAdsNetwork>());
        Assert.True(w.Ads.BannerVisible);
        // The full-screen ad appears within two frames of the request after the scene load.
        ads.ShowInterstitial();
        w.Step(2);
        Assert.True(w.Ads.FullScreenAdVisible);
    }

    [Fact]
    public void The_back_key_closes_a_full_screen_ad_and_does_not_reach_the_scene_behind_it()
    {
        var w = new ShellWorld(online: true).AcceptPrivacy();
        using var _ = w;
        MobAdsNetwork ads = null!;
        w.Define("FirstScreen", s =>
        {
            // The service is kept across rebuilds, while the back button node belongs to the scene
            // and is made anew each time.
            ads ??= ShellWorld.AdsService(s);
            s.CreateNode("Back").AddComponent<BackButtonScript>(b => b.goToSceneName = "Loading");
        });
        w.Start("FirstScreen");
        w.Step();
        StartAndSettle(w, ads);
        ads.ShowInterstitial();
        w.Step(2);
        Assert.True(w.Ads.FullScreenAdVisible);

        w.Key(Key.Escape);
        w.Step(3);
        Assert.False(w.Ads.FullScreenAdVisible);
        // The same key press must not also trigger BackButtonScript, or the scene would now be
        // Loading.
        Assert.Equal("FirstScreen", w.SceneName);

        w.Key(Key.Escape); // with the card gone the key is the scene's again
        w.Step(3);
        Assert.Equal("Loading", w.SceneName);
    }

    [Theory]
    [InlineData("town.toybox.play", "market://details?id=town.toybox.play")]
    [InlineData("", null)]
    [InlineData("x; rm -rf ~", null)]
    public void RateUs_opens_the_store_page_of_a_valid_package_only(string package, string? uri)
    {
        var (w, ads) = World();
        using var _ = w;
        ads.PackageName = package;
        ads.RateUs();
        Assert.Equal(uri == null ? Array.Empty<string>() : new[] { uri }, w.Host.Platform.OpenedUris);
        // A refused package opens nothing, but leaves a log line that starts with RateUs: so that
        // the refusal can be seen.
        if (uri == null) Assert.Contains(w.Host.Log.Lines, l => l.Text.StartsWith("RateUs:", StringComparison.Ordinal));
    }

    [Fact]
    public void First_frame_logs_the_package_name_or_the_error_for_an_empty_one()
    {
        var w = new ShellWorld();
        using var _ = w;
        // The component is added bare, without the helper that sets a package name, so the name is
        // empty and the error is logged. The second world goes through the helper.
        w.Define("FirstScreen", s => s.CreateNode("Ads").AddComponent<MobAdsNetwork>());
        w.Start("FirstScreen");
        w.Step();
        Assert.Contains(w.Host.Log.Lines, l => l is { Level: LogLevel.Error, Text: "Enter a valid package name in inspector view!" });
        var (w2, _) = World();
        using var __ = w2;
        Assert.True(w2.Logged("Package Name IS :town.toybox.play"));
    }

    [Fact]
    public void Rewarded_ads_run_the_callers_callbacks()
    {
        var (w, ads) = World();
        using var _ = w;
        var results = new List<string>();
        ads.ShowRewardedAd(() => results.Add("success"), () => results.Add("fail"));
        // The fail callback runs inside the call, with no frame in between, because no ad has been
        // loaded yet.
        Assert.Equal(new[] { "fail" }, results);
        Assert.True(w.Logged("Rewarded ad is not ready yet"));
        StartAndSettle(w, ads);
        ads.ShowRewardedAd(() => results.Add("success"), () => results.Add("fail"));
        w.Step(LocalAdsSdk.EventFrames + 1);
        CloseTheCard(w);
        // The list still holds the earlier fail, so the second show must have added success
        // exactly once and no second fail.
        Assert.Equal(new[] { "fail", "success" }, results);
        Assert.True(w.Logged("RewardedAdClosed event received"));
        // One load comes from start-up, the other replaces the ad that was just shown.
        Assert.Equal(2, w.Ads.Loads.Count(l => l.Kind == "rewarded"));
    }

    [Fact]
    public void The_stand_alone_rewarded_video_loads_once_a_second_after_its_first_frame_and_logs_its_screen()
    {
        var w = new ShellWorld().AcceptPrivacy();
        using var _ = w;
        // No MobAdsNetwork is built here, so the recorded loads are those of the video component
        // alone.
        w.Define("MainMenu", s => s.CreateNode("Rewarded").AddComponent<RewardedVideo>(r => r.activeScene = RewardedVideo.ActiveScene.Selection));
        w.Start("MainMenu");
        // The load is due one second after the first frame; 1.05 seconds goes just past it.
        w.StepSeconds(1.05f);
        Assert.Single(w.Ads.Loads);
        Assert.Equal(new[] { "game" }, w.Ads.Loads[0].Request.Keywords);
        Assert.Equal("1", w.Ads.Loads[0].Request.Extras["npa"]); // non-personalised, as every other request
        SceneLoader.Load(2);
        w.StepSeconds(1.5f);
        Assert.Single(w.Ads.Loads); // FirstTimeFlag: once per process
        w.Step(LocalAdsSdk.LoadFrames);
        Assert.True(RewardedVideo.isLoaded);
        RewardedVideo.rewardedAd!.Show();
        w.Step(3);
        CloseTheCard(w);
        // SS is the text logged for ActiveScene.Selection, the value set when the component was
        // added.
        Assert.True(w.Logged("onSuccess: SS"));
        Assert.Equal(2, w.Ads.Loads.Count); // the next one after the close
    }

    [Fact]
    public void Before_the_privacy_notice_is_accepted_no_ad_is_asked_for_and_after_it_the_flow_goes_on()
    {
        var w = new ShellWorld();
        using var _ = w;
        MobAdsNetwork ads = null!;
        w.Define("FirstScreen", s => ads = ShellWorld.AdsService(s));
        w.Define("MainMenu", s => s.CreateNode("Rewarded").AddComponent<RewardedVideo>());
        w.Start("FirstScreen");
        w.Step();
        SceneLoader.Load(2);
        // Five seconds is well past the video component's one-second delay, so its missing load is
        // due to the notice and not to time.
        w.StepSeconds(5f);
        ads.InitializeAds(); // even a stray call
        ads.ShowBanner();
        ads.ShowInterstitial();
        w.StepSeconds(2f);
        Assert.Empty(w.Ads.Loads);
        Assert.Equal(0, w.Ads.InitializeCalls);

        w.AcceptPrivacy();
        ads.InitializeAds();
        w.StepSeconds(1.1f);
        // The kinds are sorted because the service and the video component load independently. The
        // service asks for one of each kind, and the second rewarded ad is the video component's.
        Assert.Equal(new[] { "banner", "interstitial", "rewarded", "rewarded" }, w.Ads.Loads.Select(l => l.Kind).Order());
    }
}
