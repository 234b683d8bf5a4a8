/*
 * Checks a resolved LevelContent and reports its faults into the given ContentErrors, leaving the
 * content itself unchanged. Check makes three passes in a fixed order: maps, then levels, then
 * events. The level pass builds firstLevel, the lowest level number that meets an event, and the
 * event pass holds the character pools against it, so the two cannot be swapped. Maps and events
 * are looked up by object identity, so a shared map means the same instance, not equal contents.
 * Within one map the later tests walk its edges and run only when the earlier ones have found the
 * edges sound.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Content;

namespace Brakmoor.Run;

/// <summary>
/// Refuses a level run that the code cannot walk: the maps are acyclic, end at one "Finish" node that is
/// their highest-index node without successors, reachable from the start, with no isolated node; every
/// node has at least one day of events; a crossroad stands only on a node of exactly two successors,
/// each of its roads leading on to the Finish;
/// a building's inner event exists; no entry is unset; every pool has a character at the first level
/// that meets it; challenge fights stand only in challenge levels; and no two levels share a map.
/// Each fault names its file and field.
/// </summary>
public static class LevelContentCheck
{
    private const string GraphsFile = ChapterContentLoader.GraphsFile;
    private const string EventsFile = ChapterContentLoader.EventsFile;
    private const string ChaptersFile = ChapterContentLoader.ChaptersFile;

    public static void Check(LevelContent content, ContentErrors errors)
    {
        var graphIndex = new Dictionary<NavigationGraphData, int>(ReferenceEqualityComparer.Instance);
        // A field's name is made only for a fault: the maps and levels grow with the chapters.
        for (int g = 0; g < content.graphs.Count; g++)
        {
            graphIndex[content.graphs[g]] = g;
            CheckGraph(content.graphs[g], g, errors);
        }
        // An event missing here after the level passes is met by no level.
        var firstLevel = new Dictionary<SublevelEvent, int>(ReferenceEqualityComparer.Instance);
        var usedBy = new Dictionary<NavigationGraphData, LevelPlace>(ReferenceEqualityComparer.Instance);
        // Counts on through the chapters and starts at 1, like ChaptersManager.CurrentLevelNumber:
        // with three levels in the first chapter, the first level of the second is number 4.
        int levelNumber = 0;
        var chapters = content.chapters.allChapters;
        for (int c = 0; c < chapters.Length; c++)
        {
            // An empty chapter adds no level number, which agrees with how ChaptersManager counts
            // levels.
            var levels = chapters[c]?.levels;
            if (levels is null) continue;
            for (int k = 0; k < levels.Count; k++)
            {
                // Raised before the level is looked at, so a level without a map still takes its
                // number and the later ones keep theirs.
                levelNumber++;
                CheckLevel(levels[k], new LevelPlace(c, k), false, levelNumber, graphIndex, usedBy, firstLevel, errors);
            }
        }
        // Challenges open later, but their pools are held to the first level so that any opening works.
        for (int k = 0; k < content.challengeLevels.Count; k++)
            CheckLevel(content.challengeLevels[k], new LevelPlace(-1, k), true, 1, graphIndex, usedBy, firstLevel, errors);
        // Runs last because the challenge levels may still have lowered an event's first level to
        // 1.
        for (int e = 0; e < content.events.Count; e++)
            CheckEvent(content.events[e], $"events[{e}]", firstLevel, errors);
    }

    /// <summary>A level's place in the chapters file: chapter <see cref="Chapter"/>'s levels, or the challenge levels (chapter -1).</summary>
    private readonly record struct LevelPlace(int Chapter, int Index)
    {
        /// <summary>
        /// The path used in fault texts, with 0-based indices: (1, 0) gives "chapters[1].levels[0]"
        /// and (-1, 2) gives "challengeLevels[2]".
        /// </summary>
        public override string ToString() => Chapter < 0 ? $"challengeLevels[{Index}]" : $"chapters[{Chapter}].levels[{Index}]";
    }

    /// <summary>
    /// Claims the level's map, then visits the events its nodes refer to, noting the level number
    /// for each and refusing challenge fights in story levels. A level without a map meets no
    /// events and is passed over.
    /// </summary>
    private static void CheckLevel(LevelData level, LevelPlace at, bool challenge, int levelNumber, Dictionary<NavigationGraphData, int> graphIndex,
        Dictionary<NavigationGraphData, LevelPlace> usedBy, Dictionary<SublevelEvent, int> firstLevel, ContentErrors errors)
    {
        var graph = level.navigationGraph;
        if (graph is null) return;
        // The strip keeps the statuses of the map it shows, so a second level on one map would start finished.
        if (!usedBy.TryAdd(graph, at))
        {
            // TryAdd keeps the earlier entry, so usedBy still names the level that claimed the map
            // first.
            errors.Add(ChaptersFile, $"{at}.navigationGraph", $"the map '{graph.graphName}' is also the map of {usedBy[graph]}");
            return;
        }
        // Only words the fault below: a map absent from the content's list gets -1 and is named by
        // its graphName instead of its index.
        int g = graphIndex.GetValueOrDefault(graph, -1);
        for (int n = 0; n < graph.nodes.Count; n++)
        {
            // Missing nodes, groups and references are skipped in silence, since empty entries are
            // reported by the map pass.
            var groups = graph.nodes[n]?.sublevelSettings?.spawnEvents;
            if (groups is null) continue;
            for (int s = 0; s < groups.Count; s++)
            {
                var refs = groups[s]?.possibleEvents;
                if (refs is null) continue;
                for (int p = 0; p < refs.Count; p++)
                {
                    var ev = refs[p]?.eventAsset;
                    if (ev is null) continue;
                    MarkUsed(ev, levelNumber, firstLevel, 0);
                    if (!challenge && HoldsChallenge(ev, 0))
                        errors.Add(GraphsFile, $"{(g >= 0 ? $"graphs[{g}]" : graph.graphName)}.nodes[{n}].sublevelSettings.spawnEvents[{s}].possibleEvents[{p}].eventAsset",
                            $"the challenge event '{ev.id}' stands in the map of the story level {at} of {ChaptersFile}; challenge fights belong to challenge levels");
                }
            }
        }
    }

    /// <summary>
    /// Records the lowest level number for an event and for the events inside it. The descent stops
    /// one step down, so events that contain each other cannot make it run on.
    /// </summary>
    private static void MarkUsed(SublevelEvent ev, int levelNumber, Dictionary<SublevelEvent, int> firstLevel, int depth)
    {
        // Story levels come in rising order, so their first mark stands. Only a challenge, passed
        // as level 1, can lower it: an event known at level 4 fails 4 <= 1 and is marked again,
        // its inner events with it.
        if (firstLevel.TryGetValue(ev, out int known) && known <= levelNumber) return;
        firstLevel[ev] = levelNumber;
        if (depth > 0) return;
        foreach (var inner in ev.interiorEvents)
            if (inner is not null) MarkUsed(inner, levelNumber, firstLevel, depth + 1);
    }

    /// <summary>
    /// True for a PVP event, or for one holding a PVP event directly inside it; depth 1 looks at
    /// the inner event's own type and no further.
    /// </summary>
    private static bool HoldsChallenge(SublevelEvent ev, int depth)
    {
        if (ev.eventType == SublevelEventType.PVP) return true;
        if (depth > 0) return false;
        foreach (var inner in ev.interiorEvents)
            if (inner is not null && HoldsChallenge(inner, depth + 1)) return true;
        return false;
    }

    /// <summary>
    /// Tests the event's type, then what stands inside a building, then the character pool. It
    /// reads firstLevel, so it needs the marks of all levels.
    /// </summary>
    private static void CheckEvent(SublevelEvent ev, string at, Dictionary<SublevelEvent, int> firstLevel, ContentErrors errors)
    {
        var type = ev.eventType;
        errors.Check(type != SublevelEventType.None, EventsFile, at + ".eventType", "an event of type None starts nothing");
        if (type == SublevelEventType.Interior)
        {
            if (errors.Check(ev.interiorEvents.Length > 0, EventsFile, at + ".interiorEvents", "a building needs at least one event inside"))
                for (int k = 0; k < ev.interiorEvents.Length; k++)
                {
                    var inner = ev.interiorEvents[k];
                    if (inner is null) continue;
                    // With a building inside a building refused here, one step of depth is enough
                    // for MarkUsed and HoldsChallenge.
                    errors.Check(inner.eventType is not (SublevelEventType.Interior or SublevelEventType.Crossroad or SublevelEventType.None),
                        EventsFile, $"{at}.interiorEvents[{k}]", $"a {inner.eventType} event cannot run inside a building");
                }
        }
        var pool = ev.PoolOf(type);
        if (pool is null) return;
        string field = at + "." + PoolField(type);
        if (!errors.Check(pool.Length > 0, EventsFile, field, $"a {type} event needs at least one character")) return;
        // An event no level meets has no level to hold its pool against; that the pool is not
        // empty has been tested by then.
        if (!firstLevel.TryGetValue(ev, out int level)) return;
        // Starting at the largest int makes a pool of nothing but empty entries fail the test
        // below.
        int lowest = int.MaxValue;
        foreach (var e in pool)
            if (e is not null) lowest = Math.Min(lowest, e.minLevelAppear);
        // One early character is enough: with minimum levels 3 and 5, an event first met at level
        // 4 passes and one first met at level 2 is refused.
        errors.Check(lowest <= level, EventsFile, field,
            $"no character may appear at level {level}, the first level that meets this event (the earliest is level {lowest})");
    }

    /// <summary>
    /// Names the field in a fault about the pool that PoolOf picked. The last arm takes every other
    /// type, so a new type with a pool needs its own arm or its faults will point to pvpData.
    /// </summary>
    private static string PoolField(SublevelEventType type) => type switch
    {
        SublevelEventType.Enemy => "enemyData",
        SublevelEventType.HelpOrKill => "aggressiveHelperData",
        SublevelEventType.Trader => "traderData",
        SublevelEventType.Boss => "bossData",
        SublevelEventType.RunOrFight => "runOrFightData",
        SublevelEventType.GetRobbed => "getRobbedData",
        _ => "pvpData",
    };

    private static string GraphAt(int g) => $"graphs[{g}]";

    /// <summary>
    /// Goes in stages: node count and start index, then each node with its edges and content, then
    /// the walks over the whole map. A failed first stage, a bad edge or a cycle ends the check of
    /// this map, because what follows relies on it.
    /// </summary>
    private static void CheckGraph(NavigationGraphData graph, int g, ContentErrors errors)
    {
        const string file = GraphsFile;
        var nodes = graph.nodes;
        int count = nodes.Count;
        if (count == 0)
        {
            errors.Add(file, GraphAt(g) + ".nodes", "a map without nodes");
            return;
        }
        if (!(graph.startNodeIndex >= 0 && graph.startNodeIndex < count))
        {
            errors.Add(file, GraphAt(g) + ".startNodeIndex", $"value {graph.startNodeIndex} names no node of the {count}");
            return;
        }
        // Counts the valid edges into each node; needed for the isolated-node test.
        var predecessors = new int[count];
        // One bad edge or empty node clears this, but the loop goes on so that the other nodes'
        // faults are listed in the same run. The walks afterwards index nodes by successor without
        // testing range or null.
        bool edgesSound = true;
        for (int n = 0; n < count; n++)
        {
            var node = nodes[n];
            if (node is null)
            {
                errors.Add(file, $"{GraphAt(g)}.nodes[{n}]", "empty entry");
                edgesSound = false;
                continue;
            }
            var next = node.connectedNodes;
            for (int j = 0; j < next.Count; j++)
            {
                int s = next[j];
                bool valid = true;
                // Refusing a node as its own successor leaves only longer loops to CheckAcyclic.
                if (!(s >= 0 && s < count && s != n))
                {
                    errors.Add(file, $"{GraphAt(g)}.nodes[{n}].connectedNodes[{j}]", $"value {s} names no other node of the map");
                    valid = false;
                }
                else if (next.IndexOf(s) != j)
                {
                    // IndexOf gives the first place of a value, so in [2, 5, 2] only the entry at
                    // index 2 is reported.
                    errors.Add(file, $"{GraphAt(g)}.nodes[{n}].connectedNodes[{j}]", $"node {s} is listed twice");
                    valid = false;
                }
                if (valid) predecessors[s]++;
                else edgesSound = false;
            }
            // Too many roads do not clear edgesSound, since the walks can follow any number of
            // successors.
            if (next.Count > 2) errors.Add(file, $"{GraphAt(g)}.nodes[{n}].connectedNodes", $"{next.Count} successors; a crossroad offers exactly two roads");
            CheckNodeContent(node, g, n, next.Count == 2, errors);
        }
        if (!edgesSound) return;
        if (!CheckAcyclic(graph, g, errors)) return;

        int finish = -1;
        for (int n = 0; n < count; n++)
        {
            if (!NavigationGraphData.IsFinishName(nodes[n]!.nodeName)) continue;
            // The lowest-index Finish is kept for the tests below, and each further one is
            // reported against it.
            if (finish < 0) finish = n;
            else errors.Add(file, $"{GraphAt(g)}.nodes[{n}].nodeName", $"a second \"Finish\" node (the first is node {finish})");
        }
        if (finish < 0)
        {
            errors.Add(file, GraphAt(g) + ".nodes", "no node is named \"Finish\"");
            return;
        }
        if (nodes[finish]!.connectedNodes.Count != 0) errors.Add(file, $"{GraphAt(g)}.nodes[{finish}].connectedNodes", "the \"Finish\" node leads on");
        // A map without cycles has at least one node without successors, so this search finds one.
        // With such nodes at 2 and 4 it gives 4, and a Finish at 2 is refused.
        int lastLeaf = -1;
        for (int n = count - 1; n >= 0 && lastLeaf < 0; n--)
            if (nodes[n]!.connectedNodes.Count == 0) lastLeaf = n;
        // The strip routes to the highest-index node without successors; the level ends only at "Finish".
        if (lastLeaf != finish) errors.Add(file, $"{GraphAt(g)}.nodes[{finish}]", $"the \"Finish\" node must be the last node without successors (node {lastLeaf} is)");
        // A map of a single node has no edges by nature, its one node being both start and Finish,
        // so it is exempt.
        if (count > 1)
            for (int n = 0; n < count; n++)
                if (nodes[n]!.connectedNodes.Count == 0 && predecessors[n] == 0)
                    errors.Add(file, $"{GraphAt(g)}.nodes[{n}]", "an isolated node: nothing leads to it and it leads nowhere");
        var reach = new Reach(count);
        if (!reach.From(graph, graph.startNodeIndex, finish))
            errors.Add(file, GraphAt(g) + ".startNodeIndex", $"the \"Finish\" node {finish} cannot be reached from the start node {graph.startNodeIndex}");
        // A crossroad's road that never reaches the Finish would stop the level for good once taken.
        for (int n = 0; n < count; n++)
        {
            var next = nodes[n]!.connectedNodes;
            // A node with a single road needs no question of its own: if it can be reached from
            // the start, a dead end behind it already fails the test of the start or of the last
            // fork before it.
            if (next.Count < 2) continue;
            for (int j = 0; j < next.Count; j++)
                if (!reach.From(graph, next[j], finish))
                    errors.Add(file, $"{GraphAt(g)}.nodes[{n}].connectedNodes[{j}]",
                        $"the road to node {next[j]} never reaches the \"Finish\" node {finish}: taking it would stop the level for good");
        }
    }

    /// <summary>
    /// Tests one node's timing, days and event references. isBranch is true only for exactly two
    /// successors, so a node with three counts as not branching.
    /// </summary>
    private static void CheckNodeContent(NavigationNode node, int g, int n, bool isBranch, ContentErrors errors)
    {
        const string file = GraphsFile;
        var settings = node.sublevelSettings;
        if (settings is null)
        {
            errors.Add(file, $"{GraphAt(g)}.nodes[{n}].sublevelSettings", "a node without content cannot be started");
            return;
        }
        // Zero is allowed for the delay but not for the stop distance; negative, NaN and infinite
        // values are refused for both.
        if (!(settings.respawnDelay >= 0f && float.IsFinite(settings.respawnDelay)))
            errors.Add(file, $"{GraphAt(g)}.nodes[{n}].sublevelSettings.respawnDelay", $"value {settings.respawnDelay} is not a pause");
        if (!(settings.stopDistance > 0f && float.IsFinite(settings.stopDistance)))
            errors.Add(file, $"{GraphAt(g)}.nodes[{n}].sublevelSettings.stopDistance", $"value {settings.stopDistance} is not a distance");
        var groups = settings.spawnEvents;
        if (groups.Count == 0) errors.Add(file, $"{GraphAt(g)}.nodes[{n}].sublevelSettings.spawnEvents", "a node without days");
        for (int s = 0; s < groups.Count; s++)
        {
            var group = groups[s];
            if (group is null)
            {
                errors.Add(file, $"{GraphAt(g)}.nodes[{n}].sublevelSettings.spawnEvents[{s}]", "empty entry");
                continue;
            }
            if (group.possibleEvents.Count == 0)
            {
                errors.Add(file, $"{GraphAt(g)}.nodes[{n}].sublevelSettings.spawnEvents[{s}].possibleEvents", "a day without events");
                continue;
            }
            for (int p = 0; p < group.possibleEvents.Count; p++)
            {
                var reference = group.possibleEvents[p];
                if (reference is null)
                {
                    errors.Add(file, $"{GraphAt(g)}.nodes[{n}].sublevelSettings.spawnEvents[{s}].possibleEvents[{p}]", "empty entry");
                    continue;
                }
                var ev = reference.eventAsset;
                if (ev is null) continue;
                // The rule runs one way: a crossroad needs a branching node, but a branching node
                // is not required here to hold one.
                if (!isBranch && ev.eventType == SublevelEventType.Crossroad)
                    errors.Add(file, $"{GraphAt(g)}.nodes[{n}].sublevelSettings.spawnEvents[{s}].possibleEvents[{p}].eventAsset",
                        $"the crossroad '{ev.id}' stands on a node that does not branch in two");
                // The look and the inner index are tested only for buildings; other events may
                // carry any value in them.
                if (ev.eventType != SublevelEventType.Interior) continue;
                if (!(reference.interiorId >= 0 && reference.interiorId < InteriorLooks.Count))
                    errors.Add(file, $"{GraphAt(g)}.nodes[{n}].sublevelSettings.spawnEvents[{s}].possibleEvents[{p}].interiorId",
                        $"value {reference.interiorId} is not a building look (0-{InteriorLooks.Count - 1})");
                // With three events inside, indices 0 to 2 pass; with none inside, no index does.
                if (!(reference.interiorEventIndex >= 0 && reference.interiorEventIndex < ev.interiorEvents.Length))
                    errors.Add(file, $"{GraphAt(g)}.nodes[{n}].sublevelSettings.spawnEvents[{s}].possibleEvents[{p}].interiorEventIndex",
                        $"value {reference.interiorEventIndex} names none of the {ev.interiorEvents.Length} events inside '{ev.id}'");
            }
        }
    }

    /// <summary>Depth-first with three colours; false (with the fault) when a successor leads back.</summary>
    private static bool CheckAcyclic(NavigationGraphData graph, int g, ContentErrors errors)
    {
        // 0 is not yet visited, 1 is on the path being walked, 2 is finished with all its
        // successors.
        var colour = new byte[graph.nodes.Count];
        // Each entry is a node and the position of the successor to try next, which does the work
        // of a recursive call's frame.
        var stack = new Stack<(int node, int next)>();
        // Starting from every unvisited node also finds cycles that the start node does not lead
        // to.
        for (int root = 0; root < graph.nodes.Count; root++)
        {
            if (colour[root] != 0) continue;
            stack.Push((root, 0));
            colour[root] = 1;
            while (stack.Count > 0)
            {
                var (node, next) = stack.Pop();
                var successors = graph.nodes[node]!.connectedNodes;
                if (next >= successors.Count)
                {
                    colour[node] = 2;
                    continue;
                }
                // The node goes back with its position moved on before its successor is pushed
                // above it, so the walk resumes there once that successor is finished.
                stack.Push((node, next + 1));
                int s = successors[next];
                // A successor still on the path closes a cycle, while a finished one is only a
                // place where roads meet again: with 0 to 1 and 2, and both to 3, node 3 is
                // finished through 1 when 2 reaches it. The first cycle ends the search, so a map
                // reports one at a time.
                if (colour[s] == 1)
                {
                    errors.Add(GraphsFile, $"{GraphAt(g)}.nodes[{node}].connectedNodes[{next}]", $"node {s} leads back to node {node}: the map has a cycle");
                    return false;
                }
                if (colour[s] == 0)
                {
                    colour[s] = 1;
                    stack.Push((s, 0));
                }
            }
        }
        return true;
    }

    /// <summary>Whether one node leads to another, with its marks and stack kept for every ask about one map.</summary>
    private sealed class Reach(int count)
    {
        /// <summary>
        /// Sized for one map's node count, so an instance serves only that map.
        /// </summary>
        private readonly bool[] seen = new bool[count];
        private readonly Stack<int> open = new();

        public bool From(NavigationGraphData graph, int from, int to)
        {
            // Marks left from the previous question would hide nodes from this one.
            Array.Clear(seen);
            open.Clear();
            seen[from] = true;
            open.Push(from);
            while (open.Count > 0)
            {
                int n = open.Pop();
                // Tested on leaving the stack, so a node reaches itself: a start that is also the
                // Finish passes.
                if (n == to) return true;
                foreach (int s in graph.nodes[n]!.connectedNodes)
                {
                    if (seen[s]) continue;
                    // Marked when pushed, not when popped, so a node where roads meet enters the
                    // stack only once.
                    seen[s] = true;
                    open.Push(s);
                }
            }
            return false;
        }
    }
}
