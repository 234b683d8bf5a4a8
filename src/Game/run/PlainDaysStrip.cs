/*
 * Works out the route through the shown level's map, starts its next Available node and counts the
 * days along it. DisplayCurrentLevelGraph decides whether BuildNavigationUI must run; the build
 * sets the graph, path, statuses, day total and elements that the other methods read, so it has to
 * come first. GoToAvailableSublevel then hands a node to LevelController, while
 * CompleteCurrentNode and SetConnectedNodeActive change a status or a road and compute the path
 * again. LevelController's static events reset the day and count finished events.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>
/// The route through the running level without the strip's points: the path from the start node to the
/// end node (the highest-index node without successors), following the roads chosen at crossroads;
/// the node statuses; the next Available node; and the day counter.
/// </summary>
public sealed class PlainDaysStrip : Component, ILevelNavigation
{
    /// <summary>
    /// Log lines carry this name instead of the class name, so search the log for it.
    /// </summary>
    private const string LogSource = "LevelNavigationHorizontalUI_v2";

    public LevelController? levelController;
    public ChaptersManager? chaptersManager;
    public NavigationNodeStatusManager? statusManager;

    public NavigationGraphData? currentGraph;
    public readonly List<int> currentNodePath = new();
    /// <summary>
    /// Crossroad node to chosen successor; survives a rebuild of the same graph and is cleared when
    /// a different one is built.
    /// </summary>
    public readonly Dictionary<int, int> savedBranchChoices = new();
    /// <summary>
    /// The choices Walk obeys; emptied on each build and refilled from savedBranchChoices.
    /// </summary>
    public readonly Dictionary<int, int> activeNodeChoices = new();

    public int currentDay = 1;
    /// <summary>
    /// Finished events since the last build, not finished nodes: a node with three events adds
    /// three.
    /// </summary>
    private int completedDays;
    private int totalDays;
    private LevelData? overrideLevelData;

    // One element per node of the map: what a crossroad reads of its node.
    private readonly List<NavigationElementData> elements = new();
    private readonly HashSet<int> visited = new();

    public int CurrentDay => currentDay;

    public LevelData? OverrideLevelData
    {
        get => overrideLevelData;
        set => overrideLevelData = value;
    }

    /// <summary>The days of the route as it was built.</summary>
    public int TotalDays => totalDays;

    protected override void Awake()
    {
        statusManager ??= GameObject.GetComponent<NavigationNodeStatusManager>() ?? GameObject.AddComponent<NavigationNodeStatusManager>();
        levelController ??= FindObjectOfType<LevelController>(true);
        chaptersManager ??= FindObjectOfType<ChaptersManager>(true);
        if (levelController == null) Log.Error($"[{LogSource}] LevelController not found in the scene!");
        if (chaptersManager == null) Log.Error($"[{LogSource}] ChaptersManager not found in the scene!");
    }

    protected override void OnEnable()
    {
        // The events are static and outlive this component, so OnDisable must remove both
        // handlers; otherwise a disabled strip would go on counting, and enabling it again would
        // count each event twice.
        LevelController.LevelStart += OnLevelStart;
        LevelController.OnEventCompleted += OnEventCompleted;
    }

    protected override void OnDisable()
    {
        LevelController.LevelStart -= OnLevelStart;
        LevelController.OnEventCompleted -= OnEventCompleted;
    }

    private LevelData? ShownLevel => overrideLevelData ?? (chaptersManager != null ? chaptersManager.GetCurrentLevel() : null);

    public void DisplayCurrentLevelGraph(bool rebuild)
    {
        var level = ShownLevel;
        // A level without navigation gives null here, which differs from a built graph and so
        // leads into the build, where the warning is logged.
        var graph = level is not null && level.HasNavigation() ? level.navigationGraph : null;
        if (rebuild || currentGraph is null || !ReferenceEquals(graph, currentGraph)) BuildNavigationUI();
        else RefreshNodeVisuals();
    }

    public void BuildNavigationUI()
    {
        if (chaptersManager == null)
        {
            Log.Error($"[{LogSource}] ChaptersManager is null!");
            return;
        }
        var level = ShownLevel;
        // Returning here leaves the earlier graph, path and day count as they were.
        if (level is null || !level.HasNavigation())
        {
            Log.Warning($"[{LogSource}] No navigation graph for current level!");
            return;
        }
        var graph = level.navigationGraph!;
        // Must run before currentGraph is assigned, since it compares the new graph with the last
        // one built; node indices saved for one map mean nothing in another.
        if (!ReferenceEquals(graph, currentGraph)) savedBranchChoices.Clear();
        activeNodeChoices.Clear();
        currentGraph = graph;
        ComputePath();
        statusManager?.InitializeGraph(graph);
        // Needs both the path from ComputePath and currentGraph, which CountDays reads directly.
        totalDays = CountDays(currentNodePath);
        completedDays = 0;
        BuildElements(graph);
        foreach (var (node, chosen) in savedBranchChoices)
        {
            activeNodeChoices[node] = chosen;
            var element = ElementOf(node);
            if (element is not null) element.connectedNodeActive = chosen;
        }
    }

    private void BuildElements(NavigationGraphData graph)
    {
        foreach (var e in elements)
            if (e != null) Destroy(e.GameObject);
        elements.Clear();
        // Adds an element even for a null node, so that an index into elements equals the node
        // index.
        for (int i = 0; i < graph.nodes.Count; i++)
        {
            var element = new GameObject($"Day {i}").AddComponent<NavigationElementData>();
            element.Transform.SetParent(Transform, false);
            element.nodeIndex = i;
            element.eventIndex = 0;
            // Copies the successors into the element's own list; a null node gets none.
            element.connectedNodes.AddRange(graph.nodes[i]?.connectedNodes ?? []);
            elements.Add(element);
        }
    }

    /// <summary>
    /// Null for an index out of range and also for a node that exists but lies off the current
    /// path.
    /// </summary>
    private NavigationElementData? ElementOf(int nodeIndex) =>
        nodeIndex >= 0 && nodeIndex < elements.Count && currentNodePath.Contains(nodeIndex) ? elements[nodeIndex] : null;

    public NavigationElementData? GetNodeElementData(int nodeIndex)
    {
        var element = ElementOf(nodeIndex);
        if (element is null) Log.Warning($"[{LogSource}] NavigationElementData not found for node {nodeIndex}");
        return element;
    }

    public void GoToAvailableSublevel()
    {
        if (currentGraph is null || currentNodePath.Count == 0)
        {
            Log.Error($"[{LogSource}] No navigation graph or path available!");
            return;
        }
        if (levelController == null)
        {
            Log.Error($"[{LogSource}] LevelController is null!");
            return;
        }
        int next = -1;
        // Goes in route order, not index order: on the path 0, 2, 1 with 1 and 2 both Available,
        // node 2 starts.
        foreach (int n in currentNodePath)
            if (statusManager != null && statusManager.GetNodeStatus(n) == NodeStatus.Available)
            {
                next = n;
                break;
            }
        if (next < 0)
        {
            var text = new System.Text.StringBuilder($"[{LogSource}] No available node found in current path! Path ({currentNodePath.Count} nodes): [");
            foreach (int n in currentNodePath) text.Append(n).Append(':').Append(statusManager != null ? statusManager.GetNodeStatus(n) : NodeStatus.Locked).Append(", ");
            Log.Warning(text.Append(']').ToString());
            return;
        }
        var settings = currentGraph.nodes[next]?.sublevelSettings;
        if (settings is null)
        {
            Log.Warning($"[{LogSource}] Node {next} has no sublevel settings!");
            return;
        }
        var chapter = chaptersManager != null ? chaptersManager.GetCurrentChapterData() : null;
        if (chapter is null) Log.Warning($"[{LogSource}] Current chapter not found (null is allowed in PVP mode).");
        levelController.OnSublevelStarted(settings, currentGraph, next, chapter);
    }

    public void CompleteCurrentNode(int nodeIndex)
    {
        if (statusManager == null)
        {
            Log.Warning($"[{LogSource}] StatusManager is null!");
            return;
        }
        statusManager.CompleteNode(nodeIndex);
        ComputePath();
    }

    public bool IsNodeAvailable(int nodeIndex) => statusManager != null && statusManager.IsNodeAvailable(nodeIndex);

    public void SetConnectedNodeActive(int nodeIndex, int connectedNodeIndex)
    {
        // Reads elements directly instead of through ElementOf, so a node off the current path can
        // be given a road too.
        var element = nodeIndex >= 0 && nodeIndex < elements.Count ? elements[nodeIndex] : null;
        if (element is null)
        {
            Log.Warning($"[{LogSource}] Node {nodeIndex} not found in spawned event points!");
            return;
        }
        if (!element.connectedNodes.Contains(connectedNodeIndex))
        {
            Log.Warning($"[{LogSource}] Node {nodeIndex} does not have connection to node {connectedNodeIndex}!");
            return;
        }
        // The choice is stored three times: on the element for its readers, in savedBranchChoices
        // for later builds and in activeNodeChoices for the ComputePath call below.
        element.connectedNodeActive = connectedNodeIndex;
        savedBranchChoices[nodeIndex] = connectedNodeIndex;
        activeNodeChoices[nodeIndex] = connectedNodeIndex;
        ComputePath();
    }

    public void UpdateCurrentDayText()
    {
        if (currentGraph is null || levelController == null) return;
        // Capped at the day total and never below 1: with 5 days, 0 finished events give day 2 and
        // 4 give day 5, while a route without days gives 1.
        currentDay = Math.Min(completedDays + 2, Math.Max(1, totalDays));
    }

    /// <summary>The strip without points has nothing to redraw.</summary>
    public void RefreshNodeVisuals()
    {
    }

    private void OnLevelStart() => currentDay = 1;

    private void OnEventCompleted() => completedDays++;

    private void ComputePath()
    {
        currentNodePath.Clear();
        var graph = currentGraph;
        // An empty map leaves the path empty, which GoToAvailableSublevel reports as an error.
        if (graph is null || graph.nodes.Count == 0) return;
        int end = FindEndNode(graph);
        visited.Clear();
        if (Walk(graph, graph.startNodeIndex, end)) return;
        Log.Warning($"No path found from node {graph.startNodeIndex} to {end}! Using all nodes as fallback.");
        currentNodePath.Clear();
        for (int i = 0; i < graph.nodes.Count; i++) currentNodePath.Add(i);
    }

    /// <summary>The highest-index node without successors, else the last node.</summary>
    public static int FindEndNode(NavigationGraphData graph)
    {
        // Null nodes are passed over. If nodes 1 and 4 of five have no successors, the result is
        // 4; an empty graph gives −1.
        for (int i = graph.nodes.Count - 1; i >= 0; i--)
            if (graph.nodes[i] is { } n && n.connectedNodes.Count == 0) return i;
        return graph.nodes.Count - 1;
    }

    // Depth first; at a crossroad with a chosen road only that road is tried.
    private bool Walk(NavigationGraphData graph, int at, int target)
    {
        // Visited nodes stay marked after a failed try, which ends loops in the map and keeps a
        // dead end from being searched again through another road.
        if (at < 0 || at >= graph.nodes.Count || !visited.Add(at)) return false;
        currentNodePath.Add(at);
        if (at == target) return true;
        var node = graph.nodes[at];
        if (node is not null)
        {
            // With 0 leading to 1 and 2, and both leading to 3, the path is 0, 1, 3; after
            // choosing 2 at node 0 it is 0, 2, 3. A chosen road that misses the target fails
            // without trying the others.
            if (activeNodeChoices.TryGetValue(at, out int chosen))
            {
                if (Walk(graph, chosen, target)) return true;
            }
            else
                foreach (int next in node.connectedNodes)
                    if (Walk(graph, next, target)) return true;
        }
        // Deeper failed calls have already removed their own nodes, so the last entry is this one,
        // and the list holds just the chain being tried.
        currentNodePath.RemoveAt(currentNodePath.Count - 1);
        return false;
    }

    private int CountDays(List<int> path)
    {
        int days = 0;
        foreach (int n in path)
            foreach (var group in currentGraph!.nodes[n]?.sublevelSettings?.spawnEvents ?? [])
                if (group is not null && group.possibleEvents.Count > 0) days++;
        return days;
    }
}
