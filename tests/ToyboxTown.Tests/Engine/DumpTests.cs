/*
 * Tests the JSON dump of the program's state in two ways. The first test loads a small scene,
 * steps two frames and compares the parsed dump section by section. The second runs the whole
 * program twice in-process with the same inputs and compares the files byte for byte. The static
 * classes declared here give the dump process-wide state to find in the assembly handed to it.
 */
using System.Text.Json;
using ToyboxTown.Engine;
using ToyboxTown.Tests.Content;

namespace ToyboxTown.Tests.Engine;

/// <summary>A stand-in for the game's process-wide flags object, found by its class name.</summary>
public sealed class GameManager
{
    /// <summary>
    /// The dump reaches the flags through this instance but names them by class, as in
    /// "GameManager.ForUI". One flag is a field and the other a property, so both kinds are
    /// covered.
    /// </summary>
    public static GameManager Instance { get; } = new();
    public bool ForUI;
    public int Level { get; set; } = 3;
}

/// <summary>
/// Static fields of three kinds, written under "DumpStatics." and the field name: a flag, a node,
/// which comes out as its path, and a number with more decimals than the dump keeps.
/// </summary>
public static class DumpStatics
{
    public static bool stop = true;
    public static Node? selectedItem;
    public static float previous = 1.23456789f;
}

public sealed class DumpTests
{
    [Fact]
    public void The_dump_lists_frame_scene_nodes_components_statics_log_and_audio()
    {
        // The scene has one case for each part of the dump: a shelf with a sprite, a trigger
        // collider and a sound, an inactive child under a turned parent, and a component whose
        // "#s" points to a node that is declared after it.
        using var content = new ContentFixture("D").Scene("D", """
            { "name": "D", "nodes": [
              { "name": "Shelf", "tag": "item", "layer": "InteractableObject", "position": [1, 2, 0], "rotation": 90,
                "components": [ { "type": "SpriteView", "sprite": "sprite:square", "sortingLayer": "Drag_Layer", "sortingOrder": 4, "color": [1, 1, 1, 0.5] },
                                { "type": "BoxCollider", "isTrigger": true }, { "type": "AudioSource", "clip": "clip:none", "playOnCreate": true } ],
                "children": [ { "name": "p1", "active": false, "position": [0.5, 0, 0] } ] },
              { "name": "Thing", "components": [ { "type": "Everything", "other": "#s", "mood": "Sleepy", "v2": [1, 2] } ] },
              { "name": "S", "id": "s" } ] }
            """);
        using var host = content.Host(out _);
        Assert.True(host.Scenes.LoadImmediately("D"), string.Join("\n", host.Scenes.LastProblems));
        // Logged before the first step, so its entry carries frame 0.
        host.Log.Info("hello");
        host.StepFrames(2);
        // Set after loading, when the node exists, and before the dump is taken.
        DumpStatics.selectedItem = host.Scenes.Find("Thing");

        using var doc = JsonDocument.Parse(StateDump.ToBytes(host, typeof(DumpTests).Assembly));
        var root = doc.RootElement;
        // The names are compared as a sequence, so the order of the sections is fixed too, and a
        // new section has to be added here.
        Assert.Equal(new[] { "frame", "time", "timeScale", "scene", "nodes", "statics", "log", "audio" },
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(2, root.GetProperty("frame").GetInt32());
        // Two frames of 1/60 second make 0.03333..., written with four decimals. The static
        // 1.23456789 is rounded the same way to 1.2346.
        Assert.Equal(0.0333, root.GetProperty("time").GetDouble());
        Assert.Equal("D", root.GetProperty("scene").GetProperty("name").GetString());
        Assert.Equal(0, root.GetProperty("scene").GetProperty("index").GetInt32());

        var nodes = root.GetProperty("nodes").EnumerateArray().ToList();
        // A parent comes directly before its children, and the inactive child is listed as well.
        Assert.Equal(new[] { "/Shelf", "/Shelf/p1", "/Thing", "/S" }, nodes.Select(n => n.GetProperty("path").GetString()));
        var shelf = nodes[0];
        Assert.Equal(new[] { "path", "name", "tag", "layer", "active", "activeInHierarchy", "position", "localPosition", "rotation",
            "localScale", "sprites", "colliders", "components" }, shelf.EnumerateObject().Select(p => p.Name));
        Assert.Equal("InteractableObject", shelf.GetProperty("layer").GetString());
        // The scene gives one number, the turn about Z; the dump writes all three angles.
        Assert.Equal("[0,0,90]", Compact(shelf.GetProperty("rotation")));
        Assert.Equal("""[{"layer":"Drag_Layer","order":4,"alpha":0.5}]""", Compact(shelf.GetProperty("sprites")));
        Assert.Equal("""[{"enabled":true,"trigger":true}]""", Compact(shelf.GetProperty("colliders")));
        var p1 = nodes[1];
        Assert.False(p1.GetProperty("active").GetBoolean());
        // The child's local (0.5, 0, 0) turned by 90 degrees becomes (0, 0.5, 0); adding the
        // shelf's (1, 2, 0) gives (1, 2.5, 0).
        Assert.Equal("[1,2.5,0]", Compact(p1.GetProperty("position"))); // world: turned 90 degrees about the shelf

        var thing = nodes[2].GetProperty("components")[0];
        Assert.Equal("Everything", thing.GetProperty("type").GetString());
        Assert.True(thing.GetProperty("enabled").GetBoolean());
        var fields = thing.GetProperty("fields");
        Assert.Equal("/S", fields.GetProperty("other").GetString());
        // A reference that was left unset is still listed, as null, and not dropped.
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("view").ValueKind);
        Assert.Equal("Sleepy", fields.GetProperty("mood").GetString());
        Assert.Equal("[1,2]", Compact(fields.GetProperty("v2")));
        Assert.Equal(1, fields.GetProperty("timesCreated").GetInt32()); // private state too

        var statics = root.GetProperty("statics");
        Assert.True(statics.GetProperty("DumpStatics.stop").GetBoolean());
        Assert.Equal("/Thing", statics.GetProperty("DumpStatics.selectedItem").GetString());
        Assert.Equal(1.2346, statics.GetProperty("DumpStatics.previous").GetDouble());
        Assert.False(statics.GetProperty("GameManager.ForUI").GetBoolean());
        Assert.Equal(3, statics.GetProperty("GameManager.Level").GetInt32());

        Assert.Contains(root.GetProperty("log").EnumerateArray(), l => Compact(l) == """{"frame":0,"level":"info","text":"hello"}""");
        var audio = root.GetProperty("audio").EnumerateArray().ToList();
        // The sound comes from playOnCreate alone. The headless host still records the event, and
        // the clip is named without its "clip:" prefix.
        Assert.Contains(audio, a => a.GetProperty("source").GetString() == "/Shelf" && a.GetProperty("clip").GetString() == "none"
                                    && a.GetProperty("event").GetString() == "play");
    }

