using System.Diagnostics;
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Bench;

/// <summary>
/// What dressing, faces and limbs cost, in the House's bedroom by the wardrobe with the bar open. Logic, headless:
/// a finger swinging the boy left and right (ragdoll swing, reaching hands), a finger carrying a dress from the
/// wardrobe about, and idle with the faces menu open and a cup in the boy's mouth. Drawing, in a window (under
/// xvfb-run): whole frames while a finger swings the boy, and the worst frame of entering the House.
/// <code>
/// dotnet run -c Release --project bench/ToyboxTown.Bench -- lively
/// LP_NUM_THREADS=4 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/ToyboxTown.Bench -- lively --draw
/// </code>
/// Targets: logic under 0.5 ms a frame and 0 bytes a frame once warm while a finger drags; drawn frames p95 under
/// 12 ms; no frame of the scene entry over 33 ms.
/// </summary>
internal static class LivelyCharacterBench
{
    private const float CameraX = 34.3f;

    public static int Run(string[] args)
    {
        var frames = SceneBench.IntOption(args, "--frames", 2000);
        var content = SceneBench.ContentFolder();
        Console.WriteLine($"lively characters: {frames} frames after a warm-up of {SceneBench.WarmupFrames} frames");
        Console.WriteLine("| case | median (ms) | p95 (ms) | bytes / frame |");
        Console.WriteLine("|---|---:|---:|---:|");
        Row("bedroom, a finger swinging the boy left and right", Logic(content, Case.SwingBoy, frames));
        Row("bedroom, a finger carrying a dress from the wardrobe", Logic(content, Case.CarryDress, frames));
        Row("bedroom idle, faces menu open, a cup in the boy's mouth", Logic(content, Case.Chewing, frames));
        Console.WriteLine("targets: under 0.5 ms a frame, 0 bytes a frame");
        return args.Contains("--draw") ? Draw(content, Math.Min(frames, 900)) : 0;
    }

    private enum Case { SwingBoy, CarryDress, Chewing }

    private static void Row(string name, LogicFrames r) =>
        Console.WriteLine($"| {name} | {r.Times.Median:F4} | {r.Times.P95:F4} | {r.BytesPerFrame:F1} |");

    /// <summary>The House at the wardrobe with the bar open and the boy standing on the floor beside it.</summary>
    private static Node Prepare(GameHost host)
    {
        var camera = host.MainCamera!.Node;
        camera.Position = camera.Position with { X = CameraX };
        host.Scenes.Current!.AllNodes().First(n => n.Name == "Bar Button").GetComponent<Button>()!.Click();
        host.StepFrames(60);
        var boy = host.Scenes.Current!.AllNodes().First(n => n.Name == "Boy");
        boy.SetParent(null);
        boy.Position = new Vector3(34.8f, -3.9f, 0);
        boy.LocalScale = Vector3.One;
        boy.GetComponent<CharacterManager>()!.InteractedWith();
        host.StepFrames(60);
        return boy;
    }

    private static Action<int> Driver(GameHost host, Case which, Node boy)
    {
        switch (which)
        {
            case Case.SwingBoy:
            {
                var grip = host.WorldToScreen(boy.Position + new Vector3(0, 1f, 0));
                return f => host.QueueInput(f == 0 ? InputEvent.Down(grip.X, grip.Y)
                    : InputEvent.Move(grip.X + 300 * MathF.Sin(f * 0.08f), grip.Y));
            }
            case Case.CarryDress:
            {
                var dress = host.Scenes.Current!.AllNodes().First(n => n.Name == "Girl Dress 2");
                var grip = host.WorldToScreen(dress.Position);
                return f => host.QueueInput(f == 0 ? InputEvent.Down(grip.X, grip.Y)
                    : InputEvent.Move(grip.X + 400 + 200 * MathF.Sin(f * 0.05f), grip.Y - 150));
            }
            default:
            {
                var cup = host.Scenes.Current!.AllNodes().First(n => n.Name == "Mug");
                cup.SetParent(boy.GetComponentsInChildren<mouth_animate>()[0].Node, keepWorld: false);
                var button = host.Scenes.Current!.AllNodes().First(n => n.Name == "animation btn");
                var at = host.WorldToScreen(button.Position);
                return f =>
                {
                    if (f == 0) host.QueueInput(InputEvent.Down(at.X, at.Y));
                    else if (f == 2) host.QueueInput(InputEvent.Up(at.X, at.Y));
                };
            }
        }
    }

    private static LogicFrames Logic(string content, Case which, int frames)
    {
        using var host = SceneBench.Headless(content, "House");
        var drive = Driver(host, which, Prepare(host));
        // A fixed 300 frames in, however fast they run: what these cases allocate changes with how long they have played.
        var result = SceneBench.Measure(host, frames, drive, whenWarm: () =>
        {
            if (which != Case.Chewing && ItemMover.selectedItem == null) throw new InvalidOperationException($"the finger holds nothing ({which})");
        }, warmSeconds: 0);
        SceneBench.Leave(host);
        return result;
    }

    /// <summary>Whole window frames, unpaced: the entry into the House, then a finger swinging the boy by the wardrobe.</summary>
    private static int Draw(string content, int frames)
    {
        using var window = SceneBench.Window(content);
        if (window == null) return 1;
        var host = window.Host;

        var entry = new List<double>();
        host.Scenes.Load("House");
        for (var f = 0; f < 120; f++) entry.Add(Timed(host));

        var boy = Prepare(host);
        var drive = Driver(host, Case.SwingBoy, boy);
        for (var f = 0; f < SceneBench.WarmupFrames; f++)
        {
            drive(f);
            host.Step();
        }
        var times = new List<double>();
        for (var f = 0; f < frames; f++)
        {
            drive(SceneBench.WarmupFrames + f);
            times.Add(Timed(host));
        }
        var drawn = new FrameTimes(times);
        var entered = new FrameTimes(entry);
        Console.WriteLine($"drawn, a finger swinging the boy by the wardrobe: median {drawn.Median:F2} ms, p95 {drawn.P95:F2} ms, max {drawn.Max:F2} ms (target p95 under 12 ms)");
        Console.WriteLine($"entering the House: worst frame {entered.Max:F2} ms (target 33 ms)");
        return 0;
    }

    private static double Timed(GameHost host)
    {
        var t0 = Stopwatch.GetTimestamp();
        host.Step();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
