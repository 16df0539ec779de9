using System.Reflection;

namespace ToyboxTown.Engine;

/// <summary>
/// Runs a host from the command line: parses the options, finds the content folder, loads the start scene and runs
/// frames, playing a replay, recording input and writing the dump as asked. Exit codes: 0 done, 1 a crash, 2 bad
/// options, a content error or (with --validate) any problem.
/// </summary>
public static class HostRunner
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitBadInput = 2;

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
        var monkey = options.Monkey > 0 ? new Monkey(options.Monkey, options.Seed) : null;
        host.InputSampling += (h, events) =>
        {
            var frame = h.Clock.FrameCount;
            if (replay != null) events.AddRange(replay.EventsAt(frame));
            monkey?.AddEvents(events);
            recorder?.Write(frame, events);
        };

        try
        {
            if (!host.Scenes.LoadImmediately(options.Scene ?? "0"))
            {
                // The problems were logged as error lines (stderr and the log file).
                return ExitBadInput;
            }
            host.Run();
            return ExitOk;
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
