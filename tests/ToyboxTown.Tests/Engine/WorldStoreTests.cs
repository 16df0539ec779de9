/*
 * Checks how WorldStore keeps one JSON file per scene, with a .bak of the previous save, and what
 * it loads when those files are damaged or left half written. Tests save through one store, often
 * alter the files by hand, then mostly load through a new store, so the answer has to come from
 * disk. The Cup number tells which save was loaded, and the captured log shows whether the store
 * warned.
 */
using System.Text.Json.Nodes;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class WorldStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so theory rows do not see one another's
    /// files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tt-world-" + Guid.NewGuid().ToString("N"));
    private readonly LogSink _log = new(() => 0) { EchoToConsole = false };

    /// <summary>
    /// The folder may not exist, since the file name tests only ask for a path.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Carries no version of its own; the version checked after a load was added by the store.
    /// </summary>
    private static JsonObject World(int n) => new() { ["objects"] = new JsonObject { ["Cup"] = n } };

    private string FileOf(string scene) => new WorldStore(_dir, null).FileFor(scene)!;

    private List<string> Warnings => _log.Lines.Where(l => l.Level == LogLevel.Warning)
        .Select(l => l.Text).ToList();

    [Fact]
    public void A_saved_world_comes_back_in_a_new_store_with_its_version_and_the_previous_one_as_backup()
    {
        var store = new WorldStore(_dir, _log);
        Assert.True(store.Save("House", World(1)));
        // The second save turns the first one's content into the backup, so House now holds 2 and
        // its .bak holds 1.
        Assert.True(store.Save("House", World(2)));

        var again = new WorldStore(_dir, _log).Load("House")!;
        Assert.Equal(2, (int)again["objects"]!["Cup"]!);
        Assert.Equal(WorldStore.FormatVersion, (int)again["version"]!);
        Assert.Equal(1, (int)JsonNode.Parse(File.ReadAllText(FileOf("House") + ".bak"))!["objects"]!["Cup"]!);
        // A scene that was not saved gives null without a warning; only a damaged file is worth
        // one.
        Assert.Null(new WorldStore(_dir, _log).Load("Shop"));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The rows run from an empty file, cut-off JSON and NUL characters to an array at the root and
    /// a version that is missing, not a number or unsupported. The last row is well-formed JSON
    /// whose escape is half a surrogate pair, which cannot become a valid string.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"objects\": {")]
    [InlineData("\0\0\0\0")]
    [InlineData("[1, 2]")]
    [InlineData("{\"objects\": {}}")]
    [InlineData("{\"version\": \"one\", \"objects\": {}}")]
    [InlineData("{\"version\": 99, \"objects\": {}}")]
    [InlineData("{\"version\": 1, \"objects\": {\"Cup\": \"\\ud800\"}}")]
    public void An_unusable_file_gives_the_authored_world_is_kept_aside_and_warns_once(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FileOf("House"), content);

        Assert.Null(new WorldStore(_dir, _log).Load("House"));

        Assert.Single(Warnings);
        Assert.Contains("House", Warnings[0]);
        Assert.False(File.Exists(FileOf("House")));
        // The damaged file is moved aside under a suffix with its content unchanged, so it can
        // still be examined.
        var aside = Assert.Single(Directory.GetFiles(_dir, "world-House.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void An_unusable_file_with_a_good_backup_uses_the_backup()
    {
        var store = new WorldStore(_dir, _log);
        store.Save("House", World(1));
        store.Save("House", World(2));
        // Only the main file is spoilt; the .bak still holds the first save, so 1 is expected and
        // not 2.
        File.WriteAllText(FileOf("House"), "garbage");

        var loaded = new WorldStore(_dir, _log).Load("House")!;

        Assert.Equal(1, (int)loaded["objects"]!["Cup"]!);
        Assert.Contains(".bak", Assert.Single(Warnings));
    }

    // The write goes temp file, flush, backup through its own temp file, rename: a writer killed at any of those
    // steps leaves these files behind, and each time the whole old world (or the new one) is what loads.
    [Theory]
    [InlineData("tmp-half")]
    [InlineData("bak-tmp-half")]
    [InlineData("new-renamed-stale-tmp")]
    public void A_save_killed_at_any_step_leaves_the_old_or_the_new_world(string step)
    {
        var store = new WorldStore(_dir, _log);
        store.Save("House", World(1));
        var path = FileOf("House");
        switch (step)
        {
            case "tmp-half":
                File.WriteAllText(path + ".tmp", "{\"version\": 1, \"objects\": {\"Cu");
                break;
            // The .tmp is complete and already holds 2, but the rename has not happened, so the
            // old 1 must load and the .tmp must be dropped.
            case "bak-tmp-half":
                File.WriteAllText(path + ".tmp", "{\"version\": 1, \"objects\": {\"Cup\": 2}}");
                File.WriteAllText(path + ".bak.tmp", "{\"vers");
                break;
            case "new-renamed-stale-tmp":
                store.Save("House", World(2));
                File.WriteAllText(path + ".bak.tmp", "{\"vers");
                break;
        }

        var loaded = new WorldStore(_dir, _log).Load("House")!;

        Assert.Equal(step == "new-renamed-stale-tmp" ? 2 : 1, (int)loaded["objects"]!["Cup"]!);
        // Leftover temp files are gone once Load has returned, and they cause no warning because
        // the main file was good.
        Assert.False(File.Exists(path + ".tmp"));
        Assert.False(File.Exists(path + ".bak.tmp"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Forgetting_removes_every_world_and_its_backup_but_leaves_the_settings()
    {
        var store = new WorldStore(_dir, _log);
        store.Save("House", World(1));
        store.Save("House", World(2));
        store.Save("Shop", World(3));
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), "{}");

        store.ForgetAll();

        Assert.Null(store.Load("House"));
        // Comparing the whole folder listing also proves that the .bak files are gone.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Dots and slashes become underscores one for one: "../../" gives six, and the slash before
    /// passwd gives one more. An empty name becomes a single underscore, so it still has a file.
    /// </summary>
    [Theory]
    [InlineData("House", "world-House.json")]
    [InlineData("../../etc/passwd", "world-______etc_passwd.json")]
    [InlineData("", "world-_.json")]
    public void A_scene_name_never_leaves_the_folder(string scene, string file) =>
        Assert.Equal(Path.Combine(_dir, file), new WorldStore(_dir, null).FileFor(scene));
}
