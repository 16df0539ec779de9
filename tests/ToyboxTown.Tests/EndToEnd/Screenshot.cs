using System.Numerics;
using Raylib_cs;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>A PNG the game wrote with --screenshot, read with Raylib's image loader (no window needed).</summary>
public sealed class Screenshot
{
    private readonly Raylib_cs.Color[,] _pixels;

    private Screenshot(int width, int height, Raylib_cs.Color[,] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"screenshot {path} could not be read");
            var pixels = new Raylib_cs.Color[image.Width, image.Height];
            for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                pixels[x, y] = Raylib.GetImageColor(image, x, y);
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The colour at a virtual-screen point (origin bottom-left, y up), channels 0..1.</summary>
    public Vector3 At(Vector2 p)
    {
        var x = Math.Clamp((int)p.X, 0, Width - 1);
        var y = Math.Clamp(Height - 1 - (int)p.Y, 0, Height - 1);
        var c = _pixels[x, y];
        return new Vector3(c.R, c.G, c.B) / 255f;
    }

    /// <summary>The mean colour of a square of the given half-size around a virtual-screen point.</summary>
    public Vector3 Mean(Vector2 center, int half = 6)
    {
        var sum = Vector3.Zero;
        var n = 0;
        for (var dy = -half; dy <= half; dy++)
        for (var dx = -half; dx <= half; dx++)
        {
            sum += At(center + new Vector2(dx, dy));
            n++;
        }
        return sum / n;
    }
}
