using System.Text;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.Tweening;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>
/// The days strip at the top of the level screen, and the one part of the run that decides the route
/// through a level's map: it computes the path from the start node to the end node, follows the road
/// chosen at a crossroad, starts the first Available node of the path, completes nodes in its status
/// table, and counts the days (one per spawn group that offers an event). The points are in the other half.
/// </summary>
public sealed partial class LevelNavigationHorizontalUI_v2 : Component, IDaysStrip
{
    private const string LogSource = "LevelNavigationHorizontalUI_v2";

    public const string SurviveText = "Survive {0} days";
    public const string DaysToGoText = "{0} days to go";
    public const string LastDayText = "Last day";
    public const string OneDayToGoText = "1 day to go";

    public LevelController? levelController;
    public NavigationNodeStatusManager? statusManager;
    public ChaptersManager? chaptersManager;

    public NavigationGraphData? currentGraph;
    public readonly List<int> currentNodePath = new();
    public readonly Dictionary<int, int> savedBranchChoices = new();
    public readonly Dictionary<int, int> activeNodeChoices = new();

    public LevelData? overrideLevelData;

    public Label? daysText;
    public Label? introDaysText;
    public Label? currentDayNumberText;

    public int currentDay = 1;
    public int cachedCurrentDay = -1;
    // The day texts are written into kept buffers and handed to the labels as characters: a day makes no string.
    private readonly LineBuffer shownDayText = new(32);
    private readonly LineBuffer totalDaysText = new(48);
    private readonly LineBuffer dayLine = new(32);
    private readonly LineBuffer counterLine = new(80);
    // The days line's pop as a day changes, made with the strip (a copy makes its own).
    private const float DayPopTime = 0.25f;
    private TransformTween? dayPop = TransformTween.Scale(DayPopTime);

    // The level the points were built for: a new level builds afresh even on a map equal to the last one.
    private LevelData? currentLevel;
    private readonly HashSet<int> visited = new();
    private readonly List<int> searchPath = new();
    // Made once (a copy makes its own): the strip listens again each time it shows.
    private Action? onLevelStart, onEventCompleted;

    public int CurrentDay => currentDay;

    /// <summary>The challenge level shown instead of the one at the saved index.</summary>
    public LevelData? OverrideLevelData
    {
        get => overrideLevelData;
        set => overrideLevelData = value;
    }

    protected override void Awake()
    {
        // Both are handed over by the level's builder.
        if (levelController == null) Log.Error($"[{LogSource}] LevelController not found in the scene!");
        if (chaptersManager == null) Log.Error($"[{LogSource}] ChaptersManager not found in the scene!");
        statusManager ??= GameObject.GetComponent<NavigationNodeStatusManager>() ?? GameObject.AddComponent<NavigationNodeStatusManager>();
        // The first day's fill is made with the strip, so the first day completed in play makes nothing for it.
        if (KeptRoutine.FreeIn(dayFills, this) is null) dayFills.Add(new DayFill(this));
        LevelBus.OnLevelFinished += Hide;
        UndoOnDestroy(() => LevelBus.OnLevelFinished -= Hide);
    }

    // Back in the menu the strip of the level just played goes; the next level shows it again.
    private void Hide() => GameObject.SetActive(false);

    protected override void Start() => PresetIntroDaysText();

    protected override void OnEnable()
    {
        LevelBus.LevelStart += onLevelStart ??= OnLevelStart;
        UndoOnDisable(onLevelStart, static h => LevelBus.LevelStart -= h);
        LevelBus.OnEventCompleted += onEventCompleted ??= OnEventCompleted;
        UndoOnDisable(onEventCompleted, static h => LevelBus.OnEventCompleted -= h);
        // A layout cut short by hiding (a give-up rebuilds the strip, then the menu hides it) is done now.
        if (hiddenEvents is not null) StartHiddenEvents();
    }

    private LevelData? ShownLevel => overrideLevelData ?? (chaptersManager != null ? chaptersManager.GetCurrentLevel() : null);

