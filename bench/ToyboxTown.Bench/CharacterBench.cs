using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Bench;

/// <summary>
/// What characters cost. Logic, headless: a finger dragging one character (nine-piece body, two hands, an animator)
/// about a scene that holds nothing else, and the House with its bar open while a finger drags the girl, beside the
/// same House idle. Drawing, in a window (under xvfb-run): the House with its six characters out on the floor in view
/// beside the House with them put away in the closed bar.
/// <code>
/// dotnet run -c Release --project bench/ToyboxTown.Bench -- characters
/// LP_NUM_THREADS=4 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/ToyboxTown.Bench -- characters --draw
/// </code>
/// Targets: under 0.1 ms of logic a frame for a dragged character, 0 bytes a frame once warm; drawing the House with
/// six characters within 10% of drawing it without them.
/// </summary>
internal static class CharacterBench
{
    private const int Warmup = 300;

    public static int Run(string[] args)
    {
        var frames = args.Contains("--frames") ? int.Parse(args[Array.IndexOf(args, "--frames") + 1], CultureInfo.InvariantCulture) : 2000;
        var content = CommandLine.FindContentFolder() ?? throw new InvalidOperationException("no content folder found");
        Console.WriteLine($"characters: {frames} frames after a warm-up of {Warmup} frames and 1 s");
        Console.WriteLine("| case | median (ms) | p95 (ms) | bytes / frame |");
        Console.WriteLine("|---|---:|---:|---:|");
        Row("one character dragged, nothing else in the scene", Logic(content, LoneCharacterScene(), drag: true, frames));
        Row("one character standing, nothing else in the scene", Logic(content, LoneCharacterScene(), drag: false, frames));
        Row("House, bar open, idle", Logic(content, "House", drag: false, frames));
        Row("House, bar open, a finger dragging the girl", Logic(content, "House", drag: true, frames));
        Console.WriteLine("target: a dragged character under 0.1 ms of logic a frame, 0 bytes a frame");
        if (args.Contains("--draw")) return Draw(content, Math.Min(frames, 600));
        return 0;
    }

    private static void Row(string name, (double median, double p95, double bytes) r) =>
        Console.WriteLine($"| {name} | {r.median:F4} | {r.p95:F4} | {r.bytes:F1} |");

