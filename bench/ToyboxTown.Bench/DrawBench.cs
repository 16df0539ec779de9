using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;
using RlColor = Raylib_cs.Color;

namespace ToyboxTown.Bench;

/// <summary>
/// A bunnymark in a real window: N sprites of one texture bouncing around the screen, drawn by the engine (scene
/// nodes with sprite views, a whole host frame each time) and by a bare Raylib-cs loop with the very same texture,
/// one after the other in the same 1920 x 1080 window, both drawing straight into it. Reports median frame times,
/// their ratio, texture switches per frame (each one a draw call) and the engine's managed allocation per frame;
/// then the time from process start to the first frame shown, for the game and for a bare Raylib-cs window.
/// Run under a display with the software renderer's threads pinned:
/// <c>LP_NUM_THREADS=4 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/ToyboxTown.Bench -- draw</c>.
/// Options: <c>--sizes 1000,5000,20000</c>, <c>--frames N</c>, <c>--startup-runs N</c>, <c>--no-startup</c>.
/// </summary>
public static class DrawBench
{
    private const float SpritePixels = 32;
    private const int Warmup = 60;

    public static int Run(string[] args)
    {
        if (args.Contains("--bare-window-child")) return BareWindowChild();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("error: the draw benchmark needs a display; run it under xvfb-run (see DrawBench.cs)");
            return 1;
        }
        var sizes = (Option(args, "--sizes") ?? "1000,5000,20000").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var frames = int.Parse(Option(args, "--frames") ?? "300", CultureInfo.InvariantCulture);
        var startupRuns = int.Parse(Option(args, "--startup-runs") ?? "5", CultureInfo.InvariantCulture);
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset (figures will not compare)";
        var content = FindContent();
        if (args.Contains("--alloc-probe")) return AllocProbe.Run(content, Option(args, "--scene") ?? "House", args.Contains("--popup"), args.Contains("--idle"));
        if (args.Contains("--house-only")) return HouseOnly(content, frames);

        var rows = new List<(int n, double ours, double bare, double switches, double bytes)>();
        var scenes = new List<(string name, double median, double p95, double switches, double bytes)>();
        var options = new HostOptions { Quiet = true, ContentDir = content };
        using (var backend = new RaylibBackend(options))
        using (var host = new GameHost(backend, options))
        {
            Raylib.SetWindowSize(Screen.Width, Screen.Height);
            host.Clock.TargetFrameRate = 0; // unpaced: measure the work, not the wait
            host.Sprites.Folder = Path.Combine(content, "sprites");
            var sprite = host.Sprites.Get("ball");
            foreach (var n in sizes)
            {
                var (ours, switches, bytes) = Engine(host, backend, sprite, n, frames);
                var texture = backend.Textures.Get(sprite).Texture;
                rows.Add((n, ours, Bare(texture, n, frames), switches, bytes));
            }
            // the game's scenes in the window size the game opens with
            Raylib.SetWindowSize(1280, 720);
            ContentCatalog.Install(host, content, [ToyboxTown.Game.GameAssembly.Assembly]);
            foreach (var scene in new[] { "MainMenu", "LevelSelect", "Sandbox" })
                scenes.Add(Scene(host, backend, scene, frames));
        }

        Console.WriteLine();
        Console.WriteLine($"drawing: {frames} frames after {Warmup} warm-up, one texture, {SpritePixels} px sprites, LP_NUM_THREADS={threads}");
        Console.WriteLine("| sprites | engine (ms) | bare Raylib-cs (ms) | ratio | texture switches / frame | engine bytes / frame |");
        Console.WriteLine("|--------:|------------:|--------------------:|------:|-------------------------:|---------------------:|");
        foreach (var r in rows)
            Console.WriteLine($"| {r.n,7} | {r.ours,11:F3} | {r.bare,19:F3} | {r.ours / r.bare,5:F2} | {r.switches,24:F1} | {r.bytes,20:F1} |");
        Console.WriteLine("target: engine at most 1.1 x the bare loop; 0 bytes allocated per frame");
        Console.WriteLine();
        Console.WriteLine("game scenes in a 1280 x 720 window (whole frames, unpaced; a frame at 60 Hz has 16.7 ms):");
        Console.WriteLine("| scene        | median (ms) | 95th pct (ms) | texture switches / frame | bytes / frame |");
        Console.WriteLine("|--------------|------------:|--------------:|-------------------------:|--------------:|");
        foreach (var r in scenes)
            Console.WriteLine($"| {r.name,-12} | {r.median,11:F3} | {r.p95,13:F3} | {r.switches,24:F1} | {r.bytes,13:F1} |");

