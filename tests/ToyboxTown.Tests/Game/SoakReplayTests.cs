using ToyboxTown.Engine;
using ToyboxTown.Tests.Engine;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// Monkey runs that once ended with a toy left on the drag layer (the settings popup paused the game while the toy
/// was still falling to the floor). Each folder holds the recorded input, the settings it started from and its
/// command-line arguments; the soak checks must pass all the way.
/// </summary>
public sealed class SoakReplayTests
{
    [Theory]
    [InlineData("House-1883")]
    [InlineData("House-1647")]
    public void A_recorded_monkey_run_passes_every_soak_check(string name)
    {
        var folder = Path.Combine(ReplaysFolder(), name);
        var settings = Directory.CreateTempSubdirectory("soak-");
        try
        {
            File.Copy(Path.Combine(folder, "settings.json"), Path.Combine(settings.FullName, "settings.json"));
            var args = File.ReadAllText(Path.Combine(folder, "args")).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var (code, err) = CommandLineTests.Run([.. args, "--replay", Path.Combine(folder, "input.jsonl"),
                "--settings-dir", settings.FullName]);
            Assert.True(code == HostRunner.ExitOk, err);
        }
        finally
        {
            settings.Delete(recursive: true);
        }
    }

    private static string ReplaysFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "ToyboxTown.Tests", "Game", "Replays");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException("no tests/ToyboxTown.Tests/Game/Replays above the test binaries");
    }
}
