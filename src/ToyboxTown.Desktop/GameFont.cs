using Raylib_cs;

namespace ToyboxTown.Desktop;

/// <summary>
/// The font text labels are drawn in: the game's own TTF from content/fonts, else a rounded system font, else
/// Raylib's built-in one. Rasterized once at a large size and scaled down (mipmapped) for smaller text.
/// </summary>
/// <remarks>
/// Rasterizing the glyphs takes a good part of start-up, and needs no graphics context, so <see cref="Prepare"/>
/// runs on a worker thread while the window opens; <see cref="Upload"/> puts the atlas up on the window's thread,
/// when text is first drawn or right after the first frame, whichever comes first. That first atlas holds printable
/// ASCII only (every word the game itself shows), half the pixels of the whole set; <see cref="CompleteLater"/>
/// then rasterizes ASCII and Latin-1 on a worker and <see cref="Pump"/> swaps that atlas in once it is ready. The
/// ASCII glyphs are the same in both, so text already laid out does not move.
/// </remarks>
internal sealed unsafe class GameFont : IDisposable
{
    private const int BaseSize = 96;
    private const int Padding = 4;

    private static readonly string[] SystemFonts =
    [
        "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
        "/usr/share/fonts/truetype/quicksand/Quicksand-Medium.ttf",
        "/usr/share/fonts/truetype/andika/Andika-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>What the first frame needs: printable ASCII.</summary>
    private static readonly int[] FirstGlyphs = Enumerable.Range(32, 95).ToArray();

    /// <summary>The whole set, for words with accents: printable ASCII and Latin-1.</summary>
    private static readonly int[] AllGlyphs = [.. FirstGlyphs, .. Enumerable.Range(160, 96)];

    private readonly Task<Prepared?> _glyphs;
    private Task<Prepared?>? _allGlyphs;
    private bool _complete;
    private Font _font;
    private bool _uploaded;
    private bool _owned;
    private string _source = "built-in";

    private GameFont(Task<Prepared?> glyphs) => _glyphs = glyphs;

    /// <summary>
    /// A font whose glyphs are being rasterized (<see cref="Prepare"/> on a worker): its atlas goes up to the
    /// graphics card when text is first drawn or <see cref="Upload"/> is called, so a first frame without text
    /// does not wait for it.
    /// </summary>
    public static GameFont Of(Task<Prepared?> glyphs) => new(glyphs);

    /// <summary>The font to draw with (the window's thread): uploads the atlas the first time.</summary>
    public Font Font
    {
        get
        {
            Upload();
            return _font;
        }
    }

    /// <summary>The file the font came from ("built-in" for Raylib's).</summary>
    public string Source
    {
        get
        {
            Upload();
            return _source;
        }
    }

    /// <summary>Glyphs rasterized into an atlas image, not yet a texture.</summary>
    internal sealed class Prepared
    {
        public required string Path;
        public required GlyphInfo* Glyphs;
        public required Rectangle* Recs;
        public required int Count;
        public required Image Atlas;
    }

    /// <summary>
    /// Finds the font file and rasterizes the first frame's glyphs (any thread); null when no file could be read.
    /// </summary>
    public static Prepared? Prepare(string? contentDir)
    {
        foreach (var path in Candidates(contentDir))
        {
            var prepared = Rasterize(path, FirstGlyphs);
            if (prepared == null) continue;
            ToyboxTown.Engine.StartupTrace.Mark($"font rasterized: {prepared.Atlas.Width} x {prepared.Atlas.Height}");
            return prepared;
        }
        return null;
    }

    /// <summary>Uploads the prepared atlas (the window's thread), once; Raylib's own font when there is none.</summary>
    public void Upload()
    {
        if (_uploaded) return;
        _uploaded = true;
        ToyboxTown.Engine.StartupTrace.Mark("font upload");
        var prepared = _glyphs.Result;
        if (prepared == null)
        {
            _font = Raylib.GetFontDefault();
            return;
        }
        _font = Upload(prepared);
        _owned = true;
        _source = prepared.Path;
        ToyboxTown.Engine.StartupTrace.Mark("font uploaded");
    }

    /// <summary>
    /// Starts rasterizing the whole glyph set on a worker (after the first frame, so it does not compete with the
    /// window's opening); <see cref="Pump"/> puts it up. Once only, and only for a font read from a file.
    /// </summary>
    public void CompleteLater()
    {
        Upload();
        if (_allGlyphs != null || _complete || !_owned) return;
        var path = _source;
        _allGlyphs = Task.Run(() => Rasterize(path, AllGlyphs));
    }

    /// <summary>The window's thread, each frame: swaps in the whole glyph set once it is rasterized.</summary>
    public void Pump()
    {
        if (_allGlyphs is not { IsCompleted: true } rasterizing) return;
        _allGlyphs = null;
        _complete = true;
        if (!rasterizing.IsCompletedSuccessfully || rasterizing.Result is not { } all) return; // ASCII it stays
        Raylib.UnloadFont(_font);
        _font = Upload(all);
    }

    private static Font Upload(Prepared prepared)
    {
        var tex = Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib.UnloadImage(prepared.Atlas);
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = prepared.Count,
            GlyphPadding = Padding,
            Texture = tex,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
    }

    private static IEnumerable<string> Candidates(string? contentDir)
    {
        var folder = contentDir == null ? null : System.IO.Path.Combine(contentDir, "fonts");
        if (folder != null && Directory.Exists(folder))
            foreach (var f in Directory.GetFiles(folder, "*.ttf").Order(StringComparer.Ordinal)) yield return f;
        foreach (var f in SystemFonts)
            if (File.Exists(f)) yield return f;
    }

    private static Prepared? Rasterize(string path, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        if (atlas.Width == 0)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        // small text is drawn from smaller copies of the atlas (built here, off the window's thread); the atlas stays
        // two bytes a pixel (white and coverage), which draws the very same pixels as four and is half the upload
        Raylib.ImageMipmaps(ref atlas);
        return new Prepared { Path = path, Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas };
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
        else if (!_uploaded && _glyphs.IsCompletedSuccessfully && _glyphs.Result is { } glyphs) Free(glyphs);
        // a whole set still on its way is freed when it gets there
        _allGlyphs?.ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully && t.Result is { } all) Free(all);
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    private static void Free(Prepared glyphs)
    {
        Raylib.UnloadImage(glyphs.Atlas);
        Raylib.UnloadFontData(glyphs.Glyphs, glyphs.Count);
        Raylib.MemFree(glyphs.Recs);
    }
}
