using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace ToyboxTown.Desktop;

/// <summary>
/// Text labels broken into lines that fit their width, each line kept as a zero-terminated UTF-8 string in native
/// memory with its measured width, so a label drawn frame after frame is laid out and converted once. Keyed by
/// text, size and width; the cache is emptied when it grows past a few hundred layouts (a label that counts).
/// </summary>
internal sealed unsafe class TextLayouts : IDisposable
{
    private const int Capacity = 512;

    private readonly Dictionary<Key, Line[]> _cache = new();

    private readonly record struct Key(string Text, float Size, float Width);

    /// <summary>One line to draw: its UTF-8 bytes (zero-terminated, native) and its width in pixels.</summary>
    public readonly struct Line(IntPtr utf8, float width)
    {
        public sbyte* Text => (sbyte*)utf8;
        public float Width => width;
        internal IntPtr Memory => utf8;
    }

    public Line[] Get(Font font, string text, float size, float spacing, float width)
    {
        var key = new Key(text, size, width);
        if (_cache.TryGetValue(key, out var lines)) return lines;
        if (_cache.Count >= Capacity) Clear();
        var wrapped = Wrap(font, text, size, spacing, width);
        lines = new Line[wrapped.Count];
        for (var i = 0; i < wrapped.Count; i++)
        {
            var utf8 = ToNative(wrapped[i]);
            lines[i] = new Line(utf8, Raylib.MeasureTextEx(font, (sbyte*)utf8, size, spacing).X);
        }
        _cache[key] = lines;
        return lines;
    }

    /// <summary>Splits text at new lines, then wraps words that would run past the width (0: no wrapping).</summary>
    private static List<string> Wrap(Font font, string text, float size, float spacing, float width)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (width <= 0 || Raylib.MeasureTextEx(font, paragraph, size, spacing).X <= width)
            {
                result.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    result.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            result.Add(current);
        }
        return result;
    }

    private static IntPtr ToNative(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        var mem = (byte*)NativeMemory.Alloc((nuint)bytes.Length + 1);
        bytes.CopyTo(new Span<byte>(mem, bytes.Length));
        mem[bytes.Length] = 0;
        return (IntPtr)mem;
    }

    private void Clear()
    {
        foreach (var lines in _cache.Values)
        foreach (var line in lines)
            NativeMemory.Free((void*)line.Memory);
        _cache.Clear();
    }

    public void Dispose() => Clear();
}
