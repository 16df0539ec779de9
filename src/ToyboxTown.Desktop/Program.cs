using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// The desktop executable. Until the engine's command-line runner is in place this reads a few options itself and
/// shows the drawing showcase scene.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new HostOptions { Headless = args.Contains("--headless") };
        for (var i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": options.Frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--screenshot": options.ScreenshotFile = args[i + 1]; break;
                case "--content": options.ContentDir = args[i + 1]; break;
            }
        }
        IHostBackend backend = options.Headless ? new HeadlessBackend() : new RaylibBackend(options);
        using var host = new GameHost(backend, options);
        host.Sprites.Folder = ContentFolder.Find(options) is { } content ? Path.Combine(content, "sprites") : null;
        host.Scenes.LoadNow("Showcase", s => Showcase.Build(host, s));
        host.Run();
        return 0;
    }
}
