using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;
using static Brakmoor.Tests.Run.LevelMaps;

namespace Brakmoor.Tests.Run;

public sealed class NodeStatusTests
{
    private static NavigationNodeStatusManager Seeded(params int[][] next)
    {
        var level = Level("map", next.Select((n, i) => Node($"n{i}", n, Event(SublevelEventType.Chest))).ToArray());
        var manager = new GameObject("Statuses").AddComponent<NavigationNodeStatusManager>();
        manager.InitializeGraph(level.navigationGraph);
        return manager;
    }

    private static string Statuses(NavigationNodeStatusManager m) =>
        string.Concat(Enumerable.Range(0, m.currentGraph!.nodes.Count).Select(i => "LAC"[(int)m.GetNodeStatus(i)]));

    public static TheoryData<int[][], int[], string> Completions => new()
    {
        // 0 branches to 1 and 2, which meet again at 3: taking 2 locks 1, yet 3 opens as 2's successor.
        { [[1, 2], [3], [3], []], [0, 2], "CLCA" },
        // A three-way branch: the two roads not taken are locked with all below them that is not done.
        { [[1, 2, 3], [4], [5], [], [], []], [0, 3], "CLLCLL" },
        // Below a rejected road, a node already done keeps its status.
        { [[1, 2], [3], [], []], [0, 1, 3, 2], "CCCC" },
        // Completing a node off the walked road is no choice of a road: the statuses only move on.
        { [[1], [2], []], [1], "ACA" },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void Completing_a_node_opens_its_successors_and_locks_the_roads_its_crossroad_left_behind(int[][] next, int[] completed, string expected)
    {
        using var host = new HeadlessHost();
        var manager = Seeded(next);
        foreach (int n in completed) manager.CompleteNode(n);
        Assert.Equal(expected, Statuses(manager));
    }

    [Fact]
    public void The_table_starts_from_the_authored_statuses_with_the_start_node_open_and_answers_locked_for_unknown_nodes()
    {
        using var host = new HeadlessHost();
        var level = Level("map", Node("a", [1]), Node("b", [2]), Node("Finish", []));
        level.navigationGraph!.nodes[2]!.status = NodeStatus.Completed;
        level.navigationGraph.startNodeIndex = 1;
        var manager = new GameObject("Statuses").AddComponent<NavigationNodeStatusManager>();

        manager.InitializeGraph(level.navigationGraph);

        Assert.Equal("LAC", Statuses(manager));
        Assert.True(manager.IsNodeAvailable(2));
        Assert.Equal(NodeStatus.Locked, manager.GetNodeStatus(-1));
        Assert.True(manager.IsNodeLocked(3));
        manager.CompleteNode(7);
        manager.SetNodeStatus(-1, NodeStatus.Available);
        Assert.Equal("LAC", Statuses(manager));
        manager.ResetAllStatuses();
        Assert.Equal("LAL", Statuses(manager));
    }
}
