namespace ToyboxTown.Engine;

/// <summary>
/// A sprite a scene can show and the smallest scale it is drawn at on the 1920 x 1080 virtual screen, in screen
/// pixels per sprite pixel (below 1 it is drawn smaller than its pixels). 0 when the scale cannot be known ahead
/// (particles, a sprite a behaviour swaps in at run time onto no view of its own).
/// </summary>
public readonly record struct SpriteUse(Sprite Sprite, float Scale)
{
    /// <summary>Scales below this are drawn smaller than the sprite's pixels (a hair of slack for rounding).</summary>
    public const float Smaller = 0.99f;

    /// <summary>True when the sprite is, or may be, drawn smaller than its pixels.</summary>
    public bool DrawnSmaller => Scale < Smaller;
}
