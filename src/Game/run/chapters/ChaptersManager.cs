using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>
/// The player's progress through the game: one 0-based level index over the levels of all chapters in
/// order, which is the number of levels won. Loaded when the component is created, raised and saved at
/// once when a level is won, and mapped to the current chapter and level.
/// </summary>
public class ChaptersManager : Component, IChapterProgress
{
    public static ChaptersManager? instance;

    /// <summary>Where the index is kept; the builder sets it, else the scene's save is taken at creation.</summary>
    public SaveLoad? saveLoad;

    public Chapters? chapters;

    /// <summary>0-based flat index across all chapters of the level to play next.</summary>
    public int currentLevelIndex;

    /// <summary>True: the running level shows on the days strip; false: on the legacy graph view.</summary>
    public bool ShowInHorizontalUI = true;

    public int CurrentLevelIndex
    {
        get => currentLevelIndex;
        set => currentLevelIndex = value;
    }

    public Chapters? Chapters => chapters;

    /// <summary>The 1-based level used by balance, loot and offers.</summary>
    public int CurrentLevelNumber => currentLevelIndex + 1;

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyComponent, "[ChaptersManager] A second chapter manager was created; it removes itself.")) return;
        // The save is made after the chapters, so it has claimed no instance yet: an unlinked manager finds it.
        if (!saveLoad) saveLoad = FindObjectOfType<SaveLoad>(true);
        if (!saveLoad)
        {
            // Only progress is lost without a save: a warning, like the other three cases of a missing save.
            Log.Warning("[ChaptersManager] SaveLoad not found!");
            return;
        }
        currentLevelIndex = saveLoad!.LoadCurrentLevel();
    }

    protected override void OnDestroy() => Singletons.Release(ref instance, this);

    /// <summary>The level at the current index, or null with a warning (also once every level is won).</summary>
    public LevelData? GetCurrentLevel()
    {
        var all = AllChapters();
        if (all is null) return null;
        int offset = 0;
        if (currentLevelIndex >= 0)
            foreach (var chapter in all)
            {
                int n = LevelCount(chapter);
                if (currentLevelIndex < offset + n) return chapter!.GetLevel(currentLevelIndex - offset);
                offset += n;
            }
        Log.Warning($"Level with index {currentLevelIndex} not found!");
        return null;
    }

    /// <summary>The 0-based chapter holding the current index, or −1.</summary>
    public int GetChapterIndex()
    {
        var all = AllChapters();
        if (all is null || currentLevelIndex < 0) return -1;
        int offset = 0;
        for (int i = 0; i < all.Length; i++)
        {
            offset += LevelCount(all[i]);
            if (currentLevelIndex < offset) return i;
        }
        return -1;
    }

    // A missing chapter, or one whose levels are unset, holds no level.
    private static int LevelCount(ChapterData? chapter) => chapter?.levels?.Count ?? 0;

    private ChapterData?[]? AllChapters()
    {
        var all = chapters?.allChapters;
        if (all is not null && all.Length > 0) return all;
        Log.Warning("Chapters data is not assigned!");
        return null;
    }

    public bool HasCurrentLevel => GetCurrentLevel() is not null;

    public ItemFilter? CurrentItemFilter => GetCurrentLevel()?.levelItemFilter;

    public PriceConfig? CurrentPrices => GetCurrentLevel()?.priceConfig;

    public ChapterData? GetCurrentChapterData()
    {
        int i = GetChapterIndex();
        return i < 0 ? null : chapters!.allChapters[i];
    }

    public ChapterData? GetChapterData(int chapterIndex)
    {
        var all = chapters?.allChapters;
        return all is null || chapterIndex < 0 || chapterIndex >= all.Length ? null : all[chapterIndex];
    }

    /// <summary>The number of levels over all chapters.</summary>
    public int GetTotalLevelCount()
    {
        int total = 0;
        foreach (var chapter in chapters?.allChapters ?? [])
            total += LevelCount(chapter);
        return total;
    }

    /// <summary>Every level has been won: the index stands past the last level, or on it while it is played again.</summary>
    public bool AreAllLevelsCompleted()
    {
        int total = GetTotalLevelCount();
        return total > 0 && (currentLevelIndex >= total || replayingLastLevel);
    }

    // Once every level is won the last one is played again at its own index; what is saved stays past it,
    // so a lost replay does not take a won level back.
    private bool replayingLastLevel;

    /// <summary>Every level is won: the last one is played again at its own index until it is won again.</summary>
    public void ReplayLastLevel()
    {
        currentLevelIndex = GetTotalLevelCount() - 1;
        replayingLastLevel = true;
    }

    /// <summary>The index the save keeps: past the last level while it is played again.</summary>
    public int SavedLevelIndex => replayingLastLevel ? currentLevelIndex + 1 : currentLevelIndex;

    /// <summary>A won level: the index moves on and is saved at once, then the level gates are checked again.</summary>
    public void LevelUp()
    {
        replayingLastLevel = false;
        currentLevelIndex++;
        SaveSaves();
        // A new chapter's art is painted on other cores while the player is between levels, not when PLAY is pressed.
        if (currentLevelIndex < GetTotalLevelCount()) Platform.Rendering.ChapterArt.Prepare(GetCurrentLevel()?.artSet);
        // The level-gated features are checked again against the new index.
        var gates = Core.FeaturesActivationManager.instance;
        if (gates) gates!.OnLevelComplete();
    }

    public void SaveSaves()
    {
        if (!saveLoad)
        {
            Log.Warning("[ChaptersManager] SaveLoad instance not found! Cannot save level");
            return;
        }
        saveLoad!.SaveCurrentLevel(SavedLevelIndex);
    }

    public void LoadSaves()
    {
        if (!saveLoad)
        {
            Log.Warning("[ChaptersManager] SaveLoad instance not found! Using default level 0");
            currentLevelIndex = 0;
            return;
        }
        replayingLastLevel = false;
        currentLevelIndex = saveLoad!.LoadCurrentLevel();
    }

    public void ResetLevel()
    {
        if (!saveLoad)
        {
            Log.Warning("[ChaptersManager] SaveLoad instance not found! Cannot reset level");
            return;
        }
        saveLoad!.ResetCurrentLevel();
        replayingLastLevel = false;
        currentLevelIndex = 0;
    }
}
