/*
 * Measures what a running scene allocates per frame and which types it allocates on which thread.
 * Run steps a host through loading and warm-up, then creates the probe, so the listener callbacks
 * count only from then on, and steps the measured frames between two readings of the allocation
 * counters. With the window backend it then measures three backend calls on their own. Callbacks
 * and Run meet in Types, and the callbacks lock it because the runtime may raise events on several
 * threads.
 */
using System.Diagnostics.Tracing;
using Raylib_cs;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;

namespace ToyboxTown.Bench;

internal sealed class AllocProbe : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime adds a version suffix to the event name. A tick
        // comes once per roughly 100 KB allocated, so the counts are samples, not numbers of
        // objects.
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var name = $"{e.Payload![i]} thread {e.OSThreadId}";
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }

    public static int Run(string content, string scene, bool popup, bool idle = false)
    {
        var options = new HostOptions { Quiet = true, ContentDir = content, FixedDt = 1f / 60, Offline = true,
            SettingsDir = Directory.CreateTempSubdirectory("toybox-bench-").FullName };
        var headless = Environment.GetEnvironmentVariable("HEADLESS") == "1";
        using IHostBackend backend = headless ? new HeadlessBackend() : new RaylibBackend(options);
        // Declared after the backend, so it is disposed before it.
        using var host = new GameHost(backend, options);
        if (!headless) Raylib.SetWindowSize(320, 180);
        ContentCatalog.Install(host, content);
        host.Scenes.Load(scene);
        // Loading finishes during later steps; waits at most 600 frames, 10 s of scene time at
        // 1/60 each.
        for (var f = 0; f < 600 && host.Scenes.Current?.Name != scene; f++) host.Step();
        var finger = new PlaySceneDraw.FingerPublic(host, ["Cup", "Cookie", "Apple", "Bucket", "Egg", "Bottle", "Banana"]);
        // The finger drives the warm-up even when idle is set; idle only stills the measured
        // frames.
        for (var f = 0; f < (Environment.GetEnvironmentVariable("WARM") is { } w ? int.Parse(w) : 300); f++) { host.Clock.TargetFrameRate = 0; if (!popup) finger.Drive(); host.Step(); }
        // Press and release are queued a step apart so that they fall in different frames.
        if (popup) { var btn = host.Scenes.Find("SettingsButton")!.GetComponent<UiElement>()!; var (mn, sz) = btn.ScreenRect; var c = mn + sz / 2; host.QueueInput(InputEvent.Down(c.X, c.Y)); host.Clock.TargetFrameRate = 0; host.Step(); host.QueueInput(InputEvent.Up(c.X, c.Y)); host.Step(); Console.WriteLine("popup open: " + host.Scenes.Find("SettingsPanel")?.ActiveInHierarchy); for (var f = 0; f < (Environment.GetEnvironmentVariable("PWARM") is { } pw ? int.Parse(pw) : 100); f++) { host.Clock.TargetFrameRate = 0; host.Step(); } }
        using var probe = new AllocProbe(); Array.Clear(RaylibBackend.Spent);
        var before = GC.GetTotalAllocatedBytes(true);
        // Read after the precise total, so the cost of that call stays out of this thread's
        // figure.
        var beforeMine = GC.GetAllocatedBytesForCurrentThread();
        var n = Environment.GetEnvironmentVariable("N") is { } nn ? int.Parse(nn) : 20000;
        for (var f = 0; f < n; f++) { host.Clock.TargetFrameRate = 0; if (!popup && !idle) finger.Drive(); host.Step(); }
        Console.WriteLine($"all threads {(GC.GetTotalAllocatedBytes(true) - before) / (double)n:F1} B/frame, this thread {(GC.GetAllocatedBytesForCurrentThread() - beforeMine) / (double)n:F1}; main thread id {Environment.CurrentManagedThreadId}");
        if (backend is RaylibBackend rb)
        {
            // Reused and sized beforehand, so the list itself adds nothing to the poll figure
            // unless more than 64 events arrive.
            var l = new List<InputEvent>(64);
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++) rb.NextFrameDelta(host);
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++) { l.Clear(); rb.PollInput(l); }
            var b2 = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++) _ = rb.CloseRequested;
            var b3 = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"delta {(b1 - b0) / 1000.0} poll {(b2 - b1) / 1000.0} close {(b3 - b2) / 1000.0}");
        }
        Console.WriteLine("present parts: " + string.Join(" ", RaylibBackend.Spent.Select(x => (x / (double)n).ToString("F1"))));
        foreach (var (k, v) in probe.Types.OrderByDescending(kv => kv.Value)) Console.WriteLine($"{v,5} {k}");
        return 0;
    }
}
