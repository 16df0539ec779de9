/*
 * Checks how the sound and music settings are stored, shown and heard, by running a
 * sound_controller and a BgSoundController in a headless ShellWorld. A test defines a scene,
 * starts it, steps frames and calls the button methods directly, then reads the stored settings,
 * the icons, the volumes and the audio probe. Settings that stand for an earlier run have to be
 * written before the scene starts, because the first frame fills in what is missing. The switch
 * states and the instrument flags are process-wide statics, so the worlds are disposed at the end
 * of a test to put them back.
 */
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class SoundSettingsTests
{
    /// <summary>
    /// Both components are assigned inside the scene's build callback, which runs during Start, so
    /// the locals hold null until Start has returned. The caller owns the returned world and has to
    /// dispose it.
    /// </summary>
    private static (ShellWorld w, sound_controller sc, BgSoundController music) World(Action<Scene>? more = null)
    {
        var w = new ShellWorld();
        sound_controller sc = null!;
        BgSoundController music = null!;
        w.Define("House", s =>
        {
            music = ShellWorld.Music(s);
            sc = ShellWorld.SoundController(s);
            more?.Invoke(s);
        });
        w.Start("House");
        return (w, sc, music);
    }

    private static AudioSystem AudioOf(ShellWorld w) => w.Host.Audio;

    [Fact]
    public void First_frame_stores_on_for_the_three_keys_and_the_music_plays_at_full_volume_with_on_icons()
    {
        var (w, sc, music) = World();
        using var _ = w;
        Assert.Equal("", w.Host.Settings.GetString("sound_on"));
        w.Step();
        Assert.Equal("on", w.Host.Settings.GetString("sound_on"));
        Assert.Equal("on", w.Host.Settings.GetString("music_on"));
        Assert.Equal("on", w.Host.Settings.GetString("vibration_on"));
        Assert.Equal(1, w.Host.Settings.GetInt("Music"));
        Assert.Equal(1f, music.audioSource!.volume);
        Assert.True(music.audioSource.isPlaying);
        Assert.Same(sc.musicon, sc.musicssp!.sprite);
        Assert.Same(sc.soundon, sc.soundsp!.sprite);
        // Slot 13 is the confirming click. Like the music it is exempt from the master volume and
        // pause, since switching sound off works by taking the master volume to 0 and would
        // otherwise mute both.
        Assert.True(sc.sounds[13].ignoreMasterVolume && sc.sounds[13].ignoreMasterPause);
        Assert.True(music.audioSource.ignoreMasterVolume && music.audioSource.ignoreMasterPause);
    }

    [Fact]
    public void Stored_values_are_kept_and_other_values_leave_icons_and_volumes_alone()
    {
        var w = new ShellWorld();
        using var _ = w;
        // Neither "on" nor "off", so no branch applies: the sound icon keeps the empty sprite it
        // was built with and the master volume stays at 1. The music key is a plain "off" and
        // still takes effect.
        w.Host.Settings.SetString("sound_on", "maybe");
        w.Host.Settings.SetString("music_on", "off");
        w.Host.Settings.SetInt("Music", 0);
        sound_controller sc = null!;
        BgSoundController music = null!;
        w.Define("House", s => { music = ShellWorld.Music(s); sc = ShellWorld.SoundController(s); });
        w.Start("House");
        w.Step(3);
        Assert.Equal("maybe", w.Host.Settings.GetString("sound_on"));
        Assert.Equal("off", w.Host.Settings.GetString("music_on"));
        Assert.Equal(0, w.Host.Settings.GetInt("Music"));
        Assert.Null(sc.soundsp!.sprite);
        Assert.Equal(1f, w.Host.Audio.MasterVolume);
        Assert.Equal(0f, music.audioSource!.volume);
        Assert.Same(sc.musicoff, sc.musicssp!.sprite);
    }

    [Fact]
    public void Sound_off_silences_everything_but_music_and_click_through_master_volume_after_three_tenths_of_game_time()
    {
        var (w, sc, music) = World();
        using var _ = w;
        w.Step();
        sc.soundclick();
        Assert.Equal("off", w.Host.Settings.GetString("sound_on"));
        // The static holds 2 for off and 1 for on. It changes within the press itself, with no
        // frame stepped in between, and so do the stored value and the icon.
        Assert.Equal(2, sound_controller.son);
        Assert.Same(sc.soundoff, sc.soundsp!.sprite);

        w.Step(); // the first run of the sound-off routine plays the confirming click
        Assert.True(sc.sounds[13].isPlaying);
        Assert.True(sc.playlmusic);
        Assert.Equal(1f, AudioOf(w).MasterVolume);

        // 0.25 s is 15 frames, 16 with the one above, or about 0.27 s: still short of the 0.3 s
        // delay. The next 6 frames bring it to about 0.37 s, past it.
        w.StepSeconds(0.25f);
        Assert.Equal(1f, AudioOf(w).MasterVolume);
        w.StepSeconds(0.1f);
        Assert.Equal(0f, AudioOf(w).MasterVolume);

        // Started directly, not through playsound, so the slot does play. It is the master volume
        // of 0 that makes it inaudible, as it has no exemption.
        sc.sounds[12].Play();
        Assert.False(AudioOf(w).IsAudible(sc.sounds[12]));
        Assert.True(AudioOf(w).IsAudible(music.audioSource!));
        Assert.True(AudioOf(w).IsAudible(sc.sounds[13]));

        sc.playsound(5);
        Assert.False(sc.sounds[5].isPlaying);
        // Slot 5 shows that playsound starts nothing while sound is off; slot 7 is set playing
        // first to show that the same call also stops a running slot.
        sc.sounds[7].Play();
        sc.playsound(7);
        Assert.False(sc.sounds[7].isPlaying); // with sound off, playsound stops its slot
    }

    [Fact]
    public void Sound_off_while_the_clock_stands_still_drops_the_master_volume_only_when_time_runs_again()
    {
        var (w, sc, _) = World();
        using var __ = w;
        w.Step();
        Time.Scale = 0f;
        sc.soundclick();
        // 120 frames go by without any game time, so a delay counted in frames or real time would
        // have ended here and dropped the volume.
        w.Step(120);
        Assert.Equal(1f, AudioOf(w).MasterVolume);
        Assert.Equal(1, sc.PendingSoundOffRuns); // every run started while frozen ends at the same moment
        Time.Scale = 1f;
        w.StepSeconds(0.35f);
        Assert.Equal(0f, AudioOf(w).MasterVolume);
    }

    [Fact]
    public void A_scene_that_starts_with_sound_off_plays_no_click_until_sound_is_switched_off_again_there()
    {
        var w = new ShellWorld();
        using var _ = w;
        w.Host.Settings.SetString("sound_on", "off");
        sound_controller sc = null!;
        w.Define("House", s => { ShellWorld.Music(s); sc = ShellWorld.SoundController(s); });
        w.Start("House");
        // A full second is well past the 0.3 s delay, so the volume of 0 below shows that the
        // sound-off routine did run, only without its click.
        w.StepSeconds(1f);
        Assert.DoesNotContain(w.Host.Audio.Probe, e => e is { Clip: "slot13", Event: "play" });
        Assert.Equal(0f, w.Host.Audio.MasterVolume);
        sc.soundclick(); // on
        w.Step();
        sc.soundclick(); // off: confirmed by the click
        w.Step();
        // The probe covers the whole run, so a single play also proves that the press that
        // switched sound on made no click.
        Assert.Single(w.Host.Audio.Probe, e => e is { Clip: "slot13", Event: "play" });
    }

    [Fact]
    public void Switching_sound_back_on_is_silent_and_restores_the_master_volume()
    {
        var (w, sc, _) = World();
        using var __ = w;
        w.Step();
        sc.soundclick();
        w.StepSeconds(0.5f);
        Assert.Equal(0f, AudioOf(w).MasterVolume);
        // Counting plays before the press and again after it shows silence for whatever clip might
        // have been started, not just for the click slot.
        var plays = w.Host.Audio.Probe.Count(e => e.Event == "play");
        sc.soundclick();
        Assert.Equal("on", w.Host.Settings.GetString("sound_on"));
        Assert.Equal(1, sound_controller.son);
        Assert.False(sc.playlmusic);
        Assert.Equal(plays, w.Host.Audio.Probe.Count(e => e.Event == "play"));
        w.StepSeconds(0.4f); // runs started before the switch finish first
        Assert.Equal(1f, AudioOf(w).MasterVolume);
        sc.playsound(3);
        Assert.True(sc.sounds[3].isPlaying);
    }

    [Fact]
    public void Music_button_stores_off_then_on_and_the_frame_update_follows_with_volume_and_icon()
    {
        var (w, sc, music) = World();
        using var _ = w;
        w.Step();
        sc.musicclick();
        Assert.Equal("off", w.Host.Settings.GetString("music_on"));
        Assert.Equal(2, sound_controller.mus);
        Assert.True(sc.sounds[13].isPlaying); // the click
        // The press only stores the choice; volume and icon are brought in line by the
        // controller's frame update, so a frame has to pass before they are checked.
        w.Step();
        Assert.Equal(0f, music.audioSource!.volume);
        Assert.Same(sc.musicoff, sc.musicssp!.sprite);
        sc.musicclick();
        Assert.Equal("on", w.Host.Settings.GetString("music_on"));
        Assert.Equal(1, sound_controller.mus);
        w.Step();
        Assert.Equal(1f, music.audioSource.volume);
    }

    [Theory]
    [InlineData("music_on")]
    [InlineData("sound_on")]
    public void After_a_restart_with_the_setting_stored_off_the_first_press_switches_it_on(string key)
    {
        var w = new ShellWorld();
        using var _ = w;
        w.Host.Settings.SetString(key, "off");
        sound_controller sc = null!;
        w.Define("House", s => { ShellWorld.Music(s); sc = ShellWorld.SoundController(s); });
        w.Start("House");
        w.Step();
        // The statics are at their start values here, so the stored "off" is the only trace of the
        // earlier run. A press that toggled from the static alone could store "off" again and seem
        // to do nothing.
        Action press = key == "music_on" ? sc.musicclick : sc.soundclick;
        press();
        Assert.Equal("on", w.Host.Settings.GetString(key));
        Assert.Same(key == "music_on" ? sc.musicon : sc.soundon, (key == "music_on" ? sc.musicssp : sc.soundsp)!.sprite);
        press();
        Assert.Equal("off", w.Host.Settings.GetString(key));
    }

    [Fact]
    public void Instruments_playing_hold_the_music_down_but_music_off_still_silences_it()
    {
        var (w, sc, music) = World();
        using var _ = w;
        w.Step();
        // 0.2 is a level the frame update would not choose itself: with music on it sets 1.
        // Finding 0.2 after a step therefore means the update left the volume alone.
        music.audioSource!.volume = 0.2f;
        play_guitar_sound.isplayingguitar = true;
        w.Step();
        Assert.Equal(0.2f, music.audioSource.volume);
        play_guitar_sound.isplayingguitar = false;
        set_off_Place_where_set.isplayingdrumsetc = true;
        w.Step();
        Assert.Equal(0.2f, music.audioSource.volume);
        sc.musicclick();
        w.Step();
        // Music off outranks the hold: the drums flag is still set, yet the volume goes to 0.
        Assert.Equal(0f, music.audioSource.volume);
        set_off_Place_where_set.isplayingdrumsetc = false;
        sc.musicclick();
        w.Step();
        Assert.Equal(1f, music.audioSource.volume);
    }

    [Fact]
    public void A_second_music_node_is_removed_on_creation_and_the_music_plays_on_across_loads()
    {
        var w = new ShellWorld();
        using var _ = w;
        BgSoundController first = null!;
        // FirstScreen is built twice in this test, by Start and by Load(0). Keeping only the first
        // result stops the second build from replacing the node under test with its copy.
        w.Define("FirstScreen", s => { var m = ShellWorld.Music(s); first ??= m; });
        w.Define("MainMenu", s => ShellWorld.Music(s));
        w.Start("FirstScreen");
        w.Step(10);
        var played = first.audioSource!.time;
        SceneLoader.Load(2);
        w.Step(2);
        SceneLoader.Load(0);
        w.Step(2);
        Assert.Same(first, BgSoundController.Instance);
        Assert.True(first.audioSource.isPlaying);
        // A restarted clip would be back near 0. The run is a few frames of a 30 s clip, so
        // looping cannot lower the time either.
        Assert.True(first.audioSource.time > played);
        Assert.Single(w.Host.Scenes.FindAll<BgSoundController>(includeInactive: true));
        // The copies that came with the scenes were stopped in the frame they appeared, before any audio went out.
        var music = w.Host.Audio.Probe.Where(e => e.Clip == "music").ToList();
        // Skip(1) passes over the start of the node that stays; the starts after it belong to
        // copies and need a stop in the same frame.
        foreach (var later in music.Where(e => e.Event == "play").Skip(1))
            Assert.Contains(music, e => e.Event == "stop" && e.Frame == later.Frame);
    }

    [Fact]
    public void A_scene_started_without_the_music_node_and_a_short_slot_list_keeps_running()
    {
        var w = new ShellWorld();
        using var _ = w;
        sound_controller sc = null!;
        w.Define("House", s => sc = ShellWorld.SoundController(s, count: 5));
        w.Start("House");
        w.Step(3);
        // Five slots give indexes 0 to 4, so 13 is out of range. ShellWorld lets exceptions
        // through, so an unguarded access would fail the test here.
        sc.playsound(13);
        sc.musicclick();
        // Several calls run into the gaps, but the log has to hold one such line, not one per call
        // or frame.
        Assert.Single(w.Host.Log.Lines, l => l.Text.StartsWith("sound_controller on", StringComparison.Ordinal));
    }
}
