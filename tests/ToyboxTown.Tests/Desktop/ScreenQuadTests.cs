using System.Numerics;
using Raylib_cs;
using ToyboxTown.Desktop;

namespace ToyboxTown.Tests.Desktop;

/// <summary>
/// An upright quad cut to the virtual screen keeps every pixel on screen where it was, with the same texel under
/// it, flipped or not; a quad wholly off screen is dropped.
/// </summary>
public sealed class ScreenQuadTests
{
    public static TheoryData<string, Rectangle, Rectangle> Quads => new()
    {
        { "background three screens wide", new Rectangle(0, 0, 5340, 1000), new Rectangle(-2000, -40, 5767, 1080) },
        { "mirrored, off the left edge", new Rectangle(100, 0, -200, 50), new Rectangle(-150, 500, 400, 100) },
        { "upside down, off the top and bottom", new Rectangle(0, 30, 64, -30), new Rectangle(900, -200, 64, 1500) },
        { "off the right edge", new Rectangle(10, 20, 30, 40), new Rectangle(1900, 1000, 60, 80) },
        { "inside", new Rectangle(0, 0, 32, 32), new Rectangle(10, 10, 32, 32) },
    };

    /// <summary>The texel (in source units) DrawTexturePro puts at a screen point of its destination.</summary>
    private static Vector2 TexelAt(Rectangle source, Rectangle destination, Vector2 screen)
    {
        var tx = (screen.X - destination.X) / destination.Width;
        var ty = (screen.Y - destination.Y) / destination.Height;
        // a negative size is a mirror of the part from X (or Y) to X + |size|
        var u = source.Width < 0 ? source.X - source.Width * (1 - tx) : source.X + source.Width * tx;
        var v = source.Height < 0 ? source.Y - source.Height * (1 - ty) : source.Y + source.Height * ty;
        return new Vector2(u, v);
    }

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_cut_quad_shows_the_same_texels_where_it_is_on_screen(string what, Rectangle source, Rectangle destination)
    {
        var cutSource = source;
        var cutDestination = destination;
        Assert.True(ScreenQuad.TryCut(ref cutSource, ref cutDestination), what);
        Assert.True(cutDestination.X >= 0 && cutDestination.Y >= 0, what);
        Assert.True(cutDestination.X + cutDestination.Width <= 1920.01f && cutDestination.Y + cutDestination.Height <= 1080.01f, what);
        for (var i = 0; i <= 4; i++)
        for (var j = 0; j <= 4; j++)
        {
            var at = new Vector2(cutDestination.X + cutDestination.Width * i / 4, cutDestination.Y + cutDestination.Height * j / 4);
            var before = TexelAt(source, destination, at);
            var after = TexelAt(cutSource, cutDestination, at);
            Assert.True(Vector2.Distance(before, after) < 0.01f, $"{what}: at {at} {before} became {after}");
        }
    }

    [Theory]
    [InlineData(-100, 0, 50, 50)]
    [InlineData(1920, 0, 50, 50)]
    [InlineData(0, 1080, 50, 50)]
    [InlineData(500, -60, 50, 50)]
    [InlineData(500, 500, 0, 50)]
    public void A_quad_off_the_screen_or_without_area_is_dropped(float x, float y, float w, float h)
    {
        var source = new Rectangle(0, 0, 10, 10);
        var destination = new Rectangle(x, y, w, h);
        Assert.False(ScreenQuad.TryCut(ref source, ref destination));
    }

    [Theory]
    [InlineData(-50, 500, 80, 20, true)] // turned about a corner just off the left edge: its far end can be on screen
    [InlineData(-500, 500, 80, 20, false)]
    [InlineData(960, -300, 100, 100, false)]
    public void A_turned_quad_is_kept_when_it_can_reach_the_screen(float x, float y, float w, float h, bool reaches) =>
        Assert.Equal(reaches, ScreenQuad.Reaches(new Rectangle(x, y, w, h)));
}
