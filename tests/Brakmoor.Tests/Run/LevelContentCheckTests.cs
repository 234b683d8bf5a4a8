/*
 * Loads the shipped level content through the enemy and chapter loaders and holds it to two kinds
 * of test. One takes a table of faults, each an edit to the parsed JSON of one file, and expects
 * the load to name the place in that file. The other loads the content unedited and measures what
 * comes back: map sizes, crossroads, bosses, length of walk and event types. Both go through the
 * same Load helper, so a rule added to the loaders applies to the shipped content and to the
 * faulty rows alike.
 */
using System.Text.Json.Nodes;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Content;
using Brakmoor.Run;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Run;

/// <summary>The shipped level run, and a copy of it with one fault per row, each refused naming its file and field.</summary>
public sealed class LevelContentCheckTests
{
    /// <summary>
    /// The names come from the loader, so the file a row edits and the prefix it expects in the
    /// message follow the loader when a file is renamed.
    /// </summary>
    private const string Chapters = ChapterContentLoader.ChaptersFile;
    private const string Graphs = ChapterContentLoader.GraphsFile;
    private const string Events = ChapterContentLoader.EventsFile;

    /// <summary>
    /// Both loaders write into one ContentErrors, so a fault in the enemy data also fails the
    /// shipped-content test. Enemies load first because the chapter loader takes their roster,
    /// against which ids such as 'bog-king-oswin' are looked up.
    /// </summary>
    private static ContentErrors Load(out LevelContent? content)
    {
        var errors = new ContentErrors();
        var enemies = EnemyContentLoader.Load(errors);
        content = ChapterContentLoader.Load(enemies.roster, errors);
        errors.Report();
        return errors;
    }

    /// <summary>
    /// Returns the live JSON object, not a copy, so assigning to one of its fields changes the
    /// document about to be loaded. Only the first possible event of the day is reached: Day(n, 3,
    /// 1) is that of day 0 on node 1 of map 3. A property missing on the way throws inside the
    /// edit, before anything is loaded.
    /// </summary>
    private static JsonNode Day(JsonNode n, int graph, int node, int day = 0) =>
        n["graphs"]![graph]!["nodes"]![node]!["sublevelSettings"]!["spawnEvents"]![day]!["possibleEvents"]![0]!;

    /// <summary>
    /// The live node array of map 0, so Add and Insert on it change the document itself.
    /// </summary>
    private static JsonArray Nodes(JsonNode n) => n["graphs"]![0]!["nodes"]!.AsArray();

    /// <summary>
    /// Complete apart from its edges: it has a name and one day with one event, so a row that adds
    /// it breaks only a rule of the map. It is isolated until some other node lists its index. Each
    /// call builds new objects, since a JsonNode can have only one parent.
    /// </summary>
    private static JsonObject LoneNode(string name) => new()
    {
        ["nodeName"] = name,
        ["connectedNodes"] = new JsonArray(),
        ["sublevelSettings"] = new JsonObject { ["spawnEvents"] = new JsonArray(new JsonObject { ["possibleEvents"] = new JsonArray(new JsonObject { ["eventAsset"] = "roadside-chest" }) }) },
    };

