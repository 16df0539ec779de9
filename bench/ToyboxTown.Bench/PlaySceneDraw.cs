using System.Diagnostics;
using System.Numerics;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;

namespace ToyboxTown.Bench;

/// <summary>
/// A play scene drawn in the 1920 x 1080 window while a finger drags its things about, frame after frame (whole
/// host frames, unpaced), and the same frames drawn again by the bare loop (<see cref="BareReplay"/>) with the
/// very same textures. The finger takes each thing named in turn, carries it along a loop and lets go.
/// </summary>
internal static class PlaySceneDraw
{
    private const int CarryFrames = 45;
    private const int RestFrames = 15;

    public readonly record struct Result(FrameTimes Engine, FrameTimes Bare, double Switches, double BytesAllThreads);

    public static Result Run(GameHost host, RaylibBackend backend, string scene, string[] things, int frames, int warmup)
    {
        host.Scenes.Load(scene);
        for (var f = 0; f < 600 && host.Scenes.Current?.Name != scene; f++) host.Step();
        if (host.Scenes.Current?.Name != scene) throw new InvalidOperationException($"scene {scene} did not load");
        var fingers = new Finger(host, things);
        for (var f = 0; f < warmup; f++) Step(host, fingers);

        // allocations, on every thread, with nothing recording
        GC.Collect();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var f = 0; f < frames; f++) Step(host, fingers);
        var bytes = (double)(GC.GetTotalAllocatedBytes(precise: true) - before) / frames;

        // each frame of the engine, then the same frame drawn by the bare loop: any load on the machine falls on both
        var recorder = new FrameRecorder();
        backend.Tap = recorder;
        var engine = new double[frames];
        var bare = new double[frames];
        long switches = 0;
        var clear = (host.MainCamera?.backgroundColor ?? ToyboxTown.Engine.Color.Black).ToRaylib();
        for (var f = 0; f < frames; f++)
        {
            recorder.BeginFrame();
            var t0 = Stopwatch.GetTimestamp();
            Step(host, fingers);
            engine[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            switches += backend.LastFrameTextureSwitches;
            bare[f] = BareReplay.DrawFrame(recorder.Commands, recorder.Count, clear);
        }
        backend.Tap = null;
        if (recorder.Shapes > 0) Console.Error.WriteLine($"note: {recorder.Shapes} shapes drawn in {scene} are left out of the bare loop");
        return new Result(new FrameTimes(engine), new FrameTimes(bare), (double)switches / frames, bytes);
    }

    private static void Step(GameHost host, Finger finger)
    {
        host.Clock.TargetFrameRate = 0; // the game asks for 60; measure the work, not the wait
        finger.Drive();
        host.Step();
    }

    internal sealed class FingerPublic(GameHost host, string[] things)
    {
        private readonly Finger _f = new(host, things);
        public void Drive() => _f.Drive();
    }

    /// <summary>Takes each named thing in turn by the middle of its picture, carries it round a loop, lets go.</summary>
    private sealed class Finger(GameHost host, string[] things)
    {
        private int _frame;
        private int _thing;
        private Vector2 _start;

        public void Drive()
        {
            var phase = _frame % (CarryFrames + RestFrames);
            if (phase == 0 && Grab() is { } at)
            {
                _start = at;
                host.QueueInput(InputEvent.Down(at.X, at.Y));
            }
            else if (phase > 0 && phase < CarryFrames)
            {
                var t = phase / (float)CarryFrames * MathF.Tau;
                var p = _start + new Vector2(MathF.Sin(t) * 300, (1 - MathF.Cos(t)) * 120);
                host.QueueInput(InputEvent.Move(p.X, p.Y));
            }
            else if (phase == CarryFrames) host.QueueInput(InputEvent.Up(_start.X, _start.Y));
            _frame++;
        }

        private Vector2? Grab()
        {
            for (var tries = 0; tries < things.Length; tries++)
            {
                var node = host.Scenes.Find(things[_thing++ % things.Length]);
                var view = node?.GetComponentInChildren<SpriteView>();
                if (view == null) continue;
                var c = view.bounds.center;
                return host.WorldToScreen(new Vector3(c.X, c.Y, 0));
            }
            return null;
        }
    }
}

/// <summary>Frame times in milliseconds, sorted, with their median, 95th percentile and worst.</summary>
internal sealed class FrameTimes
{
    private readonly double[] _sorted;

    public FrameTimes(IEnumerable<double> times) => _sorted = times.Order().ToArray();

    public double Median => _sorted.Length == 0 ? double.NaN : _sorted[_sorted.Length / 2];
    public double P95 => _sorted.Length == 0 ? double.NaN : _sorted[Math.Min(_sorted.Length - 1, _sorted.Length * 95 / 100)];
    public double Max => _sorted.Length == 0 ? double.NaN : _sorted[^1];
}
