using System.Collections;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The scene's numbered sound slots and the Sound and Music switches. Slots play only while the stored "sound_on"
/// is "on"; with sound off, everything but the music and the UI click (slot 13) falls silent through the master
/// volume 0.3 s of game time after the switch. The music's own volume follows "music_on".
/// </summary>
public sealed partial class sound_controller : Behaviour, IContentRequirements
{
    public const string SoundKey = "sound_on";
    public const string MusicKey = "music_on";
    public const string VibrationKey = "vibration_on";
    /// <summary>An int key (1 = heard) that the one-shot lamp switches ask before their click.</summary>
    public const string SwitchClickKey = "Music";
    public const string On = "on";
    public const string Off = "off";

    /// <summary>Seconds of game time between switching sound off and the master volume dropping.</summary>
    public const float SoundOffDelay = 0.3f;

    public static int mus = 1;
    public static int son = 1;
    public static sound_controller? instance;
    public AudioSource[] sounds = Array.Empty<AudioSource>();
    public Image? musicssp;
    public Image? soundsp;
    public Sprite? musicon;
    public Sprite? musicoff;
    public Sprite? soundon;
    public Sprite? soundoff;
    public bool playlmusic;

    // Each frame with sound off starts one run of the sound-off routine; every run ends the same way, so a queue
    // of the runs' end times (game clock) stands for the runs themselves without a routine per frame.
    private readonly Queue<double> _soundOffRunsEnding = new();
    private bool _missingSlotReported;

    protected override void OnCreate() => instance = this;

    /// <summary>The frame update uses slot 13 (the UI click) every frame: a scene needs at least 14 slots.</summary>
    public void CheckContent(ContentProblems problems) =>
        problems.Require(sounds.Length > SoundSlot.Click,
            $"sound_controller.sounds needs at least {SoundSlot.Click + 1} sound slots (slot {SoundSlot.Click} is the UI click); it has {sounds.Length}");

    protected override void OnEnable() => StartRoutine(FinishSoundOffRuns());

    protected override void OnFirstFrame()
    {
        if (StoredSettings.GetString(SoundKey) == "") StoredSettings.SetString(SoundKey, On);
        if (StoredSettings.GetString(MusicKey) == "") StoredSettings.SetString(MusicKey, On);
        if (StoredSettings.GetString(VibrationKey) == "") StoredSettings.SetString(VibrationKey, On);
        if (!StoredSettings.HasKey(SwitchClickKey)) StoredSettings.SetInt(SwitchClickKey, 1);
        // The sound-off routine's click confirms a switch to off. A scene that starts with sound already off has
        // nothing to confirm: without this, every scene would start with a click the player switched off.
        if (StoredSettings.GetString(SoundKey) == Off) playlmusic = true;
    }

    protected override void OnFrame()
    {
        var sound = StoredSettings.GetString(SoundKey);
        var music = StoredSettings.GetString(MusicKey);
        RefreshUnreadCopies(sound, music);

        if (music == On)
        {
            Show(musicssp, musicon);
            playallmusic();
        }
        else if (music == Off)
        {
            Show(musicssp, musicoff);
            stopallmusic();
        }

        if (sound == On)
        {
            Show(soundsp, soundon);
            Audio.MasterVolume = 1f;
            if (Click is { } click)
            {
                click.ignoreMasterVolume = true;
                click.volume = 1f;
            }
            IgnoreMaster(Music);
            IgnoreMaster(Click);
        }
        else if (sound == Off)
        {
            StartSoundOffRun();
        }
    }

    /// <summary>Plays slot <paramref name="i"/> from its start while sound is on; stops it while sound is off.</summary>
    public void playsound(int i)
    {
        var sound = StoredSettings.GetString(SoundKey);
        if (sound == On) Slot(i)?.Play();
        else if (sound == Off) Slot(i)?.Stop();
    }

    public void stopsound(int i) => Slot(i)?.Stop();

    /// <summary>Whether slot <paramref name="i"/> is playing now (false for a slot the scene lacks).</summary>
    public bool IsPlaying(int i) => i >= 0 && i < sounds.Length && sounds[i] is { isPlaying: true };

    public void stopallsounds(int i)
    {
        if (Slot(i) is { } slot) slot.mute = true;
    }

