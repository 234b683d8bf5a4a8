namespace Brakmoor.Platform;

/// <summary>
/// A random source that replays scripted values, for tests that need exact rolls.
/// Floats and ints are separate queues; when a queue runs dry the fallback source answers.
/// </summary>
public sealed class ScriptedRandomSource : IRandomSource
{
    private readonly Queue<float> values = new();
    private readonly Queue<int> ints = new();
    private readonly IRandomSource fallback;

    public ScriptedRandomSource(IRandomSource? fallback = null) => this.fallback = fallback ?? new XorShiftRandomSource(1);

    public int PendingValues => values.Count;
    public int PendingInts => ints.Count;

    public ScriptedRandomSource Values(params float[] next)
    {
        foreach (var v in next) values.Enqueue(v);
        return this;
    }

    /// <summary>Queues int draws; each is clamped into the range it is drawn for.</summary>
    public ScriptedRandomSource Ints(params int[] next)
    {
        foreach (var v in next) ints.Enqueue(v);
        return this;
    }

    public float NextValue() => values.Count > 0 ? values.Dequeue() : fallback.NextValue();

    public int NextInt(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        if (ints.Count == 0) return fallback.NextInt(minInclusive, maxExclusive);
        return Math.Clamp(ints.Dequeue(), minInclusive, maxExclusive - 1);
    }
}
