using System.Numerics;
using System.Text.Json;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The app shell in the real window: real clicks through the first screen, the privacy notice, the main menu, the
/// level picker, a play scene and its settings popup; the Sound and Music switches kept across a restart, heard
/// (or not) on the sound server's null sink.
/// </summary>
[Collection(E2eCollection.Name)]
public sealed class ShellFlowTests(E2eSession session)
{
    // Where the shell's buttons sit on the 1920 x 1080 virtual screen (origin bottom-left).
    private static readonly Vector2 PrivacyOk = new(960, 370);
    private static readonly Vector2 PlayButton = new(960, 520);
    private static readonly Vector2 HouseCard = new(355, 670);
    private static readonly Vector2 SettingsButton = new(1815, 885);
    private static readonly Vector2 PopupSound = new(750, 520);
    private static readonly Vector2 PopupMusic = new(960, 520);
    private static readonly Vector2 PopupHome = new(1170, 520);
    private static readonly Vector2 PopupClose = new(1300, 760);
    // The main menu's popup has no Home: its two switches sit apart around the middle.
    private static readonly Vector2 MenuPopupSound = new(840, 520);
    private static readonly Vector2 MenuPopupMusic = new(1080, 520);

    // On the first run the menu says it shows the privacy notice (no ad loads before it is accepted); later,
    // offline, the main menu's rewarded ad fails to load about a second after the menu opens: the menu is up.
    private const string FirstRunMenuIsUp = "info: privacy notice shown; no ads until it is accepted";
    private const string MenuIsUp = "info: RewardedAdFailedToLoad event received with message:";
    private const string LoadingScreenStarted = "warning: No internet connection";

    [E2eFact]
    public void From_launch_real_clicks_go_through_the_privacy_notice_menu_and_level_picker_to_the_House_and_home()
    {
        var dir = SettingsDir();
        var dump = Path.Combine(dir, "dump.json");
        using var run = GameRun.Start(session, "--settings-dir", dir, "--offline", "--frames", "1800", "--dump", dump);
        run.WaitForWindow();
        Await(() => run.Stderr.Contains(FirstRunMenuIsUp), run, "the main menu to open");

        ClickUntil(run, PrivacyOk, () => Stored(dir).Int("first_term_policy") == 1, "the privacy notice to be accepted");
        // Repeating any of these presses before its effect shows is harmless: a second Play or level tap asks for
        // the same trip, and Settings then Home again only if the first pair left the House in place.
        ClickUntil(run, PlayButton, () => Count(run.Stderr, LoadingScreenStarted) >= 2, "the loading screen after Play");
        Await(() => Stored(dir).Int("Value_of_house") == 3, run, "the level picker");
        Thread.Sleep(500);
        ClickUntil(run, HouseCard, () => Count(run.Stderr, LoadingScreenStarted) >= 3, "the loading screen after the House card");
        Await(() => Stored(dir).Int("Value_of_house") == 4, run, "the House");
        Thread.Sleep(800);
        ClickUntil(run, () =>
        {
            run.Click(SettingsButton);
            Thread.Sleep(700); // the panel opens 0.2 s after the press
            run.Click(PopupHome);
        }, () => Count(run.Stderr, LoadingScreenStarted) >= 4, "the loading screen back to the menu");

        Assert.Equal(0, run.WaitForExit(TimeSpan.FromMinutes(3)));
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("MainMenu", state.RootElement.GetProperty("scene").GetProperty("name").GetString());
        var statics = state.RootElement.GetProperty("statics");
        Assert.False(statics.GetProperty("Game_level_menu_controller.check_pause_is_true").GetBoolean());
        Assert.Equal(1.0, state.RootElement.GetProperty("timeScale").GetDouble());
        Assert.Equal(1, Count(run.Stderr, "info: enter in perfab"));
    }

