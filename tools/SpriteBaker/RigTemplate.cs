using System.Text.Json;
using System.Text.Json.Serialization;

namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>content/art-src/characters/rig-template.json: the shared body, the faces and every character.</summary>
public sealed class RigTemplate
{
    [JsonPropertyName("frame")] public double[] Frame { get; set; } = [];
    [JsonPropertyName("parts")] public List<RigPiece> Parts { get; set; } = [];
    /// <summary>Box of the dress drawing in the design frame (worn over the torso).</summary>
    [JsonPropertyName("dressBox")] public double[] DressBox { get; set; } = [];
    [JsonPropertyName("faceBox")] public double[] FaceBox { get; set; } = [];
    [JsonPropertyName("faces")] public List<string> Faces { get; set; } = [];
    /// <summary>Where a held object's point sits, in design-frame pixels of the left hand.</summary>
    [JsonPropertyName("holdPoint")] public double[] HoldPoint { get; set; } = [];
    [JsonPropertyName("mouthPoint")] public double[] MouthPoint { get; set; } = [];
    [JsonPropertyName("foldedSize")] public int[] FoldedSize { get; set; } = [];
    [JsonPropertyName("characters")] public List<RigCharacter> Characters { get; set; } = [];

    public static RigTemplate Load(string path)
    {
        var options = new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        return JsonSerializer.Deserialize<RigTemplate>(File.ReadAllText(path), options)
            ?? throw new BakeException($"{path}: empty rig template");
    }

    public RigPiece Part(string name) =>
        Parts.FirstOrDefault(p => p.Part == name) ?? throw new BakeException($"rig template: no part '{name}'");
}
