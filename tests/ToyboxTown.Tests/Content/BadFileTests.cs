/*
 * Feeds deliberately damaged scenes, prefabs, animations, pictures, sounds and build lists to the
 * content loader and checks how the failure is reported. Small builders assemble a PNG or WAV and
 * let the caller falsify a length field. Cases puts the damaged files into one table that drives
 * two theories: one runs --validate, the other loads the scene in a running host and also requires
 * the same text from --validate. Validate and ErrorLines run the command and pick out its error
 * lines.
 */
using System.Buffers.Binary;
using System.Text;
using ToyboxTown.Engine;
using ToyboxTown.Tests.Engine;

namespace ToyboxTown.Tests.Content;

/// <summary>
/// Broken files of every kind the content folder can hold: each ends as one line naming the file (and line), in
/// --validate with exit code 2 and at play time as a failed load that leaves the player where they are.
/// </summary>
public sealed class BadFileTests
{
    /// <summary>
    /// Encodes without a byte order mark, so the file starts with the text itself.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] SceneUsing(string component) => Utf8(
        "{ \"name\": \"S\", \"nodes\": [\n  { \"name\": \"A\", \"components\": [\n    " + component + " ] } ] }");

    private static readonly byte[] UsesSprite = SceneUsing("""{ "type": "SpriteView", "sprite": "sprite:bad" }""");
    private static readonly byte[] UsesClip = SceneUsing("""{ "type": "AudioSource", "clip": "clip:bad" }""");
    private static readonly byte[] UsesPrefab = Utf8("{ \"name\": \"S\", \"nodes\": [\n  { \"prefab\": \"prefab:bad\" } ] }");

    // ---- a PNG and a WAV built chunk by chunk, to be broken in chosen places --------------------------------

    private static byte[] Chunk(string type, byte[] data, int? length = null)
    {
        // A PNG chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence 12
        // bytes besides the data. Only the written length can be falsified; the array and the
        // checksum follow the real data, so the length is the single thing wrong.
        var bytes = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(bytes, length ?? data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(bytes, 4);
        data.CopyTo(bytes, 8);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8 + data.Length), Crc32(bytes.AsSpan(4, 4 + data.Length)));
        return bytes;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit with the reflected polynomial. It covers a
    /// chunk's type and data but not its length, so a falsified length leaves the checksum valid.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// With no arguments this is a 1 by 1 grey picture. A larger width changes only the header, so
    /// the file then claims far more pixels than its data holds.
    /// </summary>
    private static byte[] Png(int? idatLength = null, int width = 1)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), 1);
        ihdr[8] = 8; // bit depth; colour type 0 (grey)
        // One grey pixel, deflated: filter byte 0 and the pixel, in a stored block.
        byte[] idat = [0x78, 0x01, 0x01, 0x02, 0x00, 0xFD, 0xFF, 0x00, 0x80, 0x00, 0x82, 0x00, 0x81];
        // The first signature byte stands apart because a UTF-8 literal would encode that
        // character as two bytes.
        return [0x89, .. "PNG\r\n\u001a\n"u8, .. Chunk("IHDR", ihdr), .. Chunk("IDAT", idat, idatLength), .. Chunk("IEND", [])];
    }

    /// <summary>
    /// Each argument replaces the size written in one chunk header; null keeps the true size. An
    /// extra LIST chunk is added only when extraSize is given.
    /// </summary>
    private static byte[] Wav(int? fmtSize = null, int? dataSize = null, int? extraSize = null)
    {
        // 200 bytes are 100 mono samples of 16 bits, one second at 100 samples a second; the byte
        // rate of 200 and the block size of 2 below must agree with that.
        var samples = new byte[200];
        var fmt = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(fmt, 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(2), 1);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), 100);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), 200);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(12), 2);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(14), 16);
        var body = new List<byte>();
        body.AddRange("WAVE"u8.ToArray());
        // The extra chunk comes before the format, so a reader has to step over it first. With a
        // size of -12, adding the 8 header bytes gives a step of -4, which leads backwards.
        if (extraSize is { } extra) body.AddRange(Riff("LIST", new byte[4], extra));
        body.AddRange(Riff("fmt ", fmt, fmtSize));
        body.AddRange(Riff("data", samples, dataSize));
        return [.. Riff("RIFF", body.ToArray())];
    }

    /// <summary>
    /// Sizes are little-endian here, unlike in PNG. RIFF pads chunks of odd length, which is not
    /// done here; the chunks built above all have even lengths.
    /// </summary>
    private static byte[] Riff(string id, byte[] data, int? size = null)
    {
        var bytes = new byte[8 + data.Length];
        Encoding.ASCII.GetBytes(id).CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), size ?? data.Length);
        data.CopyTo(bytes, 8);
        return bytes;
    }

    // ---- the cases ------------------------------------------------------------------------------------------

    /// <summary>
    /// name, the broken file (relative to content/) and its bytes, the scene that uses it (none: the file is the
    /// scene), and the file, line and node the message must name.
    /// </summary>
    public static TheoryData<string, string, byte[], byte[], string> Cases()
    {
        // The intact picture is 70 bytes long. Dropping the last 20 removes the 12-byte end chunk,
        // the pixel chunk's checksum and the last 4 bytes of its data. In the same way the first
        // 60 bytes of a sound hold 44 bytes of headers and only 16 of its 200 sample bytes.
        var good = Png();
        var data = new TheoryData<string, string, byte[], byte[], string>
        {
            // text that is not UTF-8, in a scene and in a prefab
            { "scene with bytes that are not UTF-8", "scenes/S.scene.json",
                [.. Utf8("{ \"name\": \"S\", \"nodes\": [\n  { \"name\": \""), 0xC3, 0x28, .. Utf8("\" } ] }")], [],
                "content/scenes/S.scene.json:2: " },
            { "scene with a lone surrogate escape", "scenes/S.scene.json",
                Utf8("{ \"name\": \"S\", \"nodes\": [\n  { \"name\": \"\\udc00\" } ] }"), [], "content/scenes/S.scene.json:2: " },
            { "prefab key with a lone surrogate escape", "prefabs/bad.prefab.json",
                Utf8("{ \"name\": \"P\",\n  \"\\ud800\": 1 }"), UsesPrefab, "content/prefabs/bad.prefab.json:2: " },
            { "prefab with bytes that are not UTF-8", "prefabs/bad.prefab.json",
                [.. Utf8("{ \"name\": \"P\", \"tag\": \""), 0xFF, 0xFE, .. Utf8("\" }")], UsesPrefab, "content/prefabs/bad.prefab.json:1: " },
            // numbers past the range of the value they set
            { "a number past any double", "scenes/S.scene.json",
                Utf8("{ \"name\": \"S\", \"nodes\": [\n  { \"name\": \"A\", \"position\": [1e999, 0] } ] }"), [], "content/scenes/S.scene.json:2: " },
            { "a position past any float", "scenes/S.scene.json",
                Utf8("{ \"name\": \"S\", \"nodes\": [\n  { \"name\": \"A\", \"scale\": [1, 1e39] } ] }"), [], "content/scenes/S.scene.json:2: number 1e39 is out of range" },
            { "a float field past any float", "scenes/S.scene.json",
                SceneUsing("""{ "type": "AudioSource", "volume": -4e38 }"""), [], "content/scenes/S.scene.json:3: number -4e38 is out of range" },
            { "an animation key past any float", "animations/bad.anim.json",
                Utf8("{ \"length\": 1, \"tracks\": [ { \"path\": \"\", \"property\": \"rotation\",\n  \"keys\": [ { \"time\": 0, \"value\": 1e300 } ] } ] }"),
                SceneUsing("""{ "type": "Everything", "clip": "anim:bad" }"""), "content/animations/bad.anim.json:2: number 1e300 is out of range" },
            // sprite pictures: garbage, truncated, crafted chunk lengths
            { "sprite that is garbage", "sprites/bad.png", Utf8("not a picture at all, just words"), UsesSprite, "content/scenes/S.scene.json:3: /A: " },
            { "sprite cut short", "sprites/bad.png", good[..(good.Length - 20)], UsesSprite, "content/scenes/S.scene.json:3: /A: " },
            { "sprite with a negative chunk length", "sprites/bad.png", Png(idatLength: -16), UsesSprite, "content/scenes/S.scene.json:3: /A: " },
            { "sprite with a chunk past the end", "sprites/bad.png", Png(idatLength: 1 << 30), UsesSprite, "content/scenes/S.scene.json:3: /A: " },
            { "sprite of absurd size", "sprites/bad.png", Png(width: 1 << 30), UsesSprite, "content/scenes/S.scene.json:3: /A: " },
            // sound clips: the same
            { "sound that is garbage", "audio/bad.wav", Utf8("RIFF but then nothing useful"), UsesClip, "content/scenes/S.scene.json:3: /A: " },
            { "sound cut short", "audio/bad.wav", Wav()[..60], UsesClip, "content/scenes/S.scene.json:3: /A: " },
            { "sound with a negative chunk size", "audio/bad.wav", Wav(extraSize: -12), UsesClip, "content/scenes/S.scene.json:3: /A: " },
            { "sound with a negative format size", "audio/bad.wav", Wav(fmtSize: -24), UsesClip, "content/scenes/S.scene.json:3: /A: " },
            { "sound with data past the end", "audio/bad.wav", Wav(dataSize: 1 << 30), UsesClip, "content/scenes/S.scene.json:3: /A: " },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_fails_validation_with_one_line_naming_it(string name, string file, byte[] bytes, byte[] scene, string expected)
    {
        using var content = new ContentFixture("S");
        // An empty array means the broken file is itself the scene, written by the next statement.
        if (scene.Length > 0) content.Bytes("scenes/S.scene.json", scene);
        content.Bytes(file, bytes);

        var (code, err) = Validate(content);

        Assert.True(code == HostRunner.ExitBadInput, $"{name}: exit {code}\n{err}");
        // One line for the file; a clip file is reported on its own and again by the scene that names it.
        var lines = ErrorLines(err);
        // Exactly one line is allowed, or up to two for an animation, so a single fault cannot set
        // off a string of follow-up errors.
        Assert.InRange(lines.Count, 1, file.StartsWith("animations/", StringComparison.Ordinal) ? 2 : 1);
        Assert.All(lines, line => Assert.Contains(expected, line));
        // Even when the expected text points at the scene, the line must still name the broken
        // file.
        Assert.All(lines, line => Assert.Contains(file.Split('/')[^1], line));
        // This text would come from a stack trace; bad content has to end as a message.
        Assert.DoesNotContain("   at ", err);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_fails_its_load_at_play_time_with_the_same_line(string name, string file, byte[] bytes, byte[] scene, string expected)
    {
        // The build order puts Here at index 0 and the broken scene S at index 1, which is the
        // index loaded below.
        using var content = new ContentFixture("Here", "S").Scene("Here", """{ "name": "Here", "nodes": [] }""");
        if (scene.Length > 0) content.Bytes("scenes/S.scene.json", scene);
        content.Bytes(file, bytes);
        using var host = content.Host(out _);
        Assert.True(host.Scenes.LoadImmediately("Here"));

        // The outcome is read only after a step of the host, the way a load requested during play
        // goes through.
        var op = SceneLoader.Load(1);
        host.Step();

        Assert.True(op.failed, name);
        // A failed load must leave the old scene in place.
        Assert.Equal("Here", host.Scenes.Current!.Name);
        var error = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(expected, error.Text);
        // The comparison is with whole lines, so the logged text and the --validate line must be
        // identical apart from the prefix.
        Assert.Contains("error: " + error.Text, ErrorLines(Validate(content).stderr));
    }

    /// <summary>
    /// Entries are scene names, not paths: parent folders, rooted paths, subfolders and a name with
    /// its file extension must all be turned down.
    /// </summary>
    public static TheoryData<string> PathsInTheBuildList => new() { "../outside", "/etc/hostname", "sub/S", "..", "S.scene.json" };

    [Theory]
    [MemberData(nameof(PathsInTheBuildList))]
    public void A_build_list_entry_that_names_a_path_is_refused(string entry)
    {
        using var content = new ContentFixture("S").Scene("S", """{ "name": "S", "nodes": [] }""");
        content.Bytes("scenes/build.json", Utf8($"{{ \"scenes\": [\"S\",\n \"{entry}\"] }}"));

        var (code, err) = Validate(content);
        Assert.True(code == HostRunner.ExitBadInput, err);
        var line = Assert.Single(ErrorLines(err));
        Assert.StartsWith("error: content/scenes/build.json:2: ", line);
        Assert.Contains(entry, line);

        // An actual run must stop with the same line, not only --validate. The settings go inside
        // the fixture's folder, so they are deleted along with it.
        var (playCode, playErr) = CommandLineTests.Run(["--headless", "--frames", "1", "--content", content.ContentDir,
            "--settings-dir", Path.Combine(content.Dir, "settings")]);
        Assert.Equal(HostRunner.ExitBadInput, playCode);
        Assert.Contains(line, playErr);
    }

    /// <summary>
    /// Runs the command inside the test process, on another thread so that the wait can time out.
    /// On a timeout the assertion fails but the task is not stopped.
    /// </summary>
    private static (int code, string stderr) Validate(ContentFixture content)
    {
        // A hang would stop the whole run; give up on it after a generous while instead.
        var run = Task.Run(() => CommandLineTests.Run(["--validate", "--content", content.ContentDir]));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "--validate did not finish");
        return run.Result;
    }

    /// <summary>
    /// Keeps only lines that begin with "error:", so other output does not affect the counts.
    /// </summary>
    private static List<string> ErrorLines(string stderr) =>
        stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
}
