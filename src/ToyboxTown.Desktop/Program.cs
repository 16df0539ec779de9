using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>The desktop executable: the engine's command-line runner over the window backend.</summary>
public static class Program
{
    // The drawing showcase stays reachable as "--scene Showcase".
    public static int Main(string[] args) =>
        HostRunner.Main(args, o => new RaylibBackend(o), host => host.Scenes.Register("Showcase", s => Showcase.Build(host, s)));
}
