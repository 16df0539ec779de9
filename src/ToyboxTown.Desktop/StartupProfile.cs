using System.Runtime;
using System.Text;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// Lets the runtime remember which methods a window start had to compile (those the ahead-of-time code cannot
/// serve: mostly the framework's collections over the game's own value types) and compile them on a background
/// thread on the next start, ahead of the threads that need them, while the window opens. The list is a small file
/// in the settings folder, one per start scene, written by the runtime when the game exits; a missing, stale or
/// unreadable file only means that start compiles as it goes.
/// </summary>
internal static class StartupProfile
{
    private const int LongestName = 40;

    /// <summary>Starts recording (and replaying what the last such start recorded). Does nothing without a settings folder.</summary>
    public static void Start(HostOptions options)
    {
        if (options.SettingsDir is not { } folder) return;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName(options.Scene));
    }

    /// <summary>
    /// The profile's file name for a start scene (null: the build list's first): a plain name made of the scene's
    /// letters and digits, so whatever the command line says it always names a file in the settings folder itself.
    /// </summary>
    public static string FileName(string? scene)
    {
        if (string.IsNullOrEmpty(scene)) return "startup.jitprofile";
        var name = new StringBuilder(LongestName);
        foreach (var c in scene)
        {
            if (name.Length == LongestName) break;
            name.Append(char.IsAsciiLetterOrDigit(c) ? c : '_');
        }
        return $"startup-scene-{name}.jitprofile";
    }
}
