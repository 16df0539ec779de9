using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// Sprites by name: the built-in "square" and "circle" (white, 100 x 100 pixels), and PNG files in the sprite
/// folder. Sizes are read from the PNG header so a headless host needs no graphics library.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new();
    // Files that are there but cannot be drawn, with what is wrong with each.
    private readonly Dictionary<string, string> _broken = new();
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

    /// <summary>
    /// The sprite of a name; a missing file, or one that is not a usable PNG, logs one error and gives a magenta
    /// placeholder.
    /// </summary>
    public Sprite Get(string name)
    {
        if (TryGet(name, out var problem) is { } sprite) return sprite;
        _log.Error($"sprite image '{name}' ({PathOf(name)}): {problem}; drawing a placeholder");
        return _sprites[name] = new Sprite(name, 100, 100, null, PivotOf(name)) { IsPlaceholder = true };
    }

    /// <summary>
    /// The sprite of a name (a placeholder, with one error logged, when its file is missing), or null with
    /// <paramref name="fileProblem"/> when the file is there but is not a PNG that can be drawn: content that names
    /// it is wrong, and the picture never reaches the decoder.
    /// </summary>
    public Sprite? TryGet(string name, out string? fileProblem)
    {
        fileProblem = null;
        if (_sprites.TryGetValue(name, out var s)) return s;
        if (_broken.TryGetValue(name, out fileProblem)) return null;
        var path = PathOf(name);
        if (path == null || !File.Exists(path))
        {
            _log.Error($"missing sprite image '{name}' ({path ?? "no sprite folder"}); drawing a placeholder");
            return _sprites[name] = new Sprite(name, 100, 100, null, PivotOf(name)) { IsPlaceholder = true };
        }
        fileProblem = PngFile.Check(path, out var w, out var h);
        if (fileProblem != null)
        {
            _broken[name] = fileProblem;
            return null;
        }
        return _sprites[name] = new Sprite(name, w, h, path, PivotOf(name));
    }

    /// <summary>The file a sprite of this name is read from (null without a sprite folder).</summary>
    public string? PathOf(string name) => Folder == null ? null : System.IO.Path.Combine(Folder, name + ".png");

    private Vector2? PivotOf(string name) => Pivots.TryGetValue(name, out var p) ? p : null;

    /// <summary>True if a sprite of this name exists (built in or as a file).</summary>
    public bool Exists(string name) =>
        IsBuiltIn(name) || (Folder != null && File.Exists(System.IO.Path.Combine(Folder, name + ".png")));

    public void Add(Sprite sprite) => _sprites[sprite.name] = sprite;

    public IEnumerable<Sprite> Loaded => _sprites.Values;

    /// <summary>Width and height of a usable PNG file (see <see cref="PngFile.Check(string, out int, out int)"/>).</summary>
    public static bool TryReadPngSize(string path, out int width, out int height) =>
        PngFile.Check(path, out width, out height) == null;
}
