namespace Brakmoor.Platform;

/// <summary>Passes every draw on to another source and keeps them in order, so a test can read which draws were made.</summary>
public sealed class RecordingRandomSource(IRandomSource inner) : IRandomSource
{
    private readonly List<RandomDraw> draws = new();

    public IReadOnlyList<RandomDraw> Draws => draws;

    public float NextValue()
    {
        float v = inner.NextValue();
        draws.Add(new RandomDraw(false, v, 0, 0, 0));
        return v;
    }

    public int NextInt(int minInclusive, int maxExclusive)
    {
        int v = inner.NextInt(minInclusive, maxExclusive);
        draws.Add(new RandomDraw(true, 0f, v, minInclusive, maxExclusive));
        return v;
    }

    public void Clear() => draws.Clear();
}
