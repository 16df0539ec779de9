using System.Numerics;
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
    public static int Run(string[] args)
    {
        var frames = SceneBench.IntOption(args, "--frames", 3000);
        var content = SceneBench.ContentFolder();
        Console.WriteLine($"food truck: {frames} frames after a warm-up of {SceneBench.WarmupFrames} frames and 1 s");
        Console.WriteLine("| case | median (ms) | p95 (ms) | max (ms) | bytes / frame |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        Row("every emitter running", Logic(content, popcorn: false, frames));
        Row("every emitter running, popcorn batch after batch", Logic(content, popcorn: true, frames));
        Console.WriteLine("target: under 0.5 ms of logic a frame, 0 bytes a frame with the emitters running");
        return 0;
    }

    private static void Row(string name, LogicFrames r) =>
        Console.WriteLine($"| {name} | {r.Times.Median:F4} | {r.Times.P95:F4} | {r.Times.Max:F4} | {r.BytesPerFrame:F1} |");

    private static LogicFrames Logic(string content, bool popcorn, int frames)
    {
        using var host = SceneBench.Headless(content, "FoodTruck");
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
        var pressed = false;
        void TapWhenReady(int frame)
        {
            if (pressed) host.QueueInput(InputEvent.Up(button.X, button.Y));
            else if (box.enabled) host.QueueInput(InputEvent.Down(button.X, button.Y));
            pressed = !pressed && box.enabled;
        }
        var result = SceneBench.Measure(host, frames, popcorn ? TapWhenReady : null);
        SceneBench.Leave(host);
        return result;
    }
}
