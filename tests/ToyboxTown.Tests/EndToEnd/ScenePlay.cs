using System.Globalization;
using System.Text.Json;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>What one played run left: its last frame (when asked for), its state at exit and the loudest sound heard.</summary>
public sealed record ScenePlay(Screenshot? Shot, JsonElement Dump, double Peak)
{
    /// <summary>
    /// Starts a scene for a number of frames, waits until it is up and quiet, records the sink while
    /// <paramref name="play"/> drives it, and returns what the run left once it has ended on its own with exit code 0.
    /// Runs given the same <paramref name="settingsDir"/> share their settings and saved worlds, as launches of one
    /// install do.
    /// </summary>
    public static ScenePlay Run(E2eSession session, Xunit.Abstractions.ITestOutputHelper output, string name, string scene,
        int frames, Action<GameRun> play, bool screenshot = true, string? settingsDir = null)
    {
        var shot = Path.Combine(session.WorkDir, $"run-{name}-{Guid.NewGuid():N}.png");
        var dump = Path.Combine(session.WorkDir, $"run-{name}-{Guid.NewGuid():N}.json");
        var args = new List<string> { "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dump", dump };
        if (screenshot) args.AddRange(["--screenshot", shot]);
        if (settingsDir != null) args.AddRange(["--settings-dir", settingsDir]);
        using var game = GameRun.Start(session, [.. args]);
        game.WaitForWindow();
        Thread.Sleep(2500); // the scene is up, its curtain open and the exit door's first shutting sound over
        using var sound = SoundCapture.Start(session);
        play(game);
        var code = game.WaitForExit(TimeSpan.FromSeconds(120));
        var (peak, rms, seconds) = sound.Stop();
        output.WriteLine($"{name}: exit {code}, sound peak {peak:F3} rms {rms:F4} over {seconds:F1} s");
        Assert.Equal(0, code);
        Assert.True(File.Exists(dump), $"no dump written; stderr:\n{game.Stderr}");
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        return new ScenePlay(screenshot ? Screenshot.Load(shot) : null, json.RootElement.Clone(), peak);
    }
}
