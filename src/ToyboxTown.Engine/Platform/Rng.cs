namespace ToyboxTown.Engine;

/// <summary>The one seeded random generator all randomness goes through.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed) { _random = new Random(seed); }

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public float Value => (float)_random.NextDouble();
}

/// <summary>The running host's random generator, for game code.</summary>
public static class Rng
{
    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => GameHost.RequireCurrent().Random.Range(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => GameHost.RequireCurrent().Random.Range(min, max);

    public static float Value => GameHost.RequireCurrent().Random.Value;
}
