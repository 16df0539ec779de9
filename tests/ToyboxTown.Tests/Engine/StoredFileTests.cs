/*
 * Writes each row's bytes to a file in a temporary directory, reads it through StoredFile.TryRead,
 * and checks both the returned message and whether the callback was given the parsed root. The
 * directory is made in the constructor and deleted in Dispose; xUnit builds a new instance for
 * each row, so no row sees another's store.json.
 */
using System.Text;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class StoredFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tt-stored-" + Guid.NewGuid().ToString("N"));

    public StoredFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Null bytes mean that no file is written; a null problem means that the file must be
    /// accepted.
    /// </summary>
    public static TheoryData<string, byte[]?, string?> Files() => new()
    {
        { "missing", null, StoredFile.Missing },
        { "empty", [], "empty file" },
        { "an object", "{\"a\": 1}"u8.ToArray(), null },
        { "an object after a byte-order mark", [0xEF, 0xBB, 0xBF, .. "{\"a\": 1}"u8], null },
        { "an array", "[1, 2]"u8.ToArray(), "not a JSON object" },
        { "garbage", "}{ not json"u8.ToArray(), "not valid JSON: " },
        { "a duplicate key", "{\"a\": 1, \"a\": 2}"u8.ToArray(), "not valid JSON: " },
        // The reader takes these without a word; only reading the string out refuses them, and nobody below reads it.
        { "bytes that are not UTF-8 in a value", [.. "{\"a\": {\"b\": \""u8, 0xC3, 0x28, .. "\"}}"u8], "not valid JSON: " },
        { "a lone surrogate deep in an array", Encoding.UTF8.GetBytes("{\"a\": [1, [\"\\ud800\"]]}"), "not valid JSON: " },
        { "what the store itself refuses", "{\"b\": 1}"u8.ToArray(), "no 'a'" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_is_used_or_said_to_be_unusable_in_a_few_words(string name, byte[]? bytes, string? problem)
    {
        var path = Path.Combine(_dir, "store.json");
        if (bytes != null) File.WriteAllBytes(path, bytes);
        var handed = false;

        // What the callback returns becomes TryRead's result: null accepts the object, and "no
        // 'a'" is handed back as the problem.
        var said = StoredFile.TryRead(path, root =>
        {
            handed = true;
            return root.ContainsKey("a") ? null : "no 'a'";
        });

        // Only the start is compared, since text from the JSON parser may follow "not valid JSON:
        // ".
        if (problem == null) Assert.Null(said);
        else Assert.True(said != null && said.StartsWith(problem, StringComparison.Ordinal), $"{name}: {said ?? "used"}");
        Assert.DoesNotContain('\n', said ?? "");
        // Only a file that parsed whole reaches the store's own check.
        Assert.Equal(problem is null or "no 'a'", handed);
    }
}
