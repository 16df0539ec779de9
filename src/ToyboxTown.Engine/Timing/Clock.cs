namespace ToyboxTown.Engine;

/// <summary>The host's clocks: scaled game time, unscaled real time, frame count.</summary>
public sealed class Clock
{
    /// <summary>Scaled seconds since the host started.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Unscaled seconds since the host started.</summary>
    public double UnscaledElapsed { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of the game clock; 0 freezes scaled tweens, delayed calls and routines.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Fixed physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledElapsed += realDelta;
        DeltaTime = realDelta * Math.Max(0f, TimeScale);
        Elapsed += DeltaTime;
    }
}
