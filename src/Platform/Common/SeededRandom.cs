namespace Brakmoor.Platform;

/// <summary>An independent generator with its own seed: doubles in [0, 1) and ints below a bound.</summary>
public sealed class SeededRandom
{
    private readonly Random random;

    public SeededRandom(int seed) => random = new Random(seed);

    public double NextDouble() => random.NextDouble();

    /// <summary>An int in [0, maxExclusive); 0 when the bound is not positive.</summary>
    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : random.Next(maxExclusive);

    public int Next(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
}
