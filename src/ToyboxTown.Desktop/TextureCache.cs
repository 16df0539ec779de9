using System.Diagnostics;
using Raylib_cs;
using ToyboxTown.Engine;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace ToyboxTown.Desktop;

/// <summary>
/// Textures for sprites. Each image file is loaded once (by path) and kept while a scene uses it; the built-in
/// "square" and "circle" are generated (white, 100 x 100); a sprite whose image is missing or unreadable gets a
/// magenta and black checker, with one error logged for its file.
/// </summary>
/// <remarks>
/// A scene's textures are prepared before it is shown: <see cref="Request"/> starts decoding its files on worker
/// threads and <see cref="Pump"/>, called once a frame on the window's thread, uploads what is decoded within a
/// time budget. Filtering follows use: a texture drawn smaller than its pixels gets mipmaps (built on the worker)
/// and trilinear filtering; one drawn at its size or larger (backgrounds, most UI) gets one level and bilinear
/// filtering, which is cheaper to draw and looks the same there. <see cref="FreeExcept"/> unloads what a new scene
/// does not use.
/// </remarks>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Bytes of pixels uploaded in one go while a picture goes up strip by strip.</summary>
    private const int StripBytes = 1 << 20;

    private readonly Dictionary<string, TextureEntry> _byPath = new();
    private readonly Dictionary<string, Loading> _loading = new();
    private readonly List<string> _loadOrder = new();
    private readonly List<string> _failed = new();
    private readonly Action<string> _logError;
    private TextureEntry? _square;
    private TextureEntry? _circle;
    private TextureEntry? _placeholder;
    private TextureEntry? _seeThrough;

    private readonly Action<TextureEntry> _upgrade;

    public TextureCache(Action<string> logError)
    {
        _logError = logError;
        _upgrade = e => { if (e.Path != null && !e.Mipmaps) StartDecode(e.Path, mipmaps: true); };
    }

    /// <summary>A file on its way: decoding on a worker, then (one level only) uploaded in strips, frame by frame.</summary>
    private sealed class Loading(Task<Decoded> task, bool mipmaps)
    {
        public Task<Decoded> Task { get; } = task;
        public bool Mipmaps { get; } = mipmaps;
        public Texture2D Partial;
        public int NextRow;
    }

    internal readonly record struct Decoded(RlImage Image, bool Opaque);

    public TextureEntry Square => _square ??= Make(Raylib.GenImageColor(100, 100, RlColor.White), mipmaps: false, opaque: true);
    public TextureEntry Circle => _circle ??= Make(MakeCircle(100), mipmaps: true, opaque: false);
    public TextureEntry Placeholder => _placeholder ??=
        Make(Raylib.GenImageChecked(100, 100, 25, 25, new RlColor(255, 0, 255, 255), RlColor.Black), mipmaps: false, opaque: true, smooth: false);

    /// <summary>One see-through pixel: stands in for a picture where a frame draws it and nothing of it can be seen.</summary>
    public TextureEntry SeeThrough => _seeThrough ??=
        new TextureEntry(Upload(Raylib.GenImageColor(1, 1, new RlColor(0, 0, 0, 0)), mipmaps: false), false, false, null) { DrawsNothing = true };

    /// <summary>Whether the texture of an image file is held (uploaded and ready to draw).</summary>
    public bool Holds(string path) => _byPath.ContainsKey(path);

    /// <summary>Bytes of texture memory held for image files (mipmaps included).</summary>
    public long Bytes => _byPath.Values.Distinct().Where(e => e.Path != null).Sum(e => e.Bytes);

    /// <summary>Files a frame had to wait for: drawn before anything prepared them (the drawing benchmark reports them).</summary>
    public List<string> LateLoads { get; } = new();

    /// <summary>
    /// Counts the changes of textures already handed out (one freed, one replaced by its mipmapped form): a picture
    /// drawn earlier and kept (the backdrop) is only good while this stays the same.
    /// </summary>
    public int Generation { get; private set; }

    /// <summary>Image files whose textures are held.</summary>
    public int Count => _byPath.Values.Count(e => e.Path != null);

    /// <summary>The texture of a sprite; cached on the sprite so a warm frame makes no lookup.</summary>
    public TextureEntry Get(Sprite sprite)
    {
        if (sprite.BackendHandle is TextureEntry e) return e;
        var entry = Resolve(sprite);
        entry.Holders.Add(sprite);
        sprite.BackendHandle = entry;
        return entry;
    }

    private TextureEntry Resolve(Sprite sprite)
    {
        if (sprite.Path == null)
        {
            return sprite.name switch
            {
                "square" when !sprite.IsPlaceholder => Square,
                "circle" when !sprite.IsPlaceholder => Circle,
                _ => Placeholder,
            };
        }
        if (_byPath.TryGetValue(sprite.Path, out var known)) return known;
        if (!_loading.ContainsKey(sprite.Path)) StartDecode(sprite.Path, WantsMipmapsUnknownUse(sprite));
        if (!_loading[sprite.Path].Task.IsCompleted) LateLoads.Add(sprite.Path);
        return Finish(sprite.Path);
    }

    /// <summary>
    /// Starts loading the textures of these uses that are not held yet (or held without the mipmaps a smaller use
    /// needs). True once every one of them is ready to draw.
    /// </summary>
    public bool Request(IReadOnlyList<SpriteUse> uses)
    {
        var ready = true;
        for (var i = 0; i < uses.Count; i++)
        {
            var path = uses[i].Sprite.Path;
            if (path == null) continue;
            if (_loading.ContainsKey(path))
            {
                ready = false;
                continue;
            }
            var mipmaps = uses[i].DrawnSmaller;
            if (_byPath.TryGetValue(path, out var held) && (held.Mipmaps || !mipmaps || held.Path == null)) continue;
            StartDecode(path, mipmaps);
            ready = false;
        }
        return ready;
    }

    /// <summary>
    /// Loads at once the textures of sprites about to be drawn that have none yet, decoding their files side by
    /// side on worker threads (only the upload needs the window's thread).
    /// </summary>
    public void Preload(List<Sprite> sprites)
    {
        foreach (var s in sprites)
            if (s.BackendHandle == null && s.Path != null && !_byPath.ContainsKey(s.Path) && !_loading.ContainsKey(s.Path))
            {
                StartDecode(s.Path, WantsMipmapsUnknownUse(s));
                LateLoads.Add(s.Path);
            }
        foreach (var s in sprites) Get(s);
    }

    /// <summary>
    /// Uploads decoded images, in the order they were asked for, until the budget is spent (at least one when any
    /// is ready). Runs on the window's thread once a frame.
    /// </summary>
    public void Pump(double budgetMs)
    {
        if (_loadOrder.Count == 0) return;
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < _loadOrder.Count;)
        {
            var path = _loadOrder[i];
            var loading = _loading[path];
            if (!loading.Task.IsCompleted)
            {
                i++;
                continue;
            }
            if (UploadStrips(loading, start, budgetMs)) Finish(path);
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return;
        }
    }

    /// <summary>
    /// Uploads a decoded one-level image into its texture in strips of rows until the budget is spent (a picture
    /// of several screens takes longer to copy than a frame can give). True once every row is up; a mipmapped
    /// image goes up whole when <see cref="Finish"/> makes its texture.
    /// </summary>
    private static unsafe bool UploadStrips(Loading loading, long start, double budgetMs)
    {
        var image = loading.Task.Result.Image;
        if (image.Width == 0 || image.Mipmaps > 1) return true;
        if (loading.Partial.Id == 0)
        {
            var id = Rlgl.LoadTexture(null, image.Width, image.Height, image.Format, 1);
            loading.Partial = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return false; // making it took the frame's share
        }
        var rowBytes = image.Width * 4;
        var rows = Math.Max(1, StripBytes / rowBytes);
        while (loading.NextRow < image.Height)
        {
            var count = Math.Min(rows, image.Height - loading.NextRow);
            Rlgl.UpdateTexture(loading.Partial.Id, 0, loading.NextRow, image.Width, count, image.Format,
                (byte*)image.Data + (long)loading.NextRow * rowBytes);
            loading.NextRow += count;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
        return loading.NextRow >= image.Height;
    }

    /// <summary>True while images are being decoded or wait for their upload.</summary>
    public bool Busy => _loadOrder.Count > 0;

    /// <summary>
    /// Unloads every image file's texture whose path is not kept; the sprites that held one get a new texture when
    /// next drawn. Files being loaded are kept. True when any was freed.
    /// </summary>
    public bool FreeExcept(HashSet<string> keep)
    {
        List<string>? drop = null;
        foreach (var (path, entry) in _byPath)
            if (!keep.Contains(path) && entry.Path != null) (drop ??= new()).Add(path);
        if (drop == null) return false;
        Generation++;
        foreach (var path in drop)
        {
            var entry = _byPath[path];
            _byPath.Remove(path);
            foreach (var s in entry.Holders) s.BackendHandle = null;
            entry.Holders.Clear();
            Raylib.UnloadTexture(entry.Texture);
        }
        return true;
    }

    private void StartDecode(string path, bool mipmaps)
    {
        if (_loading.ContainsKey(path)) return;
        _loading[path] = new Loading(Task.Run(() => Decode(path, mipmaps)), mipmaps);
        _loadOrder.Add(path);
    }

    /// <summary>Waits for a file's decoding and makes its texture (or swaps it into the entry that holds the file).</summary>
    private TextureEntry Finish(string path)
    {
        var loading = _loading[path];
        var decoded = loading.Task.Result;
        while (!UploadStrips(loading, Stopwatch.GetTimestamp(), double.PositiveInfinity)) { }
        _loading.Remove(path);
        _loadOrder.Remove(path);
        if (decoded.Image.Width == 0)
        {
            if (!_failed.Contains(path))
            {
                _failed.Add(path);
                _logError($"could not load sprite image '{path}'; drawing a placeholder");
            }
            if (_byPath.TryGetValue(path, out var kept)) return kept; // an upgrade that failed keeps the old texture
            return _byPath[path] = Placeholder;
        }
        if (_byPath.TryGetValue(path, out var held) && held.Path != null)
        {
            // more mipmaps for a texture already in use: the sprites holding it see the new one at once
            Raylib.UnloadTexture(held.Texture);
            Generation++;
            held.Replace(Upload(decoded.Image, loading), loading.Mipmaps, decoded.Opaque);
            return held;
        }
        var entry = new TextureEntry(Upload(decoded.Image, loading), loading.Mipmaps, decoded.Opaque, path) { NeedsMipmaps = _upgrade };
        return _byPath[path] = entry;
    }

    /// <summary>Reads and prepares an image file (any thread): the pixels, its mipmaps when asked, and whether it is opaque.</summary>
    private static Decoded Decode(string path, bool mipmaps)
    {
        var image = File.Exists(path) ? Raylib.LoadImage(path) : default;
        if (image.Width == 0) return default;
        var opaque = IsOpaque(image);
        // four bytes a pixel are what the renderer keeps: converted here, the upload is a plain copy
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (mipmaps) Raylib.ImageMipmaps(ref image);
        return new Decoded(image, opaque);
    }

    private static unsafe bool IsOpaque(RlImage image)
    {
        if (image.Format == PixelFormat.UncompressedR8G8B8 || image.Format == PixelFormat.UncompressedGrayscale) return true;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
        var pixels = (uint*)image.Data;
        var count = (long)image.Width * image.Height;
        for (long i = 0; i < count; i++)
            if ((pixels[i] >> 24) != 0xFF) return false;
        return true;
    }

    /// <summary>
    /// For a sprite drawn before any scene said how (a view made by code): pictures up to 1024 pixels are often
    /// drawn smaller than their files and get mipmaps; larger ones are drawn near their size.
    /// </summary>
    private static bool WantsMipmapsUnknownUse(Sprite sprite) => sprite.Width <= 1024 && sprite.Height <= 1024;

    private static TextureEntry Make(RlImage image, bool mipmaps, bool opaque, bool smooth = true)
    {
        if (mipmaps) Raylib.ImageMipmaps(ref image);
        return new TextureEntry(Upload(image, mipmaps, smooth), mipmaps, opaque, null);
    }

    /// <summary>The texture of a loaded file: the one its strips went into, or one made of the whole image now.</summary>
    private static Texture2D Upload(RlImage image, Loading loading)
    {
        if (loading.Partial.Id == 0) return Upload(image, loading.Mipmaps);
        Raylib.UnloadImage(image);
        return Filter(loading.Partial, loading.Mipmaps, smooth: true);
    }

    /// <summary>Makes a texture of an image (its mipmaps already built on the CPU) and frees the image.</summary>
    private static Texture2D Upload(RlImage image, bool mipmaps, bool smooth = true)
    {
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return Filter(tex, mipmaps, smooth);
    }

    private static Texture2D Filter(Texture2D tex, bool mipmaps, bool smooth)
    {
        Raylib.SetTextureFilter(tex, !smooth ? TextureFilter.Point : mipmaps && tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>A white disc with a one-pixel soft edge (coverage as alpha), written straight into the pixels.</summary>
    private static unsafe RlImage MakeCircle(int size)
    {
        var image = Raylib.GenImageColor(size, size, new RlColor(255, 255, 255, 0));
        var pixels = (byte*)image.Data; // RGBA, 8 bits each
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - r;
            var dy = y + 0.5f - r;
            var coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            pixels[(y * size + x) * 4 + 3] = (byte)(coverage * 255);
        }
        return image;
    }

    public void Dispose()
    {
        foreach (var path in _loadOrder.ToList())
        {
            var loading = _loading[path];
            if (loading.Task.Result.Image.Width > 0) Raylib.UnloadImage(loading.Task.Result.Image);
            if (loading.Partial.Id != 0) Raylib.UnloadTexture(loading.Partial);
        }
        _loading.Clear();
        _loadOrder.Clear();
        var seen = new HashSet<uint>();
        foreach (var e in _byPath.Values.Concat(new[] { _square, _circle, _placeholder, _seeThrough }.OfType<TextureEntry>()))
            if (e.Texture.Id != 0 && seen.Add(e.Texture.Id)) Raylib.UnloadTexture(e.Texture);
        _byPath.Clear();
    }
}

/// <summary>A texture with what drawing needs to know of it, and the sprites that hold it.</summary>
internal sealed class TextureEntry(Texture2D texture, bool mipmaps, bool opaque, string? path)
{
    public Texture2D Texture { get; private set; } = texture;

    /// <summary>Built with mipmaps (trilinear filtering) for drawing smaller than its pixels.</summary>
    public bool Mipmaps { get; private set; } = mipmaps;

    /// <summary>Every pixel fully opaque: drawn with an opaque tint it needs no blending.</summary>
    public bool Opaque { get; private set; } = opaque;

    /// <summary>The image file; null for the generated textures.</summary>
    public string? Path { get; } = path;

    public List<Sprite> Holders { get; } = new();

    /// <summary>A see-through stand-in: whatever is drawn with it leaves no pixel, so a draw may skip it.</summary>
    public bool DrawsNothing { get; init; }

    /// <summary>Told once when a texture without mipmaps is drawn smaller than its pixels after all.</summary>
    public Action<TextureEntry>? NeedsMipmaps { get; init; }

    private bool _askedForMipmaps;

    /// <summary>
    /// Notes the scale a draw shows the texture at (screen pixels per texel). A scene says ahead how each sprite
    /// is drawn, but an animation or a tween can still shrink one: drawn smaller than its pixels, a texture
    /// without mipmaps gets them made (off the window's thread) and swapped in a few frames later.
    /// </summary>
    public void DrawnAt(float scale)
    {
        if (!(scale < SpriteUse.Smaller) || Mipmaps || _askedForMipmaps || NeedsMipmaps == null) return;
        _askedForMipmaps = true;
        NeedsMipmaps(this);
    }

    public long Bytes => (long)Texture.Width * Texture.Height * 4 * (Mipmaps ? 4 : 3) / 3;

    public void Replace(Texture2D texture, bool mipmaps, bool opaque)
    {
        _askedForMipmaps = false;
        Texture = texture;
        Mipmaps = mipmaps;
        Opaque = opaque;
    }
}
