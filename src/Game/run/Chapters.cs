namespace Brakmoor.Run;

/// <summary>Every chapter of the game in play order; the global level index counts through them.</summary>
public sealed class Chapters
{
    public ChapterData?[] allChapters = [];
}
