using Raylib_cs;
using ToyboxTown.Engine;

namespace ToyboxTown.Desktop;

/// <summary>
/// Makes the engine's voices heard through Raylib audio. A one-shot or short clip plays as an alias of a sound
/// loaded once per file, so the same clip can overlap itself; a looping clip plays as its own music stream, fed once
/// a frame. With no audio device one warning is kept for the log and every call does nothing. While
/// <see cref="Holding"/> (a window not showing its first frame yet) a voice is made but waits to be heard.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, Sound?> _sounds = new();
    private readonly List<Voice> _voices = new();

    private readonly Task<bool> _device;

    /// <param name="device">Whether <see cref="OpenDevice"/> found a device, once it is done: the device opens while
    /// the window does, and the first use of a sound waits for it.</param>
    public RaylibAudioBackend(Task<bool> device) => _device = device;

    /// <summary>Opens the sound device; may run on a worker thread while the window opens.</summary>
    public static bool OpenDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    public bool IsAvailable => _device.Result;

    /// <summary>
    /// Voices started now wait, counted as playing, until <see cref="PlayHeld"/>: a start scene playing in its first
    /// frame is heard when that frame is seen, not while the window is still opening.
    /// </summary>
    public bool Holding { get; set; }

    /// <summary>Ends <see cref="Holding"/>: the waiting voices start (a paused one stays paused).</summary>
    public void PlayHeld()
    {
        if (!Holding) return;
        Holding = false;
        foreach (var v in _voices) v.PlayIfHeld();
    }

    /// <summary>The one warning to log when the device could not be opened, else null.</summary>
    public string? Warning => IsAvailable ? null : "no audio device found; the game plays on silently";

    /// <summary>Errors met while loading sound files, for the log (drained by the host backend).</summary>
    public Queue<string> Errors { get; } = new();

    public object? StartVoice(AudioClip clip, bool loop, float volume)
    {
        if (!IsAvailable || clip.Path == null) return null;
        var voice = loop ? StartMusic(clip.Path) : StartSound(clip.Path);
        if (voice == null) return null;
        voice.SetVolume(volume);
        voice.Play(hold: Holding);
        _voices.Add(voice);
        return voice;
    }

    private Voice? StartMusic(string path)
    {
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            Errors.Enqueue($"could not load sound file '{path}'");
            return null;
        }
        music.Looping = true;
        return new Voice(music);
    }

    private Voice? StartSound(string path)
    {
        if (!_sounds.TryGetValue(path, out var sound))
        {
            var loaded = Raylib.LoadSound(path);
            sound = Raylib.IsSoundValid(loaded) ? loaded : null;
            if (sound == null) Errors.Enqueue($"could not load sound file '{path}'");
            _sounds[path] = sound;
        }
        return sound == null ? null : new Voice(Raylib.LoadSoundAlias(sound.Value));
    }

    public void StopVoice(object voice)
    {
        if (voice is not Voice v || v.Released) return;
        v.Release();
        _voices.Remove(v);
    }

    public void SetVoiceVolume(object voice, float volume)
    {
        if (voice is Voice { Released: false } v) v.SetVolume(volume);
    }

    public void SetVoicePaused(object voice, bool paused)
    {
        if (voice is Voice { Released: false } v) v.SetPaused(paused);
    }

    public bool IsVoicePlaying(object voice) => voice is Voice { Released: false } v && v.IsPlaying;

    /// <summary>Feeds the music streams and lets go of one-shots that have finished.</summary>
    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Feed();
            if (v.IsPlaying) continue;
            v.Release();
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Release();
        _voices.Clear();
        foreach (var s in _sounds.Values)
            if (s != null) Raylib.UnloadSound(s.Value);
        _sounds.Clear();
        if (IsAvailable) Raylib.CloseAudioDevice();
    }

    /// <summary>One playing clip: a sound alias or a music stream.</summary>
    private sealed class Voice
    {
        private readonly Sound _alias;
        private readonly Music _music;
        private readonly bool _isMusic;
        private bool _paused;
        private bool _held;

        public Voice(Sound alias) { _alias = alias; }

        public Voice(Music music)
        {
            _music = music;
            _isMusic = true;
        }

        public bool Released { get; private set; }

        /// <summary>Still sounding or paused part-way (a paused voice is not finished).</summary>
        public bool IsPlaying => !Released && (_held || _paused || (_isMusic ? Raylib.IsMusicStreamPlaying(_music) : Raylib.IsSoundPlaying(_alias)));

        public void Play(bool hold)
        {
            _held = hold;
            if (hold) return;
            if (_isMusic) Raylib.PlayMusicStream(_music);
            else Raylib.PlaySound(_alias);
        }

        public void PlayIfHeld()
        {
            if (!_held || Released) return;
            Play(hold: false);
            if (!_paused) return;
            _paused = false; // paused while held: paused now that it plays
            SetPaused(true);
        }

        public void SetVolume(float volume)
        {
            var v = Math.Clamp(volume, 0f, 1f);
            if (_isMusic) Raylib.SetMusicVolume(_music, v);
            else Raylib.SetSoundVolume(_alias, v);
        }

        public void SetPaused(bool paused)
        {
            if (paused == _paused) return;
            _paused = paused;
            if (_held) return;
            if (_isMusic)
            {
                if (paused) Raylib.PauseMusicStream(_music);
                else Raylib.ResumeMusicStream(_music);
            }
            else if (paused) Raylib.PauseSound(_alias);
            else Raylib.ResumeSound(_alias);
        }

        public void Feed()
        {
            if (_isMusic && !_paused && !_held) Raylib.UpdateMusicStream(_music);
        }

        public void Release()
        {
            if (Released) return;
            Released = true;
            if (_isMusic)
            {
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
            }
            else
            {
                Raylib.StopSound(_alias);
                Raylib.UnloadSoundAlias(_alias);
            }
        }
    }
}
