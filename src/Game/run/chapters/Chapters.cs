using Brakmoor.Platform;

namespace Brakmoor.Run;

/// <summary>Every chapter of the game in play order; the global level index counts through them.</summary>
public sealed class Chapters
{
    public ChapterData?[] allChapters = [];

    public ChapterData? GetFirstChapter()
    {
        if (allChapters is null || allChapters.Length == 0)
        {
            Log.Warning("No chapters available!");
            return null;
        }
        return allChapters[0];
    }

    public ChapterData? GetChapter(int index)
    {
        if (allChapters is null || index < 0 || index >= allChapters.Length)
        {
            Log.Warning($"Chapter at index {index} not found!");
            return null;
        }
        return allChapters[index];
    }
}
