using System.Text.Json.Serialization;

namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>One line of the sprite manifest: what to draw, from where, and at what size.</summary>
public sealed class SpriteEntry
{
    /// <summary>lower_snake_case; the output is content/sprites/NAME.png and scenes say "sprite:NAME".</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";

    /// <summary>"emoji:FILE" (an emoji artwork, without ".svg") or a path under content/art-src/.</summary>
    [JsonPropertyName("source")] public string Source { get; set; } = "";

    /// <summary>Contact-sheet group: backgrounds, screens, furniture, props, characters, ui.</summary>
    [JsonPropertyName("group")] public string Group { get; set; } = "props";

    /// <summary>Output size in pixels [w, h]; either may be 0 to keep the source's aspect. Absent: the
    /// trimmed source size times <see cref="Scale"/> (our own art is drawn one source unit per pixel).</summary>
    [JsonPropertyName("size")] public int[]? Size { get; set; }

    /// <summary>Part of the source to keep, [x, y, w, h] in source units; replaces the source's view box.</summary>
    [JsonPropertyName("trim")] public double[]? Trim { get; set; }

    /// <summary>Pivot in output pixels from the top-left corner; absent means the centre.</summary>
    [JsonPropertyName("pivot")] public double[]? Pivot { get; set; }

    /// <summary>Bake scale for large art: 0.5 halves the pixels, so the sprite has 50 pixels per unit.</summary>
    [JsonPropertyName("scale")] public double Scale { get; set; } = 1.0;

    /// <summary>Colour swaps applied to the source text before drawing ("#rrggbb" to "#rrggbb").</summary>
    [JsonPropertyName("recolor")] public Dictionary<string, string>? Recolor { get; set; }

    /// <summary>Hue rotation in degrees applied to the whole picture (balloon colours from one artwork).</summary>
    [JsonPropertyName("hue")] public double? Hue { get; set; }

    /// <summary>Element ids of the source to hide (one artwork, several looks: a lamp on and off).</summary>
    [JsonPropertyName("hide")] public string[]? Hide { get; set; }
}
