using System.Numerics;
using Raylib_cs;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;
using Rect = ToyboxTown.Desktop.FirstFrameCover.Rect;

namespace ToyboxTown.Tests.Desktop;

/// <summary>
/// The start scene's first frame waits only for pictures it shows: those under opaque pictures drawn after them
/// (a play scene's closed curtain), or off the screen, get a see-through stand-in. A picture anything else still
/// shows must never be among them, or the frame would lose it.
/// </summary>
public sealed class FirstFrameCoverTests
{
    private static readonly float[] Left = [-7, 0, 965, 1080], Right = [955, 0, 1927, 1080], RightParted = [975, 0, 1927, 1080];

    // rectangles as x0, y0, x1, y1 on the virtual screen (y down)
    public static TheoryData<string, float[], float[][], bool> Rectangles => new()
    {
        { "no covers", [0, 0, 10, 10], [], false },
        { "inside one cover", [100, 100, 200, 200], [Left], true },
        { "the whole screen under two overlapping halves", [0, 0, 1920, 1080], [Left, Right], true },
        { "across the seam of two halves", [900, 500, 1000, 600], [Left, Right], true },
        { "the whole screen behind halves that parted", [0, 0, 1920, 1080], [Left, RightParted], false },
        { "sticking out below a cover", [100, 1000, 200, 1100], [Left], false },
        { "edge on edge with a cover", [0, 0, 965, 1080], [Left], true },
        { "a corner left bare by three covers", [0, 0, 100, 100], [[0, 0, 50, 100], [50, 0, 100, 50], [60, 60, 100, 100]], false },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void A_rectangle_is_covered_only_when_the_covers_leave_none_of_it_bare(string what, float[] r, float[][] covers, bool covered) =>
        Assert.True(FirstFrameCover.Covered(Of(r), covers.Select(Of).ToList()) == covered, what);

    private static Rect Of(float[] r) => new(r[0], r[1], r[2], r[3]);

    [Theory]
    [InlineData(true, new[] { "far", "room", "wall" })]
    [InlineData(false, new[] { "far" })]
    public void Behind_a_closed_opaque_curtain_only_what_nothing_else_shows_is_hidden(bool opaqueCurtain, string[] hidden)
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        var curtain = new Sprite("curtain", 900, 1000, "/art/curtain.png");
        host.Scenes.LoadNow("T", s =>
        {
            var camera = s.CreateNode("Main Camera");
            camera.Tag = "MainCamera";
            camera.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>(c => c.orthographicSize = 5);
            View(s, "wall", new Sprite("wall", 5340, 1000, "/art/wall.png"), "Background", 0, Vector3.Zero);
            View(s, "room", new Sprite("room", 200, 200, "/art/room.png"), "Default", 0, new Vector3(2, 1, 0));
            View(s, "far", new Sprite("far", 100, 100, "/art/far.png"), "Default", 0, new Vector3(30, 0, 0));
            // drawn behind the curtain, but the same picture is on the UI
            var badge = new Sprite("badge", 100, 100, "/art/badge.png");
            View(s, "badge", badge, "Default", 1, new Vector3(-3, 0, 0));
            var canvas = s.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            s.CreateNode("Badge", canvas).AddComponent<ToyboxTown.Engine.Image>(i => i.sprite = badge);
            View(s, "Left", curtain, "Foreground", 900, new Vector3(-4.45f, 0, 10));
            View(s, "Right", curtain, "Foreground", 900, new Vector3(4.45f, 0, 10));
            // in front of the curtain: shown
            View(s, "star", new Sprite("star", 100, 100, "/art/star.png"), "Foreground", 950, new Vector3(-5, 3, 0));
        });
        var looked = new List<string>();
        var found = FirstFrameCover.HiddenSprites(host, s =>
        {
            looked.Add(s.name);
            return new TextureEntry(new Texture2D { Width = s.Width, Height = s.Height }, false, opaqueCurtain && s == curtain, s.Path);
        });

        Assert.Equal(hidden, found.Select(s => s.name).Order().ToArray());
        Assert.DoesNotContain("star", looked); // too small to be worth waiting for as a cover
    }

    private static void View(Scene s, string name, Sprite sprite, string layer, int order, Vector3 at)
    {
        var n = s.CreateNode(name);
        n.Position = at;
        n.AddComponent<SpriteView>(v =>
        {
            v.sprite = sprite;
            v.sortingLayer = layer;
            v.sortingOrder = order;
        });
    }
}
