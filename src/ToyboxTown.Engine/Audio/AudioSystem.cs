namespace ToyboxTown.Engine;

/// <summary>One thing that played, for the dump and tests.</summary>
public readonly record struct AudioEvent(int Frame, string Source, string Clip, string Event);

/// <summary>
/// Every audio source, the master volume and master pause, and a probe that records what played. Effective volume
/// of a source = volume x (master volume unless ignored), 0 when muted; master pause pauses sources that do not
/// ignore it (their clocks stop too).
/// </summary>
public sealed class AudioSystem
{
    private readonly GameHost _host;
    private readonly List<AudioSource> _sources = new();
    private readonly Dictionary<string, AudioClip> _clips = new();
    // Files that are there but cannot be played, with what is wrong with each.
    private readonly Dictionary<string, string> _broken = new();
    private float _masterVolume = 1f;

    internal AudioSystem(GameHost host) { _host = host; }

    public IAudioBackend Backend => _host.Backend.Audio;

    /// <summary>What played (play, oneshot, stop), in order: the last <see cref="ProbeLimit"/> events.</summary>
    public AudioProbe Probe { get; } = new(ProbeLimit);

    /// <summary>Events kept in <see cref="Probe"/>; older ones are dropped so a long session does not grow without bound.</summary>
    public const int ProbeLimit = 10_000;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    public bool MasterPause { get; set; }

    /// <summary>Folder clips are loaded from by name ("content/audio").</summary>
    public string? ClipFolder { get; set; }

    /// <summary>Looks up or loads a clip by name; a missing or unusable file logs one error and gives a silent clip.</summary>
    public AudioClip GetClip(string name)
    {
        if (TryGetClip(name, out var problem) is { } clip) return clip;
        _host.Log.Error($"sound file for clip '{name}' ({FindFile(name)}): {problem}; playing nothing");
        return _clips[name] = new AudioClip(name, 0f);
    }

    /// <summary>
    /// A clip by name (a silent one, with one error logged, when there is no file), or null with
    /// <paramref name="fileProblem"/> when the file is there but is not a sound that can be played: content that
    /// names it is wrong, and the file never reaches the sound device.
    /// </summary>
    public AudioClip? TryGetClip(string name, out string? fileProblem)
    {
        fileProblem = null;
        if (_clips.TryGetValue(name, out var c)) return c;
        if (_broken.TryGetValue(name, out fileProblem)) return null;
        var path = ClipFolder == null ? null : FindFile(name);
        if (path == null)
        {
            _host.Log.Error($"missing sound file for clip '{name}' in {ClipFolder ?? "(no content folder)"}");
            return _clips[name] = new AudioClip(name, 0f);
        }
        var seconds = 0f;
        fileProblem = path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? CheckOgg(path) : WavInfo.Check(path, out seconds);
        if (fileProblem != null)
        {
            _broken[name] = fileProblem;
            return null;
        }
        return _clips[name] = new AudioClip(name, seconds, path);
    }

    /// <summary>The file a clip of this name is read from, or null when there is none.</summary>
    public string? ClipPath(string name) => ClipFolder == null ? null : FindFile(name);

    private static string? CheckOgg(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            return f.ReadAtLeast(head, 4, throwOnEndOfStream: false) == 4 && head.SequenceEqual("OggS"u8)
                ? null
                : "not an Ogg sound (no OggS header)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot read it: {e.Message}";
        }
    }

    /// <summary>Adds a clip made in code (tests, tools).</summary>
    public void AddClip(AudioClip clip) => _clips[clip.name] = clip;

    private string? FindFile(string name)
    {
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var p = System.IO.Path.Combine(ClipFolder!, name + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    internal void Register(AudioSource s) => _sources.Add(s);
    internal void Unregister(AudioSource s) => _host.Unlist(_sources, s);

    internal void Play(AudioSource s)
    {
        if (s.Voice != null) Backend.StopVoice(s.Voice);
        s.Playing = true;
        s.PlayedFor = 0;
        s.Voice = Backend.StartVoice(s.clip!, s.loop, Effective(s));
        Record(s, s.clip!, "play");
    }

    internal void PlayOneShot(AudioSource s, AudioClip clip, float scale)
    {
        var voice = Backend.StartVoice(clip, false, Effective(s) * scale);
        s.OneShots.Add((voice, _host.Clock.UnscaledElapsed + clip.length));
        Record(s, clip, "oneshot");
    }

    internal void Stop(AudioSource s)
    {
        if (!s.Playing) return;
        s.Playing = false;
        if (s.Voice != null) Backend.StopVoice(s.Voice);
        s.Voice = null;
        Record(s, s.clip, "stop");
    }

    internal void StopOneShots(AudioSource s)
    {
        foreach (var (voice, _) in s.OneShots)
            if (voice != null) Backend.StopVoice(voice);
        s.OneShots.Clear();
    }

    private float Effective(AudioSource s)
    {
        if (s.mute) return 0f;
        return s.volume * (s.ignoreMasterVolume ? 1f : _masterVolume);
    }

    private bool IsPaused(AudioSource s) => MasterPause && !s.ignoreMasterPause;

    /// <summary>Once a frame: advances clocks, ends finished clips, pushes volumes and pauses to the device.</summary>
    internal void Update(float realDelta)
    {
        var now = _host.Clock.UnscaledElapsed;
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            var paused = IsPaused(s);
            if (s.Playing && !paused)
            {
                s.PlayedFor += realDelta;
                if (!s.loop && s.clip != null && s.PlayedFor >= s.clip.length)
                {
                    s.Playing = false;
                    s.Voice = null;
                }
            }
            if (s.Voice != null)
            {
                Backend.SetVoiceVolume(s.Voice, Effective(s));
                Backend.SetVoicePaused(s.Voice, paused);
            }
            if (s.OneShots.Count > 0) DropFinishedOneShots(s.OneShots, now);
        }
        Backend.Update();
    }

    // A plain loop: a lambda capturing `now` would allocate on every frame, sounds or not.
    private static void DropFinishedOneShots(List<(object? voice, double end)> shots, double now)
    {
        for (var i = shots.Count - 1; i >= 0; i--)
            if (shots[i].end <= now) shots.RemoveAt(i);
    }

    private void Record(AudioSource s, AudioClip? clip, string evt)
    {
        var path = s.NodeOrNull?.Path ?? "";
        Probe.Add(new AudioEvent(_host.Clock.FrameCount, path, clip?.name ?? "", evt));
    }

    /// <summary>True when this source would be heard now (playing, not muted, not paused, volume above 0).</summary>
    public bool IsAudible(AudioSource s) => s.Playing && !IsPaused(s) && Effective(s) > 0f;

    public float EffectiveVolume(AudioSource s) => Effective(s);
}

/// <summary>The running host's master volume and pause, for game code.</summary>
public static class Audio
{
    private static AudioSystem S => GameHost.RequireCurrent().Audio;

    public static float MasterVolume
    {
        get => S.MasterVolume;
        set => S.MasterVolume = value;
    }

    public static bool MasterPause
    {
        get => S.MasterPause;
        set => S.MasterPause = value;
    }

    public static AudioClip Clip(string name) => S.GetClip(name);
}
