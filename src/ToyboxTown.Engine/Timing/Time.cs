/*
 * Forwards each read and write to the clock of the host that GameHost.RequireCurrent returns,
 * looked up again on every access.
 */
namespace ToyboxTown.Engine;

/// <summary>The running host's clocks, for game code.</summary>
public static class Time
{
    private static Clock C => GameHost.RequireCurrent().Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>
    /// Narrowed from double, so steps coarsen as time grows: near 100,000 seconds neighbouring
    /// floats lie about 0.008 apart.
    /// </summary>
    public static float Elapsed => (float)C.Elapsed;
    public static float UnscaledElapsed => (float)C.UnscaledElapsed;
    public static int FrameCount => C.FrameCount;
    public static float FixedDeltaTime => C.FixedDeltaTime;

    /// <summary>The global time scale; 0 freezes scaled time.</summary>
    public static float Scale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => C.TargetFrameRate;
        set => C.TargetFrameRate = value;
    }
}
