/*
 * Guards the strip of screen that an ad banner covers, in two ways. One test puts a fake banner in
 * the static MobAdsNetwork.bannerView, drags a cup to the top of the screen and compares its upper
 * edge with the strip, then repeats the drag with no banner. The other loads the scenes of the
 * build order and measures where buttons, toys and placing points lie, with no banner needed. Both
 * touch static state, so they clean it up in finally blocks.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;
using ToyboxTown.Tests.Content;

namespace ToyboxTown.Tests.Game;

/// <summary>The ad banner across the top of the screen covers nothing a child holds, taps or puts down.</summary>
public sealed class BannerClearanceTests
{
    /// <summary>
    /// Stands in for a loaded ad: it reports the height it was given, while its calls do nothing
    /// and its events are never raised.
    /// </summary>
    private sealed class ShownBanner(float height) : IBannerAd
    {
        public string UnitId => "test";
        public float ShownHeight => height;
#pragma warning disable CS0067 // a banner that only shows
        public event Action? Loaded, Opening, Closed, LeavingApplication;
        public event Action<string>? FailedToLoad;
#pragma warning restore CS0067
        public void Load(AdRequest request) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }

    private const float Strip = 96f;

    [Fact]
    public void A_carried_toy_stays_below_the_banner_strip_and_may_go_higher_without_one()
    {
        using var f = new PlayFixture(mover: m => m.isScalingEffectUse = false);
        var cup = f.Item("Cup", Vector3.Zero, size: 1);
        f.Host.Step();
        // Screen y counts up from the bottom, so the strip begins at Screen.Height - 96. In a view
        // 1080 px and 10 units high, centred on 0, that is pixel 984, or about y = 4.11.
        var stripBottom = Camera.main!.ScreenToWorldPoint(new Vector3(0, Screen.Height - Strip, 0)).Y;
        try
        {
            MobAdsNetwork.bannerView = new ShownBanner(Strip);
            f.Press(Vector3.Zero);
            f.DragToScreen(new Vector2(960, 1075));
            Assert.True(cup.GetComponent<SpriteView>()!.bounds.max.Y <= stripBottom + 1e-3f,
                $"the cup's top is at {cup.GetComponent<SpriteView>()!.bounds.max.Y}, the banner begins at {stripBottom}");

            MobAdsNetwork.bannerView = null;
            // A target 5 px away from the last one makes the finger move again, so the cup's
            // height is worked out anew without the banner.
            f.DragToScreen(new Vector2(960, 1070));
            Assert.True(cup.GetComponent<SpriteView>()!.bounds.max.Y > stripBottom);
            f.Release();
        }
        finally
        {
            MobAdsNetwork.bannerView = null;
        }
    }

    /// <summary>Every scene of the build list that has a file, from the main menu on (play scenes as they arrive).</summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        var dir = Path.Combine(ContentFolderTests.RepositoryContent(), "scenes");
        // The first two entries of the build order are left out. A scene without a file is skipped
        // rather than failed, and joins the test once its file exists.
        foreach (var name in ShellWorld.BuildOrder.Skip(2))
            if (File.Exists(Path.Combine(dir, name + ".scene.json"))) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_button_and_no_toy_or_place_for_one_lies_under_the_banner_strip(string scene)
    {
        GameStatics.Reset();
        var settings = Directory.CreateTempSubdirectory("banner-").FullName;
        try
        {
            // Declared inside the try, the host is disposed before the finally block deletes the
            // settings folder it was given.
            using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Headless = true, SettingsDir = settings });
            ContentCatalog.Install(host, ContentFolderTests.RepositoryContent(), [GameAssembly.Assembly]);
            host.Settings.SetInt(load_privacy_firsttime.PolicyKey, 1);
            Assert.True(host.Scenes.LoadImmediately(scene), string.Join("\n", host.Scenes.LastProblems));
            host.Step();

            const float stripBottom = Screen.Height - Strip;
            // Inactive buttons count too, so one inside a closed popup cannot slip under the strip
            // unnoticed.
            foreach (var button in host.Scenes.FindAll<Button>(includeInactive: true))
            {
                var (min, size) = button.ScreenRect;
                if (size.X >= Screen.Width && size.Y >= Screen.Height) continue; // a backdrop that closes a popup
                Assert.True(min.Y + size.Y <= stripBottom, $"{button.Node.Path} reaches {min.Y + size.Y}, under the banner");
            }
            // the camera only pans sideways, so a world height under the strip stays under it
            var stripWorld = Camera.main!.ScreenToWorldPoint(new Vector3(0, stripBottom, 0)).Y;
            foreach (var toy in host.Scenes.FindAll<Interactable>())
                foreach (var view in toy.Node.GetComponentsInChildren<SpriteView>())
                    Assert.True(view.sprite == null || view.bounds.max.Y <= stripWorld,
                        $"{view.Node.Path} reaches {view.bounds.max.Y}, under the banner from {stripWorld}");
            // Here the point itself is compared, not the height of a toy that would stand on it.
            foreach (var place in host.Scenes.FindAll<PlacingObjectData>())
                foreach (var point in place.arrayOfPoints)
                    Assert.True(point == null || point.Position.Y <= stripWorld, $"{point?.Path} lies under the banner");
        }
        finally
        {
            GameStatics.Reset();
            Directory.Delete(settings, recursive: true);
        }
    }
}
