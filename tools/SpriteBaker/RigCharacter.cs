using System.Text.Json.Serialization;

namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>One character of the template: its skin and hair, and the colours of its garment variants.</summary>
public sealed class RigCharacter
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("female")] public bool Female { get; set; }
    /// <summary>Suggested node scale: grown-ups share the children's drawings and stand a little taller.</summary>
    [JsonPropertyName("scale")] public double Scale { get; set; } = 1;
    /// <summary>Colour swaps that turn the template skin into this character's skin.</summary>
    [JsonPropertyName("skin")] public Dictionary<string, string> Skin { get; set; } = [];
    /// <summary>Per dress variant: the garment drawing (under characters/garments/) and its colour swaps.</summary>
    [JsonPropertyName("dresses")] public List<RigGarment> Dresses { get; set; } = [];
    [JsonPropertyName("shoes")] public List<RigGarment> Shoes { get; set; } = [];
}