    private static NavigationGraphData? GraphOf(LevelData? level) => level is not null && level.HasNavigation() ? level.navigationGraph : null;

    /// <summary>Builds for a new level or map (or when asked); otherwise only the point looks are read again.</summary>
    public void DisplayCurrentLevelGraph(bool rebuild)
    {
        var level = ShownLevel;
        var graph = GraphOf(level);
        if (rebuild || currentGraph is null || !ReferenceEquals(graph, currentGraph) || !ReferenceEquals(level, currentLevel)) BuildNavigationUI();
        else RefreshNodeVisuals();
    }

    /// <summary>Shows a given level (the override), building for it, and forgets it again unless kept.</summary>
    public void DisplayLevelGraph(LevelData? levelData, bool keepOverride)
    {
        overrideLevelData = levelData;
        BuildNavigationUI();
        if (!keepOverride) overrideLevelData = null;
    }

    public void ClearOverrideLevelData() => overrideLevelData = null;

    /// <summary>The full build: node statuses from the map, the path without choices, new points; choices made on this map are kept.</summary>
    public void BuildNavigationUI()
    {
        isShiftingProgress = true;
        if (chaptersManager == null)
        {
            Log.Error($"[{LogSource}] ChaptersManager is null!");
            return;
        }
        var level = ShownLevel;
        var graph = GraphOf(level);
        if (graph is null)
        {
            Log.Warning($"[{LogSource}] No navigation graph for current level!");
            return;
        }
        if (!ReferenceEquals(graph, currentGraph) || !ReferenceEquals(level, currentLevel)) savedBranchChoices.Clear();
        else SaveBranchChoices();
        ClearEventPoints();
        currentEventIndex = 0;
        completedEventsCount = 0;
        currentGraph = graph;
        currentLevel = level;
        GetCurrentNodePath(currentNodePath);
        if (statusManager != null) statusManager.InitializeGraph(graph);
        int total = CalculateTotalEventCount(graph, currentNodePath);
        SetIntroDaysText(total);
        CreateEventPoints(total);
        RestoreBranchChoices();
        UpdateUnknownPathIcons();
        StartHiddenEvents();
    }

    // ---- The path ----

    /// <summary>Fills <paramref name="path"/> with the route from the start node to the end node, or every node when none leads there.</summary>
    public void GetCurrentNodePath(List<int> path)
    {
        path.Clear();
        var graph = currentGraph;
        if (graph is null || graph.nodes.Count == 0) return;
        int end = FindEndNode();
        FindSinglePath(graph.startNodeIndex, end, path);
        if (path.Count > 0) return;
        Log.Warning($"No path found from node {graph.startNodeIndex} to {end}! Using all nodes as fallback.");
        for (int i = 0; i < graph.nodes.Count; i++) path.Add(i);
    }

    /// <summary>The highest-index node without successors; the last node when every node has some.</summary>
    public int FindEndNode()
    {
        var nodes = currentGraph?.nodes;
        if (nodes is null) return -1;
        for (int i = nodes.Count - 1; i >= 0; i--)
            if (nodes[i] is { } n && n.connectedNodes.Count == 0) return i;
        return nodes.Count - 1;
    }

    public void FindSinglePath(int startIndex, int endIndex, List<int> path)
    {
        visited.Clear();
        path.Clear();
        if (!DFS(startIndex, endIndex, visited, path)) path.Clear();
    }

    public void FindSinglePathFromNode(int startIndex, List<int> path) => FindSinglePath(startIndex, FindEndNode(), path);

    // Depth first in authored order; at a node with a recorded choice only that road is tried.
    private bool DFS(int currentIndex, int targetIndex, HashSet<int> seen, List<int> path)
    {
        var nodes = currentGraph!.nodes;
        if (currentIndex < 0 || currentIndex >= nodes.Count || !seen.Add(currentIndex)) return false;
        path.Add(currentIndex);
        if (currentIndex == targetIndex) return true;
        var node = nodes[currentIndex];
        if (node is not null)
        {
            int chosen = GetChosenConnectedNode(currentIndex);
            if (chosen != -1)
            {
                if (DFS(chosen, targetIndex, seen, path)) return true;
            }
            else
                foreach (int next in node.connectedNodes)
                    if (DFS(next, targetIndex, seen, path)) return true;
        }
        path.RemoveAt(path.Count - 1);
        return false;
    }

