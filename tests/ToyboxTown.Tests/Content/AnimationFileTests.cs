/*
 * Checks that animation clip and controller files turn into the runtime objects a scene refers to,
 * and that mistakes in them surface as problems of that scene. Each test writes its files into a
 * ContentFixture and opens a headless host on that folder. It then either loads the scene and
 * inspects the built objects, or builds it through the catalog and reads the collected problem
 * lines.
 */
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Content;

public sealed class AnimationFileTests
{
    /// <summary>
    /// The two events stand in reverse time order and the sprite track names the square twice; the
    /// first test relies on both.
    /// </summary>
    private const string Wave = """
        { "length": 1, "loop": true,
          "tracks": [
            { "path": "Arm", "property": "rotation", "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 40 } ] },
            { "path": "Face", "property": "sprite", "keys": [ { "time": 0, "value": "sprite:square" }, { "time": 0.5, "value": "sprite:circle" }, { "time": 0.8, "value": "sprite:square" } ] },
            { "path": "", "property": "active", "keys": [ { "time": 0, "value": true } ] } ],
          "events": [ { "time": 0.9, "function": "Done" }, { "time": 0.25, "function": "Step", "parameter": 2 } ] }
        """;

    [Fact]
    public void Clip_and_controller_files_become_clips_tracks_events_and_transitions()
    {
        using var content = new ContentFixture("S")
            .Clip("wave", Wave)
            .Clip("idle", """{ "length": 0 }""")
            .Controller("kid", """
                { "clips": ["idle", "anim:wave"], "parameters": { "motion": false },
                  "transitions": [ { "from": "idle", "to": "wave", "parameter": "motion", "value": true },
                                   { "from": "*", "to": "idle", "parameter": "motion", "value": false } ] }
                """)
            .Scene("S", """
                { "name": "S", "nodes": [ { "name": "Kid", "components": [
                  { "type": "Animator", "controller": "controller:kid" }, { "type": "Everything", "clip": "anim:wave", "controller": "controller:kid" } ] } ] }
                """);
        using var host = content.Host(out _);
        Assert.True(host.Scenes.LoadImmediately("S"), string.Join("\n", host.Scenes.LastProblems));
        var e = host.Scenes.Find("Kid")!.GetComponent<Everything>()!;

        var wave = e.clip!;
        Assert.Equal((1f, true), (wave.length, wave.loop));
        Assert.Equal(new[] { "rotation", "sprite", "active" }, wave.Tracks.Select(t => t.property));
        // A rotation key is written as one number but stored as three, the number going last, so
        // 40 becomes 0, 0, 40.
        Assert.Equal(new[] { 0f, 0f, 40f }, wave.Tracks[0].keys[1].value);
        // Sprite names are stored once each and the keys hold indexes into that list, so square,
        // circle, square becomes two names and the keys 0, 1, 0.
        Assert.Equal(new[] { "square", "circle" }, wave.Tracks[1].spriteNames);
        Assert.Equal(new[] { 0f, 1f, 0f }, wave.Tracks[1].keys.Select(k => k.value[0]));
        // Events come out ordered by time, 0.25 before 0.9, whatever their order in the file. The
        // number 2 arrives as text and a missing parameter as null.
        Assert.Equal(new[] { ("Step", "2"), ("Done", (string?)null) }, wave.Events.Select(v => (v.function, v.stringParameter)));

        var kid = e.controller!;
        // Both components must get the same controller object, and its wave clip must be the very
        // object the scene named directly.
        Assert.Same(kid, host.Scenes.Find("Kid")!.GetComponent<Animator>()!.controller);
        Assert.Equal(new[] { "idle", "wave" }, kid.animationClips.Select(c => c.name));
        Assert.Same(wave, kid.animationClips[1]);
        Assert.False(kid.BoolParameters["motion"]);
        Assert.Equal(new AnimatorTransition("*", "idle", "motion", false), kid.Transitions[1]);
    }

    [Fact]
    public void Wrong_clip_and_controller_files_are_content_errors_of_the_scene_that_uses_them()
    {
        using var content = new ContentFixture("S")
            .Clip("bad", """{ "length": 1, "tracks": [ { "path": "A", "property": "colour", "keys": [] } ] }""")
            .Controller("broken", """{ "clips": ["missing"] }""")
            .Scene("S", """
                { "name": "S", "nodes": [ { "name": "Kid", "components": [
                  { "type": "Everything", "clip": "anim:bad", "controller": "controller:broken" } ] } ] }
                """);
        using var host = content.Host(out var catalog);
        catalog.BuildScene("S", -1, out var problems);
        var lines = problems.Lines();
        // Each message gives the scene's line and node first, then the file at fault with its own
        // line.
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("content/scenes/S.scene.json:2: /Kid: Everything.clip: content/animations/bad.anim.json:1: unknown track property 'colour'", lines[0]);
        Assert.StartsWith("content/scenes/S.scene.json:2: /Kid: Everything.controller: content/animations/broken.controller.json:1: no animation clip 'missing'", lines[1]);
        Assert.Equal(4, catalog.ValidateAll().Count); // the scene's two, and each file on its own
    }
}
