using System.Numerics;
using ToyboxTown.Desktop;

namespace ToyboxTown.Tests.Desktop;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1.0)]
    [InlineData(1280, 720, 0, 0, 0.6666667)]
    [InlineData(1000, 1000, 0, 218.75, 0.5208333)] // bars above and below
    [InlineData(2560, 1080, 320, 0, 1.0)] // bars left and right
    [InlineData(1280, 721, 0, 0.5, 0.6666667)] // half a pixel above and below: a row of bar to paint
    public void The_virtual_screen_fits_the_window_centred(int w, int h, float x, float y, float scale)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(x, box.X, 2);
        Assert.Equal(y, box.Y, 2);
        Assert.Equal(scale, box.Scale, 4);
        // only a window with bars to paint needs the black clear and the scissor
        Assert.Equal(x >= 0.5f || y >= 0.5f, box.HasBars);
    }

    [Fact]
    public void Window_pixels_map_to_virtual_pixels_with_the_origin_at_the_bottom_left()
    {
        var box = Letterbox.Fit(1280, 720);
        Assert.Equal(new Vector2(0, 1080), box.ToVirtual(new Vector2(0, 0)));
        Assert.Equal(new Vector2(960, 540), box.ToVirtual(new Vector2(640, 360)));
        Assert.Equal(new Vector2(1920, 0), box.ToVirtual(new Vector2(1280, 720)));
        var bars = Letterbox.Fit(2560, 1080);
        Assert.Equal(new Vector2(0, 540), bars.ToVirtual(new Vector2(10, 540))); // on a bar: clamped to the edge
        Assert.Equal(new Vector2(1600, 300), bars.ToWindow(bars.ToVirtual(new Vector2(1600, 300))));
    }
}
