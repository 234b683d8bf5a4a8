/*
 * Turns a seed into four state words that both draw methods advance through Next, so results
 * depend on call order.
 */
namespace Brakmoor.Platform;

/// <summary>The default shared source: xorshift128, seedable, allocation free.</summary>
public sealed class XorShiftRandomSource : IRandomSource
{
    private uint x, y, z, w;

    public XorShiftRandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // Spread the seed so that nearby seeds give unrelated sequences.
        x = (uint)seed;
        y = x * 1812433253u + 1u;
        z = y * 1812433253u + 1u;
        w = z * 1812433253u + 1u;
        if ((x | y | z | w) == 0) w = 1;
    }

    private uint Next()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>
    /// The low 23 bits give 0 to 8388607, so both 0 and 1 can come out.
    /// </summary>
    public float NextValue() => (Next() & 0x7FFFFFu) / 8388607f;

    public int NextInt(int minInclusive, int maxExclusive)
    {
        // An empty range returns without drawing, so the sequence does not advance.
        if (maxExclusive <= minInclusive) return minInclusive;
        // Widened to long because int.MinValue to int.MaxValue spans 4294967295, which overflows
        // int.
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }
}
