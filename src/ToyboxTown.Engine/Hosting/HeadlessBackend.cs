namespace ToyboxTown.Engine;

/// <summary>No window, no sound device: a fixed frame time and a silent audio backend that keeps the same clock.</summary>
public sealed class HeadlessBackend : IHostBackend
{
    private readonly float _dt;

    public HeadlessBackend(float fixedDt = 1f / 60f) { _dt = fixedDt; }

    public bool IsHeadless => true;
    public bool CloseRequested => false;
    public IAudioBackend Audio { get; } = new SilentAudioBackend();
    public float NextFrameDelta(GameHost host) => _dt;
    public void PollInput(List<InputEvent> into) { }
    public void Present(GameHost host) { }
    public void Dispose() { }
}
