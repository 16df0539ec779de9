/*
 * Applies an entry's edits to its SVG source, writes the result to a temporary file, has external
 * tools make the PNG, and returns the measurements that go into the index. Bake keeps its working
 * state in locals, and Program calls it on one instance from several threads at once. Entry names
 * must be unique within a run, since both the temporary and the output file are named after them.
 */
namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>Draws one manifest entry to a PNG with rsvg-convert and squeezes it losslessly with optipng.</summary>
public sealed class SpriteRasterizer(RepoPaths paths, double pixelsPerUnit)
{
    public BakedSprite Bake(SpriteEntry entry, string outputFolder)
    {
        var source = SvgSource.Load(ResolveSource(entry.Source));
        if (entry.Recolor is { Count: > 0 })
            source.Recolor(entry.Recolor);
        if (entry.Hide is { Length: > 0 })
            source.Hide(entry.Hide);
        if (entry.Trim is { } trim)
        {
            if (trim.Length != 4 || trim[2] <= 0 || trim[3] <= 0)
                throw new BakeException($"sprite '{entry.Name}': trim must be [x, y, w, h] with a positive size");
            source.Trim(trim);
        }
        if (entry.Hue is { } hue)
            source.RotateHue(hue);

        // Has to follow the trim, which replaces the view box the size is computed from.
        var (width, height) = OutputSize(entry, source.ViewBox);
        // The process id keeps two bakers running at once from sharing a file.
        var svgPath = Path.Combine(Path.GetTempPath(), $"toybox-bake-{Environment.ProcessId}-{entry.Name}.svg");
        var pngPath = Path.Combine(outputFolder, entry.Name + ".png");
        File.WriteAllText(svgPath, source.Render(width, height));
        try
        {
            ExternalTool.Run("rsvg-convert", "--width", width.ToString(), "--height", height.ToString(),
                "--format", "png", "--output", pngPath, svgPath);
            // Squeezing is optional. Without optipng the PNG stays as rsvg-convert wrote it, so
            // its bytes can differ from a squeezed copy and show up in a check.
            if (ExternalTool.Exists("optipng"))
                ExternalTool.Run("optipng", "-quiet", "-o2", "-strip", "all", pngPath);
        }
        finally
        {
            File.Delete(svgPath);
        }
        // Scaling the density along with the pixels keeps the world size: 400 source units at
        // scale 0.5 give 200 pixels at 50 per unit, still 4 units wide.
        var pivot = entry.Pivot ?? [width / 2.0, height / 2.0];
        return new BakedSprite(entry.Name, entry.Group, width, height, pivot, pixelsPerUnit * entry.Scale);
    }

    private string ResolveSource(string source) =>
        source.StartsWith("emoji:", StringComparison.Ordinal)
            ? Path.Combine(paths.EmojiFolder, source["emoji:".Length..] + ".svg")
            : Path.Combine(paths.ArtSource, source);

    private static (int Width, int Height) OutputSize(SpriteEntry entry, double[] viewBox)
    {
        var aspect = viewBox[2] / viewBox[3];
        var size = entry.Size ?? [0, 0];
        if (size.Length != 2)
            throw new BakeException($"sprite '{entry.Name}': size must be [w, h]");
        var (w, h) = (size[0], size[1]);
        // For a 200 by 100 view box, size [0, 50] gives 100 by 50, [50, 0] gives 50 by 25, and no
        // size at scale 0.5 gives 100 by 50. Two positive numbers are used as they are, whatever
        // the aspect.
        if (w <= 0 && h <= 0)
            (w, h) = ((int)Math.Round(viewBox[2] * entry.Scale), (int)Math.Round(viewBox[3] * entry.Scale));
        else if (w <= 0)
            w = (int)Math.Round(h * aspect);
        else if (h <= 0)
            h = (int)Math.Round(w / aspect);
        // A very thin source can round to zero, so each side is kept at one pixel or more.
        return (Math.Max(1, w), Math.Max(1, h));
    }
}
