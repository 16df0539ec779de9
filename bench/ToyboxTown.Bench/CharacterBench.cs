using System.Diagnostics;
using System.Numerics;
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
    public static int Run(string[] args)
    {
        var frames = SceneBench.IntOption(args, "--frames", 2000);
        var content = SceneBench.ContentFolder();
        Console.WriteLine($"characters: {frames} frames after a warm-up of {SceneBench.WarmupFrames} frames and 1 s");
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

    private static void Row(string name, LogicFrames r) =>
        Console.WriteLine($"| {name} | {r.Times.Median:F4} | {r.Times.P95:F4} | {r.BytesPerFrame:F1} |");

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

    private static LogicFrames Logic(string content, string scene, bool drag, int frames)
    {
        using var host = SceneBench.Headless(content, scene);
        OpenBar(host);
        var girl = host.Scenes.Current!.AllNodes().First(n => n.Name == "Girl");
        var grip = host.WorldToScreen(girl.Position + new Vector3(0, 0.9f, 0));
        Action<int>? finger = drag
            ? f => host.QueueInput(f == 0 ? InputEvent.Down(grip.X, grip.Y)
                : InputEvent.Move(grip.X + 500 + 150 * MathF.Sin(f * 0.05f), grip.Y + 300))
            : null;
        var result = SceneBench.Measure(host, frames, finger, whenWarm: () =>
        {
            if (drag && ItemMover.selectedItem != girl) throw new InvalidOperationException($"the finger did not take the girl in {scene}");
        });
        SceneBench.Leave(host);
        return result;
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
        using var window = SceneBench.Window(content);
        if (window == null) return 1;
        var host = window.Host;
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
        for (var f = 0; f < SceneBench.WarmupFrames; f++) host.Step();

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
        Console.WriteLine($"House at 1920 x 1080 in the window, whole frames unpaced, {frames} frames after {SceneBench.WarmupFrames} warm-up:");
        Console.WriteLine("| | median (ms) | p95 (ms) |");
        Console.WriteLine("|---|---:|---:|");
        Console.WriteLine($"| without characters in view | {a.Median:F3} | {a.P95:F3} |");
        Console.WriteLine($"| six characters in view | {b.Median:F3} | {b.P95:F3} |");
        Console.WriteLine($"ratio {b.Median / a.Median:F3} (median); target: at most 1.10");
        return 0;
    }
}
