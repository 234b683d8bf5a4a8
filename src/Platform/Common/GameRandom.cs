namespace Brakmoor.Platform;

/// <summary>The game's one shared random source.</summary>
public static class GameRandom
{
    public static IRandomSource Source { get; set; } = new XorShiftRandomSource(Environment.TickCount);

    /// <summary>A float in [0, 1] with both ends included.</summary>
    public static float Value => Source.NextValue();

    /// <summary>A float in [min, max] with both ends included.</summary>
    public static float Range(float min, float max)
    {
        float v = Source.NextValue();
        // The top draw lands on max itself, which the sum can miss by a rounding step.
        return v >= 1f ? max : min + (max - min) * v;
    }

    /// <summary>An int in [min, max): the maximum is excluded; min when max ≤ min.</summary>
    public static int Range(int min, int max) => Source.NextInt(min, max);

    /// <summary>Reseeds the shared source with the default generator.</summary>
    public static void InitState(int seed) => Source = new XorShiftRandomSource(seed);
}
