using System.Reflection;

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
        // The host opens the log file beside the settings, before it reads them.
        StartupTrace.Mark("run");
        using var host = new GameHost(backend, options);
        StartupTrace.Mark("host");
        if (settingsNotice != null) host.Log.Warning(settingsNotice);
        var catalog = ContentCatalog.Install(host, options.ContentDir!, components);
        if (catalog.BuildListProblems.Count > 0) return ExitBadInput; // logged by Install; scene indices would be wrong
        StartupTrace.Mark("catalog");
        configure?.Invoke(host);
        if (options.ScreenshotFile != null && backend.IsHeadless)
            host.Log.Warning("--screenshot: nothing is drawn in a headless run; no picture is written");

        SoakRun input;
        try { input = new SoakRun(host, replay); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Error($"--record {options.RecordFile}: {e.Message}");
            return ExitBadInput;
        }
        try
        {
            if (!host.Scenes.LoadImmediately(options.Scene ?? "0"))
            {
                // The problems were logged as error lines (stderr and the log file).
                return ExitBadInput;
            }
            StartupTrace.Mark("scene loaded");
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

    private static void WriteDump(GameHost host, string path, Assembly gameAssembly)
    {
        try { StateDump.WriteFile(host, path, gameAssembly); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: --dump {path}: {e.Message}");
        }
    }
}
