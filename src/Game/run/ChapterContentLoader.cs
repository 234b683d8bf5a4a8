using Brakmoor.Platform.Content;

namespace Brakmoor.Run;

/// <summary>
/// Reads and checks the authored chapters under chapters/. Every fault names its file and field, so a
/// chapter without levels or a price outside 1 to 100 stops the game at start instead of in a run.
/// </summary>
public static class ChapterContentLoader
{
    public const string ChaptersFile = "chapters/chapters.json";

    /// <summary>The chapters in play order, or null when the file is missing or unreadable; faults go into <paramref name="errors"/>.</summary>
    public static Chapters? Load(ContentErrors errors)
    {
        var doc = ContentLoader.Load<ChaptersDocument>(ChaptersFile, errors);
        if (doc is null) return null;
        const string file = ChaptersFile;
        var chapters = new List<ChapterData?>();
        var list = doc.chapters ?? new List<ChapterData?>();
        errors.Check(list.Count > 0, file, "chapters", "no chapters");
        for (int i = 0; i < list.Count; i++)
        {
            var chapter = list[i];
            string at = $"chapters[{i}]";
            if (!errors.Check(chapter is not null, file, at, "empty entry")) continue;
            errors.CheckNotEmpty(chapter!.title, file, at + ".title");
            chapter.levels ??= new List<LevelData>();
            errors.Check(chapter.levels.Count > 0, file, at + ".levels", "no levels");
            var numbers = new HashSet<int>();
            for (int k = 0; k < chapter.levels.Count; k++)
            {
                LevelData? level = chapter.levels[k];
                string lf = $"{at}.levels[{k}]";
                if (!errors.Check(level is not null, file, lf, "empty entry")) continue;
                errors.CheckNotEmpty(level!.levelName, file, lf + ".levelName");
                if (errors.Check(level.levelNumber >= 1, file, lf + ".levelNumber", $"value {level.levelNumber} is below 1"))
                    errors.Check(numbers.Add(level.levelNumber), file, lf + ".levelNumber", $"level {level.levelNumber} is given twice");
                // A level without its own prices pays the usual shares.
                level.priceConfig ??= new PriceConfig();
                CheckPrices(level.priceConfig, file, lf + ".priceConfig", errors);
            }
            chapter.levels.RemoveAll(l => l is null);
            chapters.Add(chapter);
        }
        return new Chapters { allChapters = chapters.ToArray() };
    }

    private static void CheckPrices(PriceConfig p, string file, string at, ContentErrors errors)
    {
        errors.CheckRange(p.sellingItemPrice, 1, 100, file, at + ".sellingItemPrice");
        errors.CheckRange(p.MoralChoicePrice, 1, 100, file, at + ".MoralChoicePrice");
        errors.CheckRange(p.TraderPrice, 1, 100, file, at + ".TraderPrice");
        errors.CheckRange(p.runOrFightPrice, 1, 100, file, at + ".runOrFightPrice");
        errors.CheckRange(p.bossPrice, 1, 100, file, at + ".bossPrice");
        errors.CheckRange(p.getRobbedPrice, 1, 100, file, at + ".getRobbedPrice");
    }

    internal sealed class ChaptersDocument
    {
        public List<ChapterData?>? chapters;
    }
}
