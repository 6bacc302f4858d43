namespace Kestrin.Chess.Platform;

/// <summary>Seeded uniform random numbers; the same seed gives the same draws.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A generator seeded from the clock.</summary>
    public static RandomSource FromClock() => new(unchecked((int)DateTime.UtcNow.Ticks));

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>0 .. bound-1 (0 when bound &lt;= 0).</summary>
    public int Next(int bound) => bound <= 0 ? 0 : _random.Next(bound);

    /// <summary>minInclusive .. maxExclusive-1 (minInclusive when the range is empty).</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A real number from min to max, both included.</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>0 .. 1 inclusive.</summary>
    public float NextFloat() => (float)(_random.Next(0, 16777217) / 16777216.0);

    public double NextDouble() => _random.NextDouble();
}
