using System.Diagnostics;
using System.Numerics;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;

namespace ToyboxTown.Bench;

/// <summary>
/// A play scene in the window while a finger plays with its things, frame after frame (whole host frames,
/// unpaced). Its drawing is measured beside the bare loop (<see cref="BareReplay"/>): each engine frame is recorded
/// and drawn again at once by the bare loop with the very same textures, so any load on the machine falls on both.
/// Its allocations are counted on every thread, once warm, idle, while a finger carries a thing about without
/// letting go, with the settings popup open, over whole gestures (take, carry, let go), and while the character
/// bar's button is tapped once a second.
/// </summary>
internal static class PlaySceneDraw
{
    /// <param name="Held">Share of the frames that showed the backdrop.</param>
    /// <param name="Redrawn">Pixels of the backdrop drawn again, per frame on average.</param>
    /// <param name="Scrolled">Share of the frames that scrolled the backdrop (a pan).</param>
    /// <param name="Slow">What the frames above the 95th percentile were.</param>
    public readonly record struct Result(FrameTimes Engine, FrameTimes Bare, double Switches, double Held, double Redrawn, double Scrolled, SlowFrames Slow);

    /// <summary>
    /// Loads the scene afresh and steps until it is on. Waiting for the load itself, not for the current scene's name:
    /// entering the scene that is on already would otherwise return before the reload, and whatever is looked up
    /// next (the bar's button, the settings button) would belong to the scene about to go.
    /// </summary>
    public static void Enter(GameHost host, string scene)
    {
        var load = host.Scenes.Load(scene);
        for (var f = 0; f < 600 && !load.isDone; f++) Step(host, null);
        if (!load.isDone || load.failed || host.Scenes.Current?.Name != scene)
            throw new InvalidOperationException($"scene {scene} did not load: {string.Join("; ", host.Log.Lines.Select(l => l.Text).TakeLast(3))}");
    }

    /// <summary>
    /// The scene played and drawn, with the backdrop or without it (every frame drawn whole), its pans scrolled or
    /// drawn whole.
    /// </summary>
    public static Result Draw(GameHost host, RaylibBackend backend, string scene, string[] things, int frames, int warmup, bool backdrop = true, bool scroll = true)
    {
        backend.Backdrop.Enabled = backdrop;
        backend.Backdrop.Scrolls = scroll;
        Enter(host, scene);
        var finger = new GestureFinger(host, things, letGo: true);
        Action drive = finger.Drive;
        for (var f = 0; f < warmup; f++) Step(host, drive);
        var recorder = new FrameRecorder();
        backend.Tap = recorder;
        var engine = new double[frames];
        var bare = new double[frames];
        var kinds = new SlowFrames.Frame[frames];
        long switches = 0, held = 0, scrolled = 0;
        double redrawn = 0;
        for (var f = 0; f < frames; f++)
        {
            var collections = GC.CollectionCount(0);
            var textures = (backend.Textures.Count, backend.Textures.Generation);
            recorder.BeginFrame();
            var t0 = Stopwatch.GetTimestamp();
            host.Clock.TargetFrameRate = 0;
            finger.Drive();
            host.StepAhead(); // everything but the drawing, timed apart
            var update = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            host.Step();
            engine[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            switches += backend.LastFrameTextureSwitches;
            if (backend.Backdrop.Shown) held++;
            if (backend.Backdrop.Scrolled) scrolled++;
            redrawn += backend.Backdrop.RedrawnPixels;
            bare[f] = BareReplay.DrawFrame(recorder.Commands, recorder.Count);
            kinds[f] = new SlowFrames.Frame(engine[f], bare[f], update, backend.Backdrop.Shown, backend.Backdrop.RedrawnPixels,
                GC.CollectionCount(0) != collections, (backend.Textures.Count, backend.Textures.Generation) != textures);
        }
        backend.Tap = null;
        backend.Backdrop.Enabled = backend.Backdrop.Scrolls = true;
        if (recorder.Shapes > 0) Console.Error.WriteLine($"note: {recorder.Shapes} shapes drawn in {scene} are left out of the bare loop");
        return new Result(new FrameTimes(engine), new FrameTimes(bare), (double)switches / frames, (double)held / frames, redrawn / frames, (double)scrolled / frames, new SlowFrames(kinds));
    }

    /// <summary>Bytes allocated per frame on every thread in each state of play, once warm.</summary>
    public static List<(string state, double bytes)> Allocations(GameHost host, string scene, string[] things, int frames)
    {
        var rows = new List<(string, double)>();
        Enter(host, scene);
        rows.Add(("idle", Measure(host, null, frames)));
        if (things.Length == 0) return rows;
        var carrying = new GestureFinger(host, things, letGo: false, look: true);
        rows.Add(("a finger carrying a thing about", Measure(host, carrying.Drive, frames, carrying.Lift)));
        var gestures = new GestureFinger(host, things, letGo: true, look: true);
        rows.Add(("whole gestures: take, carry, let go", Measure(host, gestures.Drive, frames, gestures.Lift)));
        Enter(host, scene);
        if (BarButton() is { } bar)
        {
            var taps = new BarTaps(host, bar);
            rows.Add(("the character bar opened and closed by its button", Measure(host, taps.Drive, frames)));
            if (taps.Changes < 2) Console.Error.WriteLine($"note: the character bar of {scene} did not open and close ({taps.Changes} changes)");
            Enter(host, scene);
        }
        if (OpenSettings(host)) rows.Add(("the settings popup open", Measure(host, null, frames)));
        else Console.Error.WriteLine($"note: {scene} has no settings button to press");
        return rows;
    }

    private static double Measure(GameHost host, Action? drive, int frames, Action? lift = null)
    {
        // warm: at least 300 frames and a second, so the JIT has settled and lists have grown
        var warm = Stopwatch.StartNew();
        for (var f = 0; f < 300 || warm.ElapsedMilliseconds < 1000; f++) Step(host, drive);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var f = 0; f < frames; f++) Step(host, drive);
        var bytes = (double)(GC.GetTotalAllocatedBytes(precise: true) - before) / frames;
        lift?.Invoke();
        Step(host, null);
        return bytes;
    }

