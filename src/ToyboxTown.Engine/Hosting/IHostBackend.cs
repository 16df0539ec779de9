namespace ToyboxTown.Engine;

/// <summary>What a host runs on: a window with drawing, sound and input, or nothing (headless).</summary>
public interface IHostBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>The window (or user) asked to close.</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds since the previous frame (fixed when headless). Also paces the frame on a window.</summary>
    float NextFrameDelta(GameHost host);

    /// <summary>Appends this frame's raw input events (virtual-screen pixels).</summary>
    void PollInput(List<InputEvent> into);

    /// <summary>Draws the frame (nothing when headless).</summary>
    void Present(GameHost host);

    /// <summary>The audio output.</summary>
    IAudioBackend Audio { get; }
}
