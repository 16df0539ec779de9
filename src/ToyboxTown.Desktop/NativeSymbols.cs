using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace ToyboxTown.Desktop;

/// <summary>
/// Finds functions that a loaded native library carries but does not export, by the symbol table of its ELF file
/// (Linux only). The window library links its windowing layer in statically and keeps those symbols local; their
/// address is the library's load address plus the symbol's value. The load address is read from an exported
/// function whose value the same table gives, so a table that does not belong to the loaded file finds nothing.
/// </summary>
internal static class NativeSymbols
{
    private const uint SectionSymbolTable = 2;
    private const int SymbolFunction = 2;

    /// <summary>
    /// The addresses of the named functions in the library that exports <paramref name="anchor"/> (at
    /// <paramref name="anchorAddress"/>), or null with the reason when any of them cannot be found.
    /// </summary>
    public static (Dictionary<string, nint>? found, string? problem) Find(nint anchorAddress, string anchor,
        IReadOnlyCollection<string> names)
    {
        if (!OperatingSystem.IsLinux()) return (null, "only Linux is supported");
        var file = MappedFile(anchorAddress);
        if (file == null) return (null, "the library's file is not among the process's mappings");
        var wanted = new HashSet<string>(names) { anchor };
        Dictionary<string, ulong> values;
        try
        {
            values = FunctionValues(File.ReadAllBytes(file), wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
        {
            return (null, $"could not read '{file}': {e.Message}");
        }
        if (!values.TryGetValue(anchor, out var anchorValue)) return (null, $"'{file}' has no symbol table entry for {anchor}");
        var loadAddress = anchorAddress - (nint)anchorValue;
        var found = new Dictionary<string, nint>();
        foreach (var name in names)
        {
            if (!values.TryGetValue(name, out var v)) return (null, $"'{file}' has no function {name}");
            found[name] = loadAddress + (nint)v;
        }
        return (found, null);
    }

    /// <summary>The values of the named function symbols in an ELF64 little-endian file's symbol tables.</summary>
    public static Dictionary<string, ulong> FunctionValues(ReadOnlySpan<byte> elf, IReadOnlySet<string> names)
    {
        var result = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
            || elf[4] != 2 || elf[5] != 1)
            return result; // not a 64-bit little-endian ELF file
        var sectionsAt = checked((int)U64(elf, 40));
        var sectionSize = U16(elf, 58);
        var sectionCount = U16(elf, 60);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = elf.Slice(sectionsAt + i * sectionSize, 64);
            if (U32(header, 4) != SectionSymbolTable) continue;
            var symbols = elf.Slice(checked((int)U64(header, 24)), checked((int)U64(header, 32)));
            var strings = StringSection(elf, sectionsAt, sectionSize, (int)U32(header, 40));
            var entrySize = Math.Max(24, (int)U64(header, 56));
            for (var at = 0; at + 24 <= symbols.Length; at += entrySize)
            {
                var symbol = symbols.Slice(at, 24);
                if ((symbol[4] & 0xF) != SymbolFunction || U64(symbol, 8) == 0) continue;
                var name = Name(strings, (int)U32(symbol, 0));
                if (names.Contains(name)) result.TryAdd(name, U64(symbol, 8));
            }
        }
        return result;
    }

    private static ReadOnlySpan<byte> StringSection(ReadOnlySpan<byte> elf, int sectionsAt, int sectionSize, int index)
    {
        var header = elf.Slice(sectionsAt + index * sectionSize, 64);
        return elf.Slice(checked((int)U64(header, 24)), checked((int)U64(header, 32)));
    }

    private static string Name(ReadOnlySpan<byte> strings, int at)
    {
        if ((uint)at >= (uint)strings.Length) return "";
        var rest = strings[at..];
        var end = rest.IndexOf((byte)0);
        return System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6) continue;
                var range = parts[0].Split('-');
                if (range.Length != 2
                    || !ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                    || !ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
                    continue;
                var a = (ulong)address;
                if (a >= start && a < end) return parts[5].Trim();
            }
        }
        catch (IOException) { }
        return null;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);

    /// <summary>The exported address of a function of the library that P/Invoke resolves by this name.</summary>
    public static nint Export(string library, System.Reflection.Assembly caller, string function) =>
        NativeLibrary.TryLoad(library, caller, null, out var handle) && NativeLibrary.TryGetExport(handle, function, out var at)
            ? at
            : 0;
}
