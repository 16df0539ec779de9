using System.Globalization;
using Raylib_cs;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;

namespace ToyboxTown.Bench;

/// <summary>
/// The window's figures in one run, each beside its bare Raylib-cs loop where one exists:
/// <list type="bullet">
/// <item><c>bunnymark</c>: N sprites of one texture, engine and bare loop with the same texture;</item>
/// <item><c>house</c>: the House at 1920 x 1080 while a finger takes, carries and lets go of its things, engine
/// and bare loop drawing the same frames with the same textures (<see cref="PlaySceneDraw"/>);</item>
/// <item><c>fixtures</c>: the same for the Station and the Rooftop;</item>
/// <item><c>shop</c>: the same for the Shop (the trolley rolled, crates tapped, things taken out of the trolley);</item>
/// <item><c>playground</c>: the same for the Playground (its toys carried in front of the swings);</item>
/// <item><c>foodtruck</c>: the same for the Food Truck (its dishes, a sauce and a shaker carried);</item>
/// <item><c>profile</c>: where a frame drawn whole spends its time (<see cref="DrawProfile"/>), <c>--scene S</c>;</item>
/// <item><c>alloc</c>: bytes allocated per frame on every thread, once warm, in each state of play;</item>
/// <item><c>tour</c>: every scene entered twice over: frames until the switch, the worst frame of the entry, and
/// memory after it (<see cref="SceneTour"/>);</item>
/// <item><c>startup</c>: process start to first frame of the default launch, of the House and of a bare window.</item>
/// </list>
/// Run under a display with the software renderer's threads pinned:
/// <c>LP_NUM_THREADS=4 LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/ToyboxTown.Bench -- draw</c>.
/// Each play scene is drawn whole (the backdrop off), then with the backdrop and its pans drawn whole, then with
/// the backdrop scrolled by pans, each beside its bare loop; the last run's frames above its 95th percentile are
/// told apart by what they cost (<see cref="SlowFrames"/>).
/// Options: <c>--parts bunnymark,profile,house,fixtures,shop,playground,foodtruck,alloc,tour,startup</c>, <c>--sizes 1000,5000,20000</c>, <c>--frames N</c>
/// (600), <c>--startup-runs N</c> (10), <c>--tour-rounds N</c> (2).
/// </summary>
public static class DrawBench
{
    private const int Warmup = 120;
    internal static readonly string[] HouseThings = ["Cup", "Cookie", "Apple", "Bucket", "Egg", "Bottle", "Banana", "Teapot"];
    internal static readonly string[] StationThings = ["Ball", "Phone", "Star Badge", "Notebook", "Money Bag", "Hot Drink"];
    internal static readonly string[] RooftopThings = ["Kite", "Beach Ball", "Tulip", "Watering Can"];
    internal static readonly string[] ShopThings = ["Handbag", "Apple Crate", "Shopping List", "Trolley", "Lemon Crate"];
    internal static readonly string[] PlaygroundThings = ["Ice Cream", "Teddy", "Yoyo"];
    internal static readonly string[] FoodTruckThings = ["Ketchup", "Bubble Tea", "Salt", "Juice", "Blueberry Sauce", "Pepper"];

    public static int Run(string[] args)
    {
        if (args.Contains("--bare-window-child")) return StartupBench.BareWindowChild();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("error: the draw benchmark needs a display; run it under xvfb-run (see DrawBench.cs)");
            return 1;
        }
        var parts = (Option(args, "--parts") ?? "bunnymark,profile,house,fixtures,shop,playground,foodtruck,alloc,tour,startup").Split(',').ToHashSet();
        var sizes = (Option(args, "--sizes") ?? "1000,5000,20000").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var frames = int.Parse(Option(args, "--frames") ?? "600", CultureInfo.InvariantCulture);
        var startupRuns = int.Parse(Option(args, "--startup-runs") ?? "10", CultureInfo.InvariantCulture);
        var rounds = int.Parse(Option(args, "--tour-rounds") ?? "2", CultureInfo.InvariantCulture);
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset (figures will not compare)";
        var content = FindContent();
        Console.WriteLine($"window benchmarks, LP_NUM_THREADS={threads}; a frame at 60 Hz has 16.7 ms");

