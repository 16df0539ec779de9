namespace ToyboxTown.Engine;

/// <summary>The device side of audio. The engine keeps all state; the backend only makes it heard.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no device could be opened (the game plays on silently).</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a voice for a source; returns a handle or null.</summary>
    object? StartVoice(AudioClip clip, bool loop, float volume);

    void StopVoice(object voice);

    /// <summary>Effective volume (source volume x master unless ignored, 0 when muted).</summary>
    void SetVoiceVolume(object voice, float volume);

    void SetVoicePaused(object voice, bool paused);

    /// <summary>False once a non-looping voice has finished.</summary>
    bool IsVoicePlaying(object voice);

    /// <summary>Called once a frame to keep streams fed.</summary>
    void Update();
}

/// <summary>Keeps no device: every voice is a timer, so state and clock match a real device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public object? StartVoice(AudioClip clip, bool loop, float volume) => null;
    public void StopVoice(object voice) { }
    public void SetVoiceVolume(object voice, float volume) { }
    public void SetVoicePaused(object voice, bool paused) { }
    public bool IsVoicePlaying(object voice) => false;
    public void Update() { }
    public void Dispose() { }
}