    public int GetChosenConnectedNode(int nodeIndex) => activeNodeChoices.TryGetValue(nodeIndex, out int chosen) ? chosen : -1;

    // ---- Days ----

    /// <summary>The spawn groups of the node that offer at least one event.</summary>
    public static int GetEventCount(NavigationNode? node)
    {
        var groups = node?.sublevelSettings?.spawnEvents;
        if (groups is null) return 0;
        int days = 0;
        foreach (var group in groups)
            if (group is not null && group.possibleEvents.Count > 0) days++;
        return days;
    }

    public static int CalculateTotalEventCount(NavigationGraphData? graph, List<int>? path)
    {
        if (graph is null || path is null || graph.nodes.Count == 0) return 0;
        int total = 0;
        foreach (int n in path)
            if (n >= 0 && n < graph.nodes.Count) total += GetEventCount(graph.nodes[n]);
        return total;
    }

    public int CalculateTotalEventCount() => CalculateTotalEventCount(currentGraph, currentNodePath);

    /// <summary>Days of the path before the given day of a node, and the path's days; all completed when the node is off the path.</summary>
    public void CalculateEventProgress(int currentNodeIndex, int currentEventIndex, out int completedEvents, out int totalEvents)
    {
        completedEvents = 0;
        totalEvents = 0;
        var graph = currentGraph;
        if (graph is null) return;
        bool reached = false;
        foreach (int n in currentNodePath)
        {
            if (n < 0 || n >= graph.nodes.Count) continue;
            int days = GetEventCount(graph.nodes[n]);
            totalEvents += days;
            if (reached) continue;
            if (n == currentNodeIndex)
            {
                reached = true;
                completedEvents += currentEventIndex;
            }
            else completedEvents += days;
        }
    }

    /// <summary>The point index of a node's day on the path; −1 when the node is off it.</summary>
    public int GetEventPointIndexForNode(int nodeIndex, int eventIndex)
    {
        var graph = currentGraph;
        if (graph is null) return -1;
        int before = 0;
        foreach (int n in currentNodePath)
        {
            if (n < 0 || n >= graph.nodes.Count) continue;
            if (n == nodeIndex) return before + eventIndex;
            before += GetEventCount(graph.nodes[n]);
        }
        return -1;
    }

    // ---- Choices ----

    private void SaveBranchChoices()
    {
        savedBranchChoices.Clear();
        foreach (var point in spawnedEventPoints)
        {
            var data = point.elementData;
            if (data != null && data.connectedNodeActive != -1) savedBranchChoices[data.nodeIndex] = data.connectedNodeActive;
        }
    }

    // The restored choices take effect at the next path computation.
    private void RestoreBranchChoices()
    {
        if (savedBranchChoices.Count == 0) return;
        foreach (var point in spawnedEventPoints)
        {
            var data = point.elementData;
            if (data != null && savedBranchChoices.TryGetValue(data.nodeIndex, out int chosen)) data.connectedNodeActive = chosen;
        }
        foreach (var (node, chosen) in savedBranchChoices) activeNodeChoices[node] = chosen;
    }

    /// <summary>
    /// A crossroad's choice: the path follows the chosen successor. When that moves the route off the
    /// points built, they are built again on the new route with the days done so far kept, so the day
    /// texts, the icons and a later crossroad all follow the road taken.
    /// </summary>
    public void SetConnectedNodeActive(int nodeIndex, int connectedNodeIndex)
    {
        bool recorded = false;
        foreach (var point in spawnedEventPoints)
        {
            var data = point.elementData;
            if (data == null || data.nodeIndex != nodeIndex) continue;
            if (!data.connectedNodes.Contains(connectedNodeIndex))
            {
                Log.Warning($"[{LogSource}] Node {nodeIndex} does not have connection to node {connectedNodeIndex}!");
                continue;
            }
            data.connectedNodeActive = connectedNodeIndex;
            savedBranchChoices[nodeIndex] = connectedNodeIndex;
            activeNodeChoices[nodeIndex] = connectedNodeIndex;
            recorded = true;
        }
        if (!recorded)
        {
            Log.Warning($"[{LogSource}] Node {nodeIndex} not found in spawned event points!");
            return;
        }
        RebuildPathAndUpdateIcons();
    }

