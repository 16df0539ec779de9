using System.Runtime.InteropServices;

namespace ToyboxTown.Desktop;

/// <summary>
/// Tells before any window call whether a display can be reached, so a missing one gives one clear line (the window
/// library would crash on a display that is named but not there). The window library speaks X11 only: a Wayland
/// desktop serves it through XWayland, which sets DISPLAY.
/// </summary>
public static class DisplayCheck
{
    public const string Hint = "run with --headless or under xvfb-run";

    /// <summary>Null when a display can be used; otherwise the one-line error to print.</summary>
    public static string? Problem(Func<string, string?>? getEnv = null, Func<string, bool>? canOpenX = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = getEnv("DISPLAY");
        if (string.IsNullOrEmpty(display)) return $"error: no display found (DISPLAY is not set); {Hint}";
        canOpenX ??= CanOpenX;
        return canOpenX(display) ? null : WindowFailed(display);
    }

    /// <summary>The line for a display that is named but could not be opened.</summary>
    public static string WindowFailed(string? display) =>
        $"error: could not open a window on display '{display}' (no display server there, or no OpenGL 3.3); {Hint}";

    // The probe's connection stays open until the window has its own: a display server whose last client leaves
    // resets itself (a virtual one started for a single program does), and the window would wait for that.
    private static nint _probeLib, _probe;

    /// <summary>Opens a connection to the X server, as the window library is about to; kept until <see cref="CloseProbe"/>.</summary>
    private static unsafe bool CanOpenX(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var connection = open(IntPtr.Zero);
            if (connection == IntPtr.Zero) return false;
            CloseProbe();
            (_probeLib, _probe) = (lib, connection);
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Closes the probe's connection (once the window is open, or failed to open).</summary>
    public static unsafe void CloseProbe()
    {
        if (_probe == 0) return;
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_probeLib, "XCloseDisplay");
        close(_probe);
        _probe = 0;
    }
}
