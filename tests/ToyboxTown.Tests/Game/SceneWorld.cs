using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;
using ToyboxTown.Tests.Content;

namespace ToyboxTown.Tests.Game;

/// <summary>A scene of the content folder in a headless host, with a finger to play with it and the camera to aim.</summary>
internal sealed class SceneWorld : IDisposable
{
    public readonly GameHost Host;
    private readonly Finger _finger;

    public SceneWorld(string scene)
    {
        Host = Start(scene);
        _finger = new Finger(Host);
    }

    /// <summary>
    /// A headless host on the repository's content with <paramref name="scene"/> loaded (failing with its problems)
    /// and its first frame run, the game's statics reset first. Exceptions of behaviours reach the test.
    /// </summary>
    public static GameHost Start(string scene, int seed = 1, string? settingsDir = null, bool fresh = false)
    {
        GameStatics.Reset();
        var host = new GameHost(new HeadlessBackend(),
            new HostOptions { Quiet = true, Headless = true, Seed = seed, SettingsDir = settingsDir, Fresh = fresh })
        {
            CatchExceptions = false,
        };
        ContentCatalog.Install(host, ContentFolderTests.RepositoryContent(), [GameAssembly.Assembly]);
        Assert.True(host.Scenes.LoadImmediately(scene), string.Join("\n", host.Scenes.LastProblems));
        host.Step();
        return host;
    }

    public string SceneName => Host.Scenes.Current!.Name;

    public Node Find(string name) => Host.Scenes.Current!.AllNodes().Single(n => n.Name == name);

    public T Get<T>(string name) where T : class => Find(name).GetComponent<T>()!;

    public Node Camera => Host.MainCamera!.Node;

    /// <summary>Puts the camera where a swipe would have brought it, so a world point can be touched.</summary>
    public void Look(float x) => Camera.Position = Camera.Position with { X = x };

    public Vector2 ScreenOf(Vector3 world) => Host.WorldToScreen(world);

    /// <summary>The middle of an object's picture, where a finger would press it.</summary>
    public Vector3 Middle(string item) => Find(item).GetComponentsInChildren<SpriteView>()[0].bounds.center with { Z = 0 };

    public void Tap(Vector3 world)
    {
        _finger.Press(ScreenOf(world));
        _finger.Release();
    }

    /// <summary>Picks something up at a world point, carries it to another and lets every glide finish.</summary>
    public void Carry(Vector3 from, Vector3 to)
    {
        _finger.Press(ScreenOf(from));
        _finger.DragTo(ScreenOf(to), 6);
        _finger.Release();
        StepSeconds(0.8f);
    }

    /// <summary>Pulls a character up out of the open bar (a sideways swipe would scroll it) and carries it on.</summary>
    public void CarryOutOfTheBar(Interactable character, Vector3 to)
    {
        _finger.CarryOutOfTheBar(character, to);
        StepSeconds(0.8f);
    }

    public void StepSeconds(float seconds) => Host.StepFrames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>The character bar's own button, then the 1.2 s the bar takes to slide open or closed.</summary>
    public void PressTheBarButton()
    {
        CharacterBarController.instance!.PanelButtonFunction();
        StepSeconds(1.2f);
    }

    public int Heard(string clip) => Host.Audio.Probe.Count(e => e.Clip == clip);

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
