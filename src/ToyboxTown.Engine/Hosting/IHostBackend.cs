namespace ToyboxTown.Engine;

/// <summary>What a host runs on: a window with drawing, sound and input, or nothing (headless).</summary>
public interface IHostBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>
    /// Opens what the backend shows on (a window), on the thread that then draws every frame. The runner calls it
    /// while it makes the host, loads the start scene and runs that scene's first frame up to its drawing on another
    /// thread, which meanwhile may use <see cref="PrepareScene"/>, <see cref="Audio"/>, and, for that first frame,
    /// <see cref="NextFrameDelta"/> and <see cref="PollInput"/> (a window not yet open has no input). Nothing to
    /// open by default (or when already open).
    /// </summary>
    void Open() { }

    /// <summary>The window (or user) asked to close.</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds since the previous frame (fixed when headless). Also paces the frame on a window.</summary>
    float NextFrameDelta(GameHost host);

    /// <summary>Appends this frame's raw input events (virtual-screen pixels).</summary>
    void PollInput(List<InputEvent> into);

    /// <summary>Draws the frame (nothing when headless).</summary>
    void Present(GameHost host);

    /// <summary>
    /// Gets what a built scene needs to be drawn (its textures) ready before it replaces the current one. False
    /// while that is still under way: the current scene then runs on and the host asks again the next frame. A
    /// backend that draws nothing is always ready.
    /// </summary>
    bool PrepareScene(Scene next) => true;

    /// <summary>The audio output.</summary>
    IAudioBackend Audio { get; }
}
