namespace ToyboxTown.Engine;

/// <summary>
/// What a monkey run needs to be made again besides its seed: the answer the game gave to each of the monkey's
/// hit tests (which of up to eight tries first reached something, or none), half a byte each. A gesture asks at
/// most once, so ten million gestures keep about 2.5 MB here instead of every event they made.
/// </summary>
public sealed class MonkeyTrail
{
    /// <summary>The answer of a hit test that found nothing in any try.</summary>
    public const int NoHit = 8;

    private readonly List<byte> _packed = new();

    public int Count { get; private set; }

    /// <summary>Bytes held (for the soak figures).</summary>
    public int Bytes => _packed.Count;

    public void Add(int firstHit)
    {
        if (firstHit is < 0 or > NoHit) throw new ArgumentOutOfRangeException(nameof(firstHit));
        if ((Count & 1) == 0) _packed.Add((byte)firstHit);
        else _packed[^1] |= (byte)(firstHit << 4);
        Count++;
    }

    public int this[int index] =>
        (uint)index < (uint)Count
            ? (_packed[index >> 1] >> ((index & 1) * 4)) & 0xF
            : throw new ArgumentOutOfRangeException(nameof(index));
}
