using System.Text.Json.Nodes;
using Brakmoor.Battle;
using Brakmoor.Platform.Content;
using Brakmoor.Run;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Run;

/// <summary>
/// The level run's files read beside their checks: the scenery the chapters name is told as soon as the
/// chapters file is read, before the maps are, and is the chapters' whole art but for the buildings' looks.
/// </summary>
public sealed class ChapterFilesTests
{
    private const string Chapters = ChapterContentLoader.ChaptersFile;

    /// <summary>Reads the level run with the chapters file begun on its own thread, as the start does; what was named, in order.</summary>
    private static (LevelContent? Content, ContentErrors Errors, List<List<string>> Named) Read()
    {
        var named = new List<List<string>>();
        var files = new ChapterFiles(names => { lock (named) named.Add(names); });
        files.BeginReading(Chapters, ContentText.Read(Path.Combine(ContentLoader.Root, Chapters)));
        var errors = new ContentErrors();
        var roster = EnemyContentLoader.Load(errors).roster;
        var content = ChapterContentLoader.Load(roster, errors, files);
        return (content, errors, named);
    }

    private static IEnumerable<string> BuildingLooks() =>
        Enumerable.Range(0, InteriorLooks.Count).SelectMany(i => new[] { InteriorLooks.House(i), InteriorLooks.Room(i) });

    [Fact]
    public void The_scenery_named_as_the_chapters_are_read_is_their_whole_art_but_the_buildings()
    {
        var (content, errors, named) = Read();

        Assert.False(errors.HasErrors, errors.ToString());
        var early = Assert.Single(named);
        var whole = ChapterScenery.Assign(content!);
        Assert.Equal(early.Count, early.Distinct().Count());
        Assert.Equal(whole.Except(BuildingLooks()).ToHashSet(), early.ToHashSet());
        // The scenery of the levels, not only of the first chapter's.
        Assert.Contains(content!.chapters.allChapters[^1]!.levels[^1].spawnPrefabs[0], early);
        Assert.Contains(content.challengeLevels[0].spawnPrefabs[0], early);
    }

    [Fact]
    public void A_chapters_file_whose_records_cannot_be_read_names_nothing()
    {
        using var dir = new ContentCopy();
        dir.Edit(Chapters, n => n["chapters"]![0]!["levels"] = 5);

        var (content, errors, named) = Read();

        Assert.True(errors.HasErrors);
        Assert.Null(content);
        Assert.Empty(named);
    }
}
