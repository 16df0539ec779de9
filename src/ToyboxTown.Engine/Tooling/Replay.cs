/*
 * Turns JSON Lines text into input events grouped by frame, and an event back into such a line.
 * Load reads the file and hands its lines to Parse, which has TryEvent decode each one and stores
 * the result through Add; EventsAt then serves one frame's events. Format goes the other way for
 * Recorder, so a change to the field names or key names must be made in both directions.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace ToyboxTown.Engine;

/// <summary>
/// Input events by frame, read from a JSON Lines file: <c>{"frame": 10, "down": [960, 300]}</c>, <c>"move"</c>,
/// <c>"up"</c> with a position in virtual-screen pixels, or <c>{"frame": 30, "key": "Escape"}</c>. Frames count
/// from 1 (the first frame a host runs); an event of frame f is seen by the game in frame f.
/// </summary>
public sealed class Replay
{
    private readonly Dictionary<int, List<InputEvent>> _byFrame = new();

    /// <summary>Every event, in file order within a frame.</summary>
    public IReadOnlyList<InputEvent> EventsAt(int frame) =>
        _byFrame.TryGetValue(frame, out var list) ? list : Array.Empty<InputEvent>();

    public int Count => _byFrame.Values.Sum(l => l.Count);

    /// <summary>The last frame that has an event (0 when empty).</summary>
    public int LastFrame => _byFrame.Count == 0 ? 0 : _byFrame.Keys.Max();

    public void Add(int frame, InputEvent e)
    {
        // The list is made together with the frame's first event, so a frame in the map has at
        // least one and LastFrame can go by the keys alone.
        if (!_byFrame.TryGetValue(frame, out var list)) _byFrame[frame] = list = new List<InputEvent>();
        list.Add(e);
    }

    /// <summary>Reads a replay file; a wrong line throws <see cref="FormatException"/> naming the file and line.</summary>
    public static Replay Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Rethrown so that a caller meets the same exception type for an unreadable file as
            // for a malformed line.
            throw new FormatException($"{path}: cannot read the replay file: {e.Message}");
        }
        return Parse(lines, path);
    }

    public static Replay Parse(IEnumerable<string> lines, string file = "replay")
    {
        var replay = new Replay();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var text = raw.Trim();
            if (text.Length == 0 || text.StartsWith("//", StringComparison.Ordinal)) continue;
            var json = JsonTree.Parse(text, out _, out var error);
            if (json == null) throw new FormatException($"{file}:{number}: {error}");
            if (!TryEvent(json, out var frame, out var e, out var what)) throw new FormatException($"{file}:{number}: {what}");
            replay.Add(frame, e);
        }
        return replay;
    }

    private static bool TryEvent(JsonTree json, out int frame, out InputEvent e, out string what)
    {
        frame = 0;
        e = default;
        what = "";
        // The Floor test turns away 2.5 and NaN, and the bounds keep the cast to int below exact.
        if (!json.IsObject || json["frame"] is not { Kind: JsonKind.Number } f || f.Number != Math.Floor(f.Number) || f.Number < 1 || f.Number > int.MaxValue)
        {
            what = "each line must be {\"frame\": N (1 or more), \"down\"|\"move\"|\"up\": [x, y]} or {\"frame\": N, \"key\": NAME}";
            return false;
        }
        frame = (int)f.Number;
        // Read ahead of the loop, so it applies wherever it stands in the line; absent or not a
        // number, it is 0.
        var finger = json["finger"] is { Kind: JsonKind.Number } fi ? (int)fi.Number : 0;
        // The first member other than frame and finger decides the outcome, and members after it
        // are not looked at.
        foreach (var (key, _, value) in json.Members)
        {
            switch (key)
            {
                case "frame" or "finger": continue;
                case "down" or "move" or "up":
                    if (!ContentBuild.TryVector(value, 2, 2, out var p))
                    {
                        what = $"\"{key}\" needs [x, y] in virtual-screen pixels";
                        return false;
                    }
                    var kind = key == "down" ? InputEventKind.Down : key == "move" ? InputEventKind.Move : InputEventKind.Up;
                    e = new InputEvent(kind, new Vector2(p[0], p[1]), Key.Escape, finger);
                    return true;
                case "key":
                    // Enum.TryParse also accepts digits, so comparing the text with the parsed
                    // name admits only exact, case-sensitive names.
                    if (value.Kind == JsonKind.String && Enum.TryParse<Key>(value.String, out var k) && Enum.IsDefined(k) &&
                        value.String == k.ToString())
                    {
                        e = InputEvent.Press(k);
                        return true;
                    }
                    what = $"unknown key {value.Describe()} (keys: {string.Join(", ", Enum.GetNames<Key>())})";
                    return false;
                default:
                    what = $"unknown event '{key}'";
                    return false;
            }
        }
        what = "the line has no event (down, move, up or key)";
        return false;
    }

    /// <summary>One event as a replay line.</summary>
    public static string Format(int frame, InputEvent e)
    {
        var sb = new StringBuilder();
        sb.Append("{\"frame\": ").Append(frame.ToString(CultureInfo.InvariantCulture)).Append(", ");
        if (e.Kind == InputEventKind.Key) sb.Append("\"key\": \"").Append(e.Key).Append('"');
        else
        {
            var name = e.Kind switch { InputEventKind.Down => "down", InputEventKind.Move => "move", _ => "up" };
            sb.Append('"').Append(name).Append("\": [").Append(Number(e.Position.X)).Append(", ")
                .Append(Number(e.Position.Y)).Append(']');
            // Left out for finger 0, which TryEvent assumes when the field is missing.
            if (e.Finger != 0) sb.Append(", \"finger\": ").Append(e.Finger.ToString(CultureInfo.InvariantCulture));
        }
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Keeps at most two decimals, so 960.126 is written as 960.13 and 300 stays 300; a replayed
    /// position can differ slightly from the recorded one. The invariant culture guarantees a
    /// decimal point, as JSON requires.
    /// </summary>
    private static string Number(float v) => Math.Round((double)v, 2).ToString("0.##", CultureInfo.InvariantCulture);
}
