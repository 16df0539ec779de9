namespace ToyboxTown.Tools.SpriteBaker;

/// <summary>What a baked sprite turned out to be; written to content/sprites/sprites.json.</summary>
public sealed record BakedSprite(string Name, string Group, int Width, int Height, double[] Pivot, double PixelsPerUnit);
