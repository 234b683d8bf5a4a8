namespace Brakmoor.Run;

/// <summary>An authored chapter: its titles and picture, and its levels in play order.</summary>
public sealed class ChapterData
{
    public string title = string.Empty;
    public string chapterName = string.Empty;

    /// <summary>Sprite name of the chapter page's picture.</summary>
    public string image = string.Empty;

    public List<LevelData> levels = new();

    /// <summary>Carried with the chapter; the world is dressed from the level's own ground type.</summary>
    public GroundType startingGroundType;

    public LevelData? GetLevel(int index) => levels is not null && index >= 0 && index < levels.Count ? levels[index] : null;

    public int GetLevelCount() => levels?.Count ?? 0;

    public LevelData? GetFirstUncompletedLevel()
    {
        foreach (var level in levels ?? [])
            if (level is not null && !level.isCompleted) return level;
        return null;
    }
}
