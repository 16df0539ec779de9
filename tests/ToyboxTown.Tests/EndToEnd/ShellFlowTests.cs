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

    // Offline, the main menu's rewarded ad fails to load about a second after the menu opens: the menu is up.
    private const string MenuIsUp = "info: RewardedAdFailedToLoad event received with message:";
    private const string LoadingScreenStarted = "warning: No internet connection";

    [E2eFact]
    public void Sound_and_music_switched_off_stay_off_after_a_restart_and_the_music_is_not_heard()
    {
        var dir = SettingsDir();
        using (var first = GameRun.Start(session, "--settings-dir", dir, "--offline"))
        {
            first.WaitForWindow();
            Await(() => first.Stderr.Contains(MenuIsUp), first, "the main menu to open");
            using (var heard = SoundCapture.Start(session))
            {
                Thread.Sleep(1500);
                var (peak, _, seconds) = heard.Stop();
                Assert.True(seconds > 1, $"the recording is {seconds:0.00} s long");
                Assert.True(peak > 0.01, $"the music should be heard with the settings on (peak {peak:0.0000})");
            }
            first.Click(PrivacyOk);
            Await(() => Stored(dir).Int("first_term_policy") == 1, first, "the privacy notice to be accepted");
            first.Click(SettingsButton);
            Thread.Sleep(1000); // the panel opens 0.2 s after the press
            first.Click(PopupSound);
            first.Click(PopupMusic);
            first.Click(PopupClose);
            Await(() => Stored(dir).String("sound_on") == "off" && Stored(dir).String("music_on") == "off", first,
                "the switches to be stored");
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

    private string SettingsDir() => Directory.CreateDirectory(Path.Combine(session.WorkDir, "shell-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    private static void Await(Func<bool> condition, GameRun run, string what)
    {
        if (!E2eSession.WaitFor(condition, TimeSpan.FromSeconds(45)))
            Assert.Fail($"waited in vain for {what}; the game said:\n{run.Stderr}");
    }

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
