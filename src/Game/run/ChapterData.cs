namespace Brakmoor.Run;

/// <summary>An authored chapter: its titles and its levels in play order.</summary>
public sealed class ChapterData
{
    public string title = string.Empty;
    public string chapterName = string.Empty;
    public List<LevelData> levels = new();
}