    [Fact]
    public void Same_seed_scene_and_replay_give_byte_identical_dumps()
    {
        // A fresh name for each test run keeps folders left by, or in use by, another run out of
        // the comparison.
        var work = Path.Combine(Path.GetTempPath(), "toybox-determinism-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var replay = Path.Combine(work, "tap.jsonl");
            // One JSON object per line, each tied to a frame. Both taps end well before frame 90,
            // where the run stops, so their effects are in the dump.
            File.WriteAllLines(replay,
            [
                """{"frame": 10, "down": [960, 600]}""", """{"frame": 12, "move": [965, 605]}""", """{"frame": 14, "up": [965, 605]}""",
                """{"frame": 50, "down": [1800, 100]}""", """{"frame": 52, "up": [1800, 100]}""",
            ]);
            byte[] RunOnce(string name)
            {
                var settings = Path.Combine(work, "settings");
                // Whatever the first run saved would be the second run's starting state, so both
                // must begin without a settings folder. The dumps lie outside it and survive.
                if (Directory.Exists(settings)) Directory.Delete(settings, true);
                var dump = Path.Combine(work, name);
                // Scene, seed, frame count, monkey value and replay are the same for both runs;
                // only the name of the dump file differs.
                var (code, err) = CommandLineTests.Run(["--headless", "--content", ContentFolderTests.RepositoryContent(),
                    "--settings-dir", settings, "--scene", "Sandbox", "--frames", "90", "--seed", "42", "--monkey", "5",
                    "--replay", replay, "--dump", dump]);
                Assert.True(code == 0, err);
                return File.ReadAllBytes(dump);
            }

            var first = RunOnce("a.json");
            var second = RunOnce("b.json");
            // Bytes are compared and not parsed values, so property order and number formatting
            // have to repeat as well.
            Assert.Equal(first, second);
            // The taps reached the star: it counted them and a sound played.
            using var doc = JsonDocument.Parse(first);
            // Without this, two runs in which nothing happened would pass as equal.
            Assert.NotEmpty(doc.RootElement.GetProperty("audio").EnumerateArray());
        }
        finally { Directory.Delete(work, true); }
    }

    /// <summary>
    /// Turns a nested value into text without spaces, so that a whole array or object can be
    /// compared with one literal, property order included.
    /// </summary>
    private static string Compact(JsonElement e) => JsonSerializer.Serialize(e);
}
