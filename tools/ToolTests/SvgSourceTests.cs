/*
 * Exercises SvgSource from loading to rendering, using small documents written to a temporary file
 * because Load takes a path. Edits are judged by the text that Render returns.
 */
using ToyboxTown.Tools.SpriteBaker;

namespace ToyboxTown.Tools.Tests;

public sealed class SvgSourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a file of its own and Dispose
    /// removes it.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), $"svg-source-test-{Guid.NewGuid():N}.svg");

    public void Dispose() => File.Delete(file);

    private SvgSource Load(string text)
    {
        File.WriteAllText(file, text);
        return SvgSource.Load(file);
    }

    [Fact]
    public void Recolouring_two_colours_into_each_other_swaps_them_instead_of_merging()
    {
        // The upper-case #AA0000 must match the lower-case key. Replacing one colour directly
        // after the other would turn both rectangles into #aa0000.
        var svg = Load("<svg viewBox=\"0 0 10 10\"><rect fill=\"#AA0000\"/><rect fill=\"#00bb00\"/></svg>");
        svg.Recolor(new Dictionary<string, string> { ["#aa0000"] = "#00bb00", ["#00bb00"] = "#aa0000" });
        var text = svg.Render(10, 10);
        Assert.Contains("<rect fill=\"#00bb00\"/><rect fill=\"#aa0000\"/>", text);
    }

    [Fact]
    public void Render_sizes_the_root_and_trims_to_the_given_box_whatever_sizes_the_source_had()
    {
        var svg = Load("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"32\" height=\"32\" viewBox=\"0 0 32 32\"><g/></svg>");
        Assert.Equal([0, 0, 32, 32], svg.ViewBox);
        svg.Trim([4, 6, 20, 10]);
        var text = svg.Render(200, 100);
        Assert.Contains("width=\"200\" height=\"100\" viewBox=\"4 6 20 10\"", text);
        Assert.DoesNotContain("width=\"32\"", text);
    }

    [Fact]
    public void Hidden_ids_get_a_style_rule_and_hue_wraps_the_whole_picture()
    {
        var svg = Load("<svg viewBox=\"0 0 10 10\"><g id=\"open\"/><g id=\"closed\"/></svg>");
        svg.Hide(["open"]);
        svg.RotateHue(120);
        var text = svg.Render(10, 10);
        Assert.Contains("#open{display:none}", text);
        Assert.Contains("values=\"120\"", text);
        // RotateHue opens its group right after the root tag, so the group must close just before
        // the root does to enclose the whole picture.
        Assert.EndsWith("</g></svg>", text);
    }

    [Fact]
    public void A_source_without_a_size_is_refused_with_its_path()
    {
        // There is neither a view box nor a width and height, so ReadViewBox has nothing to take a
        // size from and throws.
        File.WriteAllText(file, "<svg><g/></svg>");
        var problem = Assert.Throws<BakeException>(() => SvgSource.Load(file));
        Assert.Contains(file, problem.Message);
    }
}
