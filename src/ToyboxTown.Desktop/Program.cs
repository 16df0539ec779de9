using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Desktop;

/// <summary>The desktop executable: the engine's command-line runner over the window backend.</summary>
public static class Program
{
    public static int Main(string[] args) => HostRunner.Main(args, GameAssembly.Assembly, o => RaylibBackend.ToOpen(o, GameAssembly.Assembly), Configure);

    private static void Configure(GameHost host)
    {
        // The drawing showcase stays reachable as "--scene Showcase".
        host.Scenes.Register("Showcase", s => Showcase.Build(host, s));
        // In a window the store page goes to the system opener; a headless run only logs it.
        host.Platform.LaunchExternally = !host.Backend.IsHeadless;
    }
}
