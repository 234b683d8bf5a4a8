namespace Brakmoor.Core;

/// <summary>
/// Where the player stands in the chapters, as the subsystems below the run read it: the level to play,
/// the chapter, and what the running level sets for loot and prices. The chapters manager implements it;
/// the builders hand it over.
/// </summary>
public interface IChapterProgress
{
    /// <summary>0-based flat index across all chapters of the level to play next.</summary>
    int CurrentLevelIndex { get; }

    /// <summary>The level index the save keeps (one on while the last level is replayed).</summary>
    int SavedLevelIndex { get; }

    /// <summary>0-based index of the chapter the current level belongs to; -1 without chapters.</summary>
    int GetChapterIndex();

    /// <summary>True when the current index names a level (false, with a warning, once every level is won).</summary>
    bool HasCurrentLevel { get; }

    /// <summary>The running level's loot recipe; null without one.</summary>
    ItemFilter? CurrentItemFilter { get; }

    /// <summary>The running level's prices; null without a level or prices.</summary>
    PriceConfig? CurrentPrices { get; }
}
