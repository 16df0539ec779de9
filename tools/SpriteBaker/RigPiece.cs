using System.Text.Json.Serialization;

namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>One bone of the character template, in the shared 1-pixel-per-unit design frame.</summary>
public sealed class RigPiece
{
    /// <summary>Node name in the rig ("upper_arm_l").</summary>
    [JsonPropertyName("part")] public string Part { get; set; } = "";

    /// <summary>Sprite suffix; left and right limbs share one drawing ("upper_arm").</summary>
    [JsonPropertyName("sprite")] public string Sprite { get; set; } = "";

    [JsonPropertyName("parent")] public string? Parent { get; set; }

    /// <summary>Where the sprite sits in the design frame, [x, y, w, h].</summary>
    [JsonPropertyName("box")] public double[] Box { get; set; } = [];

    /// <summary>The joint the part turns about, in design-frame pixels; also where it meets its parent.</summary>
    [JsonPropertyName("joint")] public double[] Joint { get; set; } = [];

    /// <summary>Drawing order inside the character (higher in front).</summary>
    [JsonPropertyName("order")] public int Order { get; set; }
}
