using System.Diagnostics;
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Bench;

/// <summary>
/// Steps a headless scene of 1,000 nodes, each with a behaviour and an endless yoyo tween, and reports the median
/// frame cost and the managed bytes allocated per frame once warm. Then times a touch hit-test: an overlap-circle
/// query of radius 0.1 over about 300 colliders. Options: <c>--nodes N</c>, <c>--frames N</c>.
/// </summary>
public static class FrameCostBench
{
    private sealed class Spinner : Behaviour
    {
        public float phase;
        protected override void OnFrame() => phase += Time.DeltaTime;
    }

    private sealed class Pressable : Behaviour
    {
        protected override void OnPointerDown() { }
    }

    public static int Run(string[] args)
    {
        var nodes = IntOption(args, "--nodes", 1000);
        var frames = IntOption(args, "--frames", 2000);
        var (median, p95, bytes) = FrameCost(nodes, frames);
        var (hitNs, hits) = HitTest(300, 200_000);

        Console.WriteLine();
        Console.WriteLine("| benchmark                                   | result          | target      |");
        Console.WriteLine("|---------------------------------------------|-----------------|-------------|");
        Console.WriteLine($"| frame, {nodes} nodes + behaviour + yoyo tween | {median,9:F4} ms    | < 0.5 ms    |");
        Console.WriteLine($"| frame, 95th percentile                      | {p95,9:F4} ms    |             |");
        Console.WriteLine($"| managed bytes allocated per frame (warm)    | {bytes,9:F1} B     | 0 B         |");
        Console.WriteLine($"| hit-test: overlap circle over 300 colliders | {hitNs / 1000,9:F3} us    | < 5 us      |");
        Console.WriteLine();
        Console.WriteLine($"(hit-test found {hits} colliders per query; {frames} frames measured)");
        return 0;
    }

    private static (double medianMs, double p95Ms, double bytesPerFrame) FrameCost(int count, int frames)
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Scenes.LoadNow("Bench", s =>
        {
            var cam = s.CreateNode("Main Camera");
            cam.Tag = "MainCamera";
            cam.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            for (var i = 0; i < count; i++)
            {
                var n = s.CreateNode($"Item {i}");
                n.LocalPosition = new Vector3(i % 40 * 0.4f - 8, i / 40 * 0.3f - 4, 0);
                n.AddComponent<Spinner>();
            }
        });
        host.Step();
        foreach (var root in host.Scenes.Current!.Roots)
            if (root.GetComponent<Spinner>() != null)
                root.TweenPositionY(root.Position.Y + 1, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        for (var i = 0; i < 300; i++) host.Step(); // warm-up: JIT, list capacities
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times[frames / 2], times[frames * 95 / 100], (double)allocated / frames);
    }

    private static (double nsPerQuery, int hits) HitTest(int colliders, int queries)
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Scenes.LoadNow("HitTest", s =>
        {
            for (var i = 0; i < colliders; i++)
            {
                var n = s.CreateNode($"Prop {i}");
                n.LocalPosition = new Vector3(i % 20 * 0.9f - 9, i / 20 * 0.6f - 4.5f, 0);
                n.AddComponent<CircleCollider>(c => c.radius = 0.5f);
                n.AddComponent<Pressable>();
            }
        });
        host.Step();
        var results = new List<Collider>(16);
        var point = new Vector2(0.05f, 0.3f);
        var hits = 0;
        for (var i = 0; i < 10_000; i++) hits = host.Physics.OverlapCircle(point, 0.1f, results);
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < queries; i++) hits = host.Physics.OverlapCircle(point, 0.1f, results);
        var ns = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1e6 / queries;
        return (ns, hits);
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
