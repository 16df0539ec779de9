using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Bench;

/// <summary>
/// What the Food Truck's props cost, headless: every particle emitter of the scene running at once (the sauces,
/// the shakers, the water tank, the grill's smoke with sausages on it, the camp fire burning), first alone and then
/// with the popcorn machine tapped again as soon as it takes a tap (a batch of nine kernels falling every 3.6 s).
/// <code>
/// dotnet run -c Release --project bench/ToyboxTown.Bench -- food
/// </code>
/// Targets: under 0.5 ms of logic a frame; 0 bytes a frame once warm with the emitters running (a popcorn batch
/// copies its nine kernels, which the second row shows averaged over its frames).
/// </summary>
internal static class FoodTruckBench
{
    private const int Warmup = 300;

    public static int Run(string[] args)
    {
        var frames = args.Contains("--frames") ? int.Parse(args[Array.IndexOf(args, "--frames") + 1], CultureInfo.InvariantCulture) : 3000;
        var content = CommandLine.FindContentFolder() ?? throw new InvalidOperationException("no content folder found");
        Console.WriteLine($"food truck: {frames} frames after a warm-up of {Warmup} frames and 1 s");
        Console.WriteLine("| case | median (ms) | p95 (ms) | max (ms) | bytes / frame |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        Row("every emitter running", Logic(content, popcorn: false, frames));
        Row("every emitter running, popcorn batch after batch", Logic(content, popcorn: true, frames));
        Console.WriteLine("target: under 0.5 ms of logic a frame, 0 bytes a frame with the emitters running");
        return 0;
    }

    private static void Row(string name, (double median, double p95, double max, double bytes) r) =>
        Console.WriteLine($"| {name} | {r.median:F4} | {r.p95:F4} | {r.max:F4} | {r.bytes:F1} |");

    private static (double, double, double, double) Logic(string content, bool popcorn, int frames)
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Headless = true, Offline = true });
        ContentCatalog.Install(host, content, [GameAssembly.Assembly]);
        if (!host.Scenes.LoadImmediately("FoodTruck")) throw new InvalidOperationException("the Food Truck did not load");
        host.StepFrames(60);
        var nodes = host.Scenes.Current!.AllNodes().ToList();
        Node Named(string name) => nodes.First(n => n.Name == name);
        // The grill and the fire get their fuel as a drop would give it.
        Named("Sausage 1").SetParent(Named("Grate"));
        Named("Sausage 2").SetParent(Named("Grate"));
        Named("Firewood 1").SetParent(Named("Fire Place"));
        foreach (var emitter in nodes.Select(n => n.GetComponent<ParticleEmitter>()).OfType<ParticleEmitter>()) emitter.Play();

        var machine = Named("Popcorn Machine");
        host.MainCamera!.Node.Position = host.MainCamera.Node.Position with { X = machine.Position.X };
        var button = host.WorldToScreen(machine.Position + new Vector3(0, 1.9f, 0));
        var box = machine.GetComponent<Collider>()!;
        var frame = 0;
        var pressed = false;
        void Step()
        {
            if (popcorn)
            {
                if (pressed) host.QueueInput(InputEvent.Up(button.X, button.Y));
                else if (box.enabled) host.QueueInput(InputEvent.Down(button.X, button.Y));
                pressed = !pressed && box.enabled;
            }
            host.Step();
            frame++;
        }
        var warm = Stopwatch.StartNew();
        while (frame < Warmup || warm.ElapsedMilliseconds < 1000) Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Array.Sort(times);
        host.Scenes.LoadNow("Empty", _ => { });
        host.Step();
        return (times[frames / 2], times[frames * 95 / 100], times[^1], bytes);
    }
}
