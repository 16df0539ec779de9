using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Text.RegularExpressions;

namespace ToyboxTown.Engine;

/// <summary>Network reachability, opening the store page, quitting, screen sleep and frame-rate settings.</summary>
public sealed partial class PlatformServices
{
    private readonly GameHost _host;

    internal PlatformServices(GameHost host) { _host = host; }

    /// <summary>Forced off by --offline.</summary>
    public bool ForceOffline { get; set; }

    /// <summary>Overrides the real check when set (tests).</summary>
    public bool? ReachabilityOverride { get; set; }

    /// <summary>True when some real network interface is up (never under --offline).</summary>
    public bool IsNetworkReachable
    {
        get
        {
            if (ForceOffline) return false;
            if (ReachabilityOverride is { } r) return r;
            try
            {
                foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                    if (ni.OperationalStatus == OperationalStatus.Up &&
                        ni.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
                        return true;
            }
            catch (NetworkInformationException) { }
            return false;
        }
    }

    /// <summary>URIs handed to the system opener (for tests and the dump).</summary>
    public List<string> OpenedUris { get; } = new();

    /// <summary>Hand the URI to the system (desktop only); set by the desktop host.</summary>
    public bool LaunchExternally { get; set; }

    /// <summary>
    /// Opens a store page URI. Only "market://details?id=PACKAGE" with a valid package name is accepted; it is logged, and on the desktop handed to the system opener without a shell.
    /// </summary>
    public bool OpenUri(string uri)
    {
        if (!IsStoreUri(uri))
        {
            _host.Log.Warning($"refused to open '{uri}': not a store page address");
            return false;
        }
        OpenedUris.Add(uri);
        _host.Log.Info($"opening {uri}");
        if (!LaunchExternally) return true;
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri);
            using var _ = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _host.Log.Warning($"cannot open {uri}: {e.Message}");
            return false;
        }
        return true;
    }

    /// <summary>A valid application package name: dot-separated identifiers, at least two.</summary>
    public static bool IsValidPackageName(string? name) => name != null && PackageName().IsMatch(name);

    private static bool IsStoreUri(string uri)
    {
        return uri.StartsWith(StorePrefix, StringComparison.Ordinal) && IsValidPackageName(uri[StorePrefix.Length..]);
    }

    /// <summary>The store page address of a package: this prefix and the package name.</summary>
    public const string StorePrefix = "market://details?id=";

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageName();

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => _host.RequestQuit();

    /// <summary>Never sleep the screen while playing (kept as a setting; the desktop has no effect).</summary>
    public int ScreenSleepTimeout { get; set; } = -1;
}

/// <summary>The running host's platform services, for game code.</summary>
public static class Platform
{
    private static PlatformServices P => GameHost.RequireCurrent().Platform;

    public static bool IsNetworkReachable => P.IsNetworkReachable;
    public static bool OpenUri(string uri) => P.OpenUri(uri);
    public static void Quit() => P.Quit();

    public static int ScreenSleepTimeout
    {
        get => P.ScreenSleepTimeout;
        set => P.ScreenSleepTimeout = value;
    }
}
