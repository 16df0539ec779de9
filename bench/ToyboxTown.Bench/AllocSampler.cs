/*
 * Plays each gesture scene in a fresh headless host and prints its bytes per frame and the 25
 * types with the most allocation ticks. Run gives every scene its own listener, warms up with On
 * false, then switches it on for the measured frames. The callbacks add to Types under a lock, as
 * events may come from several threads.
 */
using System.Diagnostics.Tracing;
using ToyboxTown.Engine;
namespace ToyboxTown.Bench;
internal sealed class AllocSampler : EventListener
{
    public readonly Dictionary<string, long> Types = new();
    public bool On;
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        // A missing or null type name is counted under "?".
        var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
    public static int Run(string[] args)
    {
        var content = CommandLine.FindContentFolder()!;
        foreach (var (scene, things) in FrameCostBench.GestureScenes)
        {
            using var l = new AllocSampler();
            var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
            ContentCatalog.Install(host, content, [ToyboxTown.Game.GameAssembly.Assembly]);
            host.Scenes.LoadImmediately(scene);
            var finger = new GestureFinger(host, things, letGo: true, restFrames: 45);
            for (var f = 0; f < 3000; f++) { finger.Drive(); host.Step(); }
            l.On = true;
            // Counts the stepping thread alone, while the ticks cover the whole process.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var n = 90 * 2000;
            for (var f = 0; f < n; f++) { finger.Drive(); host.Step(); }
            Console.WriteLine($"{scene}: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)n:F1} B/frame");
            l.On = false;
            foreach (var kv in l.Types.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"  {kv.Value,6} {kv.Key}");
            host.Scenes.LoadNow("Empty", _ => { }); host.Step(); host.Dispose();
            // These statics outlive the host, so they are reset or the next scene would start with
            // this one's selection and stops.
            ToyboxTown.Game.ItemMover.selectedItem = null; ToyboxTown.Game.ItemMover.stop = false; ToyboxTown.Game.CameraController.stop = false;
        }
        return 0;
    }
}
