using Brakmoor.Platform;
using Brakmoor.Platform.Content;

namespace Brakmoor.Run;

/// <summary>
/// The level run's three files as read at start, from the reading their checks made: they are the
/// largest files and grow with the chapters, so each file's records are read on a thread of its own
/// while it is checked, side by side, instead of after the checks one after the other. Records of a
/// file that breaks its rules are never taken. <see cref="ChapterContentLoader.Load"/> takes each
/// file's records and faults in its own order, as it would read them; a file not read here it reads itself.
/// </summary>
public sealed class ChapterFiles
{
    private static readonly string[] Names = [ChapterContentLoader.ChaptersFile, ChapterContentLoader.GraphsFile, ChapterContentLoader.EventsFile];

    private readonly Task<(object? Records, ContentErrors Faults)>?[] reads = new Task<(object?, ContentErrors)>?[Names.Length];
    private readonly Action<List<string>>? sceneryNamed;

    /// <param name="sceneryNamed">
    /// Hears the scenery the chapters file's levels name (<see cref="ChapterScenery.SceneryOf"/>) as soon as its
    /// records are read without a fault, on the thread that read them, before the maps are resolved: the
    /// painting at start leaves that art out, and the chapters grow with it.
    /// </param>
    public ChapterFiles(Action<List<string>>? sceneryNamed = null) => this.sceneryNamed = sceneryNamed;

    /// <summary>Whether <paramref name="file"/> is one of the three.</summary>
    public static bool Holds(string file) => Array.IndexOf(Names, file) >= 0;

    /// <summary>Starts reading the records of one of the three files from its text, on a thread of its own; each file once.</summary>
    public void BeginReading(string file, ContentText text)
    {
        int slot = Array.IndexOf(Names, file);
        if (slot < 0) throw new ArgumentException($"{file} is not a file of the level run.", nameof(file));
        reads[slot] = ThreadOfItsOwn.Run(file, () => Read(slot, file, text));
    }

    private (object?, ContentErrors) Read(int slot, string file, ContentText text)
    {
        var found = new ContentErrors();
        object? records = slot switch
        {
            0 => ContentLoader.LoadChecked<ChapterContentLoader.ChaptersDocument>(file, text, found, RunJson.Options),
            1 => ContentLoader.LoadChecked<ChapterContentLoader.GraphsDocument>(file, text, found, RunJson.Options),
            _ => ContentLoader.LoadChecked<ChapterContentLoader.EventsDocument>(file, text, found, RunJson.Options),
        };
        // Named before the records are handed on: the run's reading shares their names afterwards.
        if (records is ChapterContentLoader.ChaptersDocument chapters && !found.HasErrors)
            sceneryNamed?.Invoke(ChapterScenery.SceneryOf(chapters.chapters, chapters.challengeLevels));
        return (records, found);
    }

    /// <summary>The records of a file with its faults taken into <paramref name="errors"/>, once read; read now when they were not begun.</summary>
    internal T? Take<T>(string file, ContentErrors errors) where T : class
    {
        if (reads[Array.IndexOf(Names, file)] is not { } read) return ContentLoader.Load<T>(file, errors, RunJson.Options);
        var (records, found) = read.GetAwaiter().GetResult();
        errors.Take(found);
        return records as T;
    }
}
