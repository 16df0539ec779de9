namespace ToyboxTown.Engine;

/// <summary>What a timed routine yields to wait. Yielding null waits one frame.</summary>
public abstract class WaitInstruction
{
    internal abstract bool IsOver(GameHost host);
    internal abstract void Begin(GameHost host);
}

/// <summary>Factory for the waits a timed routine can yield.</summary>
public static class Wait
{
    /// <summary>Seconds of the scaled game clock (frozen while the time scale is 0). A NaN (a division by zero
    /// upstream) waits no time rather than forever.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitScaled(float.IsNaN(seconds) ? 0 : seconds);

    /// <summary>Seconds of the real-time clock, whatever the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new WaitReal(float.IsNaN(seconds) ? 0 : seconds);

    /// <summary>Until a condition holds (checked once per frame).</summary>
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);

    private sealed class WaitScaled(float seconds) : WaitInstruction
    {
        private double _end;
        internal override void Begin(GameHost host) => _end = host.Clock.Elapsed + seconds;
        internal override bool IsOver(GameHost host) => host.Clock.Elapsed >= _end - 1e-6;
    }

    private sealed class WaitReal(float seconds) : WaitInstruction
    {
        private double _end;
        internal override void Begin(GameHost host) => _end = host.Clock.UnscaledElapsed + seconds;
        internal override bool IsOver(GameHost host) => host.Clock.UnscaledElapsed >= _end - 1e-6;
    }

    private sealed class WaitUntil(Func<bool> condition) : WaitInstruction
    {
        internal override void Begin(GameHost host) { }
        internal override bool IsOver(GameHost host) => condition();
    }
}
