using System.Globalization;

namespace ToyboxTown.Engine;

/// <summary>
/// The input side of a run: the events of a <c>--replay</c> file, the monkey's gestures (<c>--monkey</c>) and the
/// recording of what the game saw (<c>--record</c>), fed in at the input step of every frame. Runs with a monkey or
/// a replay are soak runs: <see cref="Run"/> steps them under a <see cref="SoakChecker"/> and the first failure
/// stops the run, is logged as one line and leaves the run's input in a replay file.
/// </summary>
public sealed class SoakRun : IDisposable
{
    private readonly GameHost _host;
    private readonly HostOptions _options;
    private readonly Replay? _replay;
    private readonly Monkey? _monkey;
    private readonly Recorder? _recorder;
    // A monkey run with no --record file keeps what it takes to write its input as a replay should a check fail:
    // the monkey's trail, and the few events that came from elsewhere (a window's own pointer), by frame.
    private readonly bool _keepsInput;
    private readonly List<(int frame, InputEvent[] events)> _outside = new();
    // Where a monkey run spent its time: gestures started and frames run, by scene name, in the order first seen.
    private readonly List<SceneShare> _shares = new();
    private int _quitsIgnored;

    /// <summary>Hooks the host's input step; opening the --record file may throw an I/O error.</summary>
    public SoakRun(GameHost host, Replay? replay)
    {
        _host = host;
        _options = host.Options;
        _replay = replay;
        if (_options.RecordFile != null) _recorder = new Recorder(_options.RecordFile);
        if (_options.Monkey > 0) _monkey = new Monkey(_options.Monkey, _options.Seed, p => host.HitTest(p) != null);
        _keepsInput = _monkey != null && _recorder == null;
        host.InputSampling += Sample;
    }

    /// <summary>A monkey or a replay drives the run, so it runs under the soak checks.</summary>
    public bool IsSoak => _monkey != null || _replay != null;

    private void Sample(GameHost host, List<InputEvent> events)
    {
        var frame = host.Clock.FrameCount;
        if (_keepsInput && events.Count > 0) _outside.Add((frame, events.ToArray()));
        if (_replay != null) events.AddRange(_replay.EventsAt(frame));
        if (_monkey != null)
        {
            var left = _monkey.GesturesLeft;
            _monkey.AddEvents(events);
            if (_monkey.GesturesLeft < left) ShareOf(host.Scenes.Current).Gestures++;
        }
        _recorder?.Write(frame, events);
    }

    private sealed class SceneShare(string scene)
    {
        public readonly string Scene = scene;
        public int Gestures;
        public int Frames;
    }

    private SceneShare ShareOf(Scene? scene)
    {
        var name = scene?.Name ?? "(none)";
        // A run visits a handful of scenes: a look along the list beats a dictionary here and allocates nothing.
        foreach (var s in _shares)
            if (s.Scene == name) return s;
        var share = new SceneShare(name);
        _shares.Add(share);
        return share;
    }

    /// <summary>
    /// Runs frames under the soak checks until the frame limit, a quit or the window closing; a monkey run also
    /// ends once its gestures and the replay are done and the last release has settled. Returns false when a check
    /// failed (logged, and the input written as a replay).
    /// </summary>
    public bool Run()
    {
        var failure = Soak();
        if (_monkey != null)
        {
            var made = _options.Monkey - _monkey.GesturesLeft;
            var end = failure != null ? "; a check failed" : _host.QuitRequested ? "; the game quit" : "";
            if (_quitsIgnored > 0) end += $"; went on past {_quitsIgnored} quits";
            _host.Log.Info($"monkey: {made} of {_options.Monkey} gestures in {_host.Clock.FrameCount} frames{end}");
            _host.Log.Info("monkey by scene: " + string.Join("; ", _shares.Select(s => $"{s.Scene} {s.Gestures} gestures {s.Frames} frames")));
        }
        if (failure == null) return true;
        ReportFailure(failure);
        return false;
    }

    private SoakFailure? Soak()
    {
        var checker = new SoakChecker(_host);
        var limit = _options.Frames;
        var settling = SoakChecker.SettleFrames;
        for (var n = 0; !_host.QuitRequested && !_host.Backend.CloseRequested && (limit == null || n < limit); n++)
        {
            var stepped = checker.Step();
            if (_monkey != null) ShareOf(_host.Scenes.Current).Frames++;
            if (stepped is { } failure) return failure;
            if (_options.NoQuit && _host.QuitRequested)
            {
                _host.CancelQuit();
                _quitsIgnored++;
            }
            if (_monkey is not { Done: true } || _host.Clock.FrameCount < (_replay?.LastFrame ?? 0)) continue;
            if (--settling == 0) return checker.CheckPlaces();
        }
        return null;
    }

    /// <summary>
    /// Logs the failure and where the run's input is: the --record file, else (a monkey run) a replay written
    /// beside the settings as monkey-failure-SEED.jsonl, else the replay file that was played.
    /// </summary>
    private void ReportFailure(SoakFailure failure)
    {
        var line = $"soak check failed: {failure}";
        _host.Log.Error(line);
        var path = _keepsInput
            ? Path.Combine(_options.SettingsDir!, $"monkey-failure-{_options.Seed}.jsonl")
            : _options.RecordFile ?? _options.ReplayFile!;
        var command = ReplayCommand(path, failure.Frame);
        if (_keepsInput)
        {
            try
            {
                Directory.CreateDirectory(_options.SettingsDir!);
                WriteInput(path, ["// " + line, "// replay with: " + command]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _host.Log.Error($"cannot write the run's input to {path}: {e.Message}");
                return;
            }
        }
        _host.Log.Info($"the run's input is in {path}; replay with: {command}");
    }

    /// <summary>
    /// Writes the run's input up to this frame as a replay file, line by line: the monkey is made again from its
    /// seed and trail and gives back the very events it made, merged with the replay's and the outside ones in the
    /// order the game saw them.
    /// </summary>
    private void WriteInput(string path, string[] header)
    {
        using var writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
        foreach (var h in header) writer.WriteLine(h);
        var again = Monkey.Again(_options.Monkey, _options.Seed, _monkey!.Trail);
        var events = new List<InputEvent>();
        var outside = 0;
        for (var frame = 1; frame <= _host.Clock.FrameCount; frame++)
        {
            events.Clear();
            for (; outside < _outside.Count && _outside[outside].frame == frame; outside++) events.AddRange(_outside[outside].events);
            if (_replay != null) events.AddRange(_replay.EventsAt(frame));
            again.AddEvents(events);
            foreach (var e in events) writer.WriteLine(Replay.Format(frame, e));
        }
    }

    private string ReplayCommand(string replayPath, int frame)
    {
        var o = _options;
        var parts = new List<string>();
        if (o.Headless) parts.Add("--headless");
        if (o.Scene != null) parts.AddRange(["--scene", o.Scene]);
        parts.AddRange(["--seed", o.Seed.ToString(CultureInfo.InvariantCulture)]);
        if (o.FixedDt is { } dt) parts.AddRange(["--fixed-dt", dt.ToString(CultureInfo.InvariantCulture)]);
        if (o.Offline) parts.Add("--offline");
        if (o.Fresh) parts.Add("--fresh");
        if (o.NoQuit) parts.Add("--no-quit");
        parts.AddRange(["--replay", replayPath, "--frames", frame.ToString(CultureInfo.InvariantCulture)]);
        return string.Join(' ', parts.Select(p => p.Contains(' ') ? $"\"{p}\"" : p));
    }

    public void Dispose()
    {
        _host.InputSampling -= Sample;
        _recorder?.Dispose();
    }
}
