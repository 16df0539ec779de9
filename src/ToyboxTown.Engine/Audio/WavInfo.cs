using System.Buffers.Binary;

namespace ToyboxTown.Engine;

/// <summary>
/// Reads the length of a WAV file from its header without decoding it, checking its chunk structure on the way:
/// every chunk size inside the file, a PCM or float format chunk that makes sense, and sound data. A file that
/// passes can be handed to the sound device; one that fails never is.
/// </summary>
public static class WavInfo
{
    /// <summary>Length in seconds; 0 for anything that is not a readable WAV.</summary>
    public static float LengthSeconds(string path) => Check(path, out var seconds) == null ? seconds : 0;

    /// <summary>Null when the file is a usable WAV (its length in <paramref name="seconds"/>), else what is wrong.</summary>
    public static string? Check(string path, out float seconds)
    {
        seconds = 0;
        try
        {
            using var f = File.OpenRead(path);
            return Check(f, out seconds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot read it: {e.Message}";
        }
    }

    public static string? Check(Stream f, out float seconds)
    {
        seconds = 0;
        Span<byte> head = stackalloc byte[12];
        if (f.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !head[..4].SequenceEqual("RIFF"u8) ||
            !head[8..].SequenceEqual("WAVE"u8))
            return "not a WAV sound (no RIFF/WAVE header)";
        var length = f.Length;
        long at = 12;
        var byteRate = 0;
        Span<byte> fmt = stackalloc byte[16];
        while (true)
        {
            if (at + 8 > length) return byteRate == 0 ? "no format chunk ('fmt ')" : "no sound data ('data' chunk)";
            f.Position = at;
            f.ReadExactly(head[..8]);
            var id = System.Text.Encoding.ASCII.GetString(head[..4]);
            var size = BinaryPrimitives.ReadInt32LittleEndian(head[4..]);
            var name = id.All(c => c is >= ' ' and <= '~') ? id : "?";
            if (size < 0) return $"chunk '{name}' at byte {at} has a negative size";
            if (at + 8 + size > length) return $"chunk '{name}' at byte {at} runs past the end of the file";
            if (id == "fmt ")
            {
                if (size < 16) return $"a format chunk of {size} bytes (at least 16)";
                f.ReadExactly(fmt);
                if (Format(fmt, out byteRate) is { } wrong) return wrong;
            }
            else if (id == "data")
            {
                if (byteRate == 0) return "sound data before its format chunk";
                seconds = (float)size / byteRate;
                return null;
            }
            at += 8 + size + (size & 1);
        }
    }

    private static string? Format(ReadOnlySpan<byte> fmt, out int byteRate)
    {
        byteRate = 0;
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag is not (1 or 3 or 0xFFFE)) return $"sound format {tag} (PCM or float samples only)";
        if (channels is < 1 or > 8 || rate is < 1 or > 384000 || bits is not (8 or 16 or 24 or 32))
            return $"a format of {channels} channels, {rate} Hz, {bits} bits that no sound device plays";
        byteRate = rate * channels * (bits / 8);
        return null;
    }
}
