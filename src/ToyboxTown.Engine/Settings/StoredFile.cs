using System.Text.Json;
using System.Text.Json.Nodes;

namespace ToyboxTown.Engine;

/// <summary>
/// The file handling the stores on the player's disk share (<see cref="SettingsStore"/>, <see cref="WorldStore"/>):
/// a JSON object read with every way it can be unusable said in a few words, a write that leaves a whole file at
/// every moment with the previous one as ".bak", the temp files a killed writer leaves, and an unusable file kept
/// aside. Each store words its own warning and decides between the file, its backup and nothing.
/// </summary>
internal static class StoredFile
{
    /// <summary>What <see cref="TryRead"/> says when there is no file.</summary>
    public const string Missing = "missing";

    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// Reads the JSON object in <paramref name="path"/> and hands it to <paramref name="use"/>, which returns null when
    /// the object is what it needs, else why not. Returns null on success, else why the file cannot be used:
    /// <see cref="Missing"/>, "cannot read it: ...", "empty file", "not a JSON object", "not valid JSON: ..." or
    /// what <paramref name="use"/> said. A UTF-8 byte-order mark at the start is allowed.
    /// </summary>
    public static string? TryRead(string path, Func<JsonObject, string?> use)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot read it: {e.Message}";
        }
        if (bytes.Length == 0) return "empty file";
        try
        {
            if (JsonNode.Parse(WithoutByteOrderMark(bytes), documentOptions: ReaderOptions) is not JsonObject root)
                return "not a JSON object";
            ReadEveryString(root);
            return use(root);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader refuses a bad file with more than one kind of exception (bytes that are not UTF-8, a lone
            // surrogate escape, a duplicate key, nesting too deep); any of them means the file cannot be used.
            return $"not valid JSON: {FirstLine(e.Message)}";
        }
    }

    // The parser refuses some bad text only when a string is taken out (a lone surrogate escape, bytes that are not
    // UTF-8 in a value); taking each out once here makes that a bad file now rather than an exception later in play.
    private static void ReadEveryString(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o) ReadEveryString(value);
                break;
            case JsonArray a:
                foreach (var item in a) ReadEveryString(item);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                v.GetValue<string>();
                break;
        }
    }

    // Editors on some systems start a text file with a UTF-8 byte-order mark; the file is still valid.
    private static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;

    private static string FirstLine(string text)
    {
        var i = text.IndexOf('\n');
        return (i < 0 ? text : text[..i]).Trim();
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: a temp file flushed to disk, the previous file
    /// copied to ".bak" through its own temp file, then a rename, so the file and its backup are whole at every
    /// moment. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder cannot
    /// be written; the folder is made if needed.
    /// </summary>
    public static void WriteWithBackup(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        WriteDurably(tmp, bytes);
        if (File.Exists(path))
        {
            var bakTmp = path + ".bak.tmp";
            WriteDurably(bakTmp, File.ReadAllBytes(path));
            File.Move(bakTmp, path + ".bak", overwrite: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Removes the temp files a killed <see cref="WriteWithBackup"/> left beside <paramref name="path"/>. Neither was
    /// renamed into place, so the file and its backup already hold everything written whole; the change that was
    /// being written is the one lost.
    /// </summary>
    public static void RemoveStaleTempFiles(string path)
    {
        foreach (var stale in new[] { path + ".tmp", path + ".bak.tmp" })
        {
            try { File.Delete(stale); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a temp file that cannot be removed is overwritten by the next write anyway
            }
        }
    }

    /// <summary>Moves an unusable file to "NAME.corrupt-TIME"; returns the new path, or null when it cannot.</summary>
    public static string? KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var aside = n == 0 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // another file took the name between the check and the move; try the next one
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}
