using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>Which level is played next (the number of levels won) and the look-ups into the chapter data.</summary>
public partial class ChaptersManager : Component
{
    public static ChaptersManager? instance;

    public Chapters? chapters;

    /// <summary>0-based flat index across all chapters of the level to play next.</summary>
    public int currentLevelIndex;

    public int CurrentLevelIndex
    {
        get => currentLevelIndex;
        set => currentLevelIndex = value;
    }

    public Chapters? Chapters => chapters;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Log.Warning("[ChaptersManager] A second chapter manager was created; it removes itself.");
            Destroy(this);
            return;
        }
        instance = this;
        OnCreated();
    }

    /// <summary>Hook for the save to restore the stored index when the component is created.</summary>
    partial void OnCreated();

    /// <summary>The level at the current index, or null with a warning.</summary>
    public LevelData? GetCurrentLevel()
    {
        var all = AssignedChapters();
        if (all is null) return null;
        int index = currentLevelIndex;
        if (index >= 0)
        {
            foreach (var chapter in all)
            {
                int count = LevelCount(chapter);
                if (index < count) return chapter!.levels[index];
                index -= count;
            }
        }
        Log.Warning($"Level with index {currentLevelIndex} not found!");
        return null;
    }

    /// <summary>The 0-based chapter holding the current index, or −1.</summary>
    public int GetChapterIndex()
    {
        var all = AssignedChapters();
        if (all is null || currentLevelIndex < 0) return -1;
        int sum = 0;
        for (int i = 0; i < all.Length; i++)
        {
            sum += LevelCount(all[i]);
            if (currentLevelIndex < sum) return i;
        }
        return -1;
    }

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

    // The chapter list, or null with the warning when none is assigned.
    private ChapterData?[]? AssignedChapters()
    {
        var all = chapters?.allChapters;
        if (all is null) Log.Warning("Chapters data is not assigned!");
        return all;
    }

    // A missing chapter, or one whose levels are unset, holds no level.
    private static int LevelCount(ChapterData? chapter) => chapter?.levels?.Count ?? 0;

    /// <summary>The 1-based level used by balance, loot and offers.</summary>
    public int CurrentLevelNumber => currentLevelIndex + 1;

    /// <summary>Advances to the next level; the save stores the new index.</summary>
    public void LevelUp()
    {
        currentLevelIndex++;
        OnLevelIndexChanged();
        var gates = Core.FeaturesActivationManager.instance;
        if (gates) gates!.OnLevelComplete();
    }

    partial void OnLevelIndexChanged();
}
