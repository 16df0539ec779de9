using System.Text.Json;
using System.Text.Json.Nodes;

namespace ToyboxTown.Engine;

/// <summary>
/// The device's stored settings: ints, floats and strings by key. Reads come from memory; a change is written at
/// the end of its frame through a temp file that is flushed and renamed into place, the previous file kept as
/// ".bak", so a crash at any moment leaves a file that parses. Loading falls back from the file to the ".bak" to
/// defaults; a file that does not parse is kept aside as "settings.json.corrupt-TIME" with one warning.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly LogSink? _log;

    /// <summary>An in-memory store that never touches the disk.</summary>
    public SettingsStore() { }

    /// <summary>A store backed by settings.json in <paramref name="folder"/>.</summary>
    public SettingsStore(string folder, LogSink? log)
    {
        Folder = folder;
        _log = log;
        Load();
    }

    /// <summary>The folder of settings.json, or null for an in-memory store.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    /// <summary>Changed since the last write.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => _floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        IsDirty |= _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the file now if anything changed (the host calls this at the end of every frame).</summary>
    public void Flush()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (Folder == null) return;
        try
        {
            Directory.CreateDirectory(Folder);
            var path = FilePath!;
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Serialize());
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Copy(path, path + ".bak", overwrite: true);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"cannot write settings in {Folder}: {e.Message}");
        }
    }

    /// <summary>The stored values as the JSON the file holds.</summary>
    public byte[] Serialize()
    {
        var root = new JsonObject
        {
            ["ints"] = ToJson(_ints, v => JsonValue.Create(v)),
            ["floats"] = ToJson(_floats, v => JsonValue.Create(v)),
            ["strings"] = ToJson(_strings, v => JsonValue.Create(v)),
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private static JsonObject ToJson<T>(Dictionary<string, T> d, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var k in d.Keys.Order(StringComparer.Ordinal)) o[k] = make(d[k]);
        return o;
    }

    private void Load()
    {
        var path = FilePath!;
        if (TryLoad(path, out var bad)) return;
        if (bad) KeepAside(path);
        if (TryLoad(path + ".bak", out _)) { IsDirty = true; return; }
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
    }

    private bool TryLoad(string path, out bool corrupt)
    {
        corrupt = false;
        if (!File.Exists(path)) return false;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject ?? throw new FormatException("not an object");
            var ints = new Dictionary<string, int>();
            var floats = new Dictionary<string, float>();
            var strings = new Dictionary<string, string>();
            foreach (var (k, v) in Section(root, "ints")) ints[k] = v!.GetValue<int>();
            foreach (var (k, v) in Section(root, "floats")) floats[k] = v!.GetValue<float>();
            foreach (var (k, v) in Section(root, "strings")) strings[k] = v!.GetValue<string>();
            Replace(_ints, ints);
            Replace(_floats, floats);
            Replace(_strings, strings);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException
                                      or NullReferenceException or IOException or ArgumentException)
        {
            corrupt = true;
            _log?.Warning($"settings file {path} is unreadable ({Short(e)}); kept aside, using the previous values");
            return false;
        }
    }

    private static IEnumerable<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string name) =>
        root[name] switch
        {
            null => Array.Empty<KeyValuePair<string, JsonNode?>>(),
            JsonObject o => o,
            _ => throw new FormatException($"'{name}' is not an object"),
        };

    private static void Replace<T>(Dictionary<string, T> target, Dictionary<string, T> source)
    {
        target.Clear();
        foreach (var (k, v) in source) target[k] = v;
    }

    private void KeepAside(string path)
    {
        try
        {
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
            File.Move(path, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"cannot keep aside {path}: {e.Message}");
        }
    }

    private static string Short(Exception e) => e.Message.Split('\n')[0];

    /// <summary>The default settings folder: $XDG_CONFIG_HOME/toybox-town, else ~/.config/toybox-town.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "toybox-town");
    }
}

/// <summary>The running host's stored settings, for game code. Absent keys read 0, 0.0 and "".</summary>
public static class StoredSettings
{
    private static SettingsStore S => GameHost.RequireCurrent().Settings;

    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Flush();
}
