using System.Diagnostics;
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Bench;

/// <summary>
/// Logic frame cost in the headless host, on the thread that runs it:
/// <list type="bullet">
/// <item>1,000 nodes, each with a behaviour and an endless yoyo tween: median and 95th percentile frame time, and
/// managed bytes allocated per frame once warm (GC.GetAllocatedBytesForCurrentThread over every measured frame);</item>
/// <item>a play-like scene (300 props with a sprite view, a box collider and a pointer-hook behaviour that keeps a
/// routine and a delayed call running, an idle audio source and particle emitter) while a finger drags across it,
/// and while idle;</item>
/// <item>the touch hit-test (the pointer router's target search) and an overlap-circle query of radius 0.1, both
/// over those 300 colliders;</item>
/// <item>every play scene of the content folder's build list (from "House" on), idle and with a finger dragging
/// across it;</item>
/// <item>whole gestures in the House and the Shop: a finger takes a thing, carries it round a loop, lets go and
/// waits while the drop resolves, the thing glides and the scene sorts it by depth, thing after thing.</item>
/// </list>
/// Options: <c>--nodes N</c> (1000), <c>--frames N</c> (2000), <c>--content DIR</c> (found from the working folder).
/// </summary>
public static class FrameCostBench
{
    private sealed class Spinner : Behaviour
    {
        public float phase;
        protected override void OnFrame() => phase += Time.DeltaTime;
    }

    /// <summary>A prop that reacts to the pointer and keeps a routine (resumed every frame) and a delayed call
    /// pending, so routine and timer ticks are measured too.</summary>
    private sealed class Pressable : Behaviour
    {
        public int presses;
        public int ticks;
        protected override void OnFirstFrame()
        {
            StartRoutine(Tick());
            Invoke(nameof(Later), 3600f);
        }
        protected override void OnPointerDown() => presses++;
        protected override void OnPointerHeld() => Node.LocalPosition += new Vector3(0, 0, 0);
        private void Later() => presses = 0;
        private System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    private readonly record struct FrameStats(double MedianMs, double P95Ms, double BytesPerFrame);

    public static int Run(string[] args)
    {
        var nodes = SceneBench.IntOption(args, "--nodes", 1000);
        var frames = SceneBench.IntOption(args, "--frames", 2000);

        var tweened = Measure(TweenedScene(nodes), frames, drive: null);
        var idle = Measure(PropScene(300), frames, drive: null);
        var drag = Measure(PropScene(300), frames, drive: Drag);
        var (hitTestNs, overlapNs) = HitTests(300, 200_000);
        var playScenes = PlayScenes(args, frames);
        var gestures = Gestures(args, frames);

        Console.WriteLine();
        Row("benchmark", "median", "95th pct", "bytes/frame", "target");
        Console.WriteLine(new string('-', 100));
        Row($"{nodes} nodes, behaviour + endless yoyo tween each", Ms(tweened.MedianMs), Ms(tweened.P95Ms),
            $"{tweened.BytesPerFrame:F1}", "< 0.5 ms, 0 B");
        Row("300 props (sprite, collider, hook), idle", Ms(idle.MedianMs), Ms(idle.P95Ms), $"{idle.BytesPerFrame:F1}",
            "< 0.5 ms, 0 B");
        Row("300 props, a finger dragging", Ms(drag.MedianMs), Ms(drag.P95Ms), $"{drag.BytesPerFrame:F1}",
            "< 0.5 ms, 0 B");
        Row("touch hit-test (pointer target), 300 colliders", Us(hitTestNs), "", "", "< 5 us");
        Row("overlap circle r=0.1, 300 colliders", Us(overlapNs), "", "", "< 5 us");
        foreach (var (name, stats) in playScenes)
            Row(name, Ms(stats.MedianMs), Ms(stats.P95Ms), $"{stats.BytesPerFrame:F1}", "< 0.5 ms, 0 B");
        foreach (var (name, stats) in gestures)
            Row(name, Ms(stats.MedianMs), Ms(stats.P95Ms), $"{stats.BytesPerFrame:F1}", "0 B");
        Console.WriteLine();
        Console.WriteLine($"{frames} frames measured per scene after a warm-up of at least 300 frames and 1 s; build with -c Release.");
        return 0;
    }

    private static void Row(string name, string a, string b, string c, string target) =>
        Console.WriteLine($"{name,-50} {a,12} {b,12} {c,12} {target,14}");

    private static string Ms(double ms) => $"{ms:F4} ms";
    private static string Us(double ns) => $"{ns / 1000:F3} us";

    private static GameHost NewHost() => new(new HeadlessBackend(), new HostOptions { Quiet = true });

    private static void AddCamera(Scene s)
    {
        var cam = s.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.orthographicSize = 5);
    }

