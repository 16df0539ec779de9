/*
 * Plays whole finger gestures against a headless host, scene by scene, and prints the bytes they
 * allocate beside a tally of sampled types. Run warms each scene up, then sets the sampler's flag
 * around the measured gestures, so the listener callback counts only ticks handled in that window.
 * The byte figures come from the thread's own allocation counter, not from the samples, which only
 * rank the types.
 */
using System.Diagnostics.Tracing;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Bench;

/// <summary>
/// What whole gestures allocate, by type: the runtime reports one allocation of about every 100 KB with the type
/// of the object that crossed the mark, so over many gestures the counts show where the bytes go. Headless, the
/// scenes and things of the frame bench's gesture rows.
/// <code>dotnet run -c Release --project bench/ToyboxTown.Bench -- alloc-types [--gestures N] [--scene NAME --things A,B]</code>
/// </summary>
internal sealed class GestureAllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> _types = new();
    private volatile bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The event name can carry a version suffix, so only its start is compared.
        if (!_on || e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true) return;
        var i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var name = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
        // Events may arrive on another thread than the one driving the host, hence the lock here
        // and the volatile flag.
        lock (_types) _types[name] = _types.GetValueOrDefault(name) + 1;
    }

    public static int Run(string[] args)
    {
        var i = Array.IndexOf(args, "--gestures");
        var gestures = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var g) ? g : 2000;
        var content = CommandLine.FindContentFolder() ?? throw new InvalidOperationException("no content folder found");
        var s = Array.IndexOf(args, "--scene");
        var t = Array.IndexOf(args, "--things");
        // Both options are needed to replace the default scenes.
        var scenes = s >= 0 && t >= 0 && t + 1 < args.Length
            ? [(args[s + 1], args[t + 1].Split(','))]
            : FrameCostBench.GestureScenes;
        foreach (var (scene, things) in scenes)
        {
            using var sampler = new GestureAllocationSampler();
            using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
            ContentCatalog.Install(host, content, [GameAssembly.Assembly]);
            if (!host.Scenes.LoadImmediately(scene)) throw new InvalidOperationException($"scene {scene} did not load");
            var finger = new GestureFinger(host, things, letGo: true, restFrames: 45, look: true);
            void Gesture()
            {
                // The finger takes its phase from its own frame count modulo GestureFrames (45
                // carried + 45 at rest = 90), so whole loops keep each call starting on a press.
                for (var f = 0; f < finger.GestureFrames; f++)
                {
                    finger.Drive();
                    host.Step();
                }
            }
            for (var w = 0; w < 30; w++) Gesture();
            sampler._on = true;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var n = 0; n < gestures; n++) Gesture();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            sampler._on = false;
            // For example, 9000 bytes a gesture over 90 frames prints as 100.0 a frame.
            Console.WriteLine($"{scene}: {gestures} whole gestures, {(double)bytes / gestures:F0} bytes a gesture, {(double)bytes / gestures / finger.GestureFrames:F1} a frame; samples by type:");
            // A callback already past the flag check could still add a type, which would break the
            // enumeration without this lock.
            lock (sampler._types)
                foreach (var (type, count) in sampler._types.OrderByDescending(t => t.Value).Take(25))
                    Console.WriteLine($"  {count,6}  {type}");
            host.Scenes.LoadNow("Empty", _ => { });
            host.Step();
            // These statics outlive the host, so they are reset before the next scene.
            ItemMover.selectedItem = null;
            ItemMover.stop = false;
            CameraController.stop = false;
        }
        return 0;
    }
}
