/*
 * Draws a level's navigation graph as node buttons joined by lines, and keeps both painted with
 * the statuses held by a NavigationNodeStatusManager. DisplayGraph runs the build in a fixed
 * order: clear, initialise statuses, create nodes, then create lines, since buttons read a status
 * as they are made and lines need the node positions. Later changes go through CompleteCurrentNode
 * or ResetGraph, which alter the statuses and then repaint the existing objects through
 * RefreshNodeVisuals. A press goes through OnNodeClicked, which hands the node's settings, graph,
 * index and chapter to the LevelController.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>
/// The graph view (the level view when the days strip is switched off): the level's map as node buttons
/// at their authored places with lines between them, coloured by status; a node starts when its button
/// is pressed, and only while it is Available.
/// </summary>
public sealed class LevelNavigationUI : Component
{
    public RectTransform? graphContainer;
    public RectTransform? linesContainer;
    public GameObject? nodeButtonPrefab;
    public GameObject? linePrefab;
    public LevelController? levelController;
    /// <summary>
    /// Scales the buttons only; the spacing between them comes from widthScale and heightScale.
    /// </summary>
    public float nodeScale = 1f;
    public float widthScale = 1f;
    public float heightScale = 1f;
    /// <summary>
    /// Serves as the gap above the top row in NodePosition, and as the gap at both ends in
    /// AdjustGraphContainerSize.
    /// </summary>
    public float bottomOffset = 200f;
    /// <summary>
    /// Used only for lines built without linePrefab, whereas lineWidth sets the thickness of both
    /// kinds.
    /// </summary>
    public Color lineColor = new(0.8f, 0.8f, 0.8f, 0.8f);
    public float lineWidth = 3f;
    public NavigationGraphData? currentGraph;
    public ChaptersManager? chaptersManager;
    /// <summary>
    /// Keyed by the node's index in currentGraph.nodes. Null entries in that list get no key, so
    /// the keys can have gaps.
    /// </summary>
    public readonly Dictionary<int, RectTransform> nodePositions = new();
    /// <summary>
    /// Holds only lines whose object carries a ConnectionLineVisual; a line built without
    /// linePrefab is not listed and keeps lineColor through every refresh.
    /// </summary>
    public readonly List<ConnectionLineVisual> connectionLines = new();
    public NavigationNodeStatusManager? statusManager;

    protected override void Awake()
    {
        chaptersManager ??= FindObjectOfType<ChaptersManager>(true);
        if (chaptersManager == null) Log.Error("ChaptersManager not found in the scene!");
        levelController ??= FindObjectOfType<LevelController>(true);
        if (levelController == null) Log.Warning("LevelController not found in the scene! Assign it manually or ensure it exists.");
        // Until this has run, the status queries below answer Locked or false.
        statusManager = GameObject.AddComponent<NavigationNodeStatusManager>();
    }

    public void DisplayCurrentLevelGraph()
    {
        if (chaptersManager == null)
        {
            Log.Error("ChaptersManager is not assigned!");
            return;
        }
        var level = chaptersManager.GetCurrentLevel();
        if (level is null) Log.Warning("Current level not found!");
        else if (level.navigationGraph is null) Log.Warning("Level " + level.levelName + " does not have a navigation graph!");
        else DisplayGraph(level.navigationGraph);
    }

    public void DisplayGraph(NavigationGraphData? graphData)
    {
        if (graphData is null)
        {
            Log.Warning("No NavigationGraphData provided to display!");
            return;
        }
        // Showing the same graph object again only repaints it. InitializeGraph is not called
        // here, so completed nodes keep their status.
        if (ReferenceEquals(graphData, currentGraph))
        {
            RefreshNodeVisuals();
            return;
        }
        ClearGraph();
        currentGraph = graphData;
        nodePositions.Clear();
        // Has to come before CreateNodes, because each button takes its first look from
        // GetNodeStatus.
        statusManager?.InitializeGraph(graphData);
        CreateNodes();
        CreateLines();
    }

    /// <summary>A lost level starts over: every status as authored again, the start node open.</summary>
    public void ResetGraph()
    {
        if (currentGraph is null || statusManager is null) return;
        statusManager.InitializeGraph(currentGraph);
        RefreshNodeVisuals();
    }

    public void CompleteCurrentNode(int nodeIndex)
    {
        if (statusManager is null) return;
        statusManager.CompleteNode(nodeIndex);
        // Repaints all tracked buttons and lines rather than one button, since a line's status
        // depends on the nodes at both its ends.
        RefreshNodeVisuals();
    }

    public bool IsNodeAvailable(int nodeIndex) => statusManager is not null && statusManager.IsNodeAvailable(nodeIndex);

    public bool IsNodeCompleted(int nodeIndex) => statusManager is not null && statusManager.IsNodeCompleted(nodeIndex);

    public NodeStatus GetNodeStatus(int nodeIndex) => statusManager?.GetNodeStatus(nodeIndex) ?? NodeStatus.Locked;

    public void ClearGraph()
    {
        if (graphContainer is null)
        {
            Log.Error("Graph Container is not assigned!");
            return;
        }
        // No offsets from its anchors, at both corners.
        graphContainer.SizeDelta = Vector2.Zero;
        graphContainer.AnchoredPosition = Vector2.Zero;
        DestroyChildren(graphContainer);
        // When there is no separate container, CreateLines puts the lines in graphContainer, so
        // the call above has already removed them.
        if (linesContainer is not null) DestroyChildren(linesContainer);
        nodePositions.Clear();
        connectionLines.Clear();
    }

    private static void DestroyChildren(Transform parent)
    {
        // Runs backwards because detaching a child shortens the list; counting up would skip every
        // second child.
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            // Detached at once, so the new map's children are the only ones counted.
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
    }

    private void CreateNodes()
    {
        var nodes = currentGraph?.nodes;
        if (nodes is null || nodes.Count == 0)
        {
            Log.Warning("No nodes to create!");
            return;
        }
        if (nodeButtonPrefab is null)
        {
            Log.Error("Node Button Prefab is not assigned!");
            return;
        }
        CalculateGraphBounds(out float minX, out float maxX, out float minY, out float maxY);
        // A null entry is skipped but still uses up its index, so indices keep matching the
        // authored list and the connectedNodes that refer to it.
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i] is { } node) CreateNodeButton(node, i, minX, maxX, minY, maxY);
        AdjustGraphContainerSize(minY, maxY);
    }

    /// <summary>
    /// With no usable node the range stays inverted, min at float.MaxValue and max at
    /// float.MinValue. CreateNodes returns early on an empty list, but a list holding only nulls
    /// does reach this state.
    /// </summary>
    public void CalculateGraphBounds(out float minX, out float maxX, out float minY, out float maxY)
    {
        minX = minY = float.MaxValue;
        maxX = maxY = float.MinValue;
        foreach (var node in currentGraph?.nodes ?? [])
        {
            if (node is null) continue;
            minX = MathF.Min(minX, node.editorPosition.X);
            maxX = MathF.Max(maxX, node.editorPosition.X);
            minY = MathF.Min(minY, node.editorPosition.Y);
            maxY = MathF.Max(maxY, node.editorPosition.Y);
        }
    }

    /// <summary>A node's place under the container's top centre: the graph centred across and hanging down.</summary>
    public static Vector2 NodePosition(Vector2 editor, float minX, float maxX, float minY, float containerWidth, float widthScale, float heightScale, float bottomOffset) =>
        new((editor.X - minX) * widthScale + (containerWidth - (maxX - minX) * widthScale) * 0.5f - containerWidth * 0.5f,
            -(editor.Y - minY) * heightScale - bottomOffset);

    private void CreateNodeButton(NavigationNode node, int nodeIndex, float minX, float maxX, float minY, float maxY)
    {
        // Needs graphContainer and nodeButtonPrefab to be set. The container's current width is
        // read below for placement, though it cancels out: with X from 100 to 500, widthScale 1
        // and width 1000, the end nodes land at -200 and 200, as they would at any other width.
        // The node with the lowest editor Y sits at -bottomOffset, and larger Y values go further
        // down.
        var copy = Instantiate(nodeButtonPrefab!, graphContainer, false);
        copy.SetActive(true);
        copy.Name = "Node " + nodeIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (copy.Transform is RectTransform rt)
        {
            rt.AnchoredPosition = NodePosition(node.editorPosition, minX, maxX, minY, graphContainer!.Rect.Width, widthScale, heightScale, bottomOffset);
            rt.LocalScale = new Vector3(nodeScale, nodeScale, nodeScale);
            nodePositions[nodeIndex] = rt;
        }
        // A prefab without NavigationNodeButton gets only its colour and name here, and
        // RefreshNodeVisuals leaves it alone, so its look does not follow its status.
        if (copy.GetComponent<NavigationNodeButton>() is { } visual) visual.Setup(node, nodeIndex, GetNodeStatus(nodeIndex));
        else SetupSimpleButton(copy, node);
        // The lambda captures this call's own parameter, so each button reports its own index.
        if (copy.GetComponent<Button>() is { } button) button.OnClick.AddListener(() => OnNodeClicked(nodeIndex));
    }

    private static void SetupSimpleButton(GameObject nodeButton, NavigationNode node)
    {
        if (nodeButton.GetComponent<Image>() is { } image) image.Color = node.nodeColor;
        if (nodeButton.GetComponentInChildren<Label>() is { } label) label.Text = node.nodeName;
    }

    private void AdjustGraphContainerSize(float minY, float maxY)
    {
        // With bottomOffset 200, a Y span of 600 and heightScale 1, this is 200 + 600 + 200 =
        // 1000. The container only grows to it; ClearGraph zeroes SizeDelta before each build, so
        // one map's extra height does not carry over to the next.
        float needed = bottomOffset + (maxY - minY) * heightScale + bottomOffset;
        if (graphContainer!.Rect.Height < needed) graphContainer.SetSizeWithCurrentAnchors(1, needed);
        var scroll = graphContainer.GetComponentInParent<ScrollRect>();
        if (scroll is null) return;
        // The layout is rebuilt first so that the scroll position is applied against the new
        // height.
        LayoutRebuilder.ForceRebuildLayoutImmediate(graphContainer);
        scroll.VerticalNormalizedPosition = 0f;
    }

    private void CreateLines()
    {
        var nodes = currentGraph?.nodes;
        if (nodes is null) return;
        var container = linesContainer ?? graphContainer;
        if (container is null)
        {
            Log.Error("No container for lines!");
            return;
        }
        for (int from = 0; from < nodes.Count; from++)
        {
            if (nodes[from] is not { } node || !nodePositions.TryGetValue(from, out var start)) continue;
            // Targets that are out of range or have no button are passed over silently. Links are
            // directed: two nodes that list each other get two lines.
            foreach (int to in node.connectedNodes)
                if (to >= 0 && to < nodes.Count && nodePositions.TryGetValue(to, out var end))
                    DrawLine(container, start.AnchoredPosition, end.AnchoredPosition, from, to);
        }
    }

    private void DrawLine(RectTransform container, Vector2 start, Vector2 end, int fromNodeIndex, int toNodeIndex)
    {
        GameObject line;
        if (linePrefab is null)
        {
            line = new GameObject("ConnectionLine");
            line.AddComponent<RectTransform>().SetParent(container, false);
            var image = line.AddComponent<Image>();
            image.SetSprite("UI/White");
            image.Color = lineColor;
            // Keeps the line from taking presses meant for a button.
            image.RaycastTarget = false;
        }
        else
        {
            line = Instantiate(linePrefab, container, false);
            line.SetActive(true);
            if (line.GetComponent<Image>() is { } image) image.RaycastTarget = false;
        }
        var rt = (RectTransform)line.Transform;
        // The pivot is the middle of the left edge, so the line starts at the first node, and both
        // its length and its rotation extend from there. From (-200, -200) to (200, -500) the
        // difference is (400, -300), giving a length of 500 and an angle of about -36.9 degrees.
        rt.Pivot = new Vector2(0f, 0.5f);
        // Anchored where the buttons are, so the line runs from centre to centre.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = start;
        var d = end - start;
        rt.SizeDelta = new Vector2(d.Length(), lineWidth);
        rt.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        // Under the buttons.
        rt.SetAsFirstSibling();
        if (line.GetComponent<ConnectionLineVisual>() is not { } visual) return;
        visual.currentStatus = DetermineLineStatus(fromNodeIndex, toNodeIndex);
        visual.fromNodeIndex = fromNodeIndex;
        visual.toNodeIndex = toNodeIndex;
        visual.UpdateVisuals();
        connectionLines.Add(visual);
    }

    /// <summary>Locked unless the line leaves a Completed node; then the status of the node it leads to.</summary>
    public NodeStatus DetermineLineStatus(int fromNodeIndex, int toNodeIndex)
    {
        if (statusManager is null || GetNodeStatus(fromNodeIndex) != NodeStatus.Completed) return NodeStatus.Locked;
        return GetNodeStatus(toNodeIndex);
    }

    public void RefreshNodeVisuals()
    {
        var nodes = currentGraph?.nodes;
        if (nodes is null) return;
        // Runs Setup again on the existing buttons, so Setup must bear repeated calls; positions
        // and click listeners are not touched here.
        foreach (var (index, rt) in nodePositions)
            if (index < nodes.Count && nodes[index] is { } node && rt.GetComponent<NavigationNodeButton>() is { } visual)
                visual.Setup(node, index, GetNodeStatus(index));
        foreach (var line in connectionLines)
        {
            line.currentStatus = DetermineLineStatus(line.fromNodeIndex, line.toNodeIndex);
            line.UpdateVisuals();
        }
    }

    /// <summary>A node's button: only an Available node starts (a done node is not played again).</summary>
    public void OnNodeClicked(int nodeIndex)
    {
        var nodes = currentGraph?.nodes;
        if (nodes is null || nodeIndex < 0 || nodeIndex >= nodes.Count || nodes[nodeIndex] is not { } node)
        {
            Log.Error($"Invalid node index: {nodeIndex}");
            return;
        }
        // Checked at the moment of the press, against the manager rather than the button's look.
        // Starting a node changes no status here; that is left to CompleteCurrentNode.
        if (GetNodeStatus(nodeIndex) != NodeStatus.Available)
        {
            Log.Warning($"Node {nodeIndex} is not available!");
            return;
        }
        Log.Info($"Node {nodeIndex} clicked: {node.nodeName}");
        // May be null when no chapter matches; the sublevel is still started with it.
        var chapter = GetCurrentChapter();
        if (levelController != null) levelController.OnSublevelStarted(node.sublevelSettings, currentGraph, nodeIndex, chapter);
        else Log.Warning("LevelController is not assigned! Cannot start sublevel.");
    }

    public ChapterData? GetCurrentChapter()
    {
        var all = chaptersManager ? chaptersManager!.chapters?.allChapters : null;
        if (all is null)
        {
            Log.Warning("Chapters data is not assigned!");
            return null;
        }
        // currentLevelIndex counts levels across all chapters in order, and offset is the index of
        // the current chapter's first level. With chapters of 3 and 4 levels, index 4 misses 0 to
        // 2 and falls in 3 to 6, so the second is returned. A null chapter counts as zero levels
        // and can't match; a negative or too large index ends in the warning.
        int index = chaptersManager!.currentLevelIndex, offset = 0;
        foreach (var chapter in all)
        {
            int n = chapter?.GetLevelCount() ?? 0;
            if (index >= offset && index < offset + n) return chapter;
            offset += n;
        }
        Log.Warning($"Chapter for level index {index} not found!");
        return null;
    }
}
