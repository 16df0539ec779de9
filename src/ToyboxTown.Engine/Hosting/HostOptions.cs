namespace ToyboxTown.Engine;

/// <summary>What a host was asked to do, from the command line or a test.</summary>
public sealed class HostOptions
{
    /// <summary>Start scene: a build index, a scene name or a .scene.json path; null for build index 0.</summary>
    public string? Scene { get; set; }
    public bool Headless { get; set; }
    /// <summary>Stop after this many frames (exit code 0); null runs until closed.</summary>
    public int? Frames { get; set; }
    public float? FixedDt { get; set; }
    public int Seed { get; set; }
    public string? SettingsDir { get; set; }
    public bool Offline { get; set; }
    /// <summary>Start every scene as it was made, neither reading nor writing the saved worlds.</summary>
    public bool Fresh { get; set; }
    public string? ReplayFile { get; set; }
    public string? RecordFile { get; set; }
    public string? DumpFile { get; set; }
    public string? ScreenshotFile { get; set; }
    public bool Validate { get; set; }
    /// <summary>Random touches to drive the scene with (0: none).</summary>
    public int Monkey { get; set; }
    /// <summary>A soak run goes on past the game's quit (counted and logged) instead of ending there.</summary>
    public bool NoQuit { get; set; }
    /// <summary>The content folder (scenes, prefabs, sprites, audio); found from the working folder when null.</summary>
    public string? ContentDir { get; set; }
    /// <summary>Write nothing to stderr (tests).</summary>
    public bool Quiet { get; set; }
}
