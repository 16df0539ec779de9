using System.Diagnostics;
using System.Globalization;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Bench;

/// <summary>
/// What the benches of the game's own scenes share: their options, a headless host with the game's content on a
/// scene, the measured frames (after a warm-up of at least <see cref="WarmupFrames"/> frames and, unless told
/// otherwise, one second, so the JIT has settled and lists have grown), the teardown that leaves the process-wide state as the next host
/// expects it, and a window host for their drawing parts.
/// </summary>
internal static class SceneBench
{
    public const int WarmupFrames = 300;

    /// <summary>The whole number after <paramref name="name"/> in the options, or <paramref name="fallback"/>.</summary>
    public static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : fallback;
    }

    public static string ContentFolder() =>
        CommandLine.FindContentFolder() ?? throw new InvalidOperationException("no content folder found");

    /// <summary>A headless host, offline and quiet, on <paramref name="scene"/> with its first second run.</summary>
    public static GameHost Headless(string content, string scene)
    {
        var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, Headless = true, Offline = true });
        ContentCatalog.Install(host, content, [GameAssembly.Assembly]);
        if (!host.Scenes.LoadImmediately(scene))
        {
            host.Dispose();
            throw new InvalidOperationException($"scene {scene} did not load");
        }
        host.StepFrames(60);
        return host;
    }

    /// <summary>
    /// Warms up, then times <paramref name="frames"/> frames and counts the managed bytes this thread allocates over
    /// them. Before every frame <paramref name="drive"/> gets the frame's number, counted from 0 at the first warm-up
    /// frame, to queue its input; <paramref name="whenWarm"/> runs between warm-up and measure, to check the case
    /// is the one meant (a finger really holds its thing). A case whose play changes with game time can ask for
    /// <paramref name="warmSeconds"/> 0, so that it is measured a fixed number of frames in.
    /// </summary>
    public static LogicFrames Measure(GameHost host, int frames, Action<int>? drive, Action? whenWarm = null, double warmSeconds = 1)
    {
        var frame = 0;
        var warm = Stopwatch.StartNew();
        while (frame < WarmupFrames || warm.Elapsed.TotalSeconds < warmSeconds) Step(host, drive, frame++);
        whenWarm?.Invoke();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Step(host, drive, frame++);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return new LogicFrames(new FrameTimes(times), bytes);
    }

    /// <summary>
    /// Tears the scene down before the host goes: its behaviours take their touch listeners off the process-wide
    /// router then, and a host disposed with its scene still up would leave them to answer the next host's touches.
    /// The drag's static state is cleared for the same reason.
    /// </summary>
    public static void Leave(GameHost host)
    {
        host.Scenes.LoadNow("Empty", _ => { });
        host.Step();
        ItemMover.selectedItem = null;
        ItemMover.stop = false;
        CameraController.stop = false;
    }

    /// <summary>A window of the whole virtual screen with the game's content, or null (said on stderr) without a display.</summary>
    public static BenchWindow? Window(string content)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("error: the drawing part needs a display; run it under xvfb-run");
            return null;
        }
        return new BenchWindow(content);
    }

    private static void Step(GameHost host, Action<int>? drive, int frame)
    {
        drive?.Invoke(frame);
        host.Step();
    }
}

/// <summary>Frame times of a measured run and the managed bytes allocated per frame.</summary>
internal readonly record struct LogicFrames(FrameTimes Times, double BytesPerFrame);
