using ToyboxTown.Engine;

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
        var catalog = ContentCatalog.Install(host, RepositoryContent());
        var problems = catalog.ValidateAll().Select(p => p.ToString()).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Contains("Sandbox", catalog.BuildOrder);
    }
}
