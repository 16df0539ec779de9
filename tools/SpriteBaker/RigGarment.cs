using System.Text.Json.Serialization;

namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>A garment variant: a drawing (worn, in the design frame; folded, on its own) and its colours.</summary>
public sealed class RigGarment
{
    /// <summary>Drawing name under characters/garments/: NAME.svg is worn, NAME_folded.svg lies on a shelf.</summary>
    [JsonPropertyName("style")] public string Style { get; set; } = "";
    [JsonPropertyName("recolor")] public Dictionary<string, string> Recolor { get; set; } = [];
}
