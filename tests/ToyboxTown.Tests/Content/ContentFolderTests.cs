/*
 * Loads the game's real content folder, found by searching from the test assembly's directory,
 * instead of files written for a test. One class validates the whole folder through the catalog.
 * The other turns each scene file into its own test case, loads it in a headless host and steps it
 * while watching for exceptions.
 */
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Content;

public sealed class ContentFolderTests
{
    /// <summary>The repository's own content folder.</summary>
    internal static string RepositoryContent() =>
        CommandLine.FindContentFolder(AppContext.BaseDirectory, AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test assembly");

    [Fact]
    public void Every_scene_prefab_and_animation_of_the_game_loads_without_a_problem()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Headless = true });
        var catalog = ContentCatalog.Install(host, RepositoryContent(), [GameAssembly.Assembly]);
        var problems = catalog.ValidateAll().Select(p => p.ToString()).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Guards against a pass on the wrong or an empty folder, where there would be no problems
        // to report.
        Assert.Contains("Sandbox", catalog.BuildOrder);
    }
}

public sealed class SceneSmokeTests
{
    /// <summary>
    /// Lists the files on disk, not the build order, so a scene missing from the build list is
    /// tested too. The whole double extension is cut off: "Sandbox.scene.json" gives "Sandbox".
    /// </summary>
    public static TheoryData<string> SceneFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFolderTests.RepositoryContent(), "scenes"), "*.scene.json").Order())
            data.Add(Path.GetFileName(file)[..^".scene.json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void Every_scene_file_starts_and_runs_two_seconds_without_an_exception(string scene)
    {
        // A fresh folder per case keeps saved settings of one run from reaching another.
        var settings = Path.Combine(Path.GetTempPath(), "toybox-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Headless = true, SettingsDir = settings, Offline = true });
            ContentCatalog.Install(host, ContentFolderTests.RepositoryContent(), [GameAssembly.Assembly]);
            Assert.True(host.Scenes.LoadImmediately(scene), string.Join("\n", host.Scenes.LastProblems));
            // 120 frames stand for the two seconds, at 60 frames a second.
            host.StepFrames(120);
            Assert.True(host.Exceptions.Count == 0, string.Join("\n", host.Exceptions.Select(e => e.ToString())));
        }
        finally
        {
            // The host is disposed before this runs, because it is declared inside the try block.
            // The folder may never have been created.
            if (Directory.Exists(settings)) Directory.Delete(settings, true);
        }
    }
}
