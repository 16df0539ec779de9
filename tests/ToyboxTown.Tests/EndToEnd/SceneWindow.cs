using System.Globalization;
using System.Text.Json;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// One launch of the game in the session's window on a scene for a number of frames, with files of its own for its
/// last frame and its state at exit. A test drives <see cref="Game"/>, then <see cref="End"/> waits for the game to
/// quit by itself and reads what it left.
/// </summary>
public sealed class SceneWindow : IDisposable
{
    private readonly string _name;
    private readonly string? _shot;
    private readonly string _dump;

    private SceneWindow(string name, string? shot, string dump, GameRun game)
    {
        _name = name;
        _shot = shot;
        _dump = dump;
        Game = game;
    }

    public GameRun Game { get; }

    /// <summary>
    /// Starts <paramref name="scene"/> (a build-list name or a scene file) for <paramref name="frames"/> frames and
    /// waits until its window is mapped. <paramref name="more"/> are further command-line options.
    /// </summary>
    public static SceneWindow Open(E2eSession session, string name, string scene, int frames, bool screenshot = true,
        params string[] more)
    {
        var shot = screenshot ? Path.Combine(session.WorkDir, $"{name}-{Guid.NewGuid():N}.png") : null;
        var dump = Path.Combine(session.WorkDir, $"{name}-{Guid.NewGuid():N}.json");
        var args = new List<string> { "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dump", dump };
        if (shot != null) args.AddRange(["--screenshot", shot]);
        args.AddRange(more);
        var game = GameRun.Start(session, [.. args]);
        var window = new SceneWindow(name, shot, dump, game);
        try
        {
            game.WaitForWindow();
        }
        catch
        {
            window.Dispose();
            throw;
        }
        return window;
    }

    /// <summary>
    /// Waits for the game to end on its own and returns its screenshot, its dump and, when <paramref name="sound"/>
    /// was recording, the loudest sound heard (the recording stops once the game is gone). Fails unless the game
    /// exited with code 0 and wrote its dump.
    /// </summary>
    public ScenePlay End(Xunit.Abstractions.ITestOutputHelper output, TimeSpan timeout, SoundCapture? sound = null)
    {
        var code = Game.WaitForExit(timeout);
        var heard = sound?.Stop();
        output.WriteLine(heard is { } h
            ? $"{_name}: exit {code}, sound peak {h.peak:F3} rms {h.rms:F4} over {h.seconds:F1} s"
            : $"{_name}: exit {code}");
        Assert.Equal(0, code);
        Assert.True(File.Exists(_dump), $"no dump written; stderr:\n{Game.Stderr}");
        using var json = JsonDocument.Parse(File.ReadAllText(_dump));
        return new ScenePlay(_shot != null ? Screenshot.Load(_shot) : null, json.RootElement.Clone(), heard?.peak ?? 0);
    }

    public void Dispose() => Game.Dispose();
}
