using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>An SVG document as text, with the few edits the manifest asks for before it is drawn.</summary>
public sealed partial class SvgSource
{
    private string text;

    private SvgSource(string text) => this.text = text;

    /// <summary>The root element's view box: x, y, width, height in source units.</summary>
    public double[] ViewBox { get; private set; } = [0, 0, 0, 0];

    public static SvgSource Load(string path)
    {
        if (!File.Exists(path))
            throw new BakeException($"{path}: source file missing");
        var source = new SvgSource(File.ReadAllText(path));
        source.ViewBox = source.ReadViewBox(path);
        return source;
    }

    /// <summary>Swaps colours as plain text, case-insensitively, so hand-written sources stay valid SVG.</summary>
    public void Recolor(IReadOnlyDictionary<string, string> swaps)
    {
        // Swap through placeholders so that a -> b, b -> a exchanges instead of merging.
        var index = 0;
        var pending = new List<(string Token, string To)>();
        foreach (var (from, to) in swaps)
        {
            var token = $"@@RECOLOR{index++}@@";
            text = Regex.Replace(text, Regex.Escape(from), token, RegexOptions.IgnoreCase);
            pending.Add((token, to));
        }
        foreach (var (token, to) in pending)
            text = text.Replace(token, to, StringComparison.Ordinal);
    }

    /// <summary>Hides the elements with the given ids through a style sheet.</summary>
    public void Hide(IEnumerable<string> ids)
    {
        var rules = string.Join("", ids.Select(id => $"#{id}{{display:none}}"));
        InsertAfterRoot($"<style>{rules}</style>");
    }

    /// <summary>Wraps the whole picture in a hue-rotation filter.</summary>
    public void RotateHue(double degrees)
    {
        var value = degrees.ToString(CultureInfo.InvariantCulture);
        InsertAfterRoot("<defs><filter id=\"bake-hue\" color-interpolation-filters=\"sRGB\">" +
                        $"<feColorMatrix type=\"hueRotate\" values=\"{value}\"/></filter></defs><g filter=\"url(#bake-hue)\">");
        var end = text.LastIndexOf("</svg>", StringComparison.Ordinal);
        text = text.Insert(end, "</g>");
    }

    /// <summary>Keeps only the given part of the picture.</summary>
    public void Trim(double[] box) => ViewBox = box;

    /// <summary>The document with its root sized to the output and its view box set.</summary>
    public string Render(int width, int height)
    {
        var root = RootTag().Match(text);
        var attributes = SizeAttribute().Replace(root.Groups[1].Value, "");
        attributes = ViewBoxAttribute().Replace(attributes, "");
        var box = string.Join(' ', ViewBox.Select(v => v.ToString(CultureInfo.InvariantCulture)));
        var newRoot = $"<svg{attributes} width=\"{width}\" height=\"{height}\" viewBox=\"{box}\" preserveAspectRatio=\"none\">";
        var builder = new StringBuilder(text.Length + 64);
        builder.Append(text, 0, root.Index).Append(newRoot).Append(text, root.Index + root.Length, text.Length - root.Index - root.Length);
        return builder.ToString();
    }

    private void InsertAfterRoot(string fragment)
    {
        var root = RootTag().Match(text);
        text = text.Insert(root.Index + root.Length, fragment);
    }

    private double[] ReadViewBox(string path)
    {
        var root = RootTag().Match(text);
        if (!root.Success)
            throw new BakeException($"{path}: no <svg> root element");
        var viewBox = Regex.Match(root.Value, "viewBox=\"([^\"]+)\"");
        if (viewBox.Success)
        {
            var numbers = viewBox.Groups[1].Value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
                .Select(n => double.Parse(n, CultureInfo.InvariantCulture)).ToArray();
            if (numbers.Length == 4)
                return numbers;
        }
        var w = Regex.Match(root.Value, "\\swidth=\"([0-9.]+)");
        var h = Regex.Match(root.Value, "\\sheight=\"([0-9.]+)");
        if (w.Success && h.Success)
            return [0, 0, double.Parse(w.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(h.Groups[1].Value, CultureInfo.InvariantCulture)];
        throw new BakeException($"{path}: root element has neither a view box nor a width and height");
    }

    [GeneratedRegex("<svg\\b([^>]*)>", RegexOptions.Singleline)]
    private static partial Regex RootTag();

    [GeneratedRegex("\\s(width|height|preserveAspectRatio)=\"[^\"]*\"")]
    private static partial Regex SizeAttribute();

    [GeneratedRegex("\\sviewBox=\"[^\"]*\"")]
    private static partial Regex ViewBoxAttribute();
}
