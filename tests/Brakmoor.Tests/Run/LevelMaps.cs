/*
 * Builds levels for the run tests from nested calls: Event makes what happens on a day, Node wraps
 * each event in a spawn group of its own, and Level gathers the nodes into a graph. A node's index
 * is its position in the argument list, and successors refer to it by that number.
 */
using Brakmoor.Core;
using Brakmoor.Run;

namespace Brakmoor.Tests.Run;

/// <summary>Small levels made in code: a node is its name, its successors and the event types of its days.</summary>
internal static class LevelMaps
{
    /// <summary>
    /// Without an id the type's name is used, so two such events of one type share an id; pass ids
    /// where a test tells events apart.
    /// </summary>
    public static SublevelEvent Event(SublevelEventType type, string? id = null, params SublevelEvent[] inside) =>
        new() { id = id ?? type.ToString(), eventType = type, interiorEvents = inside };

    /// <summary>
    /// The successors are not checked here, so a test can name an index that no node has.
    /// </summary>
    public static NavigationNode Node(string name, int[] next, params SublevelEvent[] days)
    {
        var node = new NavigationNode(name, default);
        node.connectedNodes.AddRange(next);
        node.sublevelSettings = new SublevelSettings { respawnDelay = 0f };
        foreach (var ev in days)
            node.sublevelSettings.spawnEvents.Add(new SpawnEventGroup { possibleEvents = { new EventReference { eventAsset = ev, eventId = ev.id } } });
        return node;
    }

    /// <summary>
    /// The name serves as level name, graph id and graph name at once, and the level number stays
    /// 1.
    /// </summary>
    public static LevelData Level(string name, params NavigationNode[] nodes)
    {
        var graph = new NavigationGraphData { graphName = name };
        graph.nodes.AddRange(nodes);
        return new LevelData { levelName = name, levelNumber = 1, graphId = name, navigationGraph = graph };
    }

    /// <summary>Start → crossroad → left or right → Finish, one chest a day.</summary>
    public static LevelData Branching(string name = "fork") => Level(name,
        Node("Start", [1], Event(SublevelEventType.Chest, "start")),
        Node("Crossroad", [2, 3], Event(SublevelEventType.Crossroad, "fork")),
        Node("Left", [4], Event(SublevelEventType.Chest, "left")),
        Node("Right", [4], Event(SublevelEventType.Chest, "right")),
        Node("Finish", [], Event(SublevelEventType.Chest, "finish")));
}
