using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// An image to draw: its name ("sprite:NAME"), size in pixels, pivot (0..1 from the bottom-left) and pixels per
/// world unit (100). A sprite whose file is missing is drawn as a visible placeholder.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, string? path = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        this.name = name;
        Width = width;
        Height = height;
        Path = path;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string name { get; }
    public int Width { get; }
    public int Height { get; }
    public string? Path { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>True for a sprite whose image could not be found.</summary>
    public bool IsPlaceholder { get; init; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Backend data (a texture); set by the renderer.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => name;
}
