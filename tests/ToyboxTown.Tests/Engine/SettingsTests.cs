/*
 * Tests how settings are stored, read back and recovered from damage. Each test has its own
 * temporary folder, where it puts settings.json, its backup or leftover files before it creates a
 * host, because the host reads the settings when it is constructed. LoadedFrom then tells whether
 * the file, the backup or the defaults were used, and the host's log shows the warnings. Later
 * tests cover the choice of the default folder and a separate writer process that is killed again
 * and again.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so a fresh name here means
    /// that no two of them share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "toybox-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A failure to delete the folder is ignored so that it does not fail a test that passed;
        // exceptions other than IOException still come through.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string Main => Path.Combine(_dir, SettingsStore.FileName);
    private string Bak => Main + ".bak";

    /// <summary>
    /// Reads the folder as it stands at this moment, so a test has to write its files before
    /// calling this.
    /// </summary>
    private GameHost Host() =>
        new(new HeadlessBackend(), new HostOptions { Quiet = true, SettingsDir = _dir }) { CatchExceptions = false };

    /// <summary>
    /// Makes the bytes with the store's own Serialize, so they have the form it writes. The tests
    /// use 1 and "on" for the main file and 0 and "off" for the backup, so a value read back tells
    /// which one it came from.
    /// </summary>
    private static byte[] GoodFile(int soundOn, string music)
    {
        var s = new SettingsStore();
        s.SetInt("sound_on", soundOn);
        s.SetString("music_on", music);
        s.SetFloat("sound_volume", 0.75f);
        return s.Serialize();
    }

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_zero_and_empty()
    {
        using (var host = Host())
        {
            host.Scenes.LoadNow("T", _ => { });
            StoredSettings.SetInt("Value_of_house", 3);
            StoredSettings.SetFloat("music_volume", 0.25f);
            StoredSettings.SetString("sound_on", "off");
            Assert.False(File.Exists(Main)); // written at the end of the frame, not before
            host.Step();
            Assert.True(File.Exists(Main));
            StoredSettings.SetInt("Value_of_house", 4);
            // A second write, so the file holding 3 becomes the backup and the new file holds 4.
            host.Step();
        }
        // The first host is disposed by now, so the values read here have come from the disk.
        using (var host = Host())
        {
            Assert.Equal(4, StoredSettings.GetInt("Value_of_house"));
            Assert.Equal(0.25f, StoredSettings.GetFloat("music_volume"));
            Assert.Equal("off", StoredSettings.GetString("sound_on"));
            Assert.Equal(0, StoredSettings.GetInt("missing"));
            Assert.Equal(0f, StoredSettings.GetFloat("missing"));
            Assert.Equal("", StoredSettings.GetString("missing"));
            Assert.False(StoredSettings.HasKey("missing"));
            Assert.Equal("file", host.Settings.LoadedFrom);
            Assert.Empty(host.Log.Lines);
        }
        // The previous file is the backup; no temp files are left behind.
        Assert.Contains("\"Value_of_house\": 3", File.ReadAllText(Bak));
        // The exact list of names also shows that no temporary or corrupt file is left; the log is
        // the host's own.
        Assert.Equal(new[] { "settings.json", "settings.json.bak", "toybox-town.log" },
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Gives each case twice, with a good backup and without, so 13 kinds of damage make 26 rows.
    /// </summary>
    public static IEnumerable<object[]> BadFiles()
    {
        var good = GoodFile(1, "on");
        // Some entries are not JSON at all, such as the first half of a good file. Others parse
        // but have the wrong shape, such as 1.5 where an int belongs, and have to be turned away
        // just the same. The 200 nested arrays go past System.Text.Json's default depth limit of
        // 64.
        var cases = new (string name, byte[] bytes)[]
        {
            ("empty", Array.Empty<byte>()),
            ("NUL-filled", new byte[4096]),
            ("truncated", good[..(good.Length / 2)]),
            ("garbage", Encoding.UTF8.GetBytes("}{ this is not json ]]")),
            ("wrong types", Encoding.UTF8.GetBytes("{\"ints\": {\"sound_on\": \"yes\"}, \"floats\": {}, \"strings\": {}}")),
            ("float for an int", Encoding.UTF8.GetBytes("{\"ints\": {\"sound_on\": 1.5}}")),
            ("not an object", Encoding.UTF8.GetBytes("[1, 2, 3]")),
            ("section not an object", Encoding.UTF8.GetBytes("{\"strings\": 7}")),
            // Files the JSON reader itself refuses, each with its own kind of exception.
            ("duplicate key", Encoding.UTF8.GetBytes("{\"ints\": {\"sound_on\": 1, \"sound_on\": 0}}")),
            ("duplicate section", Encoding.UTF8.GetBytes("{\"ints\": {}, \"ints\": {}}")),
            ("bytes that are not UTF-8", [.. "{\"strings\": {\"music_on\": \""u8, 0xC3, 0x28, 0xFF, .. "\"}}"u8]),
            ("lone surrogate escape", Encoding.UTF8.GetBytes("{\"strings\": {\"music_on\": \"\\ud800\"}}")),
            ("nesting too deep", Encoding.UTF8.GetBytes(new string('[', 200) + new string(']', 200))),
        };
        foreach (var (name, bytes) in cases)
        {
            yield return new object[] { name, bytes, true };
            yield return new object[] { name, bytes, false };
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_with_one_warning_and_play_goes_on_from_the_backup_or_defaults(
        string name, byte[] bytes, bool withBackup)
    {
        File.WriteAllBytes(Main, bytes);
        if (withBackup) File.WriteAllBytes(Bak, GoodFile(0, "off"));

        using var host = Host();

        // The backup holds "off", so reading "off" shows that its values are in use, and an empty
        // string that nothing was taken from either file.
        Assert.Equal(withBackup ? "backup" : "defaults", host.Settings.LoadedFrom);
        Assert.Equal(withBackup ? "off" : "", host.Settings.GetString("music_on"));
        // Exactly one warning is wanted, however the file is damaged. The name of the case goes
        // into the message because the row's raw bytes say little.
        var warnings = host.Log.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.True(warnings.Count == 1, $"{name}: {warnings.Count} warnings");
        Assert.Contains("settings.json", warnings[0].Text);
        Assert.Contains(withBackup ? "using settings.json.bak" : "starting from defaults", warnings[0].Text);
        var aside = Directory.GetFiles(_dir, "settings.json.corrupt-*");
        Assert.Single(aside);
        // The copy set aside has to match byte for byte, so the player's data can still be looked
        // at or rescued.
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        Assert.Contains(Path.GetFileName(aside[0]), warnings[0].Text);
        Assert.Contains(warnings[0].ToString(), File.ReadAllText(Path.Combine(_dir, LogSink.FileName)));

        // Play goes on and the next write leaves a good file again.
        host.Scenes.LoadNow("T", _ => { });
        StoredSettings.SetInt("sound_on", 1);
        host.Step();
        // A second host on the same folder reads what the first has just written, which shows that
        // the bad file was replaced by a good one on disk and not only in memory.
        using var check = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, SettingsDir = _dir });
        Assert.Equal("file", check.Settings.LoadedFrom);
        Assert.Equal(1, check.Settings.GetInt("sound_on"));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_valid_and_keeps_its_values()
    {
        File.WriteAllBytes(Main, [0xEF, 0xBB, 0xBF, .. GoodFile(1, "on")]);
        using var host = Host();
        // There is no backup in the folder, so refusing the file would give "defaults" and a
        // warning.
        Assert.Equal("file", host.Settings.LoadedFrom);
        Assert.Equal("on", host.Settings.GetString("music_on"));
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void Temp_files_left_by_a_killed_writer_are_removed_on_start_and_the_whole_file_is_used()
    {
        File.WriteAllBytes(Main, GoodFile(1, "on"));
        // These bytes still parse, with "of" in place of "off", so a store that picked up the
        // temporary file would show it by its value and not by a parse error.
        File.WriteAllBytes(Main + ".tmp", GoodFile(0, "of")); // half-written: cut short
        File.WriteAllBytes(Main + ".bak.tmp", [0, 0, 0]);
        using var host = Host();
        Assert.Equal("file", host.Settings.LoadedFrom);
        Assert.Equal("on", host.Settings.GetString("music_on"));
        Assert.False(File.Exists(Main + ".tmp"));
        Assert.False(File.Exists(Main + ".bak.tmp"));
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void A_bad_file_and_a_bad_backup_start_from_defaults_with_one_warning_keeping_both()
    {
        // A lone brace ends too early, and NUL characters are not JSON. Each file is set aside
        // under its own name, yet the two share one warning.
        File.WriteAllText(Main, "{");
        File.WriteAllText(Bak, "\0\0\0");
        using var host = Host();
        Assert.Equal("defaults", host.Settings.LoadedFrom);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Single(Directory.GetFiles(_dir, "settings.json.bak.corrupt-*"));
    }

    [Fact]
    public void A_missing_file_with_a_good_backup_uses_the_backup()
    {
        File.WriteAllBytes(Bak, GoodFile(1, "on"));
        using var host = Host();
        Assert.Equal("backup", host.Settings.LoadedFrom);
        Assert.Equal(1, host.Settings.GetInt("sound_on"));
        // A missing file is not a damaged one, so nothing is set aside.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void A_float_the_file_cannot_hold_is_refused_and_the_store_still_writes()
    {
        using var host = Host();
        host.Settings.SetFloat("sound_volume", 0.5f);
        // JSON has no number for NaN. The call is refused with a warning and the earlier 0.5
        // stays, so the Flush after it can still write the file.
        host.Settings.SetFloat("sound_volume", float.NaN);
        host.Settings.Flush();
        Assert.Equal(0.5f, host.Settings.GetFloat("sound_volume"));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
        Assert.Contains("0.5", File.ReadAllText(Main));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_values_in_memory_with_one_warning()
    {
        var blocked = Path.Combine(_dir, "not-a-folder");
        // A plain file stands where the folder should be, so the folder cannot be created and each
        // write fails.
        File.WriteAllText(blocked, "a file where the settings folder should be");
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true, SettingsDir = blocked });
        host.Scenes.LoadNow("T", _ => { });
        StoredSettings.SetString("sound_on", "off");
        host.StepFrames(5);
        StoredSettings.SetInt("Value_of_house", 2);
        // There have now been two changes and ten frames, and still only one warning: a write that
        // keeps failing must not fill the log.
        host.StepFrames(5);
        Assert.Equal("off", StoredSettings.GetString("sound_on"));
        Assert.Equal(2, StoredSettings.GetInt("Value_of_house"));
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("cannot write settings"));
        // Still dirty, because the values have not reached the disk.
        Assert.True(host.Settings.IsDirty);
    }

    [Fact]
    public void The_default_folder_is_always_absolute_following_XDG_CONFIG_HOME_then_HOME()
    {
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block even if an assertion fails.
        var oldXdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            // An absolute XDG_CONFIG_HOME comes first, before HOME, and the program's own folder
            // name is added to it.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/toybox-town", SettingsStore.DefaultFolder());
            Assert.Equal(Path.GetFullPath("given"), SettingsStore.ResolveFolder("given"));
            Assert.Equal(SettingsStore.DefaultFolder(), SettingsStore.ResolveFolder(null));

            // A relative XDG_CONFIG_HOME is ignored; a home folder that does not exist yet is still the place.
            var missingHome = Path.Combine(_dir, "no-such-home");
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/config");
            Environment.SetEnvironmentVariable("HOME", missingHome);
            // The notice stays null because a home folder that does not exist yet is still a
            // usable answer.
            Assert.Equal(Path.Combine(missingHome, ".config", "toybox-town"), SettingsStore.DefaultFolder(out var notice));
            Assert.Null(notice);

            // With no absolute home at all the folder is still absolute, and one line says where it is.
            Environment.SetEnvironmentVariable("HOME", "relative/home");
            // Neither variable is absolute now. The test does not fix where the fallback lies,
            // only that it is rooted and that the notice names it.
            var fallback = SettingsStore.DefaultFolder(out notice);
            Assert.True(Path.IsPathRooted(fallback), fallback);
            Assert.Contains(fallback, notice);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }

    [Fact]
    public void A_run_with_a_missing_home_folder_keeps_its_settings_there_and_never_in_the_working_folder()
    {
        var oldXdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        var oldCwd = Directory.GetCurrentDirectory();
        // A new, empty folder, so whatever the run might drop into its working folder shows in the
        // check below.
        var work = Directory.CreateDirectory(Path.Combine(_dir, "work")).FullName;
        var home = Path.Combine(_dir, "gone-home");
        try
        {
            // Null removes the variable, so the choice falls to HOME. No settings folder is passed
            // on the command line either, which leaves the default one in use.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            Environment.SetEnvironmentVariable("HOME", home);
            Directory.SetCurrentDirectory(work);
            var (code, err) = CommandLineTests.Run(["--headless", "--frames", "2", "--scene", "0",
                "--content", Content.ContentFolderTests.RepositoryContent()]);
            Assert.True(code == 0, err);
            Assert.Empty(Directory.GetFileSystemEntries(work));
            // The log file proves that the run created the missing home and the folders under it.
            Assert.True(File.Exists(Path.Combine(home, ".config", "toybox-town", LogSink.FileName)));
        }
        finally
        {
            // Put back before Dispose deletes the test's folder, since the working folder lies
            // inside it.
            Directory.SetCurrentDirectory(oldCwd);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }

    // ---- durability: a writer killed at random moments ------------------------------------------------------

    [Fact]
    public async Task A_writer_killed_at_random_moments_always_leaves_a_file_with_the_old_or_the_new_values()
    {
        var dll = BenchProcess.Assembly();
        // A fixed seed gives the same delays in each run, though where the kill catches the writer
        // still depends on the machine.
        var rng = new Random(1234);
        var lastRound = 0;
        var kills = 0;
        for (var i = 0; i < 40; i++)
        {
            // The writer has to be a process of its own, since killing it must not end the test
            // run.
            var start = new ProcessStartInfo(BenchProcess.Dotnet(), new[] { dll, "settings-writer", _dir })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var writer = Process.Start(start)!;
            // Waiting for this line makes the delay count from the point where the writer is up,
            // not from the slow start of the process. The 20 s limit keeps a stuck writer from
            // hanging the test.
            var ready = await writer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal("ready", ready);
            // 0 to 24 ms, as the upper bound is not included.
            await Task.Delay(rng.Next(0, 25));
            writer.Kill(); // SIGKILL: no chance to tidy up
            await writer.WaitForExitAsync();
            kills++;

            // The file on disk parses, on its own and through the store, into one consistent round.
            if (!File.Exists(Main)) continue; // killed before its first write ever
            // Parsed directly first, so a torn file fails here even if the store could hide it by
            // turning to the backup.
            using (var doc = JsonDocument.Parse(File.ReadAllBytes(Main))) Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            var store = new SettingsStore(_dir, null);
            Assert.Equal("file", store.LoadedFrom);
            var round = store.GetInt("round");
            // Each writer works on the folder the last one left, so the round may stay the same if
            // the kill came before a new write, but must not fall.
            Assert.True(round >= lastRound, $"round went back from {lastRound} to {round}");
            Assert.EndsWith(round.ToString(), store.GetString("text"));
            // All three values must come from the same round: for round 257 the text ends in "257"
            // and the volume is 57 / 100 = 0.57. A mix of old and new values would break one of
            // these.
            Assert.Equal(round % 100 / 100f, store.GetFloat("volume"));
            lastRound = round;
        }
        Assert.Equal(40, kills);
        // If each kill came before the first write, the loop would skip its checks and pass with
        // nothing tested; this rules that out.
        Assert.True(lastRound > 0, "the writer never wrote");
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }
}
