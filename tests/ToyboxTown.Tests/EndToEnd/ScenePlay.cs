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
        using var window = SceneWindow.Open(session, name, scene, frames, screenshot,
            settingsDir != null ? ["--settings-dir", settingsDir] : []);
        Thread.Sleep(2500); // the scene is up, its curtain open and the exit door's first shutting sound over
        using var sound = SoundCapture.Start(session);
        play(window.Game);
        return window.End(output, TimeSpan.FromSeconds(120), sound);
    }
}
