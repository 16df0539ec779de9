using Raylib_cs;

namespace ToyboxTown.Desktop;

/// <summary>
/// The blending every sprite, line and UI draw uses: colour blends as usual while alpha adds up, so a target that
/// starts opaque stays opaque (the screenshot's and the backdrop's render textures get no see-through pixels where
/// half-transparent sprites were drawn).
/// </summary>
internal static class Blending
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    public static void Begin()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void End() => Raylib.EndBlendMode();
}
