namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The system tools the end-to-end tests drive the real game with, and whether they must run: under CI=true a
/// missing tool fails the tests; elsewhere it skips them with a message naming what to install.
/// </summary>
internal static class E2eTools
{
    public static readonly string[] Required = ["Xvfb", "xdotool", "pulseaudio", "parec", "sox"];

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The required tools that are not on the PATH.</summary>
    public static IReadOnlyList<string> Missing() => Required.Where(t => Find(t) == null).ToList();

    public static string InstallHint =>
        "apt-get install -y xvfb xauth xdotool pulseaudio pulseaudio-utils sox libgl1-mesa-dri";

    /// <summary>The full path of a program on the PATH, or null.</summary>
    public static string? Find(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>An end-to-end test: skipped with a message outside CI when the window and sound tools are missing.</summary>
public sealed class E2eFactAttribute : FactAttribute
{
    public E2eFactAttribute()
    {
        if (E2eTools.IsCi) return;
        if (!OperatingSystem.IsLinux())
        {
            Skip = "end-to-end tests run on Linux (Xvfb, PulseAudio)";
            return;
        }
        var missing = E2eTools.Missing();
        if (missing.Count > 0)
            Skip = $"end-to-end test needs {string.Join(", ", missing)} (install: {E2eTools.InstallHint})";
    }
}
