/*
 * Turns the three JSON files of the level run into one LevelContent of linked objects. Load takes
 * the records of all three files, then resolves them from the bottom up: events first, then the
 * maps that refer to events, then the chapters and challenge levels that refer to maps. Each step
 * returns a lookup by id or name that the next one searches. Maps and levels are completed in
 * place, so those in the result are the very objects the reader made. Faults gather in the given
 * ContentErrors without stopping the work, and CheckSprites is a separate pass over the finished
 * content.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;

namespace Brakmoor.Run;

/// <summary>
/// Reads the authored level run under chapters/: the chapters and challenge levels, the maps and the
/// events, and resolves the ids between them and into the enemy roster. Every fault names its file and
/// field; the whole is then checked by <see cref="LevelContentCheck"/>, so that a map the run cannot
/// walk stops the game at start instead of stalling a level.
/// </summary>
public static class ChapterContentLoader
{
    /// <summary>
    /// The three paths are also the keys under which ChapterContentRules registers its rules and by
    /// which ChapterFiles finds a file's slot, so those places must keep using these constants.
    /// </summary>
    public const string ChaptersFile = "chapters/chapters.json";
    public const string GraphsFile = "chapters/graphs.json";
    public const string EventsFile = "chapters/events.json";

    /// <summary>
    /// The level run, or null when a file is missing or unreadable; faults go into <paramref name="errors"/>.
    /// The files' records are taken from <paramref name="read"/> where it read them; <paramref name="resolved"/>
    /// hears the run once its ids are resolved, before the whole is checked.
    /// </summary>
    public static LevelContent? Load(EnemyRoster? roster, ContentErrors errors, ChapterFiles? read = null, Action<LevelContent>? resolved = null)
    {
        // A new ChapterFiles has no read begun, so each Take below then loads its file at once on
        // the calling thread; otherwise Take waits for the read that was begun.
        read ??= new ChapterFiles();
        // Faults join errors in the order of these three calls, whichever background read finished
        // first.
        var chaptersDoc = read.Take<ChaptersDocument>(ChaptersFile, errors);
        var graphsDoc = read.Take<GraphsDocument>(GraphsFile, errors);
        var eventsDoc = read.Take<EventsDocument>(EventsFile, errors);
        // Tested only after all three calls, so that one start reports the faults of all the files
        // and not just those of the first bad one.
        if (chaptersDoc is null || graphsDoc is null || eventsDoc is null) return null;

        var content = new LevelContent();
        // The run is kept for the whole game; its maps and levels repeat names over and over.
        var strings = new SharedStrings();
        // The order of these steps is fixed: ResolveGraphs looks event ids up in events, and
        // ReadLevel looks map names up in graphs. On the way content.events and content.graphs are
        // filled with the entries that were kept, in file order.
        var events = ResolveEvents(eventsDoc, roster, errors, content.events);
        var graphs = ResolveGraphs(graphsDoc, events, errors, content.graphs, strings);
        content.chapters = ReadChapters(chaptersDoc, graphs, errors, strings);
        var challenge = chaptersDoc.challengeLevels ?? new List<LevelData?>();
        for (int k = 0; k < challenge.Count; k++)
        {
            // Level numbers are compared only within a chapter, by ReadChapters; a challenge level
            // is known by its place in the list. An empty entry is reported and left out.
            var level = ReadLevel(challenge[k], $"challengeLevels[{k}]", graphs, errors, strings);
            if (level is not null) content.challengeLevels.Add(level);
        }
        // Called even when faults were found, so the listener can meet pools with null slots and
        // levels without a map. The run is returned in that state too: a caller tells a good run
        // by errors, not by a result that is not null.
        resolved?.Invoke(content);
        LevelContentCheck.Check(content, errors);
        return content;
    }

    /// <summary>Every icon an event or node names must be in the art.</summary>
    public static void CheckSprites(LevelContent? content, Func<string, bool> spriteExists, ContentErrors errors)
    {
        // Load gives null for a run it could not read and has recorded why, so there is nothing to
        // add here.
        if (content is null) return;
        CheckScenery(content, spriteExists, errors);
        // A field's name is made only for a fault: the maps grow with the chapters.
        for (int e = 0; e < content.events.Count; e++)
            if (Missing(content.events[e].icon, spriteExists) is { } icon)
                errors.Add(EventsFile, $"events[{e}].icon", NoSprite(icon));
        for (int g = 0; g < content.graphs.Count; g++)
        {
            // ResolveGraphs gives each kept map a node list, but a node or its settings may still
            // be null; such a node has no icon to look up.
            var nodes = content.graphs[g].nodes;
            for (int n = 0; n < nodes.Count; n++)
                if (Missing(nodes[n]?.sublevelSettings?.icon, spriteExists) is { } icon)
                    errors.Add(GraphsFile, $"graphs[{g}].nodes[{n}].sublevelSettings.icon", NoSprite(icon));
        }
    }

    // Every scenery template a level names is a painted sprite.
    private static void CheckScenery(LevelContent content, Func<string, bool> spriteExists, ContentErrors errors)
    {
        var chapters = content.chapters.allChapters;
        for (int c = 0; c < chapters.Length; c++)
        {
            var levels = chapters[c]?.levels;
            if (levels is null) continue;
            for (int l = 0; l < levels.Count; l++) CheckLevelScenery(levels[l], "chapters", c, l, spriteExists, errors);
        }
        // Challenge levels belong to no chapter, and the -1 tells LevelAt to leave the chapter out
        // of the field's name.
        for (int l = 0; l < content.challengeLevels.Count; l++)
            CheckLevelScenery(content.challengeLevels[l], "challengeLevels", -1, l, spriteExists, errors);
    }

    /// <summary>The level at <paramref name="list"/>[<paramref name="chapter"/>].levels[<paramref name="index"/>], or at <paramref name="list"/>[<paramref name="index"/>] without a chapter.</summary>
    private static void CheckLevelScenery(LevelData? level, string list, int chapter, int index, Func<string, bool> spriteExists, ContentErrors errors)
    {
        if (level is null) return;
        CheckNames(level.spawnPrefabs, list, chapter, index, ".spawnPrefabs", spriteExists, errors);
        CheckNames(level.rareObjectPrefabs, list, chapter, index, ".rareObjectPrefabs", spriteExists, errors);
        // ReadLevel puts an empty array in place of a missing one, so the length can be read
        // without a test. A single entry may still be null, as ReadLevel reports it but leaves it
        // in the array.
        for (int s = 0; s < level.sublevelVisualSettings.Length; s++)
        {
            var names = level.sublevelVisualSettings[s]?.locationPrefabs;
            if (names is null) continue;
            for (int i = 0; i < names.Length; i++)
                if (Missing(names[i], spriteExists) is { } name)
                    errors.Add(ChaptersFile, $"{LevelAt(list, chapter, index)}.sublevelVisualSettings[{s}].locationPrefabs[{i}]", NoSprite(name));
        }
    }

    /// <summary>
    /// The field comes with its leading dot and is put straight after the level's place:
    /// ".spawnPrefabs" with i = 0 gives chapters[1].levels[2].spawnPrefabs[0].
    /// </summary>
    private static void CheckNames(string[]? names, string list, int chapter, int index, string field, Func<string, bool> spriteExists, ContentErrors errors)
    {
        if (names is null) return;
        for (int i = 0; i < names.Length; i++)
            if (Missing(names[i], spriteExists) is { } name)
                errors.Add(ChaptersFile, $"{LevelAt(list, chapter, index)}{field}[{i}]", NoSprite(name));
    }

    /// <summary>
    /// Any negative chapter means a plain list: ("chapters", 1, 2) gives chapters[1].levels[2],
    /// while ("challengeLevels", -1, 2) gives challengeLevels[2].
    /// </summary>
    private static string LevelAt(string list, int chapter, int index) => chapter < 0 ? $"{list}[{index}]" : $"{list}[{chapter}].levels[{index}]";

    /// <summary>The name when it is given and names no sprite of the art.</summary>
    private static string? Missing(string? name, Func<string, bool> spriteExists) =>
        !string.IsNullOrWhiteSpace(name) && !spriteExists(name) ? name : null;

    private static string NoSprite(string name) => $"no sprite named '{name}' in the art";

    /// <summary>
    /// Checks the chapters and links their levels to the maps in graphs, which must be resolved by
    /// then. An empty file gives a fault and an empty allChapters, not null.
    /// </summary>
    private static Chapters ReadChapters(ChaptersDocument doc, Dictionary<string, NavigationGraphData> graphs, ContentErrors errors, SharedStrings strings)
    {
        const string file = ChaptersFile;
        var chapters = new List<ChapterData?>();
        var list = doc.chapters ?? new List<ChapterData?>();
        errors.Check(list.Count > 0, file, "chapters", "no chapters");
        for (int i = 0; i < list.Count; i++)
        {
            var chapter = list[i];
            string at = $"chapters[{i}]";
            // An empty chapter is left out of the result while i counts on, so the faults of later
            // chapters still point at their place in the file.
            if (!errors.Check(chapter is not null, file, at, "empty entry")) continue;
            errors.CheckNotEmpty(chapter!.title, file, at + ".title");
            var levels = chapter.levels ?? new List<LevelData>();
            errors.Check(levels.Count > 0, file, at + ".levels", "no levels");
            // A new set for each chapter: level 1 may appear in several chapters, but only once in
            // each.
            var numbers = new HashSet<int>();
            var read = new List<LevelData>();
            for (int k = 0; k < levels.Count; k++)
            {
                string lf = $"{at}.levels[{k}]";
                var level = ReadLevel(levels[k], lf, graphs, errors, strings);
                if (level is null) continue;
                // Only numbers from 1 up enter the set. Levels numbered 1, 2, 2 give one fault, at
                // the third; levels numbered 0, 0 give two faults for being below 1 and none for a
                // repeat.
                if (errors.Check(level.levelNumber >= 1, file, lf + ".levelNumber", $"value {level.levelNumber} is below 1"))
                    errors.Check(numbers.Add(level.levelNumber), file, lf + ".levelNumber", $"level {level.levelNumber} is given twice");
                // A level with a bad number is kept all the same, since the fault is already
                // recorded.
                read.Add(level);
            }
            // Replaces the list as read by one without null entries, which may therefore be
            // shorter.
            chapter.levels = read;
            chapters.Add(chapter);
        }
        return new Chapters { allChapters = chapters.ToArray() };
    }

    /// <summary>
    /// Completes the level in place and returns the same object. Null comes back only for an empty
    /// entry; a level with other faults is returned, so that one pass reports all of them.
    /// </summary>
    private static LevelData? ReadLevel(LevelData? level, string at, Dictionary<string, NavigationGraphData> graphs, ContentErrors errors, SharedStrings strings)
    {
        const string file = ChaptersFile;
        if (!errors.Check(level is not null, file, at, "empty entry")) return null;
        errors.CheckNotEmpty(level!.levelName, file, at + ".levelName");
        errors.CheckDefined(level.weatherType, file, at + ".weatherType", "weather");
        errors.CheckDefined(level.backgroundType, file, at + ".backgroundType", "background");
        errors.CheckDefined(level.startingGroundType, file, at + ".startingGroundType", "ground type");
        errors.CheckRange(level.rareObjectSpawnChance, 0f, 1f, file, at + ".rareObjectSpawnChance");
        // A list the file leaves out may arrive as null. Later code counts on these arrays being
        // there, as CheckLevelScenery does when it reads sublevelVisualSettings.Length.
        level.spawnPrefabs ??= [];
        level.rareObjectPrefabs ??= [];
        level.sublevelVisualSettings ??= [];
        // Sharing has to wait until the thread that read the file has listed its scenery names;
        // Take has already waited for that thread.
        strings.ShareAll(level.spawnPrefabs);
        strings.ShareAll(level.rareObjectPrefabs);
        for (int v = 0; v < level.sublevelVisualSettings.Length; v++)
        {
            var set = level.sublevelVisualSettings[v];
            if (errors.Check(set is not null, file, $"{at}.sublevelVisualSettings[{v}]", "empty entry")) strings.ShareAll(set!.locationPrefabs ??= []);
        }
        // A level without its own prices pays the usual shares.
        level.priceConfig ??= new PriceConfig();
        // Filled-in defaults pass the same test as written prices, so a default changed to lie
        // outside 1 to 100 would be reported for each level without a priceConfig.
        CheckPrices(level.priceConfig, file, at + ".priceConfig", errors);
        // The && gives at most one fault: an empty name is reported as no map and is not looked
        // up. Both faults say navigationGraph, the key used in the file, although the record holds
        // the name in graphId.
        if (errors.Check(!string.IsNullOrEmpty(level.graphId), file, at + ".navigationGraph", "no map: the level cannot be played")
            && errors.Check(graphs.TryGetValue(level.graphId, out var graph), file, at + ".navigationGraph", $"no map with the name '{level.graphId}' in {GraphsFile}"))
        {
            // Levels that name the same map get the same object, so a change made to the map
            // through one level shows in the others.
            level.navigationGraph = graph;
            // Equal text to the name just looked up, but the map's own string, so the level's
            // separate copy can be freed.
            level.graphId = graph!.graphName;
        }
        return level;
    }

    /// <summary>
    /// The bounds repeat those in ChapterContentRules.Level; a new price needs a line here and its
    /// name in the list there.
    /// </summary>
    private static void CheckPrices(PriceConfig p, string file, string at, ContentErrors errors)
    {
        errors.CheckRange(p.sellingItemPrice, 1, 100, file, at + ".sellingItemPrice");
        errors.CheckRange(p.MoralChoicePrice, 1, 100, file, at + ".MoralChoicePrice");
        errors.CheckRange(p.TraderPrice, 1, 100, file, at + ".TraderPrice");
        errors.CheckRange(p.runOrFightPrice, 1, 100, file, at + ".runOrFightPrice");
        errors.CheckRange(p.bossPrice, 1, 100, file, at + ".bossPrice");
        errors.CheckRange(p.getRobbedPrice, 1, 100, file, at + ".getRobbedPrice");
    }

    /// <summary>Resolves the events in two passes, so that a building may name an event written after it.</summary>
    private static Dictionary<string, SublevelEvent> ResolveEvents(EventsDocument doc, EnemyRoster? roster, ContentErrors errors, List<SublevelEvent> into)
    {
        const string file = EventsFile;
        // Ordinal comparison makes ids case-sensitive: "Wolf" and "wolf" would be two events.
        var byId = new Dictionary<string, SublevelEvent>(StringComparer.Ordinal);
        var records = doc.events ?? new List<EventRecord?>();
        errors.Check(records.Count > 0, file, "events", "no events");
        // Runs parallel to records, with null where an entry was skipped, so that the second pass
        // can pair each record with its event by index.
        var made = new SublevelEvent?[records.Count];
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            string at = $"events[{i}]";
            if (!errors.Check(r is not null, file, at, "empty entry")) continue;
            if (!errors.CheckNotEmpty(r!.id, file, at + ".id")) continue;
            // The first event with an id wins. A later one is reported and dropped, and references
            // to the id lead to the first.
            if (!errors.Check(!byId.ContainsKey(r.id), file, at + ".id", $"id '{r.id}' appears more than once")) continue;
            // An undefined type is reported but the event is kept, so that references to its id do
            // not raise further faults.
            errors.CheckDefined(r.eventType, file, at + ".eventType", "sub-event type");
            var ev = new SublevelEvent
            {
                id = r.id,
                eventType = r.eventType,
                icon = r.icon ?? string.Empty,
                enemyData = Pool(r.enemyData, EnemyRoster.EnemyKey, roster, at + ".enemyData", errors),
                aggressiveHelperData = Pool(r.aggressiveHelperData, EnemyRoster.AggressiveHelperKey, roster, at + ".aggressiveHelperData", errors),
                traderData = Pool(r.traderData, EnemyRoster.TraderKey, roster, at + ".traderData", errors),
                bossData = Pool(r.bossData, EnemyRoster.BossKey, roster, at + ".bossData", errors),
                runOrFightData = Pool(r.runOrFightData, EnemyRoster.RunOrFightKey, roster, at + ".runOrFightData", errors),
                getRobbedData = Pool(r.getRobbedData, EnemyRoster.GetRobbedKey, roster, at + ".getRobbedData", errors),
                pvpData = Pool(r.pvpData, EnemyRoster.PVPKey, roster, at + ".pvpData", errors),
            };
            byId.Add(r.id, ev);
            made[i] = ev;
            into.Add(ev);
        }
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            var ev = made[i];
            // Entries skipped in the first pass have no event to fill.
            if (r is null || ev is null) continue;
            var inner = r.interiorEvents ?? new List<string?>();
            ev.interiorEvents = new SublevelEvent?[inner.Count];
            for (int k = 0; k < inner.Count; k++)
            {
                string id = inner[k] ?? string.Empty;
                // An unknown id leaves null in its slot, so the other inner events keep their
                // positions from the file.
                if (errors.Check(byId.TryGetValue(id, out var found), file, $"events[{i}].interiorEvents[{k}]", $"no event with the id '{id}'"))
                    ev.interiorEvents[k] = found;
            }
        }
        return byId;
    }

    // A record is looked up under its pool's key: the key decides which opponent object shows it and whose skins its index counts.
    private static EnemyData?[] Pool(List<string?>? ids, string key, EnemyRoster? roster, string at, ContentErrors errors)
    {
        // A pool left out or empty is no fault; most kinds of event need only some of the pools.
        if (ids is null || ids.Count == 0) return [];
        var pool = new EnemyData?[ids.Count];
        // Without a roster, or without a list under this key, records is null and each id below is
        // reported as missing.
        var records = roster?.enemies.GetValueOrDefault(key);
        for (int j = 0; j < ids.Count; j++)
        {
            string id = ids[j] ?? string.Empty;
            // Takes the first record with exactly this id. One that is not found stays null, so
            // the pool keeps the length and order of the list in the file.
            pool[j] = records?.Find(e => e is not null && e.id == id);
            errors.Check(pool[j] is not null, EventsFile, $"{at}[{j}]", $"no \"{key}\" record with the id '{id}' in {EnemyContentLoader.RosterFile}");
        }
        return pool;
    }

    /// <summary>
    /// Links each possible event of the maps' nodes to its resolved event and returns the maps by
    /// name for ReadLevel, while into receives the same maps in file order.
    /// </summary>
    private static Dictionary<string, NavigationGraphData> ResolveGraphs(GraphsDocument doc, Dictionary<string, SublevelEvent> events, ContentErrors errors, List<NavigationGraphData> into, SharedStrings strings)
    {
        const string file = GraphsFile;
        var byName = new Dictionary<string, NavigationGraphData>(StringComparer.Ordinal);
        var list = doc.graphs ?? new List<NavigationGraphData?>();
        errors.Check(list.Count > 0, file, "graphs", "no maps");
        for (int g = 0; g < list.Count; g++)
        {
            var graph = list[g];
            string at = $"graphs[{g}]";
            if (!errors.Check(graph is not null, file, at, "empty entry")) continue;
            if (!errors.CheckNotEmpty(graph!.graphName, file, at + ".graphName")) continue;
            // TryAdd tests and enters the name in one step. A second map with the same name is
            // reported and dropped, so levels get the first.
            if (!errors.Check(byName.TryAdd(graph.graphName, graph), file, at + ".graphName", $"name '{graph.graphName}' appears more than once")) continue;
            graph.nodes ??= new List<NavigationNode?>();
            into.Add(graph);
            for (int n = 0; n < graph.nodes.Count; n++)
            {
                // A null node stays in the list: removing it would shift the positions by which
                // faults, here and in CheckSprites, name the nodes after it.
                if (graph.nodes[n] is { } node) node.nodeName = strings.Share(node.nodeName);
                var settings = graph.nodes[n]?.sublevelSettings;
                if (settings is null) continue;
                settings.icon = strings.Share(settings.icon);
                // The reader grows a list four items at a time; the maps are kept for the whole game, most lists holding one or two.
                (graph.nodes[n]!.connectedNodes ??= new List<int>()).TrimExcess();
                (settings.spawnEvents ??= new List<SpawnEventGroup?>()).TrimExcess();
                for (int s = 0; s < settings.spawnEvents.Count; s++)
                {
                    var group = settings.spawnEvents[s];
                    if (group is null) continue;
                    (group.possibleEvents ??= new List<EventReference?>()).TrimExcess();
                    for (int p = 0; p < group.possibleEvents.Count; p++)
                    {
                        var reference = group.possibleEvents[p];
                        if (reference is null) continue;
                        // References with the same id share one SublevelEvent. When the id is
                        // unknown, the reference keeps the id as read and gets no event here.
                        if (events.TryGetValue(reference.eventId ?? string.Empty, out var ev))
                        {
                            reference.eventAsset = ev;
                            // The event's own id, equal to the one read: the maps keep one copy of each id.
                            reference.eventId = ev.id;
                        }
                        else errors.Add(file, $"{at}.nodes[{n}].sublevelSettings.spawnEvents[{s}].possibleEvents[{p}].eventAsset", $"no event with the id '{reference.eventId}' in {EventsFile}");
                    }
                }
            }
        }
        return byName;
    }

    /// <summary>
    /// The file's outermost object. Its lists may be null when a key is absent, which Load and
    /// ReadChapters treat as empty; internal, since ChapterFiles names these types when it reads
    /// ahead.
    /// </summary>
    internal sealed class ChaptersDocument
    {
        public List<ChapterData?>? chapters;
        public List<LevelData?>? challengeLevels;
    }

    internal sealed class GraphsDocument
    {
        public List<NavigationGraphData?>? graphs;
    }

    internal sealed class EventsDocument
    {
        public List<EventRecord?>? events;
    }

    /// <summary>An event as written: its pools name roster records by id.</summary>
    internal sealed class EventRecord
    {
        public string id = string.Empty;
        public SublevelEventType eventType = SublevelEventType.None;
        /// <summary>
        /// This list and the other pools stay null when the file leaves them out, and Pool turns
        /// that into an empty array.
        /// </summary>
        public List<string?>? enemyData;
        public List<string?>? aggressiveHelperData;
        public List<string?>? traderData;
        public List<string?>? bossData;
        public List<string?>? runOrFightData;
        public List<string?>? getRobbedData;
        /// <summary>
        /// Unlike the pools around it, this names other events of the same file, so it is resolved
        /// in the second pass of ResolveEvents.
        /// </summary>
        public List<string?>? interiorEvents;
        public List<string?>? pvpData;
        public string? icon;
    }
}
