using System.Collections;

namespace ToyboxTown.Engine;

/// <summary>
/// What played, oldest first: the last <see cref="AudioSystem.ProbeLimit"/> events, in a ring made with the audio
/// system. Once it is full each new event takes the place of the oldest, so a sound played during play allocates
/// nothing here.
/// </summary>
public sealed class AudioProbe : IReadOnlyList<AudioEvent>
{
    private readonly AudioEvent[] _events;
    private int _first;

    internal AudioProbe(int capacity) { _events = new AudioEvent[capacity]; }

    public int Count { get; private set; }

    /// <summary>The event at <paramref name="index"/>, 0 being the oldest kept.</summary>
    public AudioEvent this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"the probe holds {Count} events");
            return _events[(_first + index) % _events.Length];
        }
    }

    internal void Add(AudioEvent e)
    {
        if (Count < _events.Length)
        {
            _events[(_first + Count) % _events.Length] = e;
            Count++;
            return;
        }
        _events[_first] = e;
        _first = (_first + 1) % _events.Length;
    }

    /// <summary>Walks the events oldest first without allocating.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<AudioEvent> IEnumerable<AudioEvent>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<AudioEvent>
    {
        private readonly AudioProbe _probe;
        private int _index;

        internal Enumerator(AudioProbe probe)
        {
            _probe = probe;
            _index = -1;
        }

        public readonly AudioEvent Current => _probe[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _probe.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}
