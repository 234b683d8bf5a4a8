using Brakmoor.Platform.Content;

namespace Brakmoor.Run;

/// <summary>
/// The level run's three files as read at start, each by the thread that checked it, from the same
/// reading: they are the largest files and grow with the chapters, so they are read side by side
/// instead of one after the other. <see cref="ChapterContentLoader.Load"/> takes each file's records
/// and faults in its own order, as it would read them; a file not read here it reads itself.
/// </summary>
public sealed class ChapterFiles
{
    private static readonly string[] Names = [ChapterContentLoader.ChaptersFile, ChapterContentLoader.GraphsFile, ChapterContentLoader.EventsFile];

    private readonly object?[] records = new object?[Names.Length];
    private readonly ContentErrors?[] faults = new ContentErrors?[Names.Length];

    /// <summary>Whether <paramref name="file"/> is one of the three.</summary>
    public static bool Holds(string file) => Array.IndexOf(Names, file) >= 0;

    /// <summary>Reads the records of one of the three files from its checked text; each file on one thread, once.</summary>
    public void Read(string file, ContentText text)
    {
        int slot = Array.IndexOf(Names, file);
        if (slot < 0) throw new ArgumentException($"{file} is not a file of the level run.", nameof(file));
        var found = new ContentErrors();
        records[slot] = slot switch
        {
            0 => ContentLoader.LoadChecked<ChapterContentLoader.ChaptersDocument>(file, text, found, RunJson.Options),
            1 => ContentLoader.LoadChecked<ChapterContentLoader.GraphsDocument>(file, text, found, RunJson.Options),
            _ => ContentLoader.LoadChecked<ChapterContentLoader.EventsDocument>(file, text, found, RunJson.Options),
        };
        faults[slot] = found;
    }

    /// <summary>The records of a file with its faults taken into <paramref name="errors"/>; read now when they were not.</summary>
    internal T? Take<T>(string file, ContentErrors errors) where T : class
    {
        int slot = Array.IndexOf(Names, file);
        if (faults[slot] is not { } found) return ContentLoader.Load<T>(file, errors, RunJson.Options);
        errors.Take(found);
        return records[slot] as T;
    }
}
