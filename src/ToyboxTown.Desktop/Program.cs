using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

public static class Program
{
    // Until the window backend lands every run is headless.
    public static int Main(string[] args) => HostRunner.Main(args);
}
