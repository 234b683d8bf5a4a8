namespace Brakmoor.Platform;

/// <summary>Where the shared random draws come from; tests replace it with a scripted source.</summary>
public interface IRandomSource
{
    /// <summary>A float in [0, 1], both ends included.</summary>
    float NextValue();

    /// <summary>An int in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int NextInt(int minInclusive, int maxExclusive);
}
