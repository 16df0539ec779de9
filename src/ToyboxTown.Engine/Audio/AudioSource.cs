namespace ToyboxTown.Engine;

/// <summary>
/// A player on a node: a clip, loop flag, volume, mute, and two flags by which it ignores the master volume or the
/// master pause. Playing state and position are kept by the engine on the unscaled clock, so a silent host
/// behaves like a real one: a non-looping source stops when its clip's length has passed.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public bool mute;
    public bool playOnCreate;
    public bool ignoreMasterVolume;
    public bool ignoreMasterPause;

    /// <summary>A disabled source plays nothing: it stops when disabled and ignores play requests until enabled.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) StopAll();
        }
    }

    private bool _enabled = true;

    internal AudioSystem? System;
    internal object? Voice;
    internal readonly List<(object? voice, double end)> OneShots = new();
    internal double PlayedFor;
    internal bool Playing;

    /// <summary>The main clip is playing (one-shots not counted).</summary>
    public bool isPlaying => Playing;

    /// <summary>Seconds into the main clip.</summary>
    public float time => (float)PlayedFor;

    protected override void ResetAfterClone()
    {
        System = null;
        Voice = null;
        Playing = false;
        PlayedFor = 0;
    }

    internal override void Attached(GameHost host)
    {
        System = host.Audio;
        host.Audio.Register(this);
    }

    internal override void Detached(GameHost host)
    {
        StopAll();
        host.Audio.Unregister(this);
    }

    internal override void ActiveChanged(bool active)
    {
        if (!active) Stop();
        else if (playOnCreate && !Playing && clip != null && PlayedFor == 0) Play();
    }

    /// <summary>Plays the clip from the start (restarting it if playing).</summary>
    public void Play()
    {
        if (System == null || clip == null || !_enabled) return;
        System.Play(this);
    }

    /// <summary>Plays a clip over whatever is playing, at volume x scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (System == null || oneShot == null || !_enabled) return;
        System.PlayOneShot(this, oneShot, volumeScale);
    }

    /// <summary>Stops the main clip.</summary>
    public void Stop() => System?.Stop(this);

    private void StopAll()
    {
        System?.Stop(this);
        System?.StopOneShots(this);
    }
}
