using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ToyboxTown.Engine;

/// <summary>
/// What the player made of each scene, one JSON document per scene in "world-SCENE.json" beside the settings. The
/// engine keeps the documents; the game decides what goes in them. A document is written like the settings: a temp
/// file flushed to disk, the previous file copied to ".bak" through its own temp file, then a rename, so at every
/// moment the file is a whole document, old or new. Every document carries <see cref="FormatVersion"/>.
/// Loading falls back from the file to its ".bak"; a file that cannot be used (unreadable, not JSON, no version, a
/// version newer than this build writes) is kept aside as "NAME.corrupt-TIME" with one warning, and the scene
/// starts as authored. A read-only store (<c>--fresh</c>) reads no file and writes none: the documents of that run
/// live in memory only.
/// </summary>
public sealed class WorldStore
{
    public const int FormatVersion = 1;
    public const string FilePrefix = "world-";

    private readonly Dictionary<string, JsonObject?> _loaded = new(StringComparer.Ordinal);
    private readonly LogSink? _log;

    /// <summary>An in-memory store that never touches the disk (tests, <c>--fresh</c>).</summary>
    public WorldStore() { }

    /// <summary>A store backed by the world files in <paramref name="folder"/>, read when a scene asks.</summary>
    public WorldStore(string folder, LogSink? log)
    {
        Folder = folder;
        _log = log;
    }

    /// <summary>The folder of the world files, or null for an in-memory store.</summary>
    public string? Folder { get; }

    /// <summary>The file of one scene's world (scene names are reduced to letters, digits, '-' and '_').</summary>
    public string? FileFor(string scene) => Folder == null ? null : Path.Combine(Folder, FilePrefix + SafeName(scene) + ".json");

    /// <summary>Files written since the store was made (tests and benchmarks count saves).</summary>
    public int Writes { get; private set; }

    /// <summary>
    /// The saved world of a scene (a copy the caller may keep), or null when there is none or it cannot be used
    /// (then one warning has said why and the file is kept aside).
    /// </summary>
    public JsonObject? Load(string scene)
    {
        if (!_loaded.TryGetValue(scene, out var doc))
        {
            doc = Folder == null ? null : LoadFile(FileFor(scene)!);
            _loaded[scene] = doc;
        }
        return doc?.DeepClone() as JsonObject;
    }

    /// <summary>Keeps a scene's world; the document gets the format version. Returns false when it could not be written.</summary>
    public bool Save(string scene, JsonObject world)
    {
        var doc = (JsonObject)world.DeepClone();
        doc["version"] = FormatVersion;
        _loaded[scene] = doc;
        if (Folder == null) return true;
        var path = FileFor(scene)!;
        try
        {
            StoredFile.WriteWithBackup(path, JsonSerializer.SerializeToUtf8Bytes(doc));
            Writes++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"cannot write the world of {scene} in {Folder}: {e.Message}; it is kept in memory");
            return false;
        }
    }

    /// <summary>Forgets every scene's world: the files and their backups are removed (in memory: cleared).</summary>
    public void ForgetAll()
    {
        _loaded.Clear();
        if (Folder == null || !Directory.Exists(Folder)) return;
        try
        {
            foreach (var file in Directory.GetFiles(Folder, FilePrefix + "*.json*"))
                if (file.EndsWith(".json", StringComparison.Ordinal) || file.EndsWith(".json.bak", StringComparison.Ordinal) ||
                    file.EndsWith(".tmp", StringComparison.Ordinal))
                    File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"cannot remove the saved worlds in {Folder}: {e.Message}");
        }
    }

    private JsonObject? LoadFile(string path)
    {
        StoredFile.RemoveStaleTempFiles(path);
        var problem = TryRead(path, out var doc);
        if (problem == null) return doc;
        var bakProblem = TryRead(path + ".bak", out var bak);
        if (problem == Missing && bakProblem == Missing) return null;

        var name = Path.GetFileName(path);
        string kept = "";
        if (problem != Missing)
        {
            var aside = StoredFile.KeepAside(path);
            kept = aside != null ? $"; kept aside as {Path.GetFileName(aside)}" : "; it could not be moved aside";
        }
        if (bakProblem == null)
        {
            _log?.Warning($"world file {path} is {(problem == Missing ? "missing" : $"unreadable ({problem})")}{kept}; using {name}.bak");
            return bak;
        }
        if (bakProblem != Missing) StoredFile.KeepAside(path + ".bak");
        _log?.Warning($"world file {path} is {(problem == Missing ? "missing" : $"unreadable ({problem})")}{kept}; the scene starts as it was made");
        return null;
    }

    private const string Missing = StoredFile.Missing;

    private static string? TryRead(string path, out JsonObject? doc)
    {
        JsonObject? read = null;
        var problem = StoredFile.TryRead(path, root =>
        {
            if (root["version"] is not JsonValue v || !v.TryGetValue<int>(out var version) || version < 1)
                return "no version number";
            if (version > FormatVersion) return $"version {version} is newer than this game writes ({FormatVersion})";
            read = root;
            return null;
        });
        doc = read;
        return problem;
    }

    /// <summary>A scene name as a file-name part: anything but letters, digits, '-' and '_' becomes '_'.</summary>
    public static string SafeName(string scene)
    {
        var sb = new StringBuilder(scene.Length);
        foreach (var c in scene) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return sb.Length == 0 ? "_" : sb.ToString();
    }
}