    private static Button? BarButton() =>
        ToyboxTown.Game.CharacterBarController.instance?.characterPanelTransform?.GetComponent<Button>();

    /// <summary>A finger tapping the bar's button once a second: the bar opens, slides, closes, and so on.</summary>
    private sealed class BarTaps(GameHost host, Button button)
    {
        private int _frame;
        private bool _wasOpen;

        /// <summary>How often the bar went from closed to open or back.</summary>
        public int Changes { get; private set; }

        public void Drive()
        {
            var open = ToyboxTown.Game.CharacterBarController.instance?.isCharacterPanelOpen ?? false;
            if (open != _wasOpen) Changes++;
            _wasOpen = open;
            var (min, size) = button.ScreenRect; // the button rides up with the open bar
            var at = min + size / 2;
            if (_frame % 60 == 0) host.QueueInput(InputEvent.Down(at.X, at.Y));
            else if (_frame % 60 == 1) host.QueueInput(InputEvent.Up(at.X, at.Y));
            _frame++;
        }
    }

    private static bool OpenSettings(GameHost host)
    {
        if (host.Scenes.Find("SettingsButton")?.GetComponent<Button>() is not { } button) return false;
        // the bar's first frame locks the button until the bar's first close is over
        Step(host, null);
        for (var f = 0; f < 600 && !button.interactable; f++) Step(host, null);
        var (min, size) = button.ScreenRect;
        var at = min + size / 2;
        host.QueueInput(InputEvent.Down(at.X, at.Y));
        Step(host, null);
        host.QueueInput(InputEvent.Up(at.X, at.Y));
        Step(host, null);
        // the popup shows a moment after the click
        for (var f = 0; f < 60 && !ToyboxTown.Game.SettingPopup2.checksetingisopem; f++) Step(host, null);
        if (!ToyboxTown.Game.SettingPopup2.checksetingisopem) Console.Error.WriteLine("note: the settings popup did not open");
        return true;
    }

    private static void Step(GameHost host, Action? drive)
    {
        host.Clock.TargetFrameRate = 0; // the game asks for 60; measure the work, not the wait
        drive?.Invoke();
        host.Step();
    }
}

/// <summary>Times in milliseconds, sorted, with their median, 95th percentile and worst.</summary>
internal sealed class FrameTimes
{
    private readonly double[] _sorted;

    public FrameTimes(IEnumerable<double> times) => _sorted = times.Where(t => !double.IsNaN(t)).Order().ToArray();

    public int Count => _sorted.Length;
    public double Median => _sorted.Length == 0 ? double.NaN : _sorted[_sorted.Length / 2];
    public double P95 => _sorted.Length == 0 ? double.NaN : _sorted[Math.Min(_sorted.Length - 1, (int)Math.Ceiling(_sorted.Length * 0.95) - 1)];
    public double Max => _sorted.Length == 0 ? double.NaN : _sorted[^1];
}
