using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>
/// The status of each node of the level being played, seeded from its map and moved on as nodes are
/// completed: the taken node's successors open, and the roads a crossroad left behind are locked.
/// Held in memory only.
/// </summary>
public sealed class NavigationNodeStatusManager : Component
{
    public NavigationGraphData? currentGraph;
    public readonly Dictionary<int, NodeStatus> runtimeNodeStatuses = new();

    // Reused by the lock walk; a shared descendant is locked once, which gives the same statuses as walking it again.
    private readonly HashSet<int> locked = new();

    /// <summary>Holds the map and copies its authored statuses, then opens the start node; none is ignored.</summary>
    public void InitializeGraph(NavigationGraphData? graph)
    {
        if (graph is null) return;
        currentGraph = graph;
        runtimeNodeStatuses.Clear();
        for (int i = 0; i < graph.nodes.Count; i++)
            runtimeNodeStatuses[i] = graph.nodes[i]?.status ?? NodeStatus.Locked;
        SetNodeStatus(graph.startNodeIndex, NodeStatus.Available);
    }

    public bool IsValidNodeIndex(int nodeIndex) => currentGraph is not null && nodeIndex >= 0 && nodeIndex < currentGraph.nodes.Count;

    public NodeStatus GetNodeStatus(int nodeIndex) =>
        IsValidNodeIndex(nodeIndex) && runtimeNodeStatuses.TryGetValue(nodeIndex, out var status) ? status : NodeStatus.Locked;

    public void SetNodeStatus(int nodeIndex, NodeStatus status)
    {
        if (IsValidNodeIndex(nodeIndex)) runtimeNodeStatuses[nodeIndex] = status;
    }

    /// <summary>A Completed node counts as available, so that the finish node just completed ends the level.</summary>
    public bool IsNodeAvailable(int nodeIndex) => GetNodeStatus(nodeIndex) is NodeStatus.Available or NodeStatus.Completed;

    public bool IsNodeCompleted(int nodeIndex) => GetNodeStatus(nodeIndex) == NodeStatus.Completed;

    public bool IsNodeLocked(int nodeIndex) => GetNodeStatus(nodeIndex) == NodeStatus.Locked;

    public NavigationGraphData? GetCurrentGraph() => currentGraph;

    public void ResetAllStatuses()
    {
        if (currentGraph is null) return;
        for (int i = 0; i < currentGraph.nodes.Count; i++) runtimeNodeStatuses[i] = NodeStatus.Locked;
        SetNodeStatus(currentGraph.startNodeIndex, NodeStatus.Available);
    }

    /// <summary>
    /// Marks the node done; the other roads of every crossroad that led to it are locked with all below
    /// them that is not done, and then its successors open. In that order, a node that both a rejected
    /// road and the taken node lead to ends Available.
    /// </summary>
    public void CompleteNode(int nodeIndex)
    {
        if (!IsValidNodeIndex(nodeIndex)) return;
        var nodes = currentGraph!.nodes;
        runtimeNodeStatuses[nodeIndex] = NodeStatus.Completed;
        locked.Clear();
        for (int p = 0; p < nodes.Count; p++)
        {
            var parent = nodes[p];
            if (parent is null || parent.connectedNodes.Count < 2 || !parent.connectedNodes.Contains(nodeIndex)) continue;
            foreach (int other in parent.connectedNodes)
            {
                if (other == nodeIndex || GetNodeStatus(other) != NodeStatus.Available) continue;
                SetNodeStatus(other, NodeStatus.Locked);
                LockDescendants(other);
            }
        }
        foreach (int next in nodes[nodeIndex]?.connectedNodes ?? [])
            if (GetNodeStatus(next) == NodeStatus.Locked) SetNodeStatus(next, NodeStatus.Available);
    }

    private void LockDescendants(int nodeIndex)
    {
        var node = currentGraph!.GetNode(nodeIndex);
        if (node is null || !locked.Add(nodeIndex)) return;
        foreach (int child in node.connectedNodes)
        {
            if (!IsValidNodeIndex(child) || GetNodeStatus(child) == NodeStatus.Completed) continue;
            SetNodeStatus(child, NodeStatus.Locked);
            LockDescendants(child);
        }
    }
}
