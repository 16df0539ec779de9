/*
 * Checks the two settings popups, the level menu, the level pictures and the back-key script by
 * playing them in a headless host. Nearly all the tests build small scenes in code: a builder
 * method defines a scene in a ShellWorld and hands back a holder or array of its parts, the test
 * starts the scene, steps one frame, then calls handlers or queues input and steps on to see what
 * follows. The last test plays the Station through SceneWorld instead. Much of what is checked is
 * static and outlives a scene, such as Time.Scale, the pause and instrument flags and
 * loading_controller.loadlevelindex, so the order of raising a flag, acting and stepping matters.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// xUnit runs the tests of one class one after another, which they rely on because they write the
/// same static members.
/// </summary>
public sealed class LevelMenuSettingsTests
{
    /// <summary>
    /// Holds the parts of a play scene for a test to reach. The callback given to Define fills the
    /// fields, so read them only after the scene has started. The celebration test fills only Sound
    /// and Menu and leaves the rest null.
    /// </summary>
    private sealed class Play
    {
        public sound_controller Sound = null!;
        public SettingPopup2 Popup = null!;
        public Game_level_menu_controller Menu = null!;
        public Node Panel = null!;
        public Button Settings = null!, Home = null!, Close = null!;
        public AudioSource Ambient = null!;
    }

    /// <summary>A play scene with the shell: sound slots, the settings popup and the level menu.</summary>
    private static Play PlayScene(ShellWorld w, string name = "House", string menuNode = "LevelMenu")
    {
        // Made outside the callback and captured by it, so the caller already has the object that
        // the scene's parts are written into.
        var p = new Play();
        w.Define(name, s =>
        {
            p.Sound = ShellWorld.SoundController(s);
            var canvas = s.CreateNode("ShellCanvas");
            canvas.AddComponent<Canvas>();
            p.Settings = ShellWorld.UiButton(s, "Settings", canvas, new Vector2(800, 400));
            p.Panel = s.CreateNode("Panel", canvas);
            p.Home = ShellWorld.UiButton(s, "Home", p.Panel, new Vector2(-100, 0));
            p.Close = ShellWorld.UiButton(s, "Close", p.Panel, new Vector2(100, 0));
            // The panel starts closed, so a test that finds it active knows the popup opened it.
            p.Panel.SetActive(false);
            p.Popup = canvas.AddComponent<SettingPopup2>(c =>
            {
                c.SettingPanelPopup = p.Panel;
                c.stbtn = p.Settings;
                c.homebtn = p.Home;
                c.exitbtn = p.Close;
            });
            // The node's name is an input of its own: the banner test gets Show from a menu on
            // "LevelMenu" and Hide from one on "Canvas".
            p.Menu = s.CreateNode(menuNode).AddComponent<Game_level_menu_controller>();
            // The clip loops, so it cannot run out during a test, and a change in its audibility
            // comes from the pause.
            p.Ambient = s.CreateNode("Ambient").AddComponent<AudioSource>(a =>
            {
                a.clip = new AudioClip("ambient", 10f);
                a.loop = true;
                a.playOnCreate = true;
            });
        });
        return p;
    }

    /// <summary>
    /// Starts a play scene and steps one frame, so the scene's first-frame work is over before the
    /// test acts. The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (ShellWorld, Play) Started(string name = "House")
    {
        var w = new ShellWorld();
        var p = PlayScene(w, name);
        w.Start(name);
        w.Step();
        return (w, p);
    }

    /// <summary>
    /// Opening works in two stages. The call itself raises the input flags, disables the Settings
    /// button and plays slot 13; 0.2 s later the clock stops, the audio pauses and the panel
    /// appears. Closing undoes both stages within the call, which is why no step stands between
    /// closepopup and its checks.
    /// </summary>
    [Fact]
    public void Settings_popup_pauses_time_audio_and_presses_but_the_click_stays_audible()
    {
        var (w, p) = Started();
        using var _ = w;
        p.Popup.openpopuop();
        Assert.True(GameManager.Instance.ForUI && GameManager.Instance.ForMiniGame);
        Assert.False(p.Settings.interactable);
        Assert.True(main_menu_canvas_controller.checksettingopenornot);
        Assert.True(p.Sound.sounds[13].isPlaying);
        Assert.Equal(1f, Time.Scale); // time still runs until the panel opens 0.2 s later
        w.StepSeconds(0.2f);
        Assert.Equal(0f, Time.Scale);
        Assert.True(w.Host.Audio.MasterPause);
        Assert.True(p.Panel.ActiveSelf);
        Assert.True(Game_level_menu_controller.check_pause_is_true);
        Assert.True(SettingPopup2.checksetingisopem);
        Assert.False(w.Host.Audio.IsAudible(p.Ambient));
        p.Sound.playsound(13);
        // MasterPause is still on here, so slot 13 has to be exempt from it, while the ambient
        // loop is not.
        Assert.True(w.Host.Audio.IsAudible(p.Sound.sounds[13]));

        // the Settings button's bounce runs on the scaled clock: frozen mid-way until the popup closes
        var frozen = p.Settings.Node.LocalScale;
        // Half a second's worth of frames at 60 a second, long enough for a running bounce to move
        // visibly.
        w.Step(30);
        Assert.Equal(frozen, p.Settings.Node.LocalScale);
        // Without this check the one above would also pass for a bounce that had already finished
        // and come to rest at 1.
        Assert.NotEqual(1f, frozen.X);

        p.Popup.closepopup();
        Assert.Equal(1f, Time.Scale);
        Assert.False(w.Host.Audio.MasterPause);
        Assert.False(Game_level_menu_controller.check_pause_is_true);
        Assert.False(GameManager.Instance.ForUI || GameManager.Instance.ForMiniGame);
        Assert.False(main_menu_canvas_controller.checksettingopenornot);
        Assert.True(p.Settings.interactable);
        Assert.False(p.Panel.ActiveSelf);
        Assert.True(w.Host.Audio.IsAudible(p.Ambient));
        w.StepSeconds(0.5f);
        // The bounce leaves Z at 0 rather than 1, so the resting scale to compare with is (1, 1,
        // 0).
        Assert.Equal(new Vector3(1, 1, 0), p.Settings.Node.LocalScale);
    }

    /// <summary>
    /// Starts a bounce with independent set to true and shows that it grows and settles while
    /// Time.Scale is 0. The Settings button's bounce, in the test before, stands still under the
    /// same pause.
    /// </summary>
    [Fact]
    public void Close_and_Home_bounces_run_while_paused()
    {
        var (w, p) = Started();
        using var _ = w;
        p.Popup.openpopuop();
        w.StepSeconds(0.25f);
        // The popup has stopped the clock by now, as 0.25 s is past its 0.2 s delay. Setting it
        // again keeps the test about the bounce, whatever the popup does.
        Time.Scale = 0f;
        ButtonBounce.Bounce(p.Close.Node, 1.1f, 0.1f, independent: true);
        w.Step(3);
        Assert.True(p.Close.Node.LocalScale.X > 1f);
        w.StepSeconds(0.3f);
        Assert.Equal(new Vector3(1, 1, 0), p.Close.Node.LocalScale);
    }

    /// <summary>
    /// home() clears flags, clock, audio pause and panel at once, and the scene change follows
    /// after a short delay. That delay can only be seen to pass because the clock is running again.
    /// </summary>
    [Fact]
    public void Home_clears_the_pause_and_the_instrument_flags_and_goes_to_the_main_menu_through_the_loading_screen()
    {
        var (w, p) = Started();
        using var _ = w;
        p.Popup.openpopuop();
        w.StepSeconds(0.25f);
        // Raised by hand, as no instrument is played here; otherwise the check that home() clears
        // them would prove nothing.
        play_guitar_sound.isplayingguitar = true;
        set_off_Place_where_set.isplayingdrumsetc = true;
        p.Popup.home();
        Assert.False(play_guitar_sound.isplayingguitar || set_off_Place_where_set.isplayingdrumsetc);
        Assert.Equal(1f, Time.Scale);
        Assert.False(w.Host.Audio.MasterPause);
        Assert.False(Game_level_menu_controller.check_pause_is_true);
        Assert.False(p.Panel.ActiveSelf);
        w.StepSeconds(0.3f);
        // One more frame, so that a load requested at the end of the delay can take effect.
        w.Step();
        Assert.Equal("Loading", w.SceneName);
        // "Loading" is the scene now showing; loadlevelindex names the one it is to open next,
        // here 2.
        Assert.Equal(2, loading_controller.loadlevelindex);
    }

    /// <summary>
    /// The R key leaves without going through closepopup or home, so the pause has to be undone on
    /// the way out. Left at 0, the static Time.Scale would freeze the Station too.
    /// </summary>
    [Fact]
    public void Leaving_with_the_R_key_while_the_popup_has_stopped_the_clock_leaves_the_next_scene_running()
    {
        var w = new ShellWorld();
        using var _ = w;
        var p = PlayScene(w);
        w.Start("House");
        w.Step();
        p.Popup.openpopuop();
        w.StepSeconds(0.25f);
        // Makes sure the pause really is on before leaving, or the checks below would pass without
        // testing anything.
        Assert.Equal(0f, Time.Scale);
        w.Key(Key.R);
        w.Step(2);
        Assert.Equal("Station", w.SceneName);
        Assert.Equal(1f, Time.Scale);
        Assert.False(w.Host.Audio.MasterPause);
        Assert.False(Game_level_menu_controller.check_pause_is_true);
        Assert.False(GameManager.Instance.ForUI || GameManager.Instance.ForMiniGame);
        Assert.False(main_menu_canvas_controller.checksettingopenornot);
    }

    /// <summary>
    /// Covers the first stage of opening: no frame passes between openpopuop and the key, so the
    /// input flags are up but the clock has not been stopped and the panel is still closed.
    /// </summary>
    [Fact]
    public void Leaving_between_the_press_and_the_panel_clears_the_input_flags_too()
    {
        var (w, p) = Started();
        using var _ = w;
        p.Popup.openpopuop();
        w.Key(Key.R);
        w.Step(2);
        Assert.Equal("Station", w.SceneName);
        Assert.False(GameManager.Instance.ForUI || GameManager.Instance.ForMiniGame);
        Assert.Equal(1f, Time.Scale);
    }

    /// <summary>
    /// Loads go by index: 5 opens "Shop" and 3 opens "LevelSelect". The index of the opened scene
    /// is what ends up in the stored values.
    /// </summary>
    [Fact]
    public void First_frame_clears_the_play_trip_flag_stores_the_scene_and_sets_the_banner_by_node_name()
    {
        var w = new ShellWorld();
        using var _ = w;
        // Created in FirstScreen but still read after two loads, so the service has to live on
        // across scenes.
        MobAdsNetwork ads = null!;
        w.Define("FirstScreen", s => ads = ShellWorld.AdsService(s));
        PlayScene(w, "Shop");
        PlayScene(w, "LevelSelect", menuNode: "Canvas");
        w.Start("FirstScreen");
        w.Step();
        // Raised only after FirstScreen has had its first frame, so it is the Shop's first frame
        // that has to clear it.
        loading_controller.stop_ads_at_play = true;
        SceneLoader.Load(5);
        w.Step();
        Assert.False(loading_controller.stop_ads_at_play);
        Assert.Equal(5, w.Host.Settings.GetInt("Value_of_house"));
        Assert.Equal(5, w.Host.Settings.GetInt("Value_of_building"));
        Assert.Equal(BannerStatus.Show, ads.statusOfBanner);
        SceneLoader.Load(3);
        w.Step();
        Assert.Equal(BannerStatus.Hide, ads.statusOfBanner);
        Assert.Equal(3, w.Host.Settings.GetInt("Value_of_house"));
    }

    /// <summary>
    /// Runs three menu handlers through one table of sound slot, delay before leaving and the scene
    /// index handed to the loading screen.
    /// </summary>
    [Fact]
    public void Level_menu_handlers_lead_back_with_their_sounds_and_delays()
    {
        var cases = new (Action<Game_level_menu_controller> press, int slot, float delay, int target)[]
        {
            (m => m.Homego(), 1, 0.2f, 2),
            (m => m.loadnextscene(), 23, 0.3f, 3),
            (m => m.loadnextscene2(), 13, 1f, 3),
        };
        foreach (var (press, slot, delay, target) in cases)
        {
            // A new world for each row; the using inside the loop disposes it before the next row
            // starts.
            var (w, p) = Started();
            using var _ = w;
            // Raised before the press, which also shows that a set pause flag does not hold these
            // handlers back.
            Game_level_menu_controller.check_pause_is_true = true;
            play_guitar_sound.isplayingguitar = true;
            press(p.Menu);
            Assert.True(p.Sound.sounds[slot].isPlaying);
            // Brackets the delay by 0.05 s on either side. For Homego, with 0.2 s, the House is
            // still up at 0.15 s and Loading has come by 0.25 s.
            w.StepSeconds(delay - 0.05f);
            Assert.Equal("House", w.SceneName);
            w.StepSeconds(0.1f);
            Assert.Equal("Loading", w.SceneName);
            Assert.Equal(target, loading_controller.loadlevelindex);
            // The flags are checked only for the handlers expected to clear them: slot 13 is
            // loadnextscene2 and slot 1 is Homego.
            if (slot == 13) Assert.False(play_guitar_sound.isplayingguitar);
            if (slot == 1) Assert.False(Game_level_menu_controller.check_pause_is_true);
        }
    }

    /// <summary>
    /// Calls loadnextscene3 twice, a frame apart. The sound must not start again on the second
    /// call, while the fade and then the loading screen still follow.
    /// </summary>
    [Fact]
    public void Celebration_plays_once_but_each_call_schedules_the_fade_and_the_request()
    {
        var w = new ShellWorld();
        using var _ = w;
        Node fade = null!, settingBtn = null!;
        ParticleEmitter stars = null!;
        var inner = new Play();
        w.Define("House", s =>
        {
            inner.Sound = ShellWorld.SoundController(s);
            fade = s.CreateNode("Fade");
            fade.SetActive(false);
            settingBtn = s.CreateNode("SettingsButton");
            // Kept from playing by itself, so isPlaying below can only come from the handler.
            stars = s.CreateNode("Stars").AddComponent<ParticleEmitter>(e => e.playOnCreate = false);
            inner.Menu = s.CreateNode("LevelMenu").AddComponent<Game_level_menu_controller>(m =>
            {
                m.fadeeffect = fade;
                m.settingbtn = settingBtn;
                m.stars = stars;
            });
        });
        w.Start("House");
        w.Step();
        inner.Menu.loadnextscene3();
        w.Step();
        inner.Menu.loadnextscene3();
        Assert.True(stars.isPlaying);
        Assert.False(settingBtn.ActiveSelf);
        // The probe keeps a record of audio events, so a restart would show up as a second "play"
        // entry, which isPlaying alone could not reveal.
        Assert.Equal(1, w.Host.Audio.Probe.Count(e => e.Clip == "slot19" && e.Event == "play"));
        // The fade is due by about 3 s and the loading screen within a second after it.
        w.StepSeconds(3.05f);
        Assert.True(fade.ActiveSelf);
        w.StepSeconds(1f);
        Assert.Equal("Loading", w.SceneName);
    }

    /// <summary>
    /// The scene is already "Station" after two frames, so this key does not stop at the loading
    /// screen as the menu's handlers do.
    /// </summary>
    [Fact]
    public void R_key_loads_scene_six_directly()
    {
        var (w, _) = Started();
        using var __ = w;
        w.Key(Key.R);
        w.Step(2);
        Assert.Equal("Station", w.SceneName);
    }

    /// <summary>
    /// The first half follows a name that loads. The second redefines "Shop" with a name that does
    /// not, and counts the log message to see how often the script asked.
    /// </summary>
    [Fact]
    public void Back_key_script_loads_its_named_scene_and_requests_it_only_once()
    {
        var w = new ShellWorld();
        using var _ = w;
        w.Define("Shop", s => s.CreateNode("Back").AddComponent<BackButtonScript>(b => b.goToSceneName = "LevelSelect"));
        w.Start("Shop");
        w.Step();
        w.Key(Key.Escape);
        w.Step(2);
        Assert.Equal("LevelSelect", w.SceneName);

        // a scene name that cannot load: the first press asks for it, later presses ask nothing more
        w.Define("Shop", s => s.CreateNode("Back").AddComponent<BackButtonScript>(b => b.goToSceneName = "Nowhere"));
        // The new definition takes effect only when the scene is built again, so Shop has to be
        // loaded once more.
        SceneLoader.Load(5);
        w.Step(2);
        for (var i = 0; i < 3; i++)
        {
            // Each press gets a frame of its own, so three separate presses reach the script and
            // still only one message may be logged.
            w.Key(Key.Escape);
            w.Step();
        }
        Assert.Equal("Shop", w.SceneName);
        Assert.Equal(1, w.LoggedCount("no scene named 'Nowhere'"));
    }

    // ---- level pictures -----------------------------------------------------------------------------------

    private static (ShellWorld w, click_on_level[] pictures) LevelSelect(params string[] missing)
    {
        // The names in missing are scenes this world treats as not existing, which is how a level
        // becomes unavailable.
        var w = new ShellWorld(true, null, false, missing);
        var pics = new click_on_level[2];
        w.Define("LevelSelect", s =>
        {
            // Tap turns a picture's world position into a screen point, which needs a main camera
            // in the scene.
            var cam = s.CreateNode("Main Camera");
            cam.Tag = "MainCamera";
            cam.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            ShellWorld.SoundController(s);
            // Both pictures are given this same array. Its second entry is still null when the
            // first picture receives it and is filled on the next pass of the loop.
            var colliders = new Collider[2];
            for (var i = 0; i < 2; i++)
            {
                var n = s.CreateNode("Level" + i);
                n.LocalPosition = new Vector3(i == 0 ? -3 : 3, 0, 0);
                n.LocalScale = new Vector3(2, 2, 1);
                n.AddComponent<SpriteView>(v => v.sprite = w.Host.Sprites.Get("square"));
                colliders[i] = n.AddComponent<BoxCollider>();
                var badge = s.CreateNode("ComingSoon", n);
                badge.SetActive(false);
                // The left picture leads to scene 4 and the right one to scene 7.
                var index = i == 0 ? 4 : 7;
                pics[i] = n.AddComponent<click_on_level>(c =>
                {
                    c.nextlevel = index;
                    c.off_cold = colliders;
                    c.comingSoon = badge;
                });
            }
        });
        w.Start("LevelSelect");
        w.Step();
        return (w, pics);
    }

    /// <summary>
    /// Presses and lifts at the same screen point, with a frame after each so that down and up are
    /// handled separately. The point is worked out before the press, so later movement does not
    /// shift the release.
    /// </summary>
    private static void Tap(ShellWorld w, Node n)
    {
        var at = w.Host.WorldToScreen(n.Position);
        w.Host.QueueInput(InputEvent.Down(at.X, at.Y));
        w.Step();
        w.Host.QueueInput(InputEvent.Up(at.X, at.Y));
        w.Step();
    }

    /// <summary>
    /// Tapping the left picture must disable both colliders through off_cold, not just its own.
    /// After 0.5 s Loading is showing, with index 4 as its target.
    /// </summary>
    [Fact]
    public void Tapping_a_level_fades_it_turns_every_picture_off_and_loads_its_scene_through_the_loading_screen()
    {
        var (w, pics) = LevelSelect();
        using var _ = w;
        Tap(w, pics[0].Node);
        Assert.True(pics[0].GetComponent<SpriteView>()!.color.a < 1f);
        Assert.All(pics, p => Assert.False(p.GetComponent<Collider>()!.enabled));
        Assert.True(sound_controller.instance!.sounds[15].isPlaying);
        w.StepSeconds(0.5f);
        Assert.Equal("Loading", w.SceneName);
        Assert.Equal(4, loading_controller.loadlevelindex);
    }

    /// <summary>
    /// Only the flag is raised and the clock keeps running, so a full second is ample for a load
    /// that normally comes within 0.5 s.
    /// </summary>
    [Fact]
    public void A_level_tap_while_paused_does_nothing()
    {
        var (w, pics) = LevelSelect();
        using var _ = w;
        Game_level_menu_controller.check_pause_is_true = true;
        Tap(w, pics[0].Node);
        w.StepSeconds(1f);
        Assert.Equal("LevelSelect", w.SceneName);
        Assert.All(pics, p => Assert.True(p.GetComponent<Collider>()!.enabled));
    }

    /// <summary>
    /// With "FoodTruck" missing, the right picture, whose index is 7, shows its badge. Tapping it
    /// must leave both colliders on, so the other level can still be chosen.
    /// </summary>
    [Fact]
    public void A_level_whose_scene_does_not_exist_shows_coming_soon_and_loads_nothing()
    {
        var (w, pics) = LevelSelect("FoodTruck");
        using var _ = w;
        Assert.True(pics[0].IsAvailable);
        Assert.False(pics[1].IsAvailable);
        Assert.True(pics[1].comingSoon!.ActiveSelf);
        Assert.False(pics[0].comingSoon!.ActiveSelf);
        Tap(w, pics[1].Node);
        w.StepSeconds(1f);
        Assert.Equal("LevelSelect", w.SceneName);
        Assert.All(pics, p => Assert.True(p.GetComponent<Collider>()!.enabled));
    }

    // ---- the second settings popup ---------------------------------------------------------------------------

    private sealed class Second
    {
        public SettingPopup Popup = null!;
        public SoundManager Sounds = null!;
        public AudioSource Extra = null!;
        public Button Open = null!, Close = null!, Home = null!;
        public Node Panel = null!;
    }

    /// <summary>
    /// Builds the Shop with a SoundManager, one extra audio source and the second popup, and
    /// returns the holder that the callback fills.
    /// </summary>
    private static Second SecondPopupScene(ShellWorld w)
    {
        var p = new Second();
        w.Define("Shop", s =>
        {
            var sm = s.CreateNode("SoundManager");
            var fx = s.CreateNode("fx", sm).AddComponent<AudioSource>();
            var loop = s.CreateNode("loop", sm).AddComponent<AudioSource>(a => a.loop = true);
            p.Sounds = sm.AddComponent<SoundManager>(m =>
            {
                m.effectSource = fx;
                m.loopSource = loop;
                m.buttonClick = new AudioClip("click", 0.1f);
            });
            p.Extra = s.CreateNode("Extra").AddComponent<AudioSource>(a => a.volume = 0.7f);
            var canvas = s.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            p.Open = ShellWorld.UiButton(s, "Open", canvas);
            // Left active, unlike the panel in PlayScene, so SettingPopup has to close it itself;
            // the first-run test checks that.
            p.Panel = s.CreateNode("Panel", canvas);
            p.Close = ShellWorld.UiButton(s, "Close", p.Panel);
            p.Home = ShellWorld.UiButton(s, "Home", p.Panel);
            p.Popup = canvas.AddComponent<SettingPopup>(c =>
            {
                c.SettingPanelPopup = p.Panel;
                c.SettingOpenButton = p.Open;
                c.SettingCloseButton = p.Close;
                c.HomeButton = p.Home;
                c.extraAudio = new[] { p.Extra };
            });
        });
        return p;
    }

    /// <summary>
    /// Plays the same steps with and without "IsFirstTime" already stored. Both runs must end at
    /// full volume, but only the first stores "Vibration"; in the later run GetInt gives 0 for it.
    /// </summary>
    [Fact]
    public void Second_popup_first_run_stores_its_keys_and_sets_full_volumes_and_later_runs_without_stored_volumes_stay_audible()
    {
        foreach (var firstRun in new[] { true, false })
        {
            var w = new ShellWorld();
            using var _ = w;
            // Written before the scenes start, so the popup finds it and takes this for a later
            // run.
            if (!firstRun) w.Host.Settings.SetInt("IsFirstTime", 1);
            BgSoundController music = null!;
            w.Define("FirstScreen", s => music = ShellWorld.Music(s));
            var p = SecondPopupScene(w);
            w.Start("FirstScreen");
            w.Step();
            // Turned down first, so a volume of 1 after the Shop opens must have been set and is
            // not just left over.
            music.audioSource!.volume = 0.3f;
            SceneLoader.Load(5);
            w.Step();
            Assert.Equal(1, w.Host.Settings.GetInt("IsFirstTime"));
            Assert.Equal(firstRun ? 1 : 0, w.Host.Settings.GetInt("Vibration"));
            Assert.Equal(1f, p.Sounds.effectSource!.volume);
            Assert.Equal(1f, p.Sounds.loopSource!.volume);
            Assert.Equal(1f, music.audioSource.volume);
            Assert.False(p.Panel.ActiveSelf);
            Assert.False(p.Close.interactable);
            Assert.Equal(!firstRun, w.Logged("Sound 1"));
        }
    }

    /// <summary>
    /// While ForUI is set the Open button does nothing, which keeps two popups from being open
    /// together. No frames are stepped after the clicks, as this popup pauses and resumes within
    /// the click, without the 0.2 s delay of SettingPopup2.
    /// </summary>
    [Fact]
    public void Second_popup_opens_only_when_no_popup_owns_the_pointer_and_silences_the_loop_and_extras()
    {
        var w = new ShellWorld();
        using var _ = w;
        var p = SecondPopupScene(w);
        w.Start("Shop");
        w.Step();
        GameManager.Instance.ForUI = true;
        p.Open.Click();
        Assert.False(p.Panel.ActiveSelf);
        GameManager.Instance.ForUI = false;
        p.Open.Click();
        Assert.True(p.Panel.ActiveSelf);
        Assert.True(p.Close.interactable);
        Assert.Equal(0f, Time.Scale);
        Assert.True(GameManager.Instance.ForUI);
        Assert.Equal(0f, p.Sounds.loopSource!.volume);
        Assert.Equal(0f, p.Extra.volume);
        Assert.Contains(w.Host.Audio.Probe, e => e is { Clip: "click", Event: "oneshot" });
        p.Close.Click();
        Assert.Equal(1f, Time.Scale);
        Assert.False(GameManager.Instance.ForUI);
        Assert.Equal(1f, p.Sounds.loopSource.volume);
        // Closing sets the extra source to 1 and does not bring back the 0.7 it started with.
        Assert.Equal(1f, p.Extra.volume);
        Assert.False(p.Panel.ActiveSelf);
    }

    /// <summary>
    /// Home starts the clock at once, then opens FirstScreen between 0.2 and 0.3 s later without
    /// passing the loading screen.
    /// </summary>
    [Fact]
    public void Second_popup_home_goes_to_the_first_screen_and_back_goes_to_the_loading_screen()
    {
        var w = new ShellWorld();
        using var _ = w;
        var p = SecondPopupScene(w);
        w.Start("Shop");
        w.Step();
        p.Open.Click();
        p.Home.Click();
        Assert.Equal(1f, Time.Scale);
        w.StepSeconds(0.2f);
        Assert.Equal("Shop", w.SceneName);
        w.StepSeconds(0.1f);
        Assert.Equal("FirstScreen", w.SceneName);

        SceneLoader.Load(5);
        w.Step(2);
        // Set beforehand to show that BackBtnPress opens the loading screen without changing its
        // target.
        loading_controller.loadlevelindex = 8;
        w.Host.Scenes.Current!.Roots.First(r => r.Name == "Canvas").GetComponent<SettingPopup>()!.BackBtnPress();
        w.Step();
        Assert.Equal("Loading", w.SceneName);
        Assert.Equal(8, loading_controller.loadlevelindex);
    }

    /// <summary>
    /// The Station's lift frees the scene's input 2 s after the scene opens, also the flags the Settings button has
    /// just raised: a toy can then be picked up in the 0.2 s before the popup pauses the game. The pause lets go of
    /// it, as the back key does, or its release would wait on the frozen clock with the toy held on the drag layer.
    /// </summary>
    [Fact]
    public void A_toy_in_the_hand_when_the_settings_popup_pauses_the_game_is_let_go()
    {
        using var w = new SceneWorld("Station");
        var popup = w.Host.Scenes.Current!.AllNodes().Select(n => n.GetComponent<SettingPopup2>()).OfType<SettingPopup2>().Single();
        var notebook = w.Get<Interactable>("Notebook");
        w.Look(notebook.Node.Position.X);
        // Chosen to leave a gap between two timers: the lift frees input at 2 s, and the popup
        // opened at 1.85 s pauses at 2.05 s, so the toy can be grabbed for about 0.05 s.
        w.StepSeconds(1.85f);
        popup.openpopuop();
        // Steps frame by frame to stop as soon as input is free. The limit of 20 keeps a flag that
        // never drops from hanging the test; the check after it then fails.
        for (var i = 0; i < 20 && GameManager.Instance.ForUI; i++) w.Host.Step();
        Assert.False(GameManager.Instance.ForUI); // the lift's 2 s are up
        var finger = new Finger(w.Host);
        finger.Press(w.ScreenOf(w.Middle("Notebook")));
        // The toy must really be in the hand before the pause, or letting it go would not be
        // tested.
        Assert.Same(notebook.Node, ItemMover.selectedItem);
        for (var i = 0; i < 20 && Time.Scale > 0; i++) w.Host.Step();
        Assert.Equal(0f, Time.Scale);

        // The finger lifts only after the pause has begun, so the toy has to be let go with the
        // clock standing still.
        finger.Release();
        w.StepSeconds(2f);

        Assert.Null(ItemMover.selectedItem);
        Assert.Null(new SoakChecker(w.Host).CheckPlaces());
        finger.Press(w.ScreenOf(w.Middle("Notebook")));
        Assert.Null(ItemMover.selectedItem); // with the popup up, a press on the toy takes nothing
        finger.Release();
        popup.closepopup();
        w.StepSeconds(1f);
        // The press made during the pause must not take effect late, once the clock runs again.
        Assert.Null(ItemMover.selectedItem);
        Assert.False(ItemMover.stop);
    }
}
