using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>Builds the scene's chapter manager over the authored chapters, each level given its loot recipe.</summary>
public static class ChaptersSceneBuilder
{
    /// <summary>Call inside the scene's build batch, so that the manager reads the stored index from its save when it wakes
    /// (the given one, or the scene's save, which may be built later in the same batch).</summary>
    public static ChaptersManager Build(Chapters chapters, ItemContent? items, SaveLoad? save = null)
    {
        if (items is not null)
            for (int i = 0; i < chapters.allChapters.Length; i++)
                ApplyLevelFilters(items, i + 1, chapters.allChapters[i]);
        var manager = new GameObject(nameof(ChaptersManager)).AddComponent<ChaptersManager>();
        manager.chapters = chapters;
        manager.saveLoad = save;
        return manager;
    }

    /// <summary>Gives each level of the chapter its authored loot recipe; a level without one keeps what it had.</summary>
    public static void ApplyLevelFilters(ItemContent items, int chapter, ChapterData? chapterData)
    {
        if (chapterData is null) return;
        foreach (var level in chapterData.levels)
        {
            if (level is null) continue;
            var filter = items.GetLevelItemFilter(chapter, level.levelNumber);
            if (filter is not null) level.levelItemFilter = filter;
        }
    }
}
