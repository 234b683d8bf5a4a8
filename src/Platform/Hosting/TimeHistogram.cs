using System.Diagnostics;

namespace Brakmoor.Platform.Hosting;

/// <summary>
/// Durations counted per hundredth of a millisecond (up to one second), so a run of any length
/// gives its percentiles without keeping each frame.
/// </summary>
public sealed class TimeHistogram
{
    private const int Buckets = 100_000;
    private readonly int[] counts = new int[Buckets];

    public long Count { get; private set; }

    /// <summary>Adds a duration in stopwatch ticks; longer than a second counts as a second.</summary>
    public void Add(long ticks)
    {
        long hundredths = ticks * 100_000 / Stopwatch.Frequency;
        counts[(int)Math.Clamp(hundredths, 0, Buckets - 1)]++;
        Count++;
    }

    /// <summary>The duration in ms that a share (0..1) of the samples did not exceed, to the hundredth; 0 when empty.</summary>
    public double Percentile(double share)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(share * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank) return (i + 1) / 100.0;
        }
        return Buckets / 100.0;
    }
}