    public void RebuildPathAndUpdateIcons()
    {
        GetCurrentNodePath(currentNodePath);
        if (!PointsFollowPath()) RebuildPointsOnRoute();
        UpdateUnknownPathIcons();
        UpdateEventIconsFromPath();
    }

    // The last day of a branch node: the rest of the path is searched again from its successor on the path.
    private void CheckAndRebuildPathIfBranchCompleted(NavigationElementData? eventData)
    {
        var graph = currentGraph;
        if (eventData == null || graph is null) return;
        var node = graph.GetNode(eventData.nodeIndex);
        if (node is null || node.connectedNodes.Count < 2 || eventData.eventIndex + 1 != GetEventCount(node)) return;
        int pos = currentNodePath.IndexOf(eventData.nodeIndex);
        if (pos < 0 || pos == currentNodePath.Count - 1) return;
        FindSinglePathFromNode(currentNodePath[pos + 1], searchPath);
        if (searchPath.Count == 0) return;
        currentNodePath.RemoveRange(pos + 1, currentNodePath.Count - pos - 1);
        currentNodePath.AddRange(searchPath);
        UpdateUnknownPathIcons();
        UpdateEventIconsFromPath();
    }

    // ---- Nodes ----

    /// <summary>Starts the first Available node of the path.</summary>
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
        foreach (int n in currentNodePath)
            if (GetNodeStatus(n) == NodeStatus.Available)
            {
                next = n;
                break;
            }
        if (next < 0)
        {
            var text = new StringBuilder($"[{LogSource}] No available node found in current path! ");
            text.Append("Path (").Append(currentNodePath.Count).Append(" nodes): [");
            foreach (int n in currentNodePath) text.Append(n).Append(':').Append(GetNodeStatus(n)).Append(", ");
            Log.Warning(text.Append(']').ToString());
            return;
        }
        StartNode(next);
    }

    /// <summary>Starts a given node when it is not Locked.</summary>
    public void GoToSublevel(int sublevelIndex)
    {
        if (currentGraph is null)
        {
            Log.Warning($"[{LogSource}] No navigation graph available!");
            return;
        }
        if (sublevelIndex < 0 || sublevelIndex >= currentGraph.nodes.Count)
        {
            Log.Warning($"[{LogSource}] Invalid sublevel index: {sublevelIndex}");
            return;
        }
        if (statusManager == null)
        {
            Log.Error($"[{LogSource}] StatusManager is not initialized!");
            return;
        }
        if (levelController == null)
        {
            Log.Error($"[{LogSource}] LevelController is not assigned!");
            return;
        }
        if (GetNodeStatus(sublevelIndex) == NodeStatus.Locked)
        {
            Log.Warning($"[{LogSource}] Node {sublevelIndex} is locked and cannot be started!");
            return;
        }
        if (currentGraph.nodes[sublevelIndex]?.sublevelSettings is null)
        {
            Log.Warning($"[{LogSource}] Node {sublevelIndex} does not have sublevel settings assigned!");
            return;
        }
        StartNode(sublevelIndex);
    }

    private void StartNode(int nodeIndex)
    {
        var settings = currentGraph!.nodes[nodeIndex]?.sublevelSettings;
        if (settings is null)
        {
            Log.Warning($"[{LogSource}] Node {nodeIndex} has no sublevel settings!");
            return;
        }
        var chapter = GetCurrentChapter();
        if (chapter is null) Log.Warning($"[{LogSource}] Current chapter not found (null is allowed in PVP mode).");
        levelController!.OnSublevelStarted(settings, currentGraph, nodeIndex, chapter);
    }

    public ChapterData? GetCurrentChapter() => chaptersManager != null ? chaptersManager.GetCurrentChapterData() : null;

    /// <summary>The node is done: its status moves on, the path is searched again, the looks follow, the days to go show.</summary>
    public void CompleteCurrentNode(int nodeIndex)
    {
        if (statusManager == null)
        {
            Log.Warning($"[{LogSource}] StatusManager is null!");
            return;
        }
        statusManager.CompleteNode(nodeIndex);
        RebuildPathAndUpdateIcons();
        RefreshNodeVisuals();
        if (levelController != null) ShowRemainingDays(levelController.currentSubLevel, levelController.currentEventIndexInNode);
    }

    /// <summary>Available or Completed: the finish node just completed ends the level.</summary>
    public bool IsNodeAvailable(int nodeIndex) => statusManager != null && statusManager.IsNodeAvailable(nodeIndex);

    public bool IsNodeCompleted(int nodeIndex) => GetNodeStatus(nodeIndex) == NodeStatus.Completed;

    public NodeStatus GetNodeStatus(int nodeIndex) => statusManager != null ? statusManager.GetNodeStatus(nodeIndex) : NodeStatus.Locked;

    public int GetAvailableSublevelsCount()
    {
        if (currentGraph is null || statusManager == null) return 0;
        int count = 0;
        foreach (int n in currentNodePath)
            if (GetNodeStatus(n) == NodeStatus.Available) count++;
        return count;
    }

    /// <summary>The element data of the node's first point; none with a warning when the node has no point.</summary>
    public NavigationElementData? GetNodeElementData(int nodeIndex)
    {
        foreach (var point in spawnedEventPoints)
            if (point.elementData != null && point.elementData.nodeIndex == nodeIndex) return point.elementData;
        Log.Warning($"[{LogSource}] NavigationElementData not found for node {nodeIndex}");
        return null;
    }

    // ---- Day texts ----

    /// <summary>Writes the coming level's day count into the intro's line (also before the strip has woken).</summary>
    public void PresetIntroDaysText()
    {
        // The strip starts hidden: its first frame may come after a level start has built it, which wrote the text itself.
        if (introDaysText == null || chaptersManager == null || currentGraph is not null) return;
        var graph = GraphOf(chaptersManager.GetCurrentLevel());
        if (graph is null) return;
        currentGraph = graph;
        GetCurrentNodePath(searchPath);
        int total = CalculateTotalEventCount(graph, searchPath);
        // Left unbuilt, so that the first show builds.
        currentGraph = null;
        dayLine.Format(SurviveText, total);
        introDaysText.SetText(dayLine.Span);
    }

    private void SetIntroDaysText(int totalDays)
    {
        if (introDaysText == null) return;
        dayLine.Format(SurviveText, totalDays);
        introDaysText.SetText(dayLine.Span);
    }

    private void OnLevelStart()
    {
        shownDayText.Clear();
        currentDay = 1;
        cachedCurrentDay = -1;
        if (currentNodePath.Count == 0 || currentGraph is null) return;
        WriteTotalText(CalculateTotalEventCount());
        ShowCounter(1);
        ShowInitialDays();
    }

    private void ShowInitialDays()
    {
        if (currentNodePath.Count == 0 || currentGraph is null) return;
        cachedCurrentDay = -1;
        dayLine.Format(SurviveText, CalculateTotalEventCount());
        UpdateDayText(dayLine.Span);
    }

    private void WriteTotalText(int total) => totalDaysText.Write($"<color=#FFCE54><size=37>/{total}</size></color>");

    private void ShowCounter(int day)
    {
        if (currentDayNumberText == null) return;
        counterLine.Write($"<color=white><size=57>{day}</size></color>{totalDaysText.Span}");
        currentDayNumberText.SetText(counterLine.Span);
    }

    /// <summary>After a successful day: the counter shows the next day to play, capped at the path's days.</summary>
    public void UpdateCurrentDayText()
    {
        if (currentNodePath.Count == 0 || currentGraph is null || levelController == null) return;
        CalculateEventProgress(levelController.currentSubLevel, levelController.currentEventIndexInNode, out int completed, out int total);
        currentDay = Math.Min(completed + 2, total);
        if (currentDay == cachedCurrentDay) return;
        cachedCurrentDay = currentDay;
        // The days to go follow every day, not only a node's end, which may hold several days.
        ShowRemainingDays(levelController.currentSubLevel, levelController.currentEventIndexInNode);
        if (currentDayNumberText == null) return;
        if (totalDaysText.Length == 0) WriteTotalText(total);
        ShowCounter(currentDay);
    }

    private void ShowRemainingDays(int currentNodeIndex, int currentEventIndexInNode)
    {
        if (currentNodePath.Count == 0 || currentGraph is null || cachedCurrentDay <= 0) return;
        CalculateEventProgress(currentNodeIndex, currentEventIndexInNode, out _, out int total);
        int remaining = total - cachedCurrentDay;
        if (remaining < 0) return;
        if (remaining == 0) dayLine.Set(LastDayText);
        else if (remaining == 1) dayLine.Set(OneDayToGoText);
        else dayLine.Format(DaysToGoText, remaining);
        UpdateDayText(dayLine.Span);
    }

    private void UpdateDayText(ReadOnlySpan<char> text)
    {
        if (shownDayText.Equals(text)) return;
        shownDayText.Set(text);
        if (daysText != null)
        {
            daysText.SetText(text);
            // The line pops as it changes, on a kept tween.
            var t = daysText.Transform;
            t.KillTweens();
            t.LocalScale = new System.Numerics.Vector3(1.15f);
            (dayPop ??= TransformTween.Scale(DayPopTime)).Restart(t, System.Numerics.Vector3.One);
        }
        if (introDaysText != null) introDaysText.SetText(text);
    }

    /// <summary>A day was completed: its point fills and the next is highlighted.</summary>
    private void OnEventCompleted()
    {
        PassSkippedPoints();
        if (currentEventIndex >= 0 && currentEventIndex < spawnedEventPoints.Count)
        {
            var visual = spawnedEventPoints[currentEventIndex];
            if (visual == null) Log.Warning($"NodePointVisual_v2 not found on event {currentEventIndex}");
            else
            {
                if (currentActiveEventPoint != null) currentActiveEventPoint.MarkAsCurrentEvent(false);
                visual.currentStatus = NodeStatus.Completed;
                visual.UpdateVisuals();
                StartDayFill(visual);
                currentActiveEventPoint = visual;
                completedEventsCount++;
                CheckAndRebuildPathIfBranchCompleted(visual.elementData);
            }
        }
        currentEventIndex++;
        if (currentEventIndex >= 0 && currentEventIndex < spawnedEventPoints.Count && spawnedEventPoints[currentEventIndex] != null)
            spawnedEventPoints[currentEventIndex].MarkAsCurrentEvent(true);
    }

    /// <summary>
    /// A day walked without a completion report (a building passed by) still takes its point: the points
    /// before the day now met or just completed count as walked, so the fills follow the days and the last one fills.
    /// </summary>
    public void PassSkippedPoints()
    {
        if (levelController == null) return;
        int walked = GetEventPointIndexForNode(levelController.currentSubLevel, levelController.currentEventIndexInNode);
        while (currentEventIndex >= 0 && currentEventIndex < walked && currentEventIndex < spawnedEventPoints.Count)
        {
            var passed = spawnedEventPoints[currentEventIndex];
            if (passed != null)
            {
                passed.currentStatus = NodeStatus.Completed;
                passed.UpdateVisuals();
                passed.MarkAsCurrentEvent(false);
                if (passed.progressVisual != null) passed.progressVisual.FillAmount = 1f;
                completedEventsCount++;
                TryShiftProgress();
            }
            currentEventIndex++;
        }
    }
}
