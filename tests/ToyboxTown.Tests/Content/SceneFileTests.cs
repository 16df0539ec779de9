/*
 * Writes small scene files as inline text through a ContentFixture, loads them through the host it
 * makes, and checks either the scene that comes out or the problems that get reported. One route
 * loads through host.Scenes, where failures end up in the host's log. The other asks the catalog
 * to build a scene and reads the problems straight from it. The names given to the fixture form
 * the build list, in order. Expected messages carry line numbers, so the line breaks inside the
 * scene texts are part of the test data.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Content;

public sealed class SceneFileTests
{
    /// <summary>
    /// The text ends in a comma so that it can be spliced in front of other nodes in a "nodes"
    /// array.
    /// </summary>
    private const string Camera = """
        { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
        """;

    /// <summary>
    /// Loads one file that uses the forms a value can take, then checks the built nodes against it
    /// one by one. The "before" of the name rests on Everything, which copies its amount field
    /// while it is being created.
    /// </summary>
    [Fact]
    public void A_scene_file_binds_every_kind_of_value_before_behaviours_are_created()
    {
        // With two dollar signs a single brace is plain JSON text and only the doubled braces
        // around Camera are filled in.
        using var content = new ContentFixture("Kinds").Scene("Kinds", $$"""
            // comments and trailing commas are allowed
            { "name": "Kinds", "nodes": [
              {{Camera}}
              { "name": "Shelf", "id": "shelf", "layer": "InteractableObject", "position": [1, 2],
                "components": [ { "type": "SpriteView", "sprite": "sprite:square", "sortingOrder": 3 }, { "type": "BoxCollider", "isTrigger": true } ],
                "children": [ { "name": "p1", "position": [0, 1, 0] } ] },
              { "name": "Thing", "rotation": 30, "scale": [2, 3],
                "components": [ { "type": "Everything", "flag": true, "number": 7, "amount": 2.5, "text": "hi", "mood": "Sleepy",
                  "v2": [1, 2], "v3": [1, 2, 3], "tint": "#FF000080", "mask": ["Default", "InteractableObject"], "layer": "UI",
                  "other": "#shelf", "inner": "#shelf/p1", "view": "#shelf:SpriteView", "anyCollider": "#shelf:Collider",
                  "picture": "sprite:circle", "sound": "clip:nothing_here", "nodes": ["#shelf", "#shelf/p1"], "amounts": [1, 2.5],
                  "slots": [ { "name": "a", "count": 2 } ], "SettableProperty": 4, } ] },
              { "name": "Sleeping", "active": false, "components": [ { "type": "Everything", "amount": 1 } ] },
              { "name": "Off", "components": [ { "type": "Everything", "enabled": false } ] },
            ] }
            """);
        using var host = content.Host(out _);

        // The loader's own problem lines serve as the failure message, so a broken scene text
        // shows why it did not load.
        Assert.True(host.Scenes.LoadImmediately("Kinds"), string.Join("\n", host.Scenes.LastProblems));
        var thing = host.Scenes.Find("Thing")!;
        var e = thing.GetComponent<Everything>()!;
        var shelf = host.Scenes.Find("Shelf")!;
        // The copy starts at -1 and amount at 0. So -1 here would mean OnCreate never ran, 0 that
        // it ran before the file's values were set, and 2.5 that the values came first.
        Assert.Equal(2.5f, e.amountSeenAtCreate);
        Assert.True(e.flag);
        Assert.Equal((7, "hi", Mood.Sleepy), (e.number, e.text, e.mood));
        Assert.Equal(new Vector2(1, 2), e.v2);
        Assert.Equal(new Vector3(1, 2, 3), e.v3);
        // The last pair of hex digits is the alpha: 80 is 128, and 128 / 255 is about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), e.tint);
        // A list of layer names becomes a bit mask with one bit per layer, while the single name
        // checked next becomes the plain layer index.
        Assert.Equal((1 << Layers.Default) | (1 << Layers.InteractableObject), e.mask);
        Assert.Equal(Layers.UI, e.layer);
        Assert.Same(shelf, e.other);
        // After the id a slash leads to a child by name, and a colon picks a component of the
        // node.
        Assert.Same(shelf.Find("p1"), e.inner);
        Assert.Same(shelf.GetComponent<SpriteView>(), e.view);
        // The file asks for the base type Collider, and the BoxCollider on the shelf answers to
        // it.
        Assert.Same(shelf.GetComponent<BoxCollider>(), e.anyCollider);
        Assert.Equal("circle", e.picture!.name);
        Assert.Equal("nothing_here", e.sound!.name); // a missing sound is silence, not a content error
        Assert.Equal(new[] { shelf, shelf.Find("p1")! }, e.nodes);
        Assert.Equal(new List<float> { 1, 2.5f }, e.amounts);
        Assert.Equal(("a", 2), (e.slots[0].name, e.slots[0].count));
        Assert.Equal(4f, e.SettableProperty);
        // Short forms are filled up: one rotation number turns about z, two scale numbers leave z
        // at 1, and two position numbers leave z at 0.
        Assert.Equal(new Vector3(0, 0, 30), thing.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 3, 1), thing.LocalScale);
        Assert.Equal(new Vector3(1, 2, 0), shelf.LocalPosition);
        Assert.Equal(Layers.InteractableObject, shelf.Layer);
        Assert.True(shelf.GetComponent<BoxCollider>()!.isTrigger);

        // Single also fails when the name is missing or used by two roots.
        var sleeping = host.Scenes.Current!.Roots.Single(n => n.Name == "Sleeping");
        Assert.False(sleeping.ActiveSelf);
        Assert.Equal(-1f, sleeping.GetComponent<Everything>()!.amountSeenAtCreate); // created on first activation only
        // Activating the node is what runs OnCreate, which moves the recorded amount from -1 to
        // the file's 1.
        sleeping.SetActive(true);
        Assert.Equal(1f, sleeping.GetComponent<Everything>()!.amountSeenAtCreate);

        var off = host.Scenes.Find("Off")!.GetComponent<Everything>()!;
        Assert.False(off.enabled);
        // The node itself is active, so the component's own "enabled": false is what decides this.
        Assert.False(off.isActiveAndEnabled);
    }

    /// <summary>
    /// The line in a message is one more than the number of line breaks before the fault. In
    /// "unknown field" three breaks come before "colour", hence 4; a Windows line end counts as one
    /// break. After the line comes the path of node names, such as /A/B, but a node without a name
    /// has no path to show. "stated requirement" is raised by Everything.CheckContent: no slots are
    /// given, so 0 falls short of 14. When adding a row, keep to a single fault, because the test
    /// accepts exactly one problem line.
    /// </summary>
    public static TheoryData<string, string, string> ErrorCases => new()
    {
        // name, file body (line 1 is the opening brace), expected message after "content/scenes/Bad.scene.json:"
        { "syntax error", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\" \n  { \"name\": \"B\" } ] }", "3: malformed JSON" },
        { "unknown component type", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"components\": [\n    { \"type\": \"Wobbler\" } ] } ] }", "3: /A: unknown component type 'Wobbler'" },
        { "unknown field", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"components\": [\n    { \"type\": \"SpriteView\",\n      \"colour\": [1, 1, 1, 1] } ] } ] }", "4: /A: unknown field 'colour' on SpriteView" },
        { "wrong value", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"children\": [\n    { \"name\": \"B\", \"components\": [ { \"type\": \"SpriteView\", \"sortingOrder\": \"front\" } ] } ] } ] }", "3: /A/B: SpriteView.sortingOrder: expected a whole number, not \"front\"" },
        { "wrong enum", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"components\": [ { \"type\": \"SpriteView\", \"drawMode\": \"Tiled\" } ] } ] }", "2: /A: SpriteView.drawMode: expected one of Simple, Sliced, not \"Tiled\"" },
        { "duplicate id", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"id\": \"x\" },\n  { \"name\": \"B\", \"id\": \"x\" } ] }", "3: /B: duplicate id 'x' (already used by /A)" },
        { "dangling reference", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"components\": [\n    { \"type\": \"Everything\", \"other\": \"#nobody\" } ] } ] }", "3: /A: Everything.other: dangling reference \"#nobody\": no node with id 'nobody' in this file" },
        { "missing component of a reference", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"id\": \"a\", \"components\": [\n    { \"type\": \"Everything\", \"view\": \"#a:SpriteView\" } ] } ] }", "3: /A: Everything.view: dangling reference \"#a:SpriteView\": /A has no SpriteView" },
        { "stated requirement", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"components\": [\n    { \"type\": \"Everything\", \"minimumSlots\": 14 } ] } ] }", "3: /A: slots must hold at least 14 entries" },
        { "missing name", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"tag\": \"item\" } ] }", "2: a node needs a \"name\"" },
        { "unknown layer", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"layer\": \"Clouds\" } ] }", "2: /A: layer must be a layer name" },
        { "unknown sorting layer", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"components\": [ { \"type\": \"SpriteView\", \"sortingLayer\": \"Drag\" } ] } ] }", "2: /A: SpriteView.sortingLayer: unknown sorting layer \"Drag\"" },
        { "abstract component type", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"components\": [ { \"type\": \"Collider\" } ] } ] }", "2: /A: component type 'Collider' cannot be created on its own" },
        { "setting given twice", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"components\": [ { \"type\": \"SpriteView\",\n \"sortingOrder\": 1, \"sortingOrder\": 2 } ] } ] }", "3: /A: SpriteView.sortingOrder is given twice" },
        { "asset name leaving its folder", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"name\": \"A\", \"components\": [ { \"type\": \"SpriteView\", \"sprite\": \"sprite:../../secret\" } ] } ] }", "2: /A: SpriteView.sprite: \"sprite:../../secret\": an asset name may not leave its folder" },
        { "windows line ends and a byte order mark", "\uFEFF{ \"name\": \"Bad\", \"nodes\": [\r\n  { \"name\": \"A\",\r\n \"colour\": 1 } ] }", "3: /A: unknown node key 'colour'" },
        { "missing prefab", "{ \"name\": \"Bad\", \"nodes\": [\n  { \"prefab\": \"prefab:ghost\", \"name\": \"G\" } ] }", "2: no prefab 'ghost'" },
    };

    /// <summary>
    /// Builds through the catalog, so the problems are read directly and no log has to be searched.
    /// </summary>
    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void Each_content_error_is_one_line_naming_file_line_and_node(string name, string body, string expected)
    {
        using var content = new ContentFixture("Bad").Scene("Bad", body);
        using var host = content.Host(out var catalog);
        var scene = catalog.BuildScene("Bad", -1, out var problems);
        Assert.Null(scene);
        // Single fails on a second line too, so one fault may not drag follow-on errors behind it.
        var line = Assert.Single(problems.Lines());
        // Only the start is compared, which leaves room for detail after the expected text, such
        // as a parser's own words after "malformed JSON".
        Assert.StartsWith("content/scenes/Bad.scene.json:" + expected, line);
        Assert.DoesNotContain("\n", line);
        // The name only labels the row in the test results; the discard counts as its use.
        _ = name;
    }

    /// <summary>
    /// Puts several faults into one file and checks that the first does not hide the rest, neither
    /// within a node nor across nodes.
    /// </summary>
    [Fact]
    public void Every_problem_of_a_file_is_reported_in_one_run_and_the_scene_does_not_start()
    {
        using var content = new ContentFixture("Bad", "Good").Scene("Bad", """
            { "name": "Bad", "nodes": [
              { "name": "A", "id": "a", "components": [ { "type": "Nope" } ] },
              { "name": "B", "id": "a", "components": [ { "type": "SpriteView", "sortingOrder": true, "shade": 1 } ] },
              { "name": "C", "components": [ { "type": "Everything", "other": "#zz" } ] } ] }
            """).Scene("Good", """{ "name": "Good", "nodes": [ { "name": "Only" } ] }""");
        using var host = content.Host(out _);
        // A working scene has to be running first, or there would be nothing to stay in when the
        // second load fails.
        Assert.True(host.Scenes.LoadImmediately("Good"));

        // The result is looked at only after a step of the host, which gives the requested load a
        // frame to be carried out.
        host.Scenes.Load("Bad");
        host.Step();

        Assert.Equal("Good", host.Scenes.Current!.Name); // the player stays where they are
        var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // Compares order and count as well as text: the errors follow the file from top to bottom.
        // Node B yields three of them, so its duplicate id does not stop its components from being
        // checked, and the dangling reference in C is still found after the earlier errors.
        Assert.Equal(new[]
        {
            "content/scenes/Bad.scene.json:2: /A: unknown component type 'Nope'",
            "content/scenes/Bad.scene.json:3: /B: duplicate id 'a' (already used by /A)",
            "content/scenes/Bad.scene.json:3: /B: SpriteView.sortingOrder: expected a whole number, not true",
            "content/scenes/Bad.scene.json:3: /B: unknown field 'shade' on SpriteView",
            "content/scenes/Bad.scene.json:4: /C: Everything.other: dangling reference \"#zz\": no node with id 'zz' in this file",
        }, errors);
    }

    /// <summary>
    /// Covers a scene that is listed but has no file, where the failure has to show both on the
    /// returned operation and in the log.
    /// </summary>
    [Fact]
    public void A_scene_of_the_build_list_without_a_file_logs_an_error_and_leaves_the_player_where_they_are()
    {
        // "Here" gets index 0 and "NotYet" index 1, but only "Here" is given a file.
        using var content = new ContentFixture("Here", "NotYet").Scene("Here", """{ "name": "Here", "nodes": [] }""");
        using var host = content.Host(out _);
        // A build index written as text is accepted in place of a scene name, so "0" loads "Here".
        Assert.True(host.Scenes.LoadImmediately("0"));
        var op = SceneLoader.Load(1);
        host.Step();
        Assert.Equal("Here", host.Scenes.Current!.Name);
        Assert.True(op.failed);
        // Only the level and the scene's name are checked, so the wording of the message may
        // change freely.
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NotYet"));
    }
}
