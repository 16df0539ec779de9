using System.Diagnostics;
using Raylib_cs;
using ToyboxTown.Desktop;
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Bench;

/// <summary>
/// What dressing, faces and limbs cost, in the House's bedroom by the wardrobe with the bar open. Logic, headless:
/// a finger swinging the boy left and right (ragdoll swing, reaching hands), a finger carrying a dress from the
/// wardrobe about, and idle with the faces menu open and a cup in the boy's mouth; and in each other play scene, a
/// finger swinging the boy taken out of the open bar. Drawing, in a window (under
/// xvfb-run): in every play scene with the bar, the worst frame of its entry and whole frames while a finger
/// swings the boy, beside the bare loop drawing the same frames.
/// <code>
/// dotnet run -c Release --project bench/ToyboxTown.Bench -- lively
/// LP_NUM_THREADS=4 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/ToyboxTown.Bench -- lively --draw [--shots DIR]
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
        foreach (var scene in PlayScenes.Skip(1))
            Row($"{scene}, out of the open bar, a finger swinging the boy", Logic(content, Case.SwingBoy, frames, scene));
        Console.WriteLine("targets: under 0.5 ms a frame, 0 bytes a frame");
        var shots = Array.IndexOf(args, "--shots") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        return args.Contains("--draw") ? Draw(content, Math.Min(frames, 900), shots) : 0;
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

    private static LogicFrames Logic(string content, Case which, int frames, string scene = "House")
    {
        using var host = SceneBench.Headless(content, scene);
        var drive = Driver(host, which, scene == "House" ? Prepare(host) : StandBoyInView(host));
        // A fixed 300 frames in, however fast they run: what these cases allocate changes with how long they have played.
        var result = SceneBench.Measure(host, frames, drive, whenWarm: () =>
        {
            if (which != Case.Chewing && ItemMover.selectedItem == null) throw new InvalidOperationException($"the finger holds nothing ({which})");
        }, warmSeconds: 0);
        SceneBench.Leave(host);
        return result;
    }

    /// <summary>The play scenes with the character bar.</summary>
    private static readonly string[] PlayScenes = ["House", "Shop", "Station", "FoodTruck", "Playground", "Rooftop"];

    /// <summary>
    /// Whole window frames, unpaced, in every play scene with the bar: the worst frame of its entry, then a finger
    /// swinging the boy (out of the open bar, the other characters still in it) left and right, each frame drawn
    /// again at once by the bare loop with the same textures, so the machine's load falls on both alike.
    /// </summary>
    private static int Draw(string content, int frames, string? shots)
    {
        using var window = SceneBench.Window(content);
        if (window == null) return 1;
        var host = window.Host;
        // The play scenes are entered as a player enters them, from another scene, not into an empty window.
        PlaySceneDraw.Enter(host, "LevelSelect");
        host.StepFrames(60);
        Console.WriteLine();
        Console.WriteLine($"drawn at 1920 x 1080, the bar open and a finger swinging the boy left and right: {frames} frames after {SceneBench.WarmupFrames} warm-up");
        Console.WriteLine("| scene | entry: worst frame (ms) | engine median (ms) | p95 (ms) | worst (ms) | bare loop median (ms) | p95 (ms) |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var scene in PlayScenes)
        {
            var entry = SceneTour.Run(host, window.Backend, [scene], 1)[0];
            var boy = scene == "House" ? Prepare(host) : StandBoyInView(host);
            var drive = Driver(host, Case.SwingBoy, boy);
            for (var f = 0; f < SceneBench.WarmupFrames; f++) Step(host, drive, f);
            if (ItemMover.selectedItem != boy) throw new InvalidOperationException($"{scene}: the finger does not hold the boy");

            var recorder = new FrameRecorder();
            window.Backend.Tap = recorder;
            var engine = new double[frames];
            var bare = new double[frames];
            for (var f = 0; f < frames; f++)
            {
                recorder.BeginFrame();
                var t0 = Stopwatch.GetTimestamp();
                Step(host, drive, SceneBench.WarmupFrames + f);
                engine[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bare[f] = BareReplay.DrawFrame(recorder.Commands, recorder.Count);
            }
            window.Backend.Tap = null;
            if (shots != null) window.Backend.SaveScreenshot(Path.Combine(shots, $"lively-{scene}.png"));
            host.QueueInput(InputEvent.Up(0, 0));
            host.Step();
            var e = new FrameTimes(engine);
            var b = new FrameTimes(bare);
            Console.WriteLine($"| {scene} | {entry.WorstMs:F1} | {e.Median:F2} | {e.P95:F2} | {e.Max:F2} | {b.Median:F2} | {b.P95:F2} |");
        }
        Console.WriteLine("targets: p95 under 12 ms; no frame of an entry over 33 ms");
        return 0;
    }

    /// <summary>Opens the bar and stands the boy on the ground a little right of the middle of the view.</summary>
    private static Node StandBoyInView(GameHost host)
    {
        host.Scenes.Current!.AllNodes().First(n => n.Name == "Bar Button").GetComponent<Button>()!.Click();
        host.StepFrames(60);
        var boy = host.Scenes.Current!.AllNodes().First(n => n.Name == "Boy");
        boy.SetParent(null);
        boy.Position = new Vector3(host.MainCamera!.Node.Position.X + 2, -1.5f, 0);
        boy.LocalScale = Vector3.One;
        boy.GetComponent<CharacterManager>()!.InteractedWith();
        host.StepFrames(90);
        return boy;
    }

    private static void Step(GameHost host, Action<int> drive, int frame)
    {
        host.Clock.TargetFrameRate = 0; // the game asks for 60; measure the work, not the wait
        drive(frame);
        host.Step();
    }
}
