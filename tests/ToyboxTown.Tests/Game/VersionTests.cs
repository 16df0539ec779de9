/*
 * Checks that the version written in the build properties is the one printed on the command line
 * and shown in the settings popups. The expected value is read from the properties file itself, so
 * a version bump needs no change here. Statics are reset before and after each test, because xUnit
 * makes a new instance of the class for each case.
 */
using System.Text.RegularExpressions;
using ToyboxTown.Engine;
using ToyboxTown.Game;
using ToyboxTown.Tests.Content;

namespace ToyboxTown.Tests.Game;

/// <summary>The version the build sets once, as <c>--version</c> and the settings popups show it.</summary>
public sealed class VersionTests : IDisposable
{
    /// <summary>
    /// A missing tag throws nothing here; the pattern check in the first test is what catches it.
    /// </summary>
    private static readonly string BuildVersion = Regex.Match(
        File.ReadAllText(Path.Combine(ContentFolderTests.RepositoryContent(), "..", "Directory.Build.props")),
        "<Version>([^<]+)</Version>").Groups[1].Value;

    public VersionTests() => ShellWorld.ResetStatics();

    public void Dispose() => ShellWorld.ResetStatics();

    [Fact]
    public void Version_prints_the_name_and_the_build_version_and_starts_nothing()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", BuildVersion);
        var oldOut = Console.Out;
        var output = new StringWriter();
        // Console output is shared by the whole process, so the finally block below puts the old
        // writer back even when the run throws.
        Console.SetOut(output);
        int code;
        // The content folder does not exist, so exit code 0 shows that the version is answered
        // without loading content.
        try { code = HostRunner.Main(["--version", "--content", "/no/such/folder"], GameAssembly.Assembly); }
        finally { Console.SetOut(oldOut); }
        Assert.Equal(0, code);
        Assert.Equal($"Toybox Town {BuildVersion}", output.ToString().Trim());
    }

    [Theory]
    [InlineData("House")]
    [InlineData("LevelSelect")]
    [InlineData("MainMenu")]
    public void The_settings_popup_shows_the_build_version_in_small_print(string scene)
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Headless = true });
        ContentCatalog.Install(host, ContentFolderTests.RepositoryContent(), [GameAssembly.Assembly]);
        Assert.True(host.Scenes.LoadImmediately(scene), string.Join("\n", host.Scenes.LastProblems));
        host.Step();
        // The list is complete before any panel is shown, so activating nodes cannot disturb the
        // search.
        foreach (var panel in host.Scenes.AllLiveNodes().Where(n => n.Name == "SettingsPanel").ToList()) panel.SetActive(true);
        host.Step();
        var labels = host.Scenes.AllLiveNodes().Where(n => n.Name == "Version" && n.ActiveInHierarchy && n.GetComponent<VersionLabel>() != null).ToList();
        Assert.NotEmpty(labels);
        Assert.All(labels, n => Assert.Equal("v" + BuildVersion, n.GetComponent<TextLabel>()!.text));
        Assert.All(labels, n => Assert.Equal("Card", n.Parent!.Name));
    }
}
