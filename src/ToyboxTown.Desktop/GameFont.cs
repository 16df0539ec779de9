using Raylib_cs;

namespace ToyboxTown.Desktop;

/// <summary>
/// The font text labels are drawn in: the game's own TTF from content/fonts, else a rounded system font, else
/// Raylib's built-in one. Loaded once at a large size and scaled down (mipmapped) for smaller text.
/// </summary>
internal sealed class GameFont : IDisposable
{
    private const int BaseSize = 96;

    private static readonly string[] SystemFonts =
    [
        "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
        "/usr/share/fonts/truetype/quicksand/Quicksand-Medium.ttf",
        "/usr/share/fonts/truetype/andika/Andika-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private readonly bool _owned;

    private GameFont(Font font, bool owned, string source)
    {
        Font = font;
        _owned = owned;
        Source = source;
    }

    public Font Font { get; }

    /// <summary>The file the font came from ("built-in" for Raylib's).</summary>
    public string Source { get; }

    public static GameFont Load(string? contentDir)
    {
        foreach (var path in Candidates(contentDir))
        {
            var font = LoadFile(path);
            if (font != null) return new GameFont(font.Value, true, path);
        }
        return new GameFont(Raylib.GetFontDefault(), false, "built-in");
    }

    private static IEnumerable<string> Candidates(string? contentDir)
    {
        var folder = contentDir == null ? null : Path.Combine(contentDir, "fonts");
        if (folder != null && Directory.Exists(folder))
            foreach (var f in Directory.GetFiles(folder, "*.ttf").Order(StringComparer.Ordinal)) yield return f;
        foreach (var f in SystemFonts)
            if (File.Exists(f)) yield return f;
    }

    private static Font? LoadFile(string path)
    {
        // printable ASCII and Latin-1, enough for the few words the game shows
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return null;
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        return font;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