    /// <summary>
    /// Each row holds the file to edit, the edit and the message expected. Indices count from 0 and
    /// describe the map after the edit. In the row with "Road 2", map 0 is 0 → 1 → 2 with "Finish"
    /// at 2; the insert at 2 pushes "Finish" to 3, node 1 loses its successors and the new node 2
    /// leads to 3. From node 0 only node 1 is reached, so the message names node 3. A row that
    /// moves nodes must adjust every successor index it relies on.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> Faults => new()
    {
        // The map: acyclic, one "Finish" that is its last node without successors, reachable, nothing isolated.
        { Graphs, n => n["graphs"]![0]!["nodes"]![2]!["connectedNodes"] = new JsonArray(0), $"{Graphs}: graphs[0].nodes[2].connectedNodes[0]: node 0 leads back to node 2" },
        { Graphs, n => n["graphs"]![0]!["nodes"]![1]!["nodeName"] = "finish", $"{Graphs}: graphs[0].nodes[2].nodeName: a second \"Finish\" node" },
        { Graphs, n => n["graphs"]![0]!["nodes"]![2]!["nodeName"] = "End", $"{Graphs}: graphs[0].nodes: no node is named \"Finish\"" },
        { Graphs, n => { Nodes(n).Add(LoneNode("Dead end")); Nodes(n)[1]!["connectedNodes"] = new JsonArray(2, 3); },
            $"{Graphs}: graphs[0].nodes[2]: the \"Finish\" node must be the last node without successors (node 3 is)" },
        { Graphs, n => Nodes(n).Add(LoneNode("Lonely")), $"{Graphs}: graphs[0].nodes[3]: an isolated node" },
        // Start → Road 1 (a dead end); Road 2 → Finish, which nothing before it reaches.
        { Graphs, n => { Nodes(n)[1]!["connectedNodes"] = new JsonArray(); Nodes(n).Insert(2, LoneNode("Road 2")); Nodes(n)[2]!["connectedNodes"] = new JsonArray(3); },
            $"{Graphs}: graphs[0].startNodeIndex: the \"Finish\" node 3 cannot be reached from the start node 0" },
        { Graphs, n => n["graphs"]![0]!["startNodeIndex"] = 5, $"{Graphs}: graphs[0].startNodeIndex: value 5 names no node" },
        // Every node has days of events.
        { Graphs, n => n["graphs"]![0]!["nodes"]![1]!["sublevelSettings"] = null, $"{Graphs}: graphs[0].nodes[1].sublevelSettings: a node without content" },
        { Graphs, n => n["graphs"]![0]!["nodes"]![1]!["sublevelSettings"]!["spawnEvents"] = new JsonArray(), $"{Graphs}: graphs[0].nodes[1].sublevelSettings.spawnEvents: a node without days" },
        { Graphs, n => n["graphs"]![0]!["nodes"]![1]!["sublevelSettings"]!["spawnEvents"]![0]!["possibleEvents"] = new JsonArray(), $"{Graphs}: graphs[0].nodes[1].sublevelSettings.spawnEvents[0].possibleEvents: a day without events" },
        // Crossroads: exactly two roads, and the crossroad event only where the map branches.
        { Graphs, n => n["graphs"]![2]!["nodes"]![1]!["connectedNodes"] = new JsonArray(2, 3, 4), $"{Graphs}: graphs[2].nodes[1].connectedNodes: 3 successors" },
        { Graphs, n => Day(n, 0, 0)["eventAsset"] = "fork-in-the-road", $"{Graphs}: graphs[0].nodes[0].sublevelSettings.spawnEvents[0].possibleEvents[0].eventAsset: the crossroad 'fork-in-the-road' stands on a node that does not branch" },
        // A building names one of its inner events.
        { Graphs, n => Day(n, 3, 1)["interiorEventIndex"] = 9, $"{Graphs}: graphs[3].nodes[1].sublevelSettings.spawnEvents[0].possibleEvents[0].interiorEventIndex: value 9 names none of the 3 events inside 'abandoned-house'" },
        { Events, n => n["events"]![13]!["interiorEvents"] = new JsonArray(), $"{Events}: events[13].interiorEvents: a building needs at least one event inside" },
        // No unset or unknown entries.
        { Chapters, n => n["chapters"]![1] = null, $"{Chapters}: chapters[1]: empty entry" },
        { Graphs, n => n["graphs"]![0]!["nodes"]![1] = null, $"{Graphs}: graphs[0].nodes[1]: empty entry" },
        { Graphs, n => Day(n, 0, 0)["eventAsset"] = "no-such-event", $"{Graphs}: graphs[0].nodes[0].sublevelSettings.spawnEvents[0].possibleEvents[0].eventAsset: no event with the id 'no-such-event'" },
        { Events, n => n["events"]![0]!["enemyData"]![0] = "bog-king-oswin", $"{Events}: events[0].enemyData[0]: no \"Enemy\" record with the id 'bog-king-oswin'" },
        { Events, n => n["events"]![6]!["eventType"] = 6, $"{Events}: events[6].eventType: an event of type None starts nothing" },
        { Chapters, n => n["chapters"]![0]!["levels"]![0]!["navigationGraph"] = "", $"{Chapters}: chapters[0].levels[0].navigationGraph: no map" },
        // Pools hold a character at the first level that meets them.
        { Events, n => n["events"]![0]!["enemyData"] = new JsonArray("brakmoor-ghoul"), $"{Events}: events[0].enemyData: no character may appear at level 1" },
        { Events, n => n["events"]![7]!["aggressiveHelperData"] = new JsonArray(), $"{Events}: events[7].aggressiveHelperData: a HelpOrKill event needs at least one character" },
        // Challenge fights only in challenge levels, also inside a building.
        { Graphs, n => Day(n, 0, 0)["eventAsset"] = "challenger", $"{Graphs}: graphs[0].nodes[0].sublevelSettings.spawnEvents[0].possibleEvents[0].eventAsset: the challenge event 'challenger' stands in the map of the story level chapters[0].levels[0]" },
        { Graphs, n => { Day(n, 3, 1)["eventAsset"] = "challenge-arena"; Day(n, 3, 1)["interiorEventIndex"] = 0; }, $"{Graphs}: graphs[3].nodes[1].sublevelSettings.spawnEvents[0].possibleEvents[0].eventAsset: the challenge event 'challenge-arena'" },
        // One map per level.
        { Chapters, n => n["chapters"]![0]!["levels"]![1]!["navigationGraph"] = "old-road", $"{Chapters}: chapters[0].levels[1].navigationGraph: the map 'old-road' is also the map of chapters[0].levels[0]" },
        { Chapters, n => n["challengeLevels"]![0]!["navigationGraph"] = "old-road", $"{Chapters}: challengeLevels[0].navigationGraph: the map 'old-road' is also the map of chapters[0].levels[0]" },
        { Chapters, n => n["challengeLevels"]![1]!["navigationGraph"] = "the-pit", $"{Chapters}: challengeLevels[1].navigationGraph: the map 'the-pit' is also the map of challengeLevels[0]" },
        // The roads themselves.
        { Graphs, n => n["graphs"]![0]!["nodes"] = new JsonArray(), $"{Graphs}: graphs[0].nodes: a map without nodes" },
        { Graphs, n => Nodes(n)[0]!["connectedNodes"] = new JsonArray(9), $"{Graphs}: graphs[0].nodes[0].connectedNodes[0]: value 9 names no other node of the map" },
        { Graphs, n => Nodes(n)[0]!["connectedNodes"] = new JsonArray(1, 1), $"{Graphs}: graphs[0].nodes[0].connectedNodes[1]: node 1 is listed twice" },
        { Graphs, n => { Nodes(n).Add(LoneNode("Beyond")); Nodes(n)[2]!["connectedNodes"] = new JsonArray(3); }, $"{Graphs}: graphs[0].nodes[2].connectedNodes: the \"Finish\" node leads on" },
        { Graphs, n => n["graphs"]![2]!["nodes"]![3]!["connectedNodes"] = new JsonArray(),
            $"{Graphs}: graphs[2].nodes[1].connectedNodes[1]: the road to node 3 never reaches the \"Finish\" node 4: taking it would stop the level for good" },
    };

