using Raylib_cs;
using ToyboxTown.Desktop;

namespace ToyboxTown.Tests.Desktop;

/// <summary>
/// A texture made without mipmaps (its scene drew it at its size or larger) asks for them once when a draw shows
/// it smaller than its pixels after all (an animation squashing a door); one that has them, or is drawn at size,
/// never asks.
/// </summary>
public sealed class TextureEntryTests
{
    [Theory]
    [InlineData(false, new[] { 1.08f, 1f }, 0)]
    [InlineData(false, new[] { 1f, 0.5f, 0.2f, 0.5f }, 1)]
    [InlineData(false, new[] { float.NaN, float.PositiveInfinity }, 0)]
    [InlineData(true, new[] { 0.3f }, 0)]
    public void Asks_for_mipmaps_once_when_drawn_smaller_than_its_pixels(bool mipmaps, float[] scales, int asks)
    {
        var asked = 0;
        var entry = new TextureEntry(new Texture2D { Width = 64, Height = 64 }, mipmaps, opaque: false, "/art/door.png")
        {
            NeedsMipmaps = _ => asked++,
        };
        foreach (var s in scales) entry.DrawnAt(s);
        Assert.Equal(asks, asked);
    }
}
