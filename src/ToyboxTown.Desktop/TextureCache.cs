using Raylib_cs;
using ToyboxTown.Engine;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace ToyboxTown.Desktop;

/// <summary>
/// Textures for sprites: each image file is loaded once (by path) and kept for the life of the window; the built-in
/// "square" and "circle" are generated (white, 100 x 100); a sprite whose image is missing or unreadable gets a
/// magenta and black checker, with one error logged for its file.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _byPath = new();
    private readonly List<string> _pending = new();
    private readonly Action<string> _logError;
    private Texture2D? _square;
    private Texture2D? _circle;
    private Texture2D? _placeholder;

    public TextureCache(Action<string> logError) { _logError = logError; }

    public Texture2D Square => _square ??= Upload(Raylib.GenImageColor(100, 100, RlColor.White));
    public Texture2D Circle => _circle ??= Upload(MakeCircle(100));
    public Texture2D Placeholder => _placeholder ??=
        Upload(Raylib.GenImageChecked(100, 100, 25, 25, new RlColor(255, 0, 255, 255), RlColor.Black), smooth: false);

    /// <summary>The texture of a sprite; cached on the sprite so a warm frame makes no lookup.</summary>
    public Texture2D Get(Sprite sprite)
    {
        if (sprite.BackendHandle is TextureHandle h) return h.Texture;
        var tex = Resolve(sprite);
        sprite.BackendHandle = new TextureHandle(tex);
        return tex;
    }

    private Texture2D Resolve(Sprite sprite)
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
        return Add(sprite.Path, Decode(sprite.Path));
    }

    /// <summary>
    /// Loads the images of sprites not seen before in one go, decoding the files side by side on worker threads
    /// (only the upload needs the window's thread): the first frame of a scene with many new pictures then costs
    /// a fraction of loading them one by one.
    /// </summary>
    public void Preload(List<Sprite> sprites)
    {
        _pending.Clear();
        foreach (var s in sprites)
            if (s.BackendHandle == null && s.Path != null && !_byPath.ContainsKey(s.Path) && !_pending.Contains(s.Path))
                _pending.Add(s.Path);
        if (_pending.Count == 1) Add(_pending[0], Decode(_pending[0]));
        else if (_pending.Count > 1)
        {
            var images = new RlImage[_pending.Count];
            Parallel.For(0, _pending.Count, i => images[i] = Decode(_pending[i]));
            for (var i = 0; i < images.Length; i++) Add(_pending[i], images[i]);
        }
        // every sprite asked about now has its texture, so later frames skip it at once
        foreach (var s in sprites) Get(s);
    }

    /// <summary>Reads and prepares an image file (any thread): the pixels and, when it gets them, its mipmaps.</summary>
    private static RlImage Decode(string path)
    {
        var image = File.Exists(path) ? Raylib.LoadImage(path) : default;
        if (image.Width > 0 && WantsMipmaps(image)) Raylib.ImageMipmaps(ref image);
        return image;
    }

    private Texture2D Add(string path, RlImage image)
    {
        Texture2D tex;
        if (image.Width == 0)
        {
            _logError($"could not load sprite image '{path}'; drawing a placeholder");
            tex = Placeholder;
        }
        else tex = Upload(image);
        _byPath[path] = tex;
        return tex;
    }

    /// <summary>
    /// Makes a texture of an image and frees the image. Smooth textures get mipmaps (sprites are often drawn far
    /// smaller than their files) built on the CPU: the software renderer's first mipmap pass costs a shader build
    /// of tens of milliseconds at start-up. Pictures wider or taller than 1024 pixels (backgrounds, drawn near their
    /// own size) keep one level.
    /// </summary>
    private static Texture2D Upload(RlImage image, bool smooth = true)
    {
        if (smooth && image.Mipmaps <= 1 && WantsMipmaps(image)) Raylib.ImageMipmaps(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, !smooth ? TextureFilter.Point : tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static bool WantsMipmaps(RlImage image) => image.Width <= 1024 && image.Height <= 1024;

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
        var seen = new HashSet<uint>();
        foreach (var t in _byPath.Values.Concat(new[] { _square, _circle, _placeholder }.OfType<Texture2D>()))
            if (t.Id != 0 && seen.Add(t.Id)) Raylib.UnloadTexture(t);
        _byPath.Clear();
    }

    private sealed class TextureHandle(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
    }
}
