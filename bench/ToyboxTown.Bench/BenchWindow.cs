using Raylib_cs;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Bench;

/// <summary>
/// A desktop host at 1920 x 1080 with the game's content installed and its settings in a folder of its own, which
/// goes with it.
/// </summary>
internal sealed class BenchWindow : IDisposable
{
    private readonly string _settings;

    public BenchWindow(string content)
    {
        _settings = Directory.CreateTempSubdirectory("toybox-bench-").FullName;
        var options = new HostOptions { Quiet = true, ContentDir = content, FixedDt = 1f / 60, Offline = true, SettingsDir = _settings };
        Backend = new RaylibBackend(options);
        Host = new GameHost(Backend, options);
        Raylib.SetWindowSize(Screen.Width, Screen.Height);
        ContentCatalog.Install(Host, content, [GameAssembly.Assembly]);
    }

    public RaylibBackend Backend { get; }
    public GameHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        Backend.Dispose();
        Directory.Delete(_settings, recursive: true);
    }
}
