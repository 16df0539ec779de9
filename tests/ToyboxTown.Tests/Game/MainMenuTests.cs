/*
 * Runs the main menu and the rate prompt in simulated scenes and checks what buttons, the back key
 * and scene changes do to popups, ads, sounds, time scale and the pointer flags. MainMenu passes
 * through FirstScreen, where the ads service is made, then loads the menu scene and returns the
 * world with a Menu holding its parts; RatePromptWorld does the same for a scene with the rate
 * prompt. Tests call the controller's handlers directly and step frames or seconds, as several
 * handlers act after a delay. Some state is static and carries over between scenes, such as the
 * prompt's counter, so the order of loads matters.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class MainMenuTests
{
    /// <summary>
    /// Filled while the scenes are being built, so its members are usable once MainMenu has loaded
    /// the menu scene.
    /// </summary>
    private sealed class Menu
    {
        public main_menu_canvas_controller C = null!;
        public Node Exit = null!, Privacy = null!, FirstPrivacy = null!;
        public Button Play = null!, PrivacyBtn = null!, Rate = null!, Setting = null!;
        public MobAdsNetwork Ads = null!;
        public sound_controller Sound = null!;
    }

    private static (ShellWorld w, Menu m) MainMenu(bool accepted, string canvasName = "Canvas", bool online = true)
    {
        var w = new ShellWorld(online);
        // The acceptance must be stored before the scenes start, because the menu reads it on
        // loading to choose between the notice and the ads.
        if (accepted) w.Host.Settings.SetInt("first_term_policy", 1);
        var m = new Menu();
        // ??= keeps the first service if FirstScreen is built again, so m.Ads goes on pointing at
        // the instance made at the start.
        w.Define("FirstScreen", s => m.Ads ??= ShellWorld.AdsService(s));
        w.Define("MainMenu", s =>
        {
            m.Sound = ShellWorld.SoundController(s);
            var canvas = s.CreateNode(canvasName);
            canvas.AddComponent<Canvas>();
            m.Exit = s.CreateNode("ExitPopup", canvas);
            m.Privacy = s.CreateNode("PrivacyCanvas", canvas);
            m.FirstPrivacy = s.CreateNode("FirstTimePrivacy", canvas);
            // Starts hidden so that seeing it active proves the first-run code showed it. Exit and
            // Privacy are left active for the opposite reason: the menu has to hide them itself.
            m.FirstPrivacy.SetActive(false);
            m.Play = ShellWorld.UiButton(s, "Play", canvas);
            m.PrivacyBtn = ShellWorld.UiButton(s, "PrivacyButton", canvas);
            m.Rate = ShellWorld.UiButton(s, "RateButton", canvas);
            m.Setting = ShellWorld.UiButton(s, "SettingButton", canvas);
            m.C = canvas.AddComponent<main_menu_canvas_controller>(c =>
            {
                c.exitpopup = m.Exit;
                c.prviacycanvas = m.Privacy;
                c.firsttimeprivacy = m.FirstPrivacy;
                c.plbtn = m.Play;
                // One button serves both as the clickable control and as the node that bounces;
                // the Privacy and Rate buttons are wired in the same double way.
                c.playgbtn2 = m.Play.Node;
                c.privacybtn2 = m.PrivacyBtn.Node;
                c.rateusntn2 = m.Rate.Node;
                c.privacy = m.PrivacyBtn;
                c.rate = m.Rate;
                c.setting = m.Setting;
            });
            canvas.AddComponent<load_privacy_firsttime>(l => l.loadpolicyfirst = m.FirstPrivacy);
        });
        w.Start("FirstScreen");
        // FirstScreen gets a frame before the menu is loaded, so the ads service is already
        // running when the menu starts.
        w.Step();
        SceneLoader.Load(2);
        w.Step();
        return (w, m);
    }

    [Fact]
    public void First_run_shows_the_notice_starts_no_ads_and_the_first_acceptance_starts_them_with_a_banner()
    {
        var (w, m) = MainMenu(accepted: false);
        // A named using variable, not a discard: it disposes the world when the test ends.
        using var _ = w;
        Assert.True(m.FirstPrivacy.ActiveSelf);
        Assert.False(m.Exit.ActiveSelf);
        Assert.False(m.Privacy.ActiveSelf);
        Assert.Equal(BannerStatus.Hide, m.Ads.statusOfBanner); // the menu's canvas is named "Canvas"
        // Sixty idle frames show that the ads are not merely late: without acceptance nothing
        // initializes them.
        w.Step(60);
        Assert.Equal(0, w.Ads.InitializeCalls);

        m.C.okayprivacyclick();
        Assert.False(m.FirstPrivacy.ActiveSelf);
        Assert.Equal(1, w.Host.Settings.GetInt("first_term_policy"));
        Assert.Equal(1, w.Ads.InitializeCalls);
        Assert.Equal(BannerStatus.Show, m.Ads.statusOfBanner);
        Assert.True(m.Sound.sounds[13].isPlaying);
        // Skips to the first of these texts and takes four lines in a row, so order and neighbours
        // are checked and an extra line in between would fail.
        var log = w.Host.Log.Lines.Select(l => l.Text).SkipWhile(t => t != "enter in exit funcation").Take(4);
        Assert.Equal(new[] { "enter in exit funcation", "0", "enter in perfab", "0" }, log);
        // Initialization and then loading take a fixed number of frames each in the local SDK; two
        // frames are added as slack before the banner must be visible.
        w.Step(LocalAdsSdk.InitializeFrames + LocalAdsSdk.LoadFrames + 2);
        Assert.True(w.Ads.BannerVisible);

        // accepted again from the Privacy button: only closes
        m.C.privacyfun();
        // The privacy canvas is looked for 0.4 s after the call, not at once.
        w.StepSeconds(0.4f);
        Assert.True(m.Privacy.ActiveSelf);
        m.C.okayprivacyclick();
        Assert.False(m.Privacy.ActiveSelf);
        Assert.Equal(1, w.Ads.InitializeCalls);
        Assert.Equal(1, w.LoggedCount("enter in perfab"));
    }

    [Fact]
    public void Later_runs_hide_the_notice_and_start_the_ads_with_the_menu()
    {
        // The canvas name decides the banner at menu start: under "Canvas" it stays hidden, as the
        // first-run test shows, while under another name it is shown right away.
        var (w, m) = MainMenu(accepted: true, canvasName: "MenuCanvas");
        using var _ = w;
        Assert.False(m.FirstPrivacy.ActiveSelf);
        Assert.Equal(1, w.Ads.InitializeCalls);
        Assert.Equal(BannerStatus.Show, m.Ads.statusOfBanner);
    }

    [Fact]
    public void Play_bounces_plays_its_slot_locks_the_other_buttons_and_leaves_for_the_level_picker_without_an_ad()
    {
        var (w, m) = MainMenu(accepted: true);
        using var _ = w;
        m.C.Playfun();
        Assert.True(loading_controller.stop_ads_at_play);
        Assert.True(m.Sound.sounds[15].isPlaying);
        Assert.False(m.PrivacyBtn.interactable || m.Rate.interactable || m.Setting.interactable);
        // Play itself stays enabled, which is what makes the second tap further down possible.
        Assert.True(m.Play.interactable);
        w.StepSeconds(0.15f);
        Assert.True(m.Play.Node.LocalScale.X > 1.04f);
        m.C.Playfun(); // a second tap in the delay schedules a second request, dropped with the scene
        // Now 1.05 s after the first tap but only 0.9 s after the second, so the scene change seen
        // here comes from the first request.
        w.StepSeconds(0.9f);
        Assert.Equal("Loading", w.SceneName);
        Assert.Equal(3, loading_controller.loadlevelindex);
        Assert.True(loading_controller.stop_ads_at_play);
    }

    [Fact]
    public void Back_key_opens_the_exit_popup_even_over_the_privacy_notice_but_not_with_settings_open()
    {
        var (w, m) = MainMenu(accepted: false);
        using var _ = w;
        w.Key(Key.Escape);
        w.Step();
        Assert.True(m.Exit.ActiveSelf);
        w.Key(Key.Escape);
        w.Step();
        Assert.False(m.Exit.ActiveSelf); // the back key on the open exit popup is its "no"
        Assert.True(m.FirstPrivacy.ActiveSelf);

        m.C.settingfun();
        // With settings open the back key must not bring up the exit popup; Exitfun then clears
        // the static flag and the key works again.
        w.Key(Key.Escape);
        w.Step();
        Assert.False(m.Exit.ActiveSelf);
        m.C.Exitfun();
        Assert.False(main_menu_canvas_controller.checksettingopenornot);
        w.Key(Key.Escape);
        w.Step();
        Assert.True(m.Exit.ActiveSelf);
    }

    [Fact]
    public void Exit_popup_buttons_give_the_menu_back_or_quit()
    {
        var (w, m) = MainMenu(accepted: true);
        using var _ = w;
        // Locks the other buttons first, so finding them interactable later proves that Exitfun
        // unlocked them.
        m.C.Playfun();
        // exitfun and Exitfun differ only in case: the first leads into the exit popup, the second
        // is its "no" and hands the menu back.
        m.C.exitfun();
        // Stopped by hand, so the scale of 1 found after Exitfun can only have been restored by
        // it.
        Time.Scale = 0f;
        m.C.Exitfun();
        Assert.Equal(1f, Time.Scale);
        Assert.True(m.PrivacyBtn.interactable && m.Rate.interactable && m.Setting.interactable && m.Play.interactable);
        Assert.False(m.Exit.ActiveSelf);
        m.C.exitfun();
        m.C.quit();
        Assert.False(m.Exit.ActiveSelf);
        // The host records the wish to quit, so the test can read it and carry on.
        Assert.True(w.Host.QuitRequested);
    }

    [Fact]
    public void Rate_button_asks_the_grown_up_gate_a_second_after_the_tap_and_never_opens_the_page_itself()
    {
        var (w, m) = MainMenu(accepted: true);
        using var _ = w;
        m.C.exitfun();
        m.C.rateusgoogleplay();
        // 0.95 s and then 1.05 s enclose the one-second delay: no log line before it, the line
        // after it.
        w.StepSeconds(0.95f);
        Assert.False(w.Logged("no grown-up gate in this scene: the store page stays closed"));
        w.StepSeconds(0.1f);
        Assert.True(w.Logged("no grown-up gate in this scene: the store page stays closed"));
        Assert.Empty(w.Host.Platform.OpenedUris);
        Assert.False(m.Exit.ActiveSelf);
        Assert.False(m.C.checkrateusopenornot);
    }

    // ---- rate prompt -----------------------------------------------------------------------------------------

    private static (ShellWorld w, Func<Node> prompt) RatePromptWorld()
    {
        var w = new ShellWorld();
        Node prompt = null!;
        w.Define("FirstScreen", s => ShellWorld.AdsService(s));
        w.Define("Shop", s =>
        {
            ShellWorld.SoundController(s);
            prompt = s.CreateNode("RatePrompt");
            prompt.SetActive(false);
            s.CreateNode("Rate").AddComponent<show_privacy_popup>(r => r.rateuspopup = prompt);
        });
        w.Start("FirstScreen");
        w.Step();
        return (w, () => prompt);
    }

    [Fact]
    public void The_rate_prompt_opens_on_every_third_start_and_pauses_the_game_until_answered()
    {
        var (w, prompt) = RatePromptWorld();
        using var _ = w;
        var opened = new List<bool>();
        for (var start = 1; start <= 6; start++)
        {
            // Reloading builds the scene afresh and counts as one start; the count itself survives
            // in a static field.
            SceneLoader.Load(5);
            w.Step(2);
            opened.Add(prompt().ActiveSelf);
            if (!prompt().ActiveSelf) continue;
            Assert.Equal(0f, Time.Scale);
            Assert.True(GameManager.Instance.ForUI && GameManager.Instance.ForMiniGame);
            Assert.True(Game_level_menu_controller.check_pause_is_true);
            var rate = w.Host.Scenes.FindFirst<show_privacy_popup>()!;
            // The two openings are answered differently, start 3 by closing and start 6 by rating,
            // and both must lift the pause, clear the flags and play the sound.
            if (start == 3) rate.onclickexitrate();
            else rate.showrate();
            Assert.Equal(1f, Time.Scale);
            Assert.False(GameManager.Instance.ForUI || GameManager.Instance.ForMiniGame);
            Assert.False(Game_level_menu_controller.check_pause_is_true);
            Assert.False(prompt().ActiveSelf);
            Assert.True(sound_controller.instance!.sounds[4].isPlaying);
        }
        Assert.Equal(new[] { false, false, true, false, false, true }, opened);
        Assert.Empty(w.Host.Platform.OpenedUris); // "rate now" asks the grown-up gate, and this scene has none
    }

    [Fact]
    public void Leaving_a_scene_while_the_rate_prompt_holds_the_pause_leaves_the_next_one_running()
    {
        var (w, prompt) = RatePromptWorld();
        using var _ = w;
        // Two starts are counted in advance, so the next load is the third and opens the prompt.
        show_privacy_popup.show = 2;
        SceneLoader.Load(5);
        w.Step(2);
        Assert.True(prompt().ActiveSelf);
        // The prompt is left unanswered, so neither answer handler runs; leaving the scene has to
        // restore the time scale and the flags.
        SceneLoader.Load(2);
        w.Step();
        Assert.Equal(1f, Time.Scale);
        Assert.False(GameManager.Instance.ForUI || Game_level_menu_controller.check_pause_is_true);
    }
}
