using Brakmoor.Core;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Run;

/// <summary>
/// The art each chapter dresses its world with: the scenery, rare objects and places its levels name,
/// and the outsides of the buildings its maps send the hero into. The challenge levels have a set
/// of their own. Only the chapter in play has its set painted (see <see cref="ChapterArt"/>). A
/// building's inside is the largest picture of all and shows only while the hero is in it: it is painted
/// when its building is met (<see cref="ChapterArt.PrepareRoom"/>), not with the chapter.
/// </summary>
public static class ChapterScenery
{
    public const string ChallengeKey = "the challenge levels";

    public static string Key(int chapterIndex) => $"chapter {chapterIndex + 1}";

    /// <summary>Gives every level its chapter's set; the names of all the sets, each once.</summary>
    public static List<string> Assign(LevelContent content)
    {
        var all = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var chapters = content.chapters.allChapters;
        for (int c = 0; c < chapters.Length; c++)
            if (chapters[c] is { } chapter) Give(Key(c), chapter.levels, all, seen);
        Give(ChallengeKey, content.challengeLevels, all, seen);
        return all;
    }

    private static void Give(string key, IReadOnlyList<LevelData?> levels, List<string> all, HashSet<string> seen)
    {
        var names = new List<string>();
        var own = new HashSet<string>(StringComparer.Ordinal);
        var rooms = new List<string>();
        foreach (var level in levels)
        {
            if (level is null) continue;
            AddScenery(level, names, own);
            foreach (int id in Buildings(level.navigationGraph))
            {
                Add([InteriorLooks.House(id)], names, own);
                Add([InteriorLooks.Room(id)], rooms, own);
            }
        }
        var set = new ArtSet(key, names);
        foreach (var level in levels)
            if (level is not null) level.artSet = set;
        foreach (var name in names.Concat(rooms))
            if (seen.Add(name)) all.Add(name);
    }

    /// <summary>
    /// The scenery, rare objects and places the levels of a chapters file name, each once, as read and before
    /// the maps are: every one of them is in the sets <see cref="Assign"/> gives (the buildings come with the maps).
    /// </summary>
    public static List<string> SceneryOf(IReadOnlyList<ChapterData?>? chapters, IReadOnlyList<LevelData?>? challengeLevels)
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var chapter in chapters ?? [])
            foreach (var level in chapter?.levels ?? [])
                if (level is not null) AddScenery(level, names, seen);
        foreach (var level in challengeLevels ?? [])
            if (level is not null) AddScenery(level, names, seen);
        return names;
    }

    private static void AddScenery(LevelData level, List<string> into, HashSet<string> seen)
    {
        Add(level.spawnPrefabs, into, seen);
        Add(level.rareObjectPrefabs, into, seen);
        foreach (var visual in level.sublevelVisualSettings ?? []) Add(visual?.locationPrefabs, into, seen);
    }

    private static void Add(IEnumerable<string?>? names, List<string> into, HashSet<string> seen)
    {
        if (names is null) return;
        foreach (var name in names)
            if (!string.IsNullOrEmpty(name) && seen.Add(name)) into.Add(name);
    }

    /// <summary>The looks of the buildings a map's days may hold.</summary>
    private static IEnumerable<int> Buildings(NavigationGraphData? graph)
    {
        if (graph is null) yield break;
        foreach (var node in graph.nodes)
        {
            var groups = node?.sublevelSettings?.spawnEvents;
            if (groups is null) continue;
            foreach (var group in groups)
            {
                if (group is null) continue;
                foreach (var reference in group.possibleEvents)
                    if (reference?.eventAsset is { eventType: SublevelEventType.Interior } && reference.interiorId >= 0 && reference.interiorId < InteriorLooks.Count)
                        yield return reference.interiorId;
            }
        }
    }
}