    [E2eFact]
    public void Sound_and_music_switched_off_stay_off_after_a_restart_and_the_music_is_not_heard()
    {
        var dir = SettingsDir();
        using (var first = GameRun.Start(session, "--settings-dir", dir, "--offline"))
        {
            first.WaitForWindow();
            Await(() => first.Stderr.Contains(FirstRunMenuIsUp), first, "the main menu to open");
            using (var heard = SoundCapture.Start(session))
            {
                Thread.Sleep(1500);
                var (peak, _, seconds) = heard.Stop();
                Assert.True(seconds > 1, $"the recording is {seconds:0.00} s long");
                Assert.True(peak > 0.01, $"the music should be heard with the settings on (peak {peak:0.0000})");
            }
            ClickUntil(first, PrivacyOk, () => Stored(dir).Int("first_term_policy") == 1, "the privacy notice to be accepted");
            // Pressing Settings again while the panel is up lands on its backdrop and changes nothing, so the
            // pair can be repeated until the switch is seen on disk.
            ClickUntil(first, () =>
            {
                first.Click(SettingsButton);
                Thread.Sleep(1000); // the panel opens 0.2 s after the press
                first.Click(MenuPopupSound);
            }, () => Stored(dir).String("sound_on") == "off", "Sound to be switched off");
            ClickUntil(first, MenuPopupMusic, () => Stored(dir).String("music_on") == "off", "Music to be switched off");
            first.Click(PopupClose);
        }

        using var silence = SoundCapture.Start(session);
        using var second = GameRun.Start(session, "--settings-dir", dir, "--offline");
        second.WaitForWindow();
        Await(() => second.Stderr.Contains(MenuIsUp), second, "the main menu to open after the restart");
        Thread.Sleep(1000);
        var (quietPeak, _, length) = silence.Stop();
        Assert.True(length > 2, $"the recording is {length:0.00} s long");
        Assert.True(quietPeak < 0.002, $"with Music off nothing should be heard from start-up on (peak {quietPeak:0.0000})");
        Assert.Equal("off", Stored(dir).String("sound_on"));
        Assert.Equal("off", Stored(dir).String("music_on"));
    }

    // ---- helpers -------------------------------------------------------------------------------------------------

    private string SettingsDir() => session.NewFolder("shell");

    private static void Await(Func<bool> condition, GameRun run, string what)
    {
        if (!E2eSession.WaitFor(condition, TimeSpan.FromSeconds(45)))
            Assert.Fail($"waited in vain for {what}; the game said:\n{run.Stderr}");
    }

    /// <summary>
    /// Clicks until the effect is seen (at most three times): a click that lands while the game is still busy
    /// with a frame is not lost for good. Only for clicks that change nothing when repeated after they worked.
    /// </summary>
    private static void ClickUntil(GameRun run, Action click, Func<bool> effect, string what)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            click();
            if (E2eSession.WaitFor(effect, TimeSpan.FromSeconds(5))) return;
        }
        Assert.Fail($"three clicks did not bring {what}; the game said:\n{run.Stderr}");
    }

    private static void ClickUntil(GameRun run, Vector2 at, Func<bool> effect, string what) =>
        ClickUntil(run, () => run.Click(at), effect, what);

    private static int Count(string text, string line) =>
        text.Split('\n').Count(l => l.StartsWith(line, StringComparison.Ordinal));

    private static StoredFile Stored(string dir) => StoredFile.Read(Path.Combine(dir, "settings.json"));

    /// <summary>The game's settings file as it is on disk right now (empty while not yet written).</summary>
    private sealed class StoredFile(JsonElement? root)
    {
        public static StoredFile Read(string path)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                return new StoredFile(doc.RootElement.Clone());
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                return new StoredFile(null);
            }
        }

        public int Int(string key) =>
            root is { } r && r.TryGetProperty("ints", out var ints) && ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;

        public string String(string key) =>
            root is { } r && r.TryGetProperty("strings", out var s) && s.TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";
    }
}
