using System.Reflection;
using System.Runtime.ExceptionServices;

namespace ToyboxTown.Engine;

/// <summary>
/// Runs a host from the command line: parses the options, finds the content folder, loads the start scene and runs
/// frames. The tooling a run may ask for lives apart (<see cref="SoakRun"/> for replays, recordings and monkey runs,
/// <see cref="ContentValidation"/> for <c>--validate</c>, <see cref="StateDump"/> for <c>--dump</c>).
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
    /// The program's entry point. <paramref name="gameAssembly"/> holds the game's components (content files name
    /// them) and the static fields the dump lists; <paramref name="moreComponentAssemblies"/> adds others (tests).
    /// <paramref name="desktopBackendFactory"/> makes the window backend; it is never called for <c>--headless</c>
    /// or <c>--validate</c>, so those runs load no native graphics library. <paramref name="configure"/> runs on the
    /// new host before the start scene loads (code-built scenes).
    /// </summary>
    public static int Main(string[] args, Assembly gameAssembly, Func<HostOptions, IHostBackend>? desktopBackendFactory = null,
        Action<GameHost>? configure = null, IEnumerable<Assembly>? moreComponentAssemblies = null)
    {
        StartupTrace.Mark("main");
        var parsed = CommandLine.Parse(args);
        if (parsed.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (parsed.Version)
        {
            Console.Out.WriteLine(AppVersion.Describe(gameAssembly));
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
        var components = new List<Assembly> { gameAssembly };
        if (moreComponentAssemblies != null) components.AddRange(moreComponentAssemblies);

        if (options.Validate) return ContentValidation.Run(options, components);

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
        string? settingsNotice = null;
        options.SettingsDir ??= SettingsStore.DefaultFolder(out settingsNotice);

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
        return Run(options, backend, replay, components, configure, settingsNotice);
    }

    private static int Run(HostOptions options, IHostBackend backend, Replay? replay, List<Assembly> components,
        Action<GameHost>? configure, string? settingsNotice)
    {
        Started started;
        if (backend.IsHeadless) started = Start(options, backend, replay, components, configure, settingsNotice);
        else
        {
            // The window opens on this thread, which then draws every frame; meanwhile a worker makes the host, loads
            // the start scene (its pictures start decoding there) and runs its first frame up to the drawing, so
            // that frame is drawn as soon as the window is open.
            var early = Task.Run(() => StepAhead(Start(options, backend, replay, components, configure, settingsNotice), options));
            try { backend.Open(); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"error: cannot open the game window ({e.GetType().Name}: {e.Message}); try --headless");
                early.ContinueWith(t =>
                {
                    if (!t.IsCompletedSuccessfully) return;
                    t.Result.Input?.Dispose();
                    t.Result.Host.Dispose();
                }).Wait();
                return ExitCrash;
            }
            started = early.GetAwaiter().GetResult();
            started.Host.MakeCurrent();
        }
        StartupTrace.Mark("started");

        using var host = started.Host;
        if (started.Input is not { } input) return started.Exit;
        try
        {
            if (started.LoadCrash != null) ExceptionDispatchInfo.Throw(started.LoadCrash);
            if (started.StepCrash != null) ExceptionDispatchInfo.Throw(started.StepCrash);
            if (!started.Loaded)
            {
                // The problems were logged as error lines (stderr and the log file).
                return ExitBadInput;
            }
            if (!input.IsSoak)
            {
                host.Run();
                return ExitOk;
            }
            return input.Run() ? ExitOk : ExitSoakFailure;
        }
        catch (Exception e)
        {
            host.Log.Error($"the game stopped: {e.GetType().Name}: {e.Message}");
            return ExitCrash;
        }
        finally
        {
            input.Dispose();
            if (options.DumpFile != null) WriteDump(host, options.DumpFile, components[0]);
        }
    }

    /// <summary>What making the host and loading the start scene left: the run goes on if there is an input.</summary>
    private sealed class Started(GameHost host)
    {
        public GameHost Host { get; } = host;
        public SoakRun? Input { get; set; }
        public int Exit { get; set; } = ExitBadInput;
        public bool Loaded { get; set; }
        public Exception? LoadCrash { get; set; }
        public Exception? StepCrash { get; set; }
    }

    /// <summary>
    /// Runs the first frame of a plain window run up to its drawing (the window thread draws it). Soak, replay and
    /// recording runs and a run of no frames keep every frame on the window thread.
    /// </summary>
    private static Started StepAhead(Started started, HostOptions options)
    {
        if (!started.Loaded || started.LoadCrash != null || started.Input is not { IsSoak: false }) return started;
        if (options.Frames is <= 0 || options.RecordFile != null) return started;
        try { started.Host.StepAhead(); }
        catch (Exception e) { started.StepCrash = e; }
        StartupTrace.Mark("first frame stepped");
        return started;
    }

    /// <summary>Makes the host, its catalog and input, and loads the start scene.</summary>
    private static Started Start(HostOptions options, IHostBackend backend, Replay? replay, List<Assembly> components,
        Action<GameHost>? configure, string? settingsNotice)
    {
        // The host opens the log file beside the settings, before it reads them.
        var host = new GameHost(backend, options);
        var started = new Started(host);
        try
        {
            if (settingsNotice != null) host.Log.Warning(settingsNotice);
            var catalog = ContentCatalog.Install(host, options.ContentDir!, components);
            if (catalog.BuildListProblems.Count > 0) return started; // logged by Install; scene indices would be wrong
            configure?.Invoke(host);
            if (options.ScreenshotFile != null && backend.IsHeadless)
                host.Log.Warning("--screenshot: nothing is drawn in a headless run; no picture is written");

            try { started.Input = new SoakRun(host, replay); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                host.Log.Error($"--record {options.RecordFile}: {e.Message}");
                return started;
            }
            try
            {
                started.Loaded = host.Scenes.LoadImmediately(options.Scene ?? "0");
                // while the window opens: the store reads and keeps the saved world the scene asks for on its first
                // frame (a file to parse), so that frame only copies it
                if (started.Loaded && !backend.IsHeadless) host.World.Load(host.Scenes.Current!.Name);
            }
            catch (Exception e) { started.LoadCrash = e; }
            StartupTrace.Mark("start scene loaded");
            return started;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    private static void WriteDump(GameHost host, string path, Assembly gameAssembly)
    {
        try { StateDump.WriteFile(host, path, gameAssembly); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: --dump {path}: {e.Message}");
        }
    }
}