    /// <summary>A scene file with a camera, a background, the drag controller, a floor and the girl on it.</summary>
    private static string LoneCharacterScene()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("toybox-characters-").FullName, "Lone.scene.json");
        File.WriteAllText(path, """
            { "name": "Lone", "nodes": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ {"type": "Camera"} ] },
              { "name": "Background", "id": "bg", "components": [ {"type": "SpriteView", "sprite": "sprite:bg_house", "sortingLayer": "Background"} ] },
              { "name": "Game", "components": [ {"type": "MainScript", "bgTransform": "#bg", "minimumSortingOrderForScene": 10},
                  {"type": "ItemMover", "interactableLayer": ["InteractableObject"]} ] },
              { "name": "Floor", "tag": "Ground", "position": [0, -3.3, 0], "components": [ {"type": "BoxCollider", "size": [40, 2.3]} ] },
              { "prefab": "prefab:Girl", "position": [0, -3.5, 0],
                "overrides": { ":CharacterManager.isInCharacterBar": false, ":CharacterManager.isAlreadyOnGround": true } } ] }
            """);
        return path;
    }

    private static (double, double, double) Logic(string content, string scene, bool drag, int frames)
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Headless = true, Offline = true });
        ContentCatalog.Install(host, content, [GameAssembly.Assembly]);
        if (!host.Scenes.LoadImmediately(scene)) throw new InvalidOperationException($"scene {scene} did not load");
        host.StepFrames(60);
        OpenBar(host);
        var girl = host.Scenes.Current!.AllNodes().First(n => n.Name == "Girl");
        var grip = host.WorldToScreen(girl.Position + new Vector3(0, 0.9f, 0));

        var frame = 0;
        void Step()
        {
            if (drag)
            {
                if (frame == 0) host.QueueInput(InputEvent.Down(grip.X, grip.Y));
                else host.QueueInput(InputEvent.Move(grip.X + 500 + 150 * MathF.Sin(frame * 0.05f), grip.Y + 300));
            }
            host.Step();
            frame++;
        }
        var warm = Stopwatch.StartNew();
        while (frame < Warmup || warm.ElapsedMilliseconds < 1000) Step();
        if (drag && ItemMover.selectedItem != girl) throw new InvalidOperationException($"the finger did not take the girl in {scene}");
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
        // The scene's behaviours take their touch listeners off the process-wide router when it is torn down;
        // a host disposed with its scene still up would leave them to answer the next host's touches.
        host.Scenes.LoadNow("Empty", _ => { });
        host.Step();
        ItemMover.selectedItem = null;
        ItemMover.stop = false;
        CameraController.stop = false;
        return (times[frames / 2], times[frames * 95 / 100], bytes);
    }

    private static void OpenBar(GameHost host)
    {
        if (CharacterBarController.instance == null) return;
        host.Scenes.Current!.AllNodes().First(n => n.Name == "Bar Button").GetComponent<Button>()!.Click();
        host.StepFrames(60);
    }

    /// <summary>Whole frames of the House in the window, unpaced, with its six characters out in view and hidden in turn.</summary>
    private static int Draw(string content, int frames)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("error: the drawing part needs a display; run it under xvfb-run");
            return 1;
        }
        var settings = Directory.CreateTempSubdirectory("toybox-bench-").FullName;
        var options = new HostOptions { Quiet = true, ContentDir = content, FixedDt = 1f / 60, Offline = true, SettingsDir = settings };
        using var backend = new RaylibBackend(options);
        using var host = new GameHost(backend, options);
        Raylib.SetWindowSize(Screen.Width, Screen.Height);
        ContentCatalog.Install(host, content, [GameAssembly.Assembly]);
        PlaySceneDraw.Enter(host, "House");
        var camera = host.MainCamera!.Node;
        camera.Position = camera.Position with { X = 12 };

        // The six characters out of the bar, standing on the living room floor in front of the camera.
        var x = 5.5f;
        var characters = host.Scenes.Current!.AllNodes().Select(n => n.GetComponent<CharacterManager>()).OfType<CharacterManager>().ToList();
        foreach (var c in characters)
        {
            c.Node.SetParent(null);
            c.Node.Position = new Vector3(x, -3.6f, 0);
            c.Node.LocalScale = Vector3.One;
            x += 2.6f;
            c.InteractedWith();
        }
        for (var f = 0; f < Warmup; f++) host.Step();

        // Blocks of frames with the characters hidden and shown in turn, so a load on the machine falls on both.
        const int block = 20;
        var without = new List<double>();
        var with = new List<double>();
        for (var f = 0; f < 2 * frames; f++)
        {
            var shown = f / block % 2 == 1;
            if (f % block == 0)
            {
                foreach (var c in characters) c.Node.SetActive(shown);
                host.Step(); // the switch itself is not counted
            }
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            (shown ? with : without).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var a = new FrameTimes(without);
        var b = new FrameTimes(with);
        Console.WriteLine();
        Console.WriteLine($"House at 1920 x 1080 in the window, whole frames unpaced, {frames} frames after {Warmup} warm-up:");
        Console.WriteLine("| | median (ms) | p95 (ms) |");
        Console.WriteLine("|---|---:|---:|");
        Console.WriteLine($"| without characters in view | {a.Median:F3} | {a.P95:F3} |");
        Console.WriteLine($"| six characters in view | {b.Median:F3} | {b.P95:F3} |");
        Console.WriteLine($"ratio {b.Median / a.Median:F3} (median); target: at most 1.10");
        Directory.Delete(settings, true);
        return 0;
    }
}
