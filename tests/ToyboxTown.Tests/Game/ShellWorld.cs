using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>The build list the shell expects, for a host without content files.</summary>
internal sealed class ShellCatalog(IReadOnlyList<string> order, ISet<string> missing) : ISceneCatalog
{
    public IReadOnlyList<string> BuildOrder => order;

    public Scene? Build(string nameOrPath, int buildIndex, out IReadOnlyList<string> problems)
    {
        problems = new[] { $"{nameOrPath}: no scene file" };
        return null;
    }

    public bool Exists(string nameOrPath) => !missing.Contains(nameOrPath);
}

/// <summary>
/// A headless host with the shell's build list (0 FirstScreen ... 9 Rooftop), each scene built by code, and the
/// game's process-wide statics back at their process-start values.
/// </summary>
internal sealed class ShellWorld : IDisposable
{
    public static readonly string[] BuildOrder =
        { "FirstScreen", "Loading", "MainMenu", "LevelSelect", "House", "Shop", "Station", "FoodTruck", "Playground", "Rooftop" };

    public readonly GameHost Host;
    public readonly HashSet<string> Missing = new();
    public readonly LocalAdsSdk Ads;

    public ShellWorld(bool online = true, string? settingsDir = null, bool offlineFlag = false,
        params string[] missing)
    {
        Missing.UnionWith(missing);
        ResetStatics();
        Host = new GameHost(new HeadlessBackend(),
            new HostOptions { Quiet = true, SettingsDir = settingsDir, Offline = offlineFlag });
        Host.CatchExceptions = false;
        Host.Platform.ReachabilityOverride = online;
        Host.Scenes.Catalog = new ShellCatalog(BuildOrder, Missing);
        foreach (var name in BuildOrder)
            if (!Missing.Contains(name)) Host.Scenes.Register(name, _ => { });
        Ads = new LocalAdsSdk(Host);
        AdsSdk.Use(Host, Ads);
    }

    public bool Online
    {
        set => Host.Platform.ReachabilityOverride = value;
    }

    /// <summary>The privacy notice as accepted on an earlier run: the ads service may start.</summary>
    public ShellWorld AcceptPrivacy()
    {
        Host.Settings.SetInt(load_privacy_firsttime.PolicyKey, 1);
        return this;
    }

    /// <summary>Replaces the code that builds a scene of the build list.</summary>
    public void Define(string name, Action<Scene> build) => Host.Scenes.Register(name, build);

    public string SceneName => Host.Scenes.Current?.Name ?? "";

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(float seconds) => Host.StepFrames((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    public void Start(string scene) => Host.Scenes.LoadImmediately(scene);

    public bool Logged(string text) => Host.Log.Contains(text);

    public int LoggedCount(string text) => Host.Log.Lines.Count(l => l.Text == text);

    public void Key(Key key) => Host.QueueInput(InputEvent.Press(key));

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    /// <summary>Statics at their process-start values (each test is a fresh process for the game).</summary>
    public static void ResetStatics() => GameStatics.Reset();

    // ---- small builders ---------------------------------------------------------------------------------------

    /// <summary>A scene's sound controller with <paramref name="count"/> slots, each with a 1 s clip.</summary>
    public static sound_controller SoundController(Scene s, int count = 54)
    {
        var root = s.CreateNode("sound_controller");
        var slots = new AudioSource[count];
        for (var i = 0; i < count; i++)
        {
            var n = s.CreateNode("slot" + i, root);
            slots[i] = n.AddComponent<AudioSource>(a => a.clip = new AudioClip("slot" + i, 1f));
        }
        return root.AddComponent<sound_controller>(c =>
        {
            c.sounds = slots;
            c.musicssp = s.CreateNode("MusicIcon", root).AddComponent<Image>();
            c.soundsp = s.CreateNode("SoundIcon", root).AddComponent<Image>();
            c.musicon = new Sprite("music_on", 10, 10);
            c.musicoff = new Sprite("music_off", 10, 10);
            c.soundon = new Sprite("sound_on", 10, 10);
            c.soundoff = new Sprite("sound_off", 10, 10);
        });
    }

    /// <summary>The persistent music node, as the first screen carries it.</summary>
    public static BgSoundController Music(Scene s, string name = "BgSound")
    {
        var n = s.CreateNode(name);
        var source = n.AddComponent<AudioSource>(a =>
        {
            a.clip = new AudioClip("music", 30f);
            a.loop = true;
            a.playOnCreate = true;
        });
        return n.AddComponent<BgSoundController>(b => b.audioSource = source);
    }

    public static MobAdsNetwork AdsService(Scene s, params string[] interstitials)
    {
        var n = s.CreateNode("MobAdsNetwork");
        return n.AddComponent<MobAdsNetwork>(m =>
        {
            m.PackageName = "town.toybox.play";
            if (interstitials.Length > 0) m.InterstitialIds = interstitials;
        });
    }

    public static Slider Bar(Scene s)
    {
        var canvas = s.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        return s.CreateNode("Bar", canvas).AddComponent<Slider>();
    }

    public static Button UiButton(Scene s, string name, Node? parent = null, Vector2 at = default)
    {
        if (parent == null)
        {
            parent = s.CreateNode(name + "Canvas");
            parent.AddComponent<Canvas>();
        }
        return s.CreateNode(name, parent).AddComponent<Button>(b => b.offset = at);
    }
}
