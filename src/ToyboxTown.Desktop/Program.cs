using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = new HostOptions { Headless = args.Contains("--headless") };
        using var host = new GameHost(new HeadlessBackend(), options);
        host.Run(1);
        return 0;
    }
}
