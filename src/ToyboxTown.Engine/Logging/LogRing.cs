using System.Collections;

namespace ToyboxTown.Engine;

/// <summary>
/// The most recent log lines, oldest first, in a ring of fixed size made with the log: once it is full each new
/// line takes the place of the oldest, so a line logged during play never allocates, however often it comes
/// (a behaviour that logs every frame while the finger is held keeps the frame free of garbage).
/// </summary>
public sealed class LogRing : IReadOnlyList<LogLine>
{
    private readonly LogLine[] _lines;
    private int _first;

    internal LogRing(int capacity) { _lines = new LogLine[capacity]; }

    /// <summary>How many lines the ring holds at most.</summary>
    public int Capacity => _lines.Length;

    public int Count { get; private set; }

    /// <summary>The line at <paramref name="index"/>, 0 being the oldest kept.</summary>
    public LogLine this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the log holds {Count} lines");
            return _lines[(_first + index) % _lines.Length];
        }
    }

    internal void Add(LogLine line)
    {
        if (Count < _lines.Length)
        {
            _lines[(_first + Count) % _lines.Length] = line;
            Count++;
            return;
        }
        _lines[_first] = line;
        _first = (_first + 1) % _lines.Length;
    }

    /// <summary>Walks the lines oldest first without allocating (a <c>foreach</c> over the ring itself).</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<LogLine> IEnumerable<LogLine>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<LogLine>
    {
        private readonly LogRing _ring;
        private int _index;

        internal Enumerator(LogRing ring)
        {
            _ring = ring;
            _index = -1;
        }

        public readonly LogLine Current => _ring[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _ring.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}
