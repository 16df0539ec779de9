using System.Text.Json;
using System.Text.Json.Nodes;

namespace ToyboxTown.Engine;

/// <summary>
/// The device's stored settings: ints, floats and strings by key; an absent key reads 0, 0.0 or "". Reads come
/// from memory. A change is written at the end of its frame (<see cref="Flush"/>): the new file is written as
/// "settings.json.tmp" and flushed to disk, the previous file is copied to "settings.json.bak" (through its own
/// temp file), and the new one is renamed into place. Every step leaves a "settings.json" that parses, so a crash
/// at any moment loses at most the change being written. Loading falls back from the file to the ".bak" to
/// defaults; a file that does not parse (empty, NUL-filled, truncated, garbage, wrong types) is kept aside as
/// "settings.json.corrupt-TIME", one warning is logged, and play goes on.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly LogSink? _log;

    /// <summary>An in-memory store that never touches the disk (tests).</summary>
    public SettingsStore() { }

    /// <summary>A store backed by settings.json in <paramref name="folder"/>, loaded at once.</summary>
    public SettingsStore(string folder, LogSink? log)
    {
        Folder = folder;
        _log = log;
        Load();
    }

    /// <summary>The folder of settings.json, or null for an in-memory store.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    /// <summary>Where the values came from when the store was loaded: "file", "backup" or "defaults".</summary>
    public string LoadedFrom { get; private set; } = "defaults";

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

    /// <summary>Stores a float; a non-finite value (which the file cannot hold) is refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log?.Warning($"stored setting '{key}' not changed: {value} is not a number the settings file can hold");
            return;
        }
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string? value)
    {
        value ??= "";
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

    // After a failed write the next attempt waits a second, and only the first failure of a run is logged, so a
    // folder that cannot be written costs neither a disk write nor a log line every frame.
    private long _retryAt;
    private bool _failing;

    /// <summary>
    /// Writes the file now if anything changed (the host calls this at the end of every frame). A failed write keeps
    /// the values in memory, logs one warning and is tried again about a second later.
    /// </summary>
    public void Flush()
    {
        if (_failing && Environment.TickCount64 < _retryAt) return;
        Save();
    }

    /// <summary>Writes the file now if anything changed, without waiting for a retry (an explicit save, shutting down).</summary>
    public void Save()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (Folder == null) return;
        try
        {
            StoredFile.WriteWithBackup(FilePath!, Serialize());
            if (_failing) _log?.Info($"settings written in {Folder} again");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            _retryAt = Environment.TickCount64 + 1000;
            if (!_failing) _log?.Warning($"cannot write settings in {Folder}: {e.Message}; keeping them in memory");
            _failing = true;
        }
    }

    /// <summary>The stored values as the JSON the file holds: {"ints": {...}, "floats": {...}, "strings": {...}}.</summary>
    public byte[] Serialize()
    {
        var root = new JsonObject
        {
            ["ints"] = ToJson(_ints, static v => JsonValue.Create(v)),
            ["floats"] = ToJson(_floats, static v => JsonValue.Create(v)),
            ["strings"] = ToJson(_strings, static v => JsonValue.Create(v)),
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private static JsonObject ToJson<T>(Dictionary<string, T> d, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        var keys = new List<string>(d.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys) o[k] = make(d[k]);
        return o;
    }

    // ---- loading --------------------------------------------------------------------------------------------

    private void Load()
    {
        var path = FilePath!;
        var bak = path + ".bak";
        StoredFile.RemoveStaleTempFiles(path);
        var problem = TryLoad(path);
        if (problem == null) { LoadedFrom = "file"; return; }

        var mainMissing = problem == Missing;
        var aside = mainMissing ? null : StoredFile.KeepAside(path);
        var bakProblem = TryLoad(bak);
        string outcome;
        if (bakProblem == null)
        {
            LoadedFrom = "backup";
            IsDirty = true; // write a good settings.json again at the first end of frame
            outcome = $"using {FileName}.bak";
        }
        else
        {
            LoadedFrom = "defaults";
            if (bakProblem != Missing) StoredFile.KeepAside(bak);
            outcome = bakProblem == Missing ? "starting from defaults" : $"{FileName}.bak is unreadable too; starting from defaults";
        }

        if (mainMissing)
        {
            if (bakProblem != Missing) _log?.Warning($"settings file {path} is missing; {outcome}");
            return;
        }
        var kept = aside != null ? $"kept aside as {Path.GetFileName(aside)}" : "it could not be moved aside";
        _log?.Warning($"settings file {path} is unreadable ({problem}); {kept}; {outcome}");
    }

    private const string Missing = StoredFile.Missing;

    /// <summary>Loads a file into the store; returns null on success, else why it could not be used.</summary>
    private string? TryLoad(string path)
    {
        var ints = new Dictionary<string, int>();
        var floats = new Dictionary<string, float>();
        var strings = new Dictionary<string, string>();
        var problem = StoredFile.TryRead(path, root =>
            ReadSection(root, "ints", ints) ?? ReadSection(root, "floats", floats) ?? ReadSection(root, "strings", strings));
        if (problem != null) return problem;

        Replace(_ints, ints);
        Replace(_floats, floats);
        Replace(_strings, strings);
        return null;
    }

    private static string? ReadSection<T>(JsonObject root, string name, Dictionary<string, T> into)
    {
        var section = root[name];
        if (section == null) return null;
        if (section is not JsonObject o) return $"'{name}' is not an object";
        foreach (var (key, value) in o)
        {
            if (value is not JsonValue v || !v.TryGetValue<T>(out var typed) || typed is null ||
                (typed is float f && !float.IsFinite(f)))
                return $"'{name}.{key}' is not a {Describe<T>()}";
            into[key] = typed;
        }
        return null;
    }

    private static string Describe<T>() =>
        typeof(T) == typeof(int) ? "whole number" : typeof(T) == typeof(float) ? "number" : "string";

    private static void Replace<T>(Dictionary<string, T> target, Dictionary<string, T> source)
    {
        target.Clear();
        foreach (var (k, v) in source) target[k] = v;
    }

    /// <summary>The default settings folder: $XDG_CONFIG_HOME/toybox-town, else ~/.config/toybox-town.</summary>
    public static string DefaultFolder() => DefaultFolder(out _);

    /// <summary>
    /// The default settings folder, always an absolute path: $XDG_CONFIG_HOME/toybox-town when that is absolute,
    /// else $HOME/.config/toybox-town (even when that folder does not exist yet: it is made at the first write).
    /// With no absolute home folder at all the settings go to a folder under the system's temporary folder, and
    /// <paramref name="notice"/> is the one line that says so (null otherwise).
    /// </summary>
    public static string DefaultFolder(out string? notice)
    {
        notice = null;
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "toybox-town");
        // Without DoNotVerify a home folder that does not exist reads as "", and the settings would land in a
        // ".config" folder under whatever the working folder happens to be.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (Path.IsPathRooted(home)) return Path.Combine(home, ".config", "toybox-town");
        var fallback = Path.Combine(Path.GetTempPath(), $"toybox-town-{Environment.UserName}");
        notice = $"no absolute home folder (HOME is '{home}'); settings are kept in {fallback}";
        return fallback;
    }

    /// <summary>The folder a desktop run uses: the one given by --settings-dir, else <see cref="DefaultFolder"/>.</summary>
    public static string ResolveFolder(string? settingsDir) =>
        string.IsNullOrWhiteSpace(settingsDir) ? DefaultFolder() : Path.GetFullPath(settingsDir);
}
