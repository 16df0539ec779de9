/*
 * Launches the built game as a child process with no display variables and checks the refusal:
 * exit code 1, a single error line on stderr and nothing on stdout.
 */
using System.Diagnostics;

namespace ToyboxTown.Tests.EndToEnd;

public sealed class NoDisplayTests
{
    [Fact]
    public async Task Without_a_display_the_game_says_so_in_one_line_and_exits_with_code_1()
    {
        var content = E2eSession.FindContent();
        var settings = Directory.CreateTempSubdirectory("toybox-nodisplay-").FullName;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = settings,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "ToyboxTown.dll"), "--content", content, "--settings-dir", settings, "--frames", "5" })
            psi.ArgumentList.Add(a);
        // Edits the child's copy of the environment only, so the test process keeps its own
        // display variables.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // Both pipes are drained from before the wait; a child blocked on a full pipe would never
        // exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        Directory.Delete(settings, true);

        // Dropping empty entries removes the one after the final newline, so the comparison below
        // demands exactly one line.
        var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, p.ExitCode);
        Assert.Equal(new[] { "error: no display found (DISPLAY is not set); run with --headless or under xvfb-run" }, lines);
        Assert.Equal("", (await stdout).Trim());
    }
}
