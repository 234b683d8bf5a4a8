namespace Brakmoor.Platform;

/// <summary>
/// The game's one shared random source, and a second one for what only shows or sounds (a shake, a
/// spark's place, a clip): those draw from <see cref="Looks"/>, so that what a fight or a level does
/// never depends on whether, or how often, its effects played. The road's scenery and buildings draw from
/// <see cref="Scenery"/>, so where they stand never moves what the level draws after them.
/// </summary>
public static class GameRandom
{
    public static IRandomSource Source { get; set; } = new XorShiftRandomSource(Environment.TickCount);

    /// <summary>The draws of the presentation, apart from the game's.</summary>
    public static IRandomSource Looks { get; set; } = new XorShiftRandomSource(Environment.TickCount ^ LooksSeedSpread);

    /// <summary>The draws that place the scenery, apart from the game's and the presentation's.</summary>
    public static IRandomSource Scenery { get; set; } = new XorShiftRandomSource(Environment.TickCount ^ ScenerySeedSpread);

    private const int LooksSeedSpread = 0x5BD1E995;
    private const int ScenerySeedSpread = 0x27D4EB2F;

    /// <summary>A float in [0, 1] with both ends included.</summary>
    public static float Value => Source.NextValue();

    /// <summary>A float in [min, max] with both ends included.</summary>
    public static float Range(float min, float max) => Range(Source, min, max);

    /// <summary>An int in [min, max): the maximum is excluded; min when max ≤ min.</summary>
    public static int Range(int min, int max) => Source.NextInt(min, max);

    /// <summary>A float in [min, max] of the presentation's source.</summary>
    public static float LooksRange(float min, float max) => Range(Looks, min, max);

    /// <summary>An int in [min, max) of the presentation's source.</summary>
    public static int LooksRange(int min, int max) => Looks.NextInt(min, max);

    /// <summary>A float in [0, 1] of the presentation's source.</summary>
    public static float LooksValue => Looks.NextValue();

    /// <summary>A float in [min, max] of the scenery's source.</summary>
    public static float SceneryRange(float min, float max) => Range(Scenery, min, max);

    /// <summary>An int in [min, max) of the scenery's source.</summary>
    public static int SceneryRange(int min, int max) => Scenery.NextInt(min, max);

    /// <summary>A float in [0, 1] of the scenery's source.</summary>
    public static float SceneryValue => Scenery.NextValue();

    private static float Range(IRandomSource source, float min, float max)
    {
        float v = source.NextValue();
        // The top draw lands on max itself, which the sum can miss by a rounding step.
        return v >= 1f ? max : min + (max - min) * v;
    }

    /// <summary>Reseeds every source with the default generator.</summary>
    public static void InitState(int seed)
    {
        Source = new XorShiftRandomSource(seed);
        Looks = new XorShiftRandomSource(seed ^ LooksSeedSpread);
        Scenery = new XorShiftRandomSource(seed ^ ScenerySeedSpread);
    }
}