    /// <summary>
    /// The loaded content is discarded, as a row is judged by its message alone. A new loader rule
    /// is covered by adding a row to Faults; this method needs no change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_level_run_the_code_cannot_walk_is_refused_naming_the_file_and_field(string file, Action<JsonNode> breakIt, string expected) =>
        ContentCopy.AssertFaultIsNamed(file, breakIt, expected, () => Load(out _));

    [Fact]
    public void The_shipped_game_has_three_chapters_of_playable_levels_using_every_event_type()
    {
        // The errors are checked before content is used and are printed when the check fails. The
        // null-forgiving reads further down rely on it, because the loader reports empty entries,
        // missing maps and nodes without content as errors.
        var errors = Load(out var content);

        Assert.False(errors.HasErrors, errors.ToString());
        var chapters = content!.chapters.allChapters;
        Assert.True(chapters.Length >= 3);
        // Story levels only; the challenge levels are a separate list and are joined in where a
        // limit holds for both.
        var story = chapters.SelectMany(c => c!.levels).ToList();
        Assert.True(story.Count >= 20);
        Assert.NotEmpty(content.challengeLevels);
        // Both bounds are inclusive: a map of 3 or of 8 nodes passes.
        Assert.All(story.Concat(content.challengeLevels), l => Assert.InRange(l.navigationGraph!.nodes.Count, 3, 8));
        // A crossroad is a node with exactly two successors. Story maps may have none and at most
        // two; challenge maps are not held to this.
        Assert.All(story, l => Assert.InRange(l.navigationGraph!.nodes.Count(n => n!.connectedNodes.Count == 2), 0, 2));
        // Some walks are longer than the strip's window of days.
        Assert.Contains(story, l => Days(l.navigationGraph!) > 15);
        // Each chapter ends with its boss.
        Assert.All(chapters, c => Assert.Contains(FinishEvents(c!.levels[^1]), e => e.eventType == SublevelEventType.Boss));
        // Collects types from every map, counting each event a day might draw and not just one per
        // day. Prepend adds the building itself to its inner events, so a house holding a fight
        // yields both Interior and the type of the fight.
        var used = content.graphs.SelectMany(g => g.nodes).SelectMany(n => n!.sublevelSettings!.spawnEvents).SelectMany(d => d!.possibleEvents)
            .Select(r => r!.eventAsset!).SelectMany(e => e.interiorEvents.Prepend(e)).Select(e => e!.eventType).ToHashSet();
        // Compared as sets, so order and repeats don't matter. A newly added event type fails here
        // until some map uses it.
        Assert.Equal(Enum.GetValues<SublevelEventType>().Where(t => t != SublevelEventType.None).ToHashSet(), used);
    }

    // The days of the route the strip walks when no crossroad is answered: the first road each time.
    private static int Days(NavigationGraphData graph)
    {
        int days = 0;
        // The loop has no condition of its own and ends at a node without successors. That holds
        // for maps that loaded without errors, since a road leading back is refused; on a cyclic
        // map it would not end.
        for (int n = graph.startNodeIndex; ; n = graph.nodes[n]!.connectedNodes[0])
        {
            // Added before the end is tested, so the last node's days count too: nodes of 4, 5 and
            // 7 days give 16, which passes the limit of more than 15.
            days += graph.nodes[n]!.sublevelSettings!.spawnEvents.Count;
            if (graph.nodes[n]!.connectedNodes.Count == 0) return days;
        }
    }

    /// <summary>
    /// Finds the last node by the game's own rule instead of by position. It yields each event that
    /// any of its days might draw, so the boss check asks that a boss is among them, not that it is
    /// certain to be drawn. Events inside buildings are not looked into.
    /// </summary>
    private static IEnumerable<SublevelEvent> FinishEvents(LevelData level) =>
        level.navigationGraph!.nodes[LevelController.FindFinishNode(level.navigationGraph)]!.sublevelSettings!.spawnEvents.SelectMany(d => d!.possibleEvents).Select(r => r!.eventAsset!);
}