    private static GameHost TweenedScene(int count)
    {
        var host = NewHost();
        host.Scenes.LoadNow("Tweened", s =>
        {
            AddCamera(s);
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
        return host;
    }

    private static GameHost PropScene(int count)
    {
        var host = NewHost();
        host.Scenes.LoadNow("Props", s =>
        {
            AddCamera(s);
            var music = s.CreateNode("Music");
            music.AddComponent<AudioSource>();
            s.CreateNode("Sparkles").AddComponent<ParticleEmitter>();
            for (var i = 0; i < count; i++)
            {
                var n = s.CreateNode($"Prop {i}");
                n.LocalPosition = new Vector3(i % 20 * 0.9f - 9, i / 20 * 0.6f - 4.5f, 0);
                n.AddComponent<SpriteView>(v =>
                {
                    v.sprite = host.Sprites.Get("square");
                    v.sortingOrder = i % 7;
                });
                n.AddComponent<BoxCollider>();
                n.AddComponent<Pressable>();
            }
        });
        host.Step();
        return host;
    }

    // A finger goes down in the middle of the scene, then moves a little every frame, never lifting.
    private static void Drag(GameHost host, int frame)
    {
        if (frame == 0) host.QueueInput(InputEvent.Down(960, 540));
        else host.QueueInput(InputEvent.Move(960 + frame % 200, 540 + frame % 100));
    }

    private static FrameStats Measure(GameHost host, int frames, Action<GameHost, int>? drive)
    {
        using (host)
        {
            var run = SceneBench.Measure(host, frames, drive == null ? null : f => drive(host, f));
            SceneBench.Leave(host);
            return new FrameStats(run.Times.Median, run.Times.P95, run.BytesPerFrame);
        }
    }

    private static (double hitTestNs, double overlapNs) HitTests(int colliders, int queries)
    {
        using var host = PropScene(colliders);
        var screen = new Vector2(1000, 560);
        var world = host.MainCamera!.ScreenToWorldPoint(screen);
        var point = new Vector2(world.X, world.Y);
        var results = new List<Collider>(16);
        Node? target = null;
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < 10_000 || warm.ElapsedMilliseconds < 1000; i++)
        {
            target = host.HitTest(screen);
            results.Clear();
            host.Physics.OverlapCircle(point, 0.1f, results);
        }
        if (target == null) throw new InvalidOperationException("the hit-test benchmark found no target");

        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < queries; i++) target = host.HitTest(screen);
        var hitNs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1e6 / queries;

        t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < queries; i++)
        {
            results.Clear();
            host.Physics.OverlapCircle(point, 0.1f, results);
        }
        var overlapNs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1e6 / queries;
        return (hitNs, overlapNs);
    }

    private static List<(string name, FrameStats stats)> PlayScenes(string[] args, int frames)
    {
        var rows = new List<(string, FrameStats)>();
        var i = Array.IndexOf(args, "--content");
        var content = i >= 0 && i + 1 < args.Length ? args[i + 1] : CommandLine.FindContentFolder();
        if (content == null)
        {
            Console.Error.WriteLine("no content folder found: play scenes not measured");
            return rows;
        }
        var probe = NewHost();
        var catalog = ContentCatalog.Install(probe, content, [ToyboxTown.Game.GameAssembly.Assembly]);
        var names = catalog.BuildOrder.ToList();
        probe.Dispose();
        var first = names.IndexOf("House");
        if (first < 0) return rows;
        foreach (var name in names.Skip(first))
        {
            if (!File.Exists(Path.Combine(content, "scenes", name + ".scene.json"))) continue;
            foreach (var dragging in new[] { false, true })
            {
                var host = NewHost();
                ContentCatalog.Install(host, content, [ToyboxTown.Game.GameAssembly.Assembly]);
                if (!host.Scenes.LoadImmediately(name))
                {
                    Console.Error.WriteLine($"scene {name} did not load: not measured");
                    host.Dispose();
                    break;
                }
                var nodes = host.Scenes.Current!.AllNodes().Count();
                var stats = Measure(host, frames, dragging ? Drag : null);
                rows.Add(($"scene {name} ({nodes} nodes), {(dragging ? "a finger dragging" : "idle")}", stats));
            }
        }
        return rows;
    }

    /// <summary>Things a finger takes in turn in each scene measured with whole gestures.</summary>
    internal static readonly (string scene, string[] things)[] GestureScenes =
    [
        ("House", ["Cup", "Cookie", "Apple", "Bucket", "Bottle", "Banana", "Teapot"]),
        ("Shop", ["Handbag", "Shopping List", "Shopping Bag", "Balloon red", "Balloon blue"]),
        ("Station", ["Phone", "Notebook", "Coin", "Ball", "Trophy"]),
        ("Rooftop", ["Watering Can", "Lemonade", "Kite", "Beach Ball", "Teddy"]),
        ("FoodTruck", ["Ketchup", "Water Tank", "Sausage 1", "Firewood 1", "Firewood 3"]),
        ("Playground", ["Ice Cream", "Teddy", "Yoyo", "Kite", "Lollipop"]),
    ];

    private static List<(string name, FrameStats stats)> Gestures(string[] args, int frames)
    {
        var rows = new List<(string, FrameStats)>();
        var i = Array.IndexOf(args, "--content");
        var content = i >= 0 && i + 1 < args.Length ? args[i + 1] : CommandLine.FindContentFolder();
        if (content == null) return rows;
        foreach (var (scene, things) in GestureScenes)
        {
            var host = NewHost();
            ContentCatalog.Install(host, content, [ToyboxTown.Game.GameAssembly.Assembly]);
            if (!host.Scenes.LoadImmediately(scene))
            {
                Console.Error.WriteLine($"scene {scene} did not load: gestures not measured");
                host.Dispose();
                continue;
            }
            // 45 frames carried, 45 at rest: every glide ends before the next press
            var finger = new GestureFinger(host, things, letGo: true, restFrames: 45, look: true);
            var whole = frames / finger.GestureFrames * finger.GestureFrames;
            var stats = Measure(host, whole, (_, _) => finger.Drive());
            rows.Add(($"scene {scene}, {whole / finger.GestureFrames} whole gestures", stats));
        }
        return rows;
    }
}
