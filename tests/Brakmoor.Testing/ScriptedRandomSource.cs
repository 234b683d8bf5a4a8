namespace Brakmoor.Platform;

/// <summary>
/// A random source that replays scripted draws, for tests that need exact rolls. Floats and ints
/// wait in one queue in the order they are scripted, so the order of the draws is part of the
/// script: a float drawn where an int is next (or the reverse) throws, naming the draw. When the
/// queue runs dry the fallback source answers.
/// </summary>
public sealed class ScriptedRandomSource : IRandomSource
{
    private readonly Queue<(bool IsInt, float Value, int Int)> draws = new();
    private readonly IRandomSource fallback;
    private int drawn;

    public ScriptedRandomSource(IRandomSource? fallback = null) => this.fallback = fallback ?? new XorShiftRandomSource(1);

    /// <summary>Scripted draws not yet taken.</summary>
    public int Pending => draws.Count;

    /// <summary>True when every scripted draw was taken.</summary>
    public bool AllSpent => draws.Count == 0;

    /// <summary>Queues float draws (the [0, 1] value that ranges scale).</summary>
    public ScriptedRandomSource Values(params float[] next)
    {
        foreach (var v in next) draws.Enqueue((false, v, 0));
        return this;
    }

    /// <summary>Queues int draws; each is clamped into the range it is drawn for.</summary>
    public ScriptedRandomSource Ints(params int[] next)
    {
        foreach (var v in next) draws.Enqueue((true, 0f, v));
        return this;
    }

    public float NextValue()
    {
        if (draws.Count == 0) return fallback.NextValue();
        var d = Take(isInt: false);
        return d.Value;
    }

    public int NextInt(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        if (draws.Count == 0) return fallback.NextInt(minInclusive, maxExclusive);
        var d = Take(isInt: true);
        return Math.Clamp(d.Int, minInclusive, maxExclusive - 1);
    }

    private (bool IsInt, float Value, int Int) Take(bool isInt)
    {
        var next = draws.Peek();
        if (next.IsInt != isInt)
            throw new InvalidOperationException(
                $"Scripted draw {drawn + 1} is {(next.IsInt ? $"the int {next.Int}" : $"the float {next.Value}")}, but {(isInt ? "an int" : "a float")} was drawn: the draws came in another order.");
        drawn++;
        return draws.Dequeue();
    }
}
