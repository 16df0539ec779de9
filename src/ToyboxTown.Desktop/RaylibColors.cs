/*
 * Scales and tints engine colours for drawing, passing every channel through one clamping,
 * rounding helper.
 */
using EngineColor = ToyboxTown.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace ToyboxTown.Desktop;

/// <summary>Engine colours (floats 0..1) as Raylib colours (bytes).</summary>
internal static class RaylibColors
{
    public static RlColor ToRaylib(this EngineColor c, float alphaScale = 1f) =>
        new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alphaScale));

    /// <summary>
    /// Channels multiply as floats, so rounding happens once, on the product.
    /// </summary>
    public static RlColor Multiply(EngineColor a, EngineColor b, float alphaScale = 1f) =>
        new(Byte(a.r * b.r), Byte(a.g * b.g), Byte(a.b * b.b), Byte(a.a * b.a * alphaScale));

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest: 0.5 becomes 128, and 1 becomes 255.5,
    /// cut to 255.
    /// </summary>
    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
