using System.Text;
using System.Text.Json;

namespace ToyboxTown.Engine;

/// <summary>The kinds of value a content file holds.</summary>
public enum JsonKind { Object, Array, String, Number, Bool, Null }

/// <summary>
/// A parsed JSON value that remembers the line it starts on, so content errors can name it. Objects keep their
/// members in file order.
/// </summary>
public sealed class JsonTree
{
    private JsonTree(JsonKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public JsonKind Kind { get; }

    /// <summary>1-based line of the value's first character.</summary>
    public int Line { get; }

    public string? String { get; private init; }
    public double Number { get; private init; }
    public bool Bool { get; private init; }

    // Made only for objects and arrays: a file holds far more numbers and strings than either.
    private List<(string key, int line, JsonTree value)>? _members;
    private List<JsonTree>? _items;

    /// <summary>Object members in file order (key, line of the key, value).</summary>
    public IReadOnlyList<(string key, int line, JsonTree value)> Members =>
        _members ?? (IReadOnlyList<(string key, int line, JsonTree value)>)Array.Empty<(string, int, JsonTree)>();

    public IReadOnlyList<JsonTree> Items => _items ?? (IReadOnlyList<JsonTree>)Array.Empty<JsonTree>();

    public bool IsObject => Kind == JsonKind.Object;
    public bool IsArray => Kind == JsonKind.Array;

    /// <summary>The member of that key (the last one if repeated), or null.</summary>
    public JsonTree? this[string key]
    {
        get
        {
            for (var i = Members.Count - 1; i >= 0; i--)
                if (Members[i].key == key) return Members[i].value;
            return null;
        }
    }

    /// <summary>A short description of the value for messages ("a string", "an array", ...).</summary>
    public string Describe() => Kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => "an array",
        JsonKind.String => $"\"{String}\"",
        JsonKind.Number => Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        JsonKind.Bool => Bool ? "true" : "false",
        _ => "null",
    };

    /// <summary>Reader options of every content file: comments and trailing commas are allowed.</summary>
    public static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses a whole file; on malformed JSON returns null with the 1-based line and a message.</summary>
    public static JsonTree? Parse(byte[] bytes, out int errorLine, out string? error)
    {
        errorLine = 0;
        error = null;
        var lines = LineStarts(bytes);
        // Skip a UTF-8 byte order mark: the reader does not accept one.
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(start), ReaderOptions);
        try
        {
            if (!reader.Read())
            {
                errorLine = 1;
                error = "the file is empty";
                return null;
            }
            var tree = ReadValue(ref reader, lines, start);
            if (reader.Read())
            {
                errorLine = LineOf(lines, start + (int)reader.TokenStartIndex);
                error = "more content after the end of the top-level value";
                return null;
            }
            return tree;
        }
        catch (JsonException e)
        {
            errorLine = (int)(e.LineNumber ?? 0) + 1;
            error = CleanMessage(e.Message);
            return null;
        }
        catch (BadValueException e)
        {
            errorLine = e.Line;
            error = e.Message;
            return null;
        }
    }

    /// <summary>A string or number token the reader took but no content value can hold, at its line.</summary>
    private sealed class BadValueException(int line, string message) : Exception(message)
    {
        public int Line { get; } = line;
    }

    public static JsonTree? Parse(string text, out int errorLine, out string? error) =>
        Parse(Encoding.UTF8.GetBytes(text), out errorLine, out error);

    private static JsonTree ReadValue(ref Utf8JsonReader reader, List<int> lines, int start)
    {
        var line = LineOf(lines, start + (int)reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var obj = new JsonTree(JsonKind.Object, line) { _members = new() };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var keyLine = LineOf(lines, start + (int)reader.TokenStartIndex);
                    var key = ReadText(ref reader, keyLine);
                    reader.Read();
                    obj._members!.Add((key, keyLine, ReadValue(ref reader, lines, start)));
                }
                return obj;
            }
            case JsonTokenType.StartArray:
            {
                var arr = new JsonTree(JsonKind.Array, line) { _items = new() };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    arr._items!.Add(ReadValue(ref reader, lines, start));
                return arr;
            }
            case JsonTokenType.String: return new JsonTree(JsonKind.String, line) { String = ReadText(ref reader, line) };
            case JsonTokenType.Number: return new JsonTree(JsonKind.Number, line) { Number = ReadNumber(ref reader, line) };
            case JsonTokenType.True: return new JsonTree(JsonKind.Bool, line) { Bool = true };
            case JsonTokenType.False: return new JsonTree(JsonKind.Bool, line) { Bool = false };
            default: return new JsonTree(JsonKind.Null, line);
        }
    }

    // The reader checks the text of a string only when it is read: bytes that are not UTF-8 and an escaped half
    // of a surrogate pair ("\ud800" alone) surface here.
    private static string ReadText(ref Utf8JsonReader reader, int line)
    {
        try { return reader.GetString()!; }
        catch (InvalidOperationException)
        {
            throw new BadValueException(line, "a string that is not valid text (bytes that are not UTF-8, or a lone surrogate escape such as \\ud800)");
        }
    }

    /// <summary>Every number of a content file ends up a float: one past its range would be an infinity.</summary>
    private static double ReadNumber(ref Utf8JsonReader reader, int line)
    {
        if (reader.TryGetDouble(out var value) && float.IsFinite((float)value)) return value;
        var text = Encoding.UTF8.GetString(reader.ValueSpan);
        throw new BadValueException(line, $"number {text} is out of range (at most ±3.4e38)");
    }

    private static List<int> LineStarts(byte[] bytes)
    {
        var starts = new List<int> { 0 };
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') starts.Add(i + 1);
        return starts;
    }

    private static int LineOf(List<int> starts, int offset)
    {
        var i = starts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    // The reader's messages end with "LineNumber: 3 | BytePositionInLine: 7."; our message gives the line already.
    private static string CleanMessage(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var text = (cut >= 0 ? message[..cut] : message).Trim();
        return "malformed JSON: " + text.TrimEnd('.');
    }
}
