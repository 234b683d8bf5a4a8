namespace Brakmoor.Run;

/// <summary>
/// The map of one level: a directed acyclic graph of nodes walked from the start node to the node
/// named "Finish". Successors lead only forward; the status walks and the path search rely on it.
/// </summary>
public sealed class NavigationGraphData
{
    public const string FinishNodeName = "Finish";

    public string graphName = string.Empty;
    public bool trackAnalytics = true;
    public List<NavigationNode?> nodes = new();
    public int startNodeIndex;

    public NavigationNode? GetNode(int index) => index >= 0 && index < nodes.Count ? nodes[index] : null;

    /// <summary>A new list of the successor nodes in order; indices naming no node are skipped.</summary>
    public List<NavigationNode> GetConnectedNodes(int nodeIndex)
    {
        var result = new List<NavigationNode>();
        var node = GetNode(nodeIndex);
        if (node is null) return result;
        foreach (int next in node.connectedNodes)
            if (GetNode(next) is { } n) result.Add(n);
        return result;
    }

    public bool IsConnected(int fromNode, int toNode) => GetNode(fromNode)?.connectedNodes.Contains(toNode) ?? false;

    public static bool IsFinishName(string? name) => string.Equals(name, FinishNodeName, StringComparison.OrdinalIgnoreCase);

    /// <summary>Numbers the nodes breadth-first from the start for analytics labels; unreached nodes keep their number.</summary>
    public void SetAnalyticNodeNames()
    {
        if (nodes.Count == 0) return;
        var queue = new Queue<int>();
        var visited = new HashSet<int>();
        queue.Enqueue(startNodeIndex);
        visited.Add(startNodeIndex);
        int number = 0;
        while (queue.Count > 0)
        {
            var node = GetNode(queue.Dequeue());
            if (node is null) continue;
            node.analyticsNodeName = number++;
            foreach (int next in node.connectedNodes)
                if (visited.Add(next)) queue.Enqueue(next);
        }
    }
}