        if (parts.Overlaps(["bunnymark", "profile", "house", "fixtures", "shop", "playground", "foodtruck", "alloc", "tour"]))
        {
            var settings = Directory.CreateTempSubdirectory("toybox-bench-").FullName;
            var options = new HostOptions { Quiet = true, ContentDir = content, FixedDt = 1f / 60, Offline = true, SettingsDir = settings };
            using (var backend = new RaylibBackend(options))
            using (var host = new GameHost(backend, options))
            {
                Raylib.SetWindowSize(Screen.Width, Screen.Height);
                var catalog = ContentCatalog.Install(host, content, [ToyboxTown.Game.GameAssembly.Assembly]);
                if (parts.Contains("bunnymark")) ReportBunnymark(host, backend, sizes, frames);
                if (parts.Contains("profile")) ReportProfile(host, backend, Option(args, "--scene") ?? "House");
                if (parts.Contains("house")) ReportPlay(host, backend, "House", HouseThings, frames);
                if (parts.Contains("fixtures"))
                {
                    ReportPlay(host, backend, "Station", StationThings, frames);
                    ReportPlay(host, backend, "Rooftop", RooftopThings, frames);
                }
                if (parts.Contains("shop")) ReportPlay(host, backend, "Shop", ShopThings, frames);
                if (parts.Contains("playground")) ReportPlay(host, backend, "Playground", PlaygroundThings, frames);
                if (parts.Contains("foodtruck")) ReportPlay(host, backend, "FoodTruck", FoodTruckThings, frames);
                if (parts.Contains("tour")) ReportTour(host, backend, catalog, rounds);
                if (parts.Contains("alloc"))
                {
                    Raylib.SetWindowSize(640, 360); // allocations do not depend on the window's size; frames come quicker
                    ReportAllocations(host, Math.Max(frames, 1200));
                }
            }
            Directory.Delete(settings, true);
        }
        if (parts.Contains("startup")) ReportStartup(content, startupRuns);
        return 0;
    }

    private static void ReportBunnymark(GameHost host, RaylibBackend backend, int[] sizes, int frames)
    {
        var sprite = host.Sprites.Get("ball");
        Console.WriteLine();
        Console.WriteLine($"bunnymark: {frames} frames after {Warmup} warm-up, one texture, {Bunnymark.SpritePixels} px sprites, engine and bare loop frame by frame in turn");
        Console.WriteLine("| sprites | engine median | p95 (ms) | bare median | p95 (ms) | ratio | texture switches / frame | bytes / frame |");
        Console.WriteLine("|--------:|--------------:|---------:|------------:|---------:|------:|-------------------------:|--------------:|");
        foreach (var n in sizes)
        {
            var r = Bunnymark.Run(host, backend, sprite, n, frames, Warmup);
            Console.WriteLine($"| {n,7} | {r.Engine.Median,13:F2} | {r.Engine.P95,8:F2} | {r.Bare.Median,11:F2} | {r.Bare.P95,8:F2} | {r.Engine.Median / r.Bare.Median,5:F2} | {r.Switches,24:F1} | {r.Bytes,13:F1} |");
        }
        Console.WriteLine("target: engine at most 1.1 x the bare loop");
    }

    private static void ReportPlay(GameHost host, RaylibBackend backend, string scene, string[] things, int frames)
    {
        var whole = PlaySceneDraw.Draw(host, backend, scene, things, frames, Warmup, backdrop: false);
        var unscrolled = PlaySceneDraw.Draw(host, backend, scene, things, frames, Warmup, scroll: false);
        var r = PlaySceneDraw.Draw(host, backend, scene, things, frames, Warmup);
        Console.WriteLine();
        Console.WriteLine($"{scene} at 1920 x 1080, a finger taking, carrying and letting go of things: {frames} frames after {Warmup} warm-up, drawn whole, with the backdrop and pans drawn whole, and with the backdrop scrolled by pans");
        Console.WriteLine("|                                             | median (ms) | p95 (ms) | worst (ms) |");
        Console.WriteLine("|---------------------------------------------|------------:|---------:|-----------:|");
        Row("engine, every frame drawn whole", whole.Engine);
        Row("bare loop, same draws", whole.Bare);
        Row("engine, backdrop, pans drawn whole", unscrolled.Engine);
        Row("bare loop, same draws", unscrolled.Bare);
        Row("engine, backdrop scrolled by pans", r.Engine);
        Row("bare loop, same draws", r.Bare);
        Console.WriteLine($"drawn whole: ratio {whole.Engine.Median / whole.Bare.Median:F2} (median), {whole.Engine.P95 / whole.Bare.P95:F2} (p95); {whole.Switches:F1} texture switches / frame");
        Console.WriteLine($"pans drawn whole: ratio {unscrolled.Engine.Median / unscrolled.Bare.Median:F2} (median), {unscrolled.Engine.P95 / unscrolled.Bare.P95:F2} (p95); shown in {unscrolled.Held:P0} of frames, {unscrolled.Redrawn / 1e3:F0} K pixels of it redrawn / frame");
        Console.WriteLine($"pans scrolled: ratio {r.Engine.Median / r.Bare.Median:F2} (median), {r.Engine.P95 / r.Bare.P95:F2} (p95); {r.Switches:F1} texture switches / frame; shown in {r.Held:P0} of frames, scrolled in {r.Scrolled:P0}, {r.Redrawn / 1e3:F0} K pixels of it redrawn / frame");
        Console.WriteLine($"pans scrolled, slow frames: {r.Slow}");
        Console.WriteLine($"{backend.Textures.Count} textures, {backend.Textures.Bytes / 1e6:F1} MB; target: within 1.1 x the bare loop; p95 under 12 ms");
    }

    private static void Row(string name, FrameTimes t) =>
        Console.WriteLine($"| {name,-43} | {t.Median,11:F2} | {t.P95,8:F2} | {t.Max,10:F2} |");

    private static void ReportProfile(GameHost host, RaylibBackend backend, string scene)
    {
        Console.WriteLine();
        Console.WriteLine($"{scene} at 1920 x 1080, where a frame drawn whole spends its time: one frame drawn again in parts by the bare loop, median of 100");
        Console.WriteLine("| part                                                   | median (ms) | pixels filled |");
        Console.WriteLine("|--------------------------------------------------------|------------:|--------------:|");
        foreach (var (part, ms, pixels) in DrawProfile.Run(host, backend, scene, 100))
            Console.WriteLine($"| {part,-54} | {ms,11:F2} | {pixels,13:N0} |");
    }

    private static void ReportAllocations(GameHost host, int frames)
    {
        Console.WriteLine();
        Console.WriteLine($"allocations, bytes per frame on every thread (GC.GetTotalAllocatedBytes), {frames} frames once warm:");
        Console.WriteLine("| scene      | state                                 | bytes / frame |");
        Console.WriteLine("|------------|---------------------------------------|--------------:|");
        // the play scenes with the things of the gesture benches (each looked at before it is taken), then the menus
        var scenes = FrameCostBench.GestureScenes.Append(("MainMenu", [])).Append(("LevelSelect", []));
        foreach (var (scene, things) in scenes)
            foreach (var (state, bytes) in PlaySceneDraw.Allocations(host, scene, things, frames))
                Console.WriteLine($"| {scene,-10} | {state,-37} | {bytes,13:F1} |");
        Console.WriteLine("target: 0");
    }

    private static void ReportTour(GameHost host, RaylibBackend backend, ContentCatalog catalog, int rounds)
    {
        var scenes = catalog.BuildOrder.Where(n => File.Exists(catalog.ScenePath(n))).ToList();
        var entries = SceneTour.Run(host, backend, scenes, rounds);
        Console.WriteLine();
        Console.WriteLine($"scene entries at 1920 x 1080, every scene of the build list in turn, {rounds} rounds (the first one cold):");
        Console.WriteLine("| round | scene        | frames to switch | worst frame (ms) | switch frame (ms) | frames after: median (ms) | textures | texture MB | process MB | managed MB |");
        Console.WriteLine("|------:|--------------|-----------------:|-----------------:|------------------:|--------------------------:|---------:|-----------:|-----------:|-----------:|");
        foreach (var e in entries)
            Console.WriteLine($"| {e.Round,5} | {e.Scene,-12} | {e.FramesToSwitch,16} | {e.WorstMs,16:F1} | {e.SwitchFrameMs,17:F1} | {e.MedianAfterMs,25:F1} | {e.Textures,8} | {e.TextureMb,10:F1} | {e.ProcessMb,10:F0} | {e.ManagedMb,10:F1} |");
        var worst = new FrameTimes(entries.Select(e => e.WorstMs));
        Console.WriteLine($"worst frame of an entry: median {worst.Median:F1} ms, p95 {worst.P95:F1} ms, worst {worst.Max:F1} ms; target: none over 33 ms, memory flat from round to round");
    }

    private static void ReportStartup(string content, int runs)
    {
        var results = StartupBench.Run(content, runs);
        var bare = results.Last().Times.Median;
        Console.WriteLine();
        Console.WriteLine($"start-up, process start to first frame shown, {runs} runs each, taking turns:");
        Console.WriteLine("| launch                 | median (ms) | p95 (ms) | x bare |");
        Console.WriteLine("|------------------------|------------:|---------:|-------:|");
        foreach (var r in results)
            Console.WriteLine($"| {r.Name,-22} | {r.Times.Median,11:F0} | {r.Times.P95,8:F0} | {r.Times.Median / bare,6:F2} |");
        Console.WriteLine("target: within 1.5 x the bare window");
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "sprites"))) return candidate;
        }
        throw new InvalidOperationException("no content folder above the benchmark");
    }
}
