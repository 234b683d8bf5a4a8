using Brakmoor.Platform;

namespace Brakmoor.Run;

/// <summary>The encounters' one chance rule.</summary>
public static class EncounterChance
{
    /// <summary>A draw of 1 to 100 inclusive succeeds when the percentage is at least the draw: 0 never, 100 always.</summary>
    public static bool IsChanceSuccessful(int chancePercent) => chancePercent >= GameRandom.Range(1, 101);
}
