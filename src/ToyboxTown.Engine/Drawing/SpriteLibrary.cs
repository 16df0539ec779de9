using System.Buffers.Binary;
using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Sprites by name: the built-in "square" and "circle" (white, 100 x 100 pixels), and PNG files in the sprite
/// folder. Sizes are read from the PNG header so a headless host needs no graphics library.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly LogSink _log;

    internal SpriteLibrary(LogSink log)
    {
        _log = log;
        _sprites["square"] = new Sprite("square", 100, 100);
        _sprites["circle"] = new Sprite("circle", 100, 100);
    }

    /// <summary>Folder sprites are loaded from ("content/sprites").</summary>
    public string? Folder { get; set; }

    /// <summary>Optional per-sprite pivots (0..1), e.g. from a manifest.</summary>
    public Dictionary<string, Vector2> Pivots { get; } = new();

    public bool IsBuiltIn(string name) => name is "square" or "circle";

    /// <summary>The sprite of a name; a missing file logs one error and gives a magenta placeholder.</summary>
    public Sprite Get(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        var path = Folder == null ? null : System.IO.Path.Combine(Folder, name + ".png");
        Vector2? pivot = Pivots.TryGetValue(name, out var p) ? p : null;
        if (path != null && TryReadPngSize(path, out var w, out var h))
            return _sprites[name] = new Sprite(name, w, h, path, pivot);
        _log.Error($"missing sprite image '{name}' ({path ?? "no sprite folder"}); drawing a placeholder");
        return _sprites[name] = new Sprite(name, 100, 100, null, pivot) { IsPlaceholder = true };
    }

    /// <summary>True if a sprite of this name exists (built in or as a file).</summary>
    public bool Exists(string name) =>
        IsBuiltIn(name) || (Folder != null && File.Exists(System.IO.Path.Combine(Folder, name + ".png")));

    public void Add(Sprite sprite) => _sprites[sprite.name] = sprite;

    public IEnumerable<Sprite> Loaded => _sprites.Values;

    /// <summary>Reads width and height from a PNG's IHDR chunk.</summary>
    public static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(head) < 24) return false;
            if (head[0] != 0x89 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G') return false;
            width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
