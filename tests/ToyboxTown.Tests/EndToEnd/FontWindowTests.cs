/*
 * Opens a scene with two equally sized labels, "é" on the left and "?" on the right, and compares
 * their areas in one screenshot point by point. The question mark drawn in the same run serves as
 * the reference picture.
 */
using System.Numerics;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The window's font starts with ASCII only and gets its accented letters a moment after the first frame: a label
/// holding "é" must then draw that letter, not the question mark a glyph the font lacks falls back to.
/// </summary>
[Collection(E2eCollection.Name)]
public sealed class FontWindowTests(E2eSession session, Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// The screen's centre (960, 540) plus each label's offset in Scene, -300 or 300; change them
    /// together.
    /// </summary>
    private static readonly Vector2 Accented = new(960 - 300, 540);
    private static readonly Vector2 Question = new(960 + 300, 540);

    private const string Scene = """
        {
          "name": "Accents",
          "nodes": [
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
              "components": [ { "type": "Camera", "orthographicSize": 5, "backgroundColor": "#FFFFFFFF" } ] },
            { "name": "Canvas", "components": [ { "type": "Canvas" } ],
              "children": [
                { "name": "Accented", "layer": "UI", "components": [ { "type": "TextLabel", "text": "é", "fontSize": 300,
                  "color": "#000000FF", "offset": [-300, 0], "size": [400, 400] } ] },
                { "name": "Question", "layer": "UI", "components": [ { "type": "TextLabel", "text": "?", "fontSize": 300,
                  "color": "#000000FF", "offset": [300, 0], "size": [400, 400] } ] } ] }
          ]
        }
        """;

    [E2eFact]
    public void A_label_with_an_accented_letter_draws_that_letter_soon_after_the_first_frame()
    {
        var scene = Path.Combine(session.NewFolder("accents"), "Accents.scene.json");
        File.WriteAllText(scene, Scene);
        using var window = SceneWindow.Open(session, "accents", scene, 90);
        var shot = window.End(output, TimeSpan.FromSeconds(60)).Shot!;

        // Samples 101 x 101 = 10201 points per label, reading the same offset d in both areas.
        float inked = 0, differing = 0, count = 0;
        for (var dy = -150; dy <= 150; dy += 3)
        for (var dx = -150; dx <= 150; dx += 3)
        {
            var d = new Vector2(dx, dy);
            var a = shot.At(Accented + d);
            if (a.X < 0.5f) inked++;
            differing += Vector3.Distance(a, shot.At(Question + d));
            count++;
        }
        // Needed beside the next check, because an empty area would also differ from the question
        // mark. The limit is about 306 dark samples.
        Assert.True(inked / count > 0.03f, $"no letter drawn: {inked} dark samples of {count}");
        // A fallback glyph would make both areas match, with a mean near 0; black against white
        // adds about 1.73 (the square root of 3) per sample.
        Assert.True(differing / count > 0.05f, $"the accented letter is drawn as the question mark ({differing / count:F3})");
    }
}
