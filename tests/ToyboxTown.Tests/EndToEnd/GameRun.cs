using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using ToyboxTown.Desktop;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The real desktop game running in its window on the session's display, driven with real X pointer events.
/// Positions are virtual-screen pixels (1920 x 1080, origin bottom-left), mapped into the window as the game maps
/// them back, so a test says where on the game's screen it clicks whatever size the window has.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly E2eSession _session;
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private string? _window;

    private GameRun(E2eSession session, Process process)
    {
        _session = session;
        _process = process;
    }

    /// <summary>Starts <c>dotnet ToyboxTown.dll</c> with the session's content folder and the given options.</summary>
    public static GameRun Start(E2eSession session, params string[] args)
    {
        session.EnsureReady();
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = session.WorkDir,
        };
        psi.ArgumentList.Add(session.GameDll);
        psi.ArgumentList.Add("--content");
        psi.ArgumentList.Add(session.ContentDir);
        psi.ArgumentList.Add("--settings-dir");
        psi.ArgumentList.Add(Path.Combine(session.WorkDir, "settings-" + Guid.NewGuid().ToString("N")[..8]));
        foreach (var a in args) psi.ArgumentList.Add(a);
        session.Apply(psi);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var run = new GameRun(session, p);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (run._stdout) run._stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (run._stderr) run._stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return run;
    }

    public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }
    public string Stdout { get { lock (_stdout) return _stdout.ToString(); } }

    /// <summary>
    /// Waits until this game's window (titled "Toybox Town", owned by its process) is mapped; fails with the game's
    /// output if it is not. Looking it up by process keeps a window of an earlier run that is still being torn
    /// down from being taken for this one.
    /// </summary>
    public string WaitForWindow(TimeSpan? timeout = null)
    {
        if (_window != null) return _window;
        string? found = null;
        var pid = _process.Id.ToString(CultureInfo.InvariantCulture);
        E2eSession.WaitFor(() =>
        {
            if (_process.HasExited) return true;
            var (code, stdout, _) = _session.Tool("xdotool", "search", "--onlyvisible", "--pid", pid, "--name", "^Toybox Town$");
            found = code == 0 ? stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() : null;
            return found != null;
        }, timeout ?? TimeSpan.FromSeconds(40));
        if (found == null)
            Assert.Fail($"the game window did not appear (exited: {_process.HasExited}); stderr:\n{Stderr}");
        return _window = found.Trim();
    }

    /// <summary>The window's inner size in X pixels.</summary>
    public (int width, int height) WindowSize()
    {
        for (var attempt = 0; ; attempt++)
        {
            var (code, stdout, stderr) = _session.Tool("xdotool", "getwindowgeometry", "--shell", WaitForWindow());
            var width = ShellValue(stdout, "WIDTH");
            var height = ShellValue(stdout, "HEIGHT");
            if (code == 0 && width != null && height != null) return (width.Value, height.Value);
            if (attempt == 2) Assert.Fail($"could not read the window's size ({code}): {stderr}\nstderr of the game:\n{Stderr}");
            _window = null; // look the window up again
            Thread.Sleep(200);
        }
    }

    private static int? ShellValue(string shellOutput, string key)
    {
        foreach (var line in shellOutput.Split('\n'))
            if (line.StartsWith(key + "=", StringComparison.Ordinal) &&
                int.TryParse(line.AsSpan(key.Length + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                return v;
        return null;
    }

    /// <summary>Resizes the window (the game letterboxes the virtual screen into the new size).</summary>
    public void Resize(int width, int height)
    {
        Check(_session.Tool("xdotool", "windowsize", WaitForWindow(), width.ToString(CultureInfo.InvariantCulture),
            height.ToString(CultureInfo.InvariantCulture)));
        E2eSession.WaitFor(() => WindowSize() == (width, height), TimeSpan.FromSeconds(5));
        Thread.Sleep(300); // a few frames at the new size
    }

    /// <summary>Moves the pointer to a virtual-screen point, holds the left button for a while, and lets go.</summary>
    public void Click(Vector2 virtualPoint, int holdMs = 150)
    {
        var window = WaitForWindow();
        var (w, h) = WindowSize();
        var at = Letterbox.Fit(w, h).ToWindow(virtualPoint);
        var x = ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture);
        Check(_session.Tool("xdotool", "mousemove", "--window", window, x, y));
        Thread.Sleep(100);
        Check(_session.Tool("xdotool", "mousedown", "1"));
        Thread.Sleep(holdMs);
        Check(_session.Tool("xdotool", "mouseup", "1"));
    }

    /// <summary>Virtual-screen pixels per world unit (the camera shows 10 units of height on 1080 pixels).</summary>
    public const float PixelsPerUnit = 108f;

    /// <summary>Where a world point is on the virtual screen with the camera at <paramref name="cameraX"/>.</summary>
    public static Vector2 ScreenOf(Vector3 world, float cameraX) => ScreenOf(world, new Vector2(cameraX, 0));

    /// <summary>Where a world point is on the virtual screen with the camera at <paramref name="camera"/> (x and y).</summary>
    public static Vector2 ScreenOf(Vector3 world, Vector2 camera) =>
        new(960 + (world.X - camera.X) * PixelsPerUnit, 540 + (world.Y - camera.Y) * PixelsPerUnit);

    /// <summary>Moves the pointer to a virtual-screen point, leaving the buttons as they are.</summary>
    public void MoveTo(Vector2 virtualPoint)
    {
        var window = WaitForWindow();
        var (w, h) = WindowSize();
        var at = Letterbox.Fit(w, h).ToWindow(virtualPoint);
        _session.Xdotool("mousemove", "--window", window, Px(at.X), Px(at.Y));
    }

    /// <summary>
    /// Presses at one virtual-screen point, moves to another in small steps with the button held, waits
    /// <paramref name="holdMs"/> there and lets go (unless <paramref name="release"/> is false), then waits
    /// <paramref name="afterMs"/>. With <paramref name="press"/> false it goes on with a drag whose button is still
    /// down from an earlier call that did not release it.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 12, bool release = true, int holdMs = 150, int afterMs = 0,
        bool press = true)
    {
        if (press)
        {
            MoveTo(from);
            Thread.Sleep(100);
            _session.Xdotool("mousedown", "1");
            Thread.Sleep(150);
        }
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Thread.Sleep(40);
        }
        Thread.Sleep(holdMs);
        if (!release) return;
        _session.Xdotool("mouseup", "1");
        Thread.Sleep(afterMs);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A click as quick as xdotool makes it (press and release a few milliseconds apart, well inside one frame), as
    /// a touchpad tap or a quick finger gives it.
    /// </summary>
    public void QuickClick(Vector2 virtualPoint)
    {
        var window = WaitForWindow();
        var (w, h) = WindowSize();
        var at = Letterbox.Fit(w, h).ToWindow(virtualPoint);
        Check(_session.Tool("xdotool", "mousemove", "--window", window,
            ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture),
            ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture), "click", "1"));
    }

    /// <summary>A quick key tap: xdotool holds the key about 12 ms, often less than one frame.</summary>
    public void TapKey(string key) => Check(_session.Tool("xdotool", "key", "--window", WaitForWindow(), key));

    private static void Check((int code, string stdout, string stderr) result)
    {
        if (result.code != 0) Assert.Fail($"xdotool failed ({result.code}): {result.stderr}");
    }

    /// <summary>Waits for the game to end on its own (its frame limit); fails and kills it on a timeout.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        if (!_process.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            _process.Kill(true);
            Assert.Fail($"the game did not exit in time; stderr:\n{Stderr}");
        }
        _process.WaitForExit(); // drain the output readers
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(true);
                _process.WaitForExit(10_000); // its window is gone before the next run looks for one
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
