using System.Diagnostics;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// What every end-to-end test shares: the desktop build next to the tests, a private X server (Xvfb, 1920 x 1080)
/// and a private sound server with a null sink whose monitor can be recorded. Started once for the collection and
/// torn down after it; nothing touches the user's own display or sound.
/// </summary>
public sealed class E2eSession : IDisposable
{
    public const string SinkName = "toybox_e2e";

    private readonly Process? _xvfb;
    private readonly Process? _pulse;

    public E2eSession()
    {
        WorkDir = Directory.CreateTempSubdirectory("toybox-e2e-").FullName;
        var missing = E2eTools.Missing();
        if (missing.Count > 0)
        {
            Problem = $"missing tools: {string.Join(", ", missing)} (install: {E2eTools.InstallHint})";
            return;
        }
        GameDll = Path.Combine(AppContext.BaseDirectory, "ToyboxTown.dll");
        ContentDir = FindContent();
        try
        {
            (Display, _xvfb) = StartXvfb(WorkDir);
            (PulseServer, _pulse) = StartPulse(WorkDir);
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Problem = e.Message;
        }
    }

    /// <summary>Why the session could not start (the tests fail with it), or null.</summary>
    public string? Problem { get; }

    public string WorkDir { get; }

    /// <summary>A new empty folder of its own under <see cref="WorkDir"/> (an install's settings, a run's files).</summary>
    public string NewFolder(string prefix) =>
        Directory.CreateDirectory(Path.Combine(WorkDir, prefix + "-" + Guid.NewGuid().ToString("N")[..8])).FullName;
    public string GameDll { get; } = "";
    public string ContentDir { get; } = "";

    /// <summary>The X display (":N") the game's window opens on.</summary>
    public string Display { get; } = "";

    /// <summary>The sound server address for PULSE_SERVER.</summary>
    public string PulseServer { get; } = "";

    public void EnsureReady()
    {
        if (Problem != null) Assert.Fail($"end-to-end session could not start: {Problem}");
    }

    /// <summary>The environment a child process of the tests (the game, xdotool, parec) runs with.</summary>
    public void Apply(ProcessStartInfo psi)
    {
        psi.Environment["DISPLAY"] = Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["PULSE_SERVER"] = PulseServer;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(WorkDir, "config");
    }

    /// <summary>Runs a tool to completion in the session's environment; returns its exit code and output.</summary>
    public (int code, string stdout, string stderr) Tool(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Apply(psi);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish in 30 s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs xdotool with these arguments and fails the test when it does not succeed.</summary>
    public void Xdotool(params string[] args)
    {
        var (code, _, stderr) = Tool("xdotool", args);
        if (code != 0) Assert.Fail($"xdotool {string.Join(' ', args)} failed ({code}): {stderr}");
    }

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "sprites"))) return candidate;
        }
        throw new InvalidOperationException($"no content folder above {AppContext.BaseDirectory}");
    }

    private static (string display, Process process) StartXvfb(string workDir)
    {
        for (var n = 90; n < 190; n++)
        {
            if (DisplayInUse(n)) continue;
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (WaitFor(() => File.Exists($"/tmp/.X11-unix/X{n}") || p.HasExited, TimeSpan.FromSeconds(10)) && !p.HasExited)
                return ($":{n}", p);
            if (!p.HasExited) p.Kill(true);
        }
        throw new InvalidOperationException("could not start Xvfb on any display from :90 to :189");
    }

    // A lock file whose server is gone (a run that was killed) is stale: Xvfb takes such a display over, so only a
    // live server, or a socket with no lock beside it, makes a display taken.
    private static bool DisplayInUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    // SIGTERM first, so the server removes its lock and socket; a kill leaves them behind for every later run.
    private static void Stop(Process p)
    {
        using (var term = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", p.Id.ToString() } }))
            term?.WaitForExit(2000);
        if (!p.WaitForExit(3000)) p.Kill(true);
    }

    private static (string server, Process process) StartPulse(string workDir)
    {
        var runtime = Path.Combine(workDir, "pulse");
        Directory.CreateDirectory(runtime);
        var socket = Path.Combine(runtime, "native");
        var psi = new ProcessStartInfo("pulseaudio") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
                 {
                     "--daemonize=no", "--exit-idle-time=-1", "-n", "--use-pid-file=no", "--disable-shm=yes",
                     "--log-target=stderr", "-L", $"module-null-sink sink_name={SinkName} rate=44100 channels=2",
                     "-L", $"module-native-protocol-unix auth-anonymous=1 socket={socket}",
                 })
            psi.ArgumentList.Add(a);
        psi.Environment["PULSE_RUNTIME_PATH"] = runtime;
        psi.Environment["HOME"] = runtime;
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        var p = Process.Start(psi)!;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!WaitFor(() => File.Exists(socket) || p.HasExited, TimeSpan.FromSeconds(10)) || p.HasExited)
        {
            if (!p.HasExited) p.Kill(true);
            throw new InvalidOperationException("could not start a private PulseAudio server with a null sink");
        }
        return ($"unix:{socket}", p);
    }

    internal static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    public void Dispose()
    {
        foreach (var p in new[] { _pulse, _xvfb })
        {
            if (p == null) continue;
            try
            {
                if (!p.HasExited) Stop(p);
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(WorkDir, true); }
        catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class E2eCollection : ICollectionFixture<E2eSession>
{
    public const string Name = "EndToEnd";
}
