using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// Runs a host from the command line: parses the options, finds the content folder, loads the start scene and runs
/// frames, playing a replay, recording input and writing the dump as asked. Runs with <c>--monkey</c> or
/// <c>--replay</c> are soak runs: a <see cref="SoakChecker"/> checks every frame and the first failure stops the run.
/// Exit codes: 0 done, 1 a crash, 2 bad options, a content error or (with --validate) any problem, 3 a soak check
/// failed.
/// </summary>
public static class HostRunner
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitBadInput = 2;
    public const int ExitSoakFailure = 3;

    /// <summary>
    /// The program's entry point. <paramref name="desktopBackendFactory"/> makes the window backend; it is never
    /// called for <c>--headless</c> or <c>--validate</c>, so those runs load no native graphics library.
    /// <paramref name="configure"/> runs on the new host before the start scene loads (code-built scenes).
    /// </summary>
    public static int Main(string[] args, Func<HostOptions, IHostBackend>? desktopBackendFactory = null,
        Action<GameHost>? configure = null, IEnumerable<Assembly>? componentAssemblies = null)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (parsed.Error != null)
        {
            Console.Error.WriteLine($"error: {parsed.Error}");
            return ExitBadInput;
        }
        var options = parsed.Options!;
        var content = options.ContentDir ?? CommandLine.FindContentFolder();
        if (content == null || !Directory.Exists(content))
        {
            Console.Error.WriteLine(options.ContentDir == null
                ? "error: no content folder found (a folder holding content/scenes/build.json, above the working folder or the program)"
                : $"error: --content {options.ContentDir}: no such folder");
            return ExitBadInput;
        }
        options.ContentDir = content;
        var assemblies = componentAssemblies?.ToList() ?? ContentTypes.DefaultAssemblies().ToList();

        if (options.Validate) return Validate(options, assemblies);

        Replay? replay = null;
        if (options.ReplayFile != null)
        {
            try { replay = Replay.Load(options.ReplayFile); }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return ExitBadInput;
            }
        }
        options.SettingsDir ??= SettingsStore.DefaultFolder();

        IHostBackend backend;
        if (options.Headless || desktopBackendFactory == null) backend = new HeadlessBackend(options.FixedDt ?? 1f / 60f);
        else
        {
            try { backend = desktopBackendFactory(options); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"error: cannot open the game window ({e.GetType().Name}: {e.Message}); try --headless");
                return ExitCrash;
            }
        }
        return Run(options, backend, replay, assemblies, configure);
    }

    private static int Run(HostOptions options, IHostBackend backend, Replay? replay, List<Assembly> assemblies,
        Action<GameHost>? configure)
    {
        // The host opens the log file beside the settings, before it reads them.
        using var host = new GameHost(backend, options);
        var catalog = ContentCatalog.Install(host, options.ContentDir!, assemblies);
        if (catalog.BuildListProblems.Count > 0) return ExitBadInput; // logged by Install; scene indices would be wrong
        configure?.Invoke(host);
        if (options.ScreenshotFile != null && backend.IsHeadless)
            host.Log.Warning("--screenshot: nothing is drawn in a headless run; no picture is written");

        Recorder? recorder = null;
        try
        {
            if (options.RecordFile != null) recorder = new Recorder(options.RecordFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Error($"--record {options.RecordFile}: {e.Message}");
            return ExitBadInput;
        }
        var monkey = options.Monkey > 0 ? new Monkey(options.Monkey, options.Seed, p => host.HitTest(p) != null) : null;
        // A monkey run keeps its input, to write it out as a replay should a check fail.
        var seen = monkey != null && recorder == null ? new List<string>() : null;
        host.InputSampling += (h, events) =>
        {
            var frame = h.Clock.FrameCount;
            if (replay != null) events.AddRange(replay.EventsAt(frame));
            monkey?.AddEvents(events);
            recorder?.Write(frame, events);
            if (seen != null) foreach (var e in events) seen.Add(Replay.Format(frame, e));
        };

        try
        {
            if (!host.Scenes.LoadImmediately(options.Scene ?? "0"))
            {
                // The problems were logged as error lines (stderr and the log file).
                return ExitBadInput;
            }
            if (monkey == null && replay == null)
            {
                host.Run();
                return ExitOk;
            }
            if (Soak(host, monkey, replay) is not { } failure) return ExitOk;
            ReportFailure(host, options, failure, seen);
            return ExitSoakFailure;
        }
        catch (Exception e)
        {
            host.Log.Error($"the game stopped: {e.GetType().Name}: {e.Message}");
            return ExitCrash;
        }
        finally
        {
            recorder?.Dispose();
            if (options.DumpFile != null) WriteDump(host, options.DumpFile, assemblies);
        }
    }

    /// <summary>
    /// Runs frames under the soak checks until the frame limit, a quit or the window closing; a monkey run also
    /// ends once its gestures and the replay are done and the last release has settled. Returns the first failure.
    /// </summary>
    private static SoakFailure? Soak(GameHost host, Monkey? monkey, Replay? replay)
    {
        var checker = new SoakChecker(host);
        var limit = host.Options.Frames;
        var settling = SoakChecker.SettleFrames;
        for (var n = 0; !host.QuitRequested && !host.Backend.CloseRequested && (limit == null || n < limit); n++)
        {
            if (checker.Step() is { } failure) return failure;
            if (monkey is not { Done: true } || host.Clock.FrameCount < (replay?.LastFrame ?? 0)) continue;
            if (--settling == 0) return checker.CheckPlaces();
        }
        if (monkey is { Done: false } && host.QuitRequested)
            host.Log.Info($"monkey: the game quit at frame {host.Clock.FrameCount}, {monkey.GesturesLeft} gestures before the end");
        return null;
    }

    /// <summary>
    /// Logs the failure and where the run's input is: the --record file, else (a monkey run) a replay written
    /// beside the settings as monkey-failure-SEED.jsonl, else the replay file that was played.
    /// </summary>
    private static void ReportFailure(GameHost host, HostOptions options, SoakFailure failure, List<string>? seen)
    {
        var line = $"soak check failed: {failure}";
        host.Log.Error(line);
        var path = seen != null
            ? Path.Combine(options.SettingsDir!, $"monkey-failure-{options.Seed}.jsonl")
            : options.RecordFile ?? options.ReplayFile!;
        var command = ReplayCommand(options, path, failure.Frame);
        if (seen != null)
        {
            try
            {
                Directory.CreateDirectory(options.SettingsDir!);
                File.WriteAllLines(path, new[] { "// " + line, "// replay with: " + command }.Concat(seen));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                host.Log.Error($"cannot write the run's input to {path}: {e.Message}");
                return;
            }
        }
        host.Log.Info($"the run's input is in {path}; replay with: {command}");
    }

    private static string ReplayCommand(HostOptions o, string replayPath, int frame)
    {
        var parts = new List<string>();
        if (o.Headless) parts.Add("--headless");
        if (o.Scene != null) parts.AddRange(["--scene", o.Scene]);
        parts.AddRange(["--seed", o.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (o.FixedDt is { } dt) parts.AddRange(["--fixed-dt", dt.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (o.Offline) parts.Add("--offline");
        parts.AddRange(["--replay", replayPath, "--frames", frame.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        return string.Join(' ', parts.Select(p => p.Contains(' ') ? $"\"{p}\"" : p));
    }

    private static void WriteDump(GameHost host, string path, List<Assembly> assemblies)
    {
        try
        {
            var game = assemblies.FirstOrDefault(a => a.GetName().Name == "ToyboxTown.Game") ?? ContentTypes.GameAssembly;
            StateDump.WriteFile(host, path, game);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: --dump {path}: {e.Message}");
        }
    }

    private static int Validate(HostOptions options, List<Assembly> assemblies)
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Headless = true, Quiet = true, Seed = options.Seed });
        var catalog = ContentCatalog.Install(host, options.ContentDir!, assemblies);
        var problems = catalog.ValidateAll();
        foreach (var p in problems) Console.Error.WriteLine($"error: {p}");
        var missing = catalog.BuildOrder.Where(n => !File.Exists(catalog.ScenePath(n))).ToList();
        if (missing.Count > 0) Console.Error.WriteLine($"info: scenes of the build list with no file yet: {string.Join(", ", missing)}");
        Console.Out.WriteLine(problems.Count == 0 ? "content is valid" : $"{problems.Count} content problem(s)");
        return problems.Count == 0 ? ExitOk : ExitBadInput;
    }
}