    public void playallsounds(int i)
    {
        if (Slot(i) is { } slot) slot.mute = false;
    }

    /// <summary>Music back to full volume, unless an instrument has faded it out and is playing.</summary>
    public void playallmusic()
    {
        if (set_off_Place_where_set.isplayingdrumsetc || play_guitar_sound.isplayingguitar) return;
        if (Music is { } music) music.volume = 1f;
    }

    public void stopallmusic()
    {
        if (Music is { } music) music.volume = 0f;
    }

    /// <summary>
    /// The Music button. Its state follows what is stored, so after a relaunch with music off the first press
    /// switches it on (a state kept only in the process would make that press store "off" again and do nothing).
    /// </summary>
    public void musicclick()
    {
        mus = StateOf(MusicKey);
        if (mus == 1)
        {
            StoredSettings.SetString(MusicKey, Off);
            playsound(SoundSlot.Click);
            IgnoreMaster(Click);
            Show(musicssp, musicoff);
            mus = 2;
        }
        else if (mus == 2)
        {
            playsound(SoundSlot.Click);
            IgnoreMaster(Click);
            StoredSettings.SetString(MusicKey, On);
            Show(musicssp, musicon);
            mus = 1;
        }
    }

    /// <summary>
    /// The Sound button, its state following what is stored as the Music button's does. Switching sound on is silent (the setting is still off when the click is asked for);
    /// the click that confirms switching it off comes from the sound-off routine.
    /// </summary>
    public void soundclick()
    {
        son = StateOf(SoundKey);
        if (son == 1)
        {
            StoredSettings.SetString(SoundKey, Off);
            playsound(SoundSlot.Click);
            IgnoreMaster(Click);
            Show(soundsp, soundoff);
            son = 2;
        }
        else if (son == 2)
        {
            playlmusic = false;
            playsound(SoundSlot.Click);
            IgnoreMaster(Click);
            StoredSettings.SetString(SoundKey, On);
            Show(soundsp, soundon);
            son = 1;
        }
    }

    // 1: the next press switches the setting off; 2: it switches it on.
    private static int StateOf(string key) => StoredSettings.GetString(key) == Off ? 2 : 1;

    /// <summary>Runs of the sound-off routine still waiting for their 0.3 s (for tests and the dump).</summary>
    public int PendingSoundOffRuns => _soundOffRunsEnding.Count;

    // Steps 1 and 2 of a sound-off run; its end is queued for FinishSoundOffRuns.
    private void StartSoundOffRun()
    {
        Show(soundsp, soundoff);
        if (!playlmusic)
        {
            Click?.Play();
            playlmusic = true;
        }
        var end = Time.Elapsed + (double)SoundOffDelay;
        // While the clock stands still every run ends at the same moment: one entry stands for all of them.
        if (_soundOffRunsEnding.Count == 0 || !_soundOffRunsEnding.Contains(end)) _soundOffRunsEnding.Enqueue(end);
    }

    // Runs with the timed routines, after the frame updates, as the routine runs it stands for would.
    private IEnumerator FinishSoundOffRuns()
    {
        while (true)
        {
            var ended = false;
            while (_soundOffRunsEnding.Count > 0 && _soundOffRunsEnding.Peek() <= Time.Elapsed + 1e-9)
            {
                _soundOffRunsEnding.Dequeue();
                ended = true;
            }
            if (ended)
            {
                Audio.MasterVolume = 0f;
                IgnoreMaster(Music);
                if (Click is { } click) click.ignoreMasterPause = true;
            }
            yield return null;
        }
    }

    private AudioSource? Click => Slot(SoundSlot.Click);

    private static AudioSource? Music => BgSoundController.Instance?.audioSource;

    private AudioSource? Slot(int i)
    {
        if (i >= 0 && i < sounds.Length && sounds[i] != null) return sounds[i];
        if (!_missingSlotReported)
        {
            _missingSlotReported = true;
            Log.Warning($"sound_controller on {Node.Path}: no sound slot {i} (the scene has {sounds.Length})");
        }
        return null;
    }

    private static void IgnoreMaster(AudioSource? source)
    {
        if (source == null) return;
        source.ignoreMasterPause = true;
        source.ignoreMasterVolume = true;
    }

    private static void Show(Image? image, Sprite? sprite)
    {
        if (image != null) image.sprite = sprite;
    }
}
