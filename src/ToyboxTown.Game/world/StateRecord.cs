using System.Text.Json.Nodes;

namespace ToyboxTown.Game;

/// <summary>
/// One behaviour's saved values by name: whole numbers, numbers, flags and strings. A value that is absent or of the
/// wrong kind reads as the fallback the caller gives, so a hand-edited or older file never throws.
/// </summary>
public sealed class StateRecord
{
    internal StateRecord(JsonObject values) => Values = values;

    public StateRecord() : this(new JsonObject()) { }

    internal JsonObject Values { get; }

    public void Set(string key, int value) => Values[key] = value;
    public void Set(string key, bool value) => Values[key] = value;
    public void Set(string key, string? value) => Values[key] = value;
    public void Set(string key, float value) => Values[key] = float.IsFinite(value) ? value : 0f;

    public bool Has(string key) => Values[key] is JsonValue;

    public int GetInt(string key, int fallback) =>
        Values[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    public float GetFloat(string key, float fallback) =>
        Values[key] is JsonValue v && v.TryGetValue<float>(out var f) && float.IsFinite(f) ? f : fallback;

    public bool GetBool(string key, bool fallback) =>
        Values[key] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;

    public string? GetString(string key, string? fallback) =>
        Values[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;
}