        if (!args.Contains("--no-startup")) Startup(content, startupRuns);
        return 0;
    }

    private static int HouseOnly(string content, int frames)
    {
        var options = new HostOptions { Quiet = true, ContentDir = content, FixedDt = 1f / 60, Offline = true,
            SettingsDir = Directory.CreateTempSubdirectory("toybox-bench-").FullName };
        using var backend = new RaylibBackend(options);
        using var host = new GameHost(backend, options);
        Raylib.SetWindowSize(Screen.Width, Screen.Height);
        ContentCatalog.Install(host, content);
        var r = PlaySceneDraw.Run(host, backend, "House", ["Cup", "Cookie", "Apple", "Bucket", "Egg", "Bottle", "Banana"], frames, Warmup);
        Console.WriteLine($"House engine median {r.Engine.Median:F2} p95 {r.Engine.P95:F2} max {r.Engine.Max:F2}; bare median {r.Bare.Median:F2} p95 {r.Bare.P95:F2}; ratio {r.Engine.Median / r.Bare.Median:F2}; switches {r.Switches:F1}; bytes {r.BytesAllThreads:F1}");
        return 0;
    }

    /// <summary>Positions and velocities in virtual pixels (y down), the same for both loops.</summary>
    private sealed class Bunnies
    {
        public readonly Vector2[] Position;
        public readonly Vector2[] Velocity;

        public Bunnies(int n)
        {
            var rng = new Random(1234);
            Position = new Vector2[n];
            Velocity = new Vector2[n];
            for (var i = 0; i < n; i++)
            {
                Position[i] = new Vector2(rng.NextSingle() * Screen.Width, rng.NextSingle() * Screen.Height);
                Velocity[i] = new Vector2(rng.NextSingle() * 8 - 4, rng.NextSingle() * 8 - 4);
            }
        }

        public void Move()
        {
            for (var i = 0; i < Position.Length; i++)
            {
                var p = Position[i] + Velocity[i];
                if (p.X < 0 || p.X > Screen.Width) Velocity[i].X = -Velocity[i].X;
                if (p.Y < 0 || p.Y > Screen.Height) Velocity[i].Y = -Velocity[i].Y;
                Position[i] = p;
            }
        }
    }

    private static (double medianMs, double switches, double bytesPerFrame) Engine(GameHost host, RaylibBackend backend, Sprite sprite, int n, int frames)
    {
        var bunnies = new Bunnies(n);
        var nodes = new Node[n];
        var ppu = Screen.Height / 10f;
        host.Scenes.LoadNow("Bunnymark", s =>
        {
            var cam = s.CreateNode("Main Camera");
            cam.Tag = "MainCamera";
            cam.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var scale = SpritePixels / ppu / sprite.WorldSize.X;
            for (var i = 0; i < n; i++)
            {
                var node = nodes[i] = s.CreateNode("Bunny");
                node.LocalScale = new Vector3(scale, scale, 1);
                node.AddComponent<SpriteView>(v => v.sprite = sprite);
            }
        });
        var times = new List<double>(frames);
        var switches = 0L;
        long allocated = 0;
        var sw = new Stopwatch();
        for (var f = 0; f < Warmup + frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            bunnies.Move();
            for (var i = 0; i < n; i++)
            {
                var p = bunnies.Position[i];
                nodes[i].LocalPosition = new Vector3((p.X - Screen.Width / 2f) / ppu, (Screen.Height / 2f - p.Y) / ppu, 0);
            }
            host.Step();
            sw.Stop();
            if (f < Warmup) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(sw.Elapsed.TotalMilliseconds);
            switches += backend.LastFrameTextureSwitches;
        }
        return (Median(times), (double)switches / frames, (double)allocated / frames);
    }

    /// <summary>A scene of the game as it stands after loading (its own behaviours run), frame after frame.</summary>
    private static (string, double, double, double, double) Scene(GameHost host, RaylibBackend backend, string name, int frames)
    {
        host.Scenes.Load(name);
        host.Step();
        if (host.Scenes.Current?.Name != name)
            throw new InvalidOperationException($"scene {name} did not load: {string.Join("; ", host.Log.Lines.Select(l => l.Text).TakeLast(3))}");
        var times = new List<double>(frames);
        long allocated = 0, switches = 0;
        var sw = new Stopwatch();
        for (var f = 0; f < Warmup + frames; f++)
        {
            host.Clock.TargetFrameRate = 0; // the game asks for 60 at start-up; measure the work, not the wait
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            if (f < Warmup) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(sw.Elapsed.TotalMilliseconds);
            switches += backend.LastFrameTextureSwitches;
        }
        times.Sort();
        return (name, Median(times), times[(int)(times.Count * 0.95)], (double)switches / frames, (double)allocated / frames);
    }

    private static double Bare(Texture2D texture, int n, int frames)
    {
        var bunnies = new Bunnies(n);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var background = new RlColor(48, 77, 120, 255);
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (var f = 0; f < Warmup + frames; f++)
        {
            sw.Restart();
            bunnies.Move();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            for (var i = 0; i < n; i++)
            {
                var p = bunnies.Position[i];
                Raylib.DrawTexturePro(texture, source, new Rectangle(p.X - SpritePixels / 2, p.Y - SpritePixels / 2, SpritePixels, SpritePixels),
                    Vector2.Zero, 0, RlColor.White);
            }
            Raylib.EndDrawing();
            sw.Stop();
            if (f >= Warmup) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return Median(times);
    }

    /// <summary>Process start to first frame on screen: the game on the demo scene, and a bare Raylib-cs window.</summary>
    private static void Startup(string content, int runs)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "ToyboxTown.dll");
        var self = Path.Combine(AppContext.BaseDirectory, "ToyboxTown.Bench.dll");
        var settings = Directory.CreateTempSubdirectory("toybox-bench-").FullName;
        var ours = Enumerable.Range(0, runs).Select(_ => FirstFrame(game, "--content", content, "--settings-dir", settings,
            "--scene", Path.Combine(content, "scenes", "E2eDemo.scene.json"), "--frames", "2")).ToList();
        var bare = Enumerable.Range(0, runs).Select(_ => FirstFrame(self, "draw", "--bare-window-child")).ToList();
        Directory.Delete(settings, true);
        Console.WriteLine();
        Console.WriteLine($"start-up, process start to first frame shown (median of {runs}):");
        Console.WriteLine($"| game, E2eDemo scene     | {Median(ours),6:F0} ms | target 400 ms |");
        Console.WriteLine($"| bare Raylib-cs window   | {Median(bare),6:F0} ms |               |");
    }

    private static double FirstFrame(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["TOYBOX_FIRST_FRAME_PROBE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("first-frame-ms ", StringComparison.Ordinal));
        return line == null ? double.NaN : double.Parse(line["first-frame-ms ".Length..], CultureInfo.InvariantCulture);
    }

    private static int BareWindowChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.SkyBlue);
        Raylib.EndDrawing();
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"first-frame-ms {ms:F0}");
        Raylib.CloseWindow();
        return 0;
    }

    private static double Median(List<double> values)
    {
        var valid = values.Where(v => !double.IsNaN(v)).Order().ToList();
        return valid.Count == 0 ? double.NaN : valid[valid.Count / 2];
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "sprites"))) return candidate;
        }
        throw new InvalidOperationException("no content folder above the benchmark");
    }
}
