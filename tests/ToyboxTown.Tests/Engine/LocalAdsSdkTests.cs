/*
 * Steps a headless host frame by frame to check when the local ad SDK reports a load, shows an ad
 * and takes it down. Host builds the game host and fetches its SDK, and the test that receives the
 * pair disposes the host. A load reports from a later frame, so the tests step past
 * LocalAdsSdk.LoadFrames before they look for an ad.
 */
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class LocalAdsSdkTests
{
    /// <summary>
    /// Reachability is pinned to true for both values of offline, so a failed load comes from the
    /// Offline option and not from the machine's network. Scene B is registered but not loaded,
    /// ready for a test that changes scene.
    /// </summary>
    private static (GameHost host, LocalAdsSdk sdk) Host(bool offline)
    {
        var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Offline = offline });
        host.Platform.ReachabilityOverride = true;
        host.Scenes.Register("B", _ => { });
        host.Scenes.LoadNow("A", _ => { });
        return (host, (LocalAdsSdk)AdsSdk.For(host));
    }

    [Fact]
    public void Loads_report_a_few_frames_later_and_fail_with_a_message_under_offline()
    {
        foreach (var offline in new[] { false, true })
        {
            var (host, sdk) = Host(offline);
            using var _ = host;
            var events = new List<string>();
            var ad = sdk.CreateInterstitial("unit");
            ad.Loaded += () => events.Add("loaded");
            ad.FailedToLoad += m => events.Add("failed: " + m);
            ad.Load(new AdRequest());
            // Stopping one frame short of LoadFrames must bring no event; two more steps pass the
            // mark, and exactly one event may have arrived by then.
            host.StepFrames(LocalAdsSdk.LoadFrames - 1);
            Assert.Empty(events);
            host.StepFrames(2);
            Assert.Equal(new[] { offline ? "failed: " + LocalAdsSdk.OfflineMessage : "loaded" }, events);
            Assert.Equal(!offline, ad.IsLoaded);
        }
    }

    [Fact]
    public void The_interstitial_card_covers_the_window_across_a_load_and_its_close_button_closes_it()
    {
        var (host, sdk) = Host(false);
        using var _ = host;
        var closed = 0;
        var ad = sdk.CreateInterstitial("unit");
        ad.Closed += () => closed++;
        ad.Load(new AdRequest());
        host.StepFrames(LocalAdsSdk.LoadFrames + 1);
        ad.Show();
        host.Scenes.Load("B");
        host.Step();
        Assert.True(sdk.FullScreenAdVisible);
        Assert.True(host.Ui.IsPointerOverElement(new System.Numerics.Vector2(300, 300)));
        Assert.False(ad.IsLoaded);
        var close = sdk.CloseButton!;
        var (min, size) = close.ScreenRect;
        var at = min + size / 2;
        Assert.Same(close, host.Ui.ElementAt(at));
        // Down and up go in on separate frames, both at the button's centre, so the host sees a
        // press and then a release on the same element.
        host.QueueInput(InputEvent.Down(at.X, at.Y));
        host.Step();
        host.QueueInput(InputEvent.Up(at.X, at.Y));
        host.Step();
        Assert.False(sdk.FullScreenAdVisible);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_banner_strip_shows_once_loaded_unless_hidden_and_goes_with_destroy()
    {
        var (host, sdk) = Host(false);
        using var _ = host;
        var banner = sdk.CreateBanner("b", AdSize.SmartBanner, AdPosition.Top);
        banner.Load(new AdRequest());
        Assert.False(sdk.BannerVisible);
        // No Show call is needed: the strip appears by itself once the load completes.
        host.StepFrames(LocalAdsSdk.LoadFrames + 1);
        Assert.True(sdk.BannerVisible);
        banner.Hide();
        Assert.False(sdk.BannerVisible);
        banner.Show();
        Assert.True(sdk.BannerVisible);
        banner.Destroy();
        Assert.False(sdk.BannerVisible);
    }
}
