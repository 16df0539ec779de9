/*
 * Loads the hand-written sprite list and checks it before anything is drawn. Load deserializes the
 * file, gathers every naming and source problem, and either throws them together or returns the
 * manifest. Program then joins its Sprites with the template's entries and hands PixelsPerUnit to
 * the rasterizer.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>The whole manifest file: global settings plus every sprite.</summary>
public sealed class SpriteManifest
{
    /// <summary>
    /// Stays at 100 when the file leaves it out.
    /// </summary>
    [JsonPropertyName("pixelsPerUnit")] public double PixelsPerUnit { get; set; } = 100;
    [JsonPropertyName("sprites")] public List<SpriteEntry> Sprites { get; set; } = [];

    /// <summary>Reads the manifest and rejects duplicate or badly formed names, all problems in one message.</summary>
    public static SpriteManifest Load(string path)
    {
        var options = new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var manifest = JsonSerializer.Deserialize<SpriteManifest>(File.ReadAllText(path), options)
            ?? throw new BakeException($"{path}: empty manifest");
        var problems = new List<string>();
        var seen = new HashSet<string>();
        foreach (var sprite in manifest.Sprites)
        {
            // The name is used as a file name and as an index key. "lamp_2" passes; "Lamp",
            // "2lamp" and an empty name do not.
            if (!System.Text.RegularExpressions.Regex.IsMatch(sprite.Name, "^[a-z][a-z0-9_]*$"))
                problems.Add($"sprite '{sprite.Name}': name must be lower_snake_case");
            if (!seen.Add(sprite.Name))
                problems.Add($"sprite '{sprite.Name}': listed twice");
            if (sprite.Source.Length == 0)
                problems.Add($"sprite '{sprite.Name}': no source");
        }
        if (problems.Count > 0)
            throw new BakeException($"{path}:\n  " + string.Join("\n  ", problems));
        return manifest;
    }
}
