using System.Buffers.Binary;

namespace ToyboxTown.Engine;

/// <summary>
/// Checks the chunk structure of a PNG file without decoding its pixels: the signature, a first IHDR chunk with a
/// size and pixel format a texture can hold, every chunk's length inside the file, image data, and the closing
/// IEND. A file that passes can be handed to the image decoder; one that fails never is.
/// </summary>
public static class PngFile
{
    /// <summary>The widest or tallest picture accepted (the largest texture graphics drivers commonly allow).</summary>
    public const int MaxSide = 16384;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Null when the file is a usable PNG (its size in <paramref name="width"/>, <paramref name="height"/>), else what is wrong.</summary>
    public static string? Check(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var f = File.OpenRead(path);
            return Check(f, out width, out height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot read it: {e.Message}";
        }
    }

    public static string? Check(Stream f, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[8];
        if (f.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8 || !head.SequenceEqual(Signature))
            return "not a PNG picture (no PNG signature)";
        var length = f.Length;
        long at = 8;
        var sawData = false;
        Span<byte> ihdr = stackalloc byte[13];
        for (var first = true; ; first = false)
        {
            if (at + 12 > length) return $"cut short at byte {at} (no IEND chunk)";
            f.Position = at;
            f.ReadExactly(head);
            var size = BinaryPrimitives.ReadUInt32BigEndian(head);
            var type = System.Text.Encoding.ASCII.GetString(head[4..]);
            if (size > int.MaxValue) return $"chunk '{Printable(type)}' at byte {at} has a negative length";
            if (at + 12 + size > length) return $"chunk '{Printable(type)}' at byte {at} runs past the end of the file";
            if (first)
            {
                if (type != "IHDR" || size != 13) return "the first chunk is not a PNG header (IHDR)";
                f.ReadExactly(ihdr);
                if (Header(ihdr, out width, out height) is { } wrong) return wrong;
            }
            else if (type == "IDAT") sawData = true;
            else if (type == "IEND") return sawData ? null : "no image data (IDAT chunk)";
            at += 12 + size;
        }
    }

    private static string? Header(ReadOnlySpan<byte> ihdr, out int width, out int height)
    {
        var w = BinaryPrimitives.ReadUInt32BigEndian(ihdr);
        var h = BinaryPrimitives.ReadUInt32BigEndian(ihdr[4..]);
        width = w is >= 1 and <= MaxSide ? (int)w : 0;
        height = h is >= 1 and <= MaxSide ? (int)h : 0;
        if (width == 0 || height == 0) return $"a picture of {w} x {h} pixels (each side must be 1 to {MaxSide})";
        var (depth, colour) = (ihdr[8], ihdr[9]);
        var known = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!known) return $"an unknown pixel format (colour type {colour}, bit depth {depth})";
        if (ihdr[10] != 0 || ihdr[11] != 0 || ihdr[12] > 1) return "an unknown compression, filter or interlace method";
        return null;
    }

    private static string Printable(string type) =>
        type.All(c => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z') ? type : "?";
}
