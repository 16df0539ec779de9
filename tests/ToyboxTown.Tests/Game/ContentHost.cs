using ToyboxTown.Engine;
using ToyboxTown.Game;
using ToyboxTown.Tests.Content;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// A headless host with the repository's real content and settings in a fresh temporary folder, the game's statics
/// reset before and after; scenes are loaded by name as the build list has them.
/// </summary>
internal sealed class ContentHost : IDisposable
{
    private readonly string _settings;

    public ContentHost(string settingsPrefix)
    {
        _settings = Directory.CreateTempSubdirectory(settingsPrefix).FullName;
        ShellWorld.ResetStatics();
        Host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Headless = true, SettingsDir = _settings });
        ContentCatalog.Install(Host, ContentFolderTests.RepositoryContent(), [GameAssembly.Assembly]);
    }

    public GameHost Host { get; }

    /// <summary>Loads a scene at once (failing with its problems) and runs its first frame.</summary>
    public void Start(string scene)
    {
        Assert.True(Host.Scenes.LoadImmediately(scene), string.Join("\n", Host.Scenes.LastProblems));
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        ShellWorld.ResetStatics();
        Directory.Delete(_settings, recursive: true);
    }
}
