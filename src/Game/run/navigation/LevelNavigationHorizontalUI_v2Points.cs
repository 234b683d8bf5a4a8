using System.Collections;
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>
/// The strip's points: one per day of the path with its width, status look, day number, node icon and
/// unknown-road mark; the current day's highlight; the fill of a completed day; and, for a path of more
/// than nine days, the window of visible points that hides the rest and shifts six days at a time.
/// </summary>
public sealed partial class LevelNavigationHorizontalUI_v2
{
    public const float EVENT_BASE_WIDTH = 45f;
    public const int MAX_VISIBLE_REGULAR_EVENTS = 9;
    private const int DayDigits = 11;

    /// <summary>The template of one point; it holds a <see cref="NodePointVisual_v2"/>.</summary>
    public GameObject? eventPointPrefab;

    /// <summary>The row that lays the points side by side; its parent is the visible window.</summary>
    public RectTransform? eventsContainer;

    public float fillDuration = 0.5f;
    public int eventsBeforeShift = 6;
    public float shiftScaleDuration = 0.3f;

    public readonly List<NodePointVisual_v2> spawnedEventPoints = new();
    public int currentEventIndex;
    public NodePointVisual_v2? currentActiveEventPoint;
    public int completedEventsCount;
    public float calculatedEventWidth = EVENT_BASE_WIDTH;
    public bool isShiftingProgress = true;

    // Shift batches run so far since the last build; a rebuild on a new route takes the same window.
    private int shiftsDone;
    private Routine? hiddenEvents;
    private readonly List<int> builtPath = new();

    // The points of earlier builds, hidden and set back to the template's look: a build takes them before it makes
    // any, so a new level or a lost one shows its days without making objects. They belong to sparesOf.
    private readonly List<NodePointVisual_v2> sparePoints = new();
    private GameObject? sparesOf;

    // Counts the builds: a fill or a shift still running from an earlier build leaves the points alone, which
    // stand for other days now (it still lays out the row and shifts the window, as before).
    private int pointsBuild;

    private static readonly List<string> dayNames = new();

    private RectTransform? OwnRect => Transform as RectTransform;

    private RectTransform? WindowRect => eventsContainer != null ? eventsContainer.ParentRect : null;

    public void ClearEventPoints()
    {
        foreach (var point in spawnedEventPoints)
            if (point != null) SetAside(point);
        spawnedEventPoints.Clear();
        pointsBuild++;
        activeNodeChoices.Clear();
        currentEventIndex = 0;
        completedEventsCount = 0;
        currentActiveEventPoint = null;
        shiftsDone = 0;
        builtPath.Clear();
    }

    // The points shown were made from sparesOf, the template they go back to.
    private void SetAside(NodePointVisual_v2 point)
    {
        var template = sparesOf != null ? sparesOf.GetComponent<NodePointVisual_v2>() : null;
        // An animator's state cannot be set back to a new copy's: such a point goes, as every point once did.
        if (template == null || point.mainAnimator != null)
        {
            Destroy(point.GameObject);
            return;
        }
        point.ResetTo(template);
        point.GameObject.SetActive(false);
        sparePoints.Add(point);
    }

    // A build from another template than the spares' lets them go.
    private void KeepSparesOf(GameObject prefab)
    {
        if (sparesOf == prefab) return;
        foreach (var spare in sparePoints)
            if (spare != null) Destroy(spare.GameObject);
        sparePoints.Clear();
        sparesOf = prefab;
    }

    /// <summary>
    /// Makes hidden points for a path of this many days on a map of this many nodes now, while the scene is
    /// built, so that a level longer than the ones before copies none and grows no list. A copy stays hidden
    /// and asleep until a build shows it, as one made then would.
    /// </summary>
    public void PreparePoints(int days, int nodes)
    {
        currentNodePath.EnsureCapacity(nodes);
        searchPath.EnsureCapacity(nodes);
        builtPath.EnsureCapacity(nodes);
        visited.EnsureCapacity(nodes);
        savedBranchChoices.EnsureCapacity(nodes);
        activeNodeChoices.EnsureCapacity(nodes);
        if (statusManager != null) statusManager.runtimeNodeStatuses.EnsureCapacity(nodes);
        spawnedEventPoints.EnsureCapacity(days);
        if (days > 0) DayName(days - 1);
        if (eventPointPrefab == null || eventsContainer == null) return;
        eventsContainer.GetComponent<HorizontalOrVerticalLayoutGroup>()?.ReserveChildren(days);
        var template = eventPointPrefab.GetComponent<NodePointVisual_v2>();
        // Points with an animator go at every build: keeping them would not spare a copy.
        if (template == null || template.mainAnimator != null) return;
        KeepSparesOf(eventPointPrefab);
        while (spawnedEventPoints.Count + sparePoints.Count < days)
        {
            var point = Instantiate(eventPointPrefab, eventsContainer, false);
            point.SetActive(false);
            var visual = point.GetComponent<NodePointVisual_v2>()!;
            // Room for the day's number and a node's roads, as its first build would make.
            if (visual.eventDayText != null) visual.eventDayText.ReserveText(DayDigits);
            visual.elementData?.connectedNodes.EnsureCapacity(4);
            visual.PrepareIconScaling();
            sparePoints.Add(visual);
        }
    }

    /// <summary>
    /// The most days a route of the map can have: its longest road from the start to the end node, or every
    /// node's days when no road leads there (the strip then walks them all).
    /// </summary>
    public static int MostDays(NavigationGraphData? graph)
    {
        if (graph is null || graph.nodes.Count == 0) return 0;
        int end = graph.nodes.Count - 1;
        for (int i = graph.nodes.Count - 1; i >= 0; i--)
            if (graph.nodes[i] is { } n && n.connectedNodes.Count == 0)
            {
                end = i;
                break;
            }
        var most = new int[graph.nodes.Count];
        var state = new byte[graph.nodes.Count];
        int days = MostDaysFrom(graph, graph.startNodeIndex, end, most, state);
        if (days >= 0) return days;
        int all = 0;
        foreach (var node in graph.nodes) all += GetEventCount(node);
        return all;
    }

    // Depth first, each node's best kept (-1: the end is out of reach); a road back to a node on the way is not
    // taken, as the route's search takes none.
    private static int MostDaysFrom(NavigationGraphData graph, int index, int end, int[] most, byte[] state)
    {
        if (index < 0 || index >= most.Length || state[index] == 1) return -1;
        if (state[index] == 2) return most[index];
        state[index] = 1;
        var node = graph.nodes[index];
        int next = index == end ? 0 : -1;
        if (node is not null && index != end)
            foreach (int n in node.connectedNodes) next = Math.Max(next, MostDaysFrom(graph, n, end, most, state));
        state[index] = 2;
        return most[index] = next < 0 ? -1 : GetEventCount(node) + next;
    }

    // The first spare point (in the order they were shown) moved to the row's end, or a new copy.
    private GameObject MakePoint(GameObject prefab, RectTransform container)
    {
        while (sparePoints.Count > 0)
        {
            var spare = sparePoints[0];
            sparePoints.RemoveAt(0);
            if (spare == null || spare.Transform.Parent != container) continue;
            spare.Transform.SetAsLastSibling();
            return spare.GameObject;
        }
        return Instantiate(prefab, container, false);
    }

    private static string DayName(int index)
    {
        while (dayNames.Count <= index) dayNames.Add($"Day {dayNames.Count + 1}");
        return dayNames[index];
    }

    /// <summary>Up to nine days share the strip's width; from ten on, ten points fill it and the window shifts.</summary>
    public float CalculateEventWidth(int eventCount)
    {
        var rect = OwnRect;
        if (rect is null)
        {
            Log.Warning($"[{LogSource}] RectTransform not found; the default point width is used.");
            return EVENT_BASE_WIDTH;
        }
        float w = rect.Size.X;
        if (eventCount > MAX_VISIBLE_REGULAR_EVENTS) return w / 10f;
        isShiftingProgress = false;
        float n = eventCount;
        return w / n + (w / n / n - 7.5f);
    }

    public void CreateEventPoints(int eventCount)
    {
        if (eventsContainer == null)
        {
            Log.Error("EventsContainer is null!");
            return;
        }
        if (eventPointPrefab == null)
        {
            Log.Error("EventPointPrefab is null!");
            return;
        }
        if (eventCount <= 0)
        {
            Log.Warning("Event count is 0 or negative!");
            return;
        }
        var graph = currentGraph!;
        KeepSparesOf(eventPointPrefab);
        float width = CalculateEventWidth(eventCount);
        calculatedEventWidth = width;
        builtPath.Clear();
        builtPath.AddRange(currentNodePath);
        int g = 0;
        bool branch = false;
        for (int i = 0; i < currentNodePath.Count; i++)
        {
            int k = currentNodePath[i];
            var node = graph.GetNode(k);
            int days = GetEventCount(node);
            bool isBoss = currentNodePath.Count >= 2 && i == currentNodePath.Count - 1;
            var status = GetNodeStatus(k);
            bool hasBranch = node is not null && node.connectedNodes.Count > 1;
            if (hasBranch) branch = status != NodeStatus.Completed;
            for (int e = 0; e < days; e++)
            {
                var point = MakePoint(eventPointPrefab, eventsContainer);
                point.SetActive(true);
                point.Name = DayName(g);
                if (point.Transform is RectTransform rt) rt.SetSizeWithCurrentAnchors(0, width);
                var layout = point.GetComponent<LayoutElement>() ?? point.AddComponent<LayoutElement>();
                layout.PreferredWidth = width;
                layout.FlexibleWidth = 0f;
                var visual = point.GetComponent<NodePointVisual_v2>();
                if (visual == null) continue;
                var data = visual.elementData;
                if (data != null)
                {
                    data.nodeIndex = k;
                    data.eventIndex = e;
                    data.connectedNodes.Clear();
                    if (node is not null) data.connectedNodes.AddRange(node.connectedNodes);
                    data.connectedNodeActive = -1;
                }
                SetupEventPoint(visual, node, g, e == 0, isBoss, branch, hasBranch, status);
                if (visual.progressVisual != null) visual.progressVisual.FillAmount = 0f;
                spawnedEventPoints.Add(visual);
                g++;
            }
        }
        FitContainer();
        if (spawnedEventPoints.Count == 0) return;
        spawnedEventPoints[0].MarkAsCurrentEvent(true);
        currentActiveEventPoint = spawnedEventPoints[0];
    }

    private static void SetupEventPoint(NodePointVisual_v2 visual, NavigationNode? node, int globalEventIndex, bool isMainEvent, bool isBoss,
        bool foundUncompletedBranch, bool hasBranch, NodeStatus nodeStatus)
    {
        visual.currentStatus = nodeStatus;
        visual.UpdateVisuals();
        visual.MarkAsUnknownPath(foundUncompletedBranch && !hasBranch);
        visual.SetProgressBgVisualActive(!isBoss);
        if (isMainEvent)
        {
            var main = visual.Transform.Find("MainEvent");
            if (main is not null) main.GameObject.SetActive(true);
            var icon = IconOf(node);
            if (icon is not null) visual.SetMainIcon(icon);
        }
        Span<char> day = stackalloc char[DayDigits];
        (globalEventIndex + 1).TryFormat(day, out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        visual.SetEventDayText(day[..digits]);
    }

    private static Sprite? IconOf(NavigationNode? node)
    {
        var name = node?.sublevelSettings?.GetIcon();
        return string.IsNullOrEmpty(name) || !SpriteLibrary.Contains(name) ? null : SpriteLibrary.Get(name);
    }

    /// <summary>Each point takes its node's status from the table again; the unknown marks follow.</summary>
    public void RefreshNodeVisuals()
    {
        if (spawnedEventPoints.Count == 0 || statusManager == null) return;
        foreach (var point in spawnedEventPoints)
        {
            if (point == null || point.elementData == null) continue;
            point.currentStatus = GetNodeStatus(point.elementData.nodeIndex);
            point.UpdateVisuals();
        }
        UpdateUnknownPathIcons();
    }

    /// <summary>Behind a branch node whose road is not chosen, the days of the following nodes show the unknown mark.</summary>
    public void UpdateUnknownPathIcons()
    {
        var graph = currentGraph;
        if (spawnedEventPoints.Count == 0 || graph is null) return;
        bool unknown = false;
        foreach (int n in currentNodePath)
        {
            var node = graph.GetNode(n);
            if (node is null) continue;
            bool branch = node.connectedNodes.Count > 1;
            bool uncompletedBranch = branch && GetNodeStatus(n) != NodeStatus.Completed;
            int days = GetEventCount(node);
            for (int e = 0; e < days; e++)
            {
                int p = GetEventPointIndexForNode(n, e);
                if (p >= 0 && p < spawnedEventPoints.Count && spawnedEventPoints[p] != null)
                    spawnedEventPoints[p].MarkAsUnknownPath(unknown && !uncompletedBranch);
            }
            if (uncompletedBranch)
            {
                if (!savedBranchChoices.ContainsKey(n)) unknown = true;
            }
            else if (branch) unknown = false;
        }
    }

    /// <summary>Icons are shown for every node up to and including the first branch node whose road is still open.</summary>
    public void UpdateEventIconsFromPath()
    {
        var graph = currentGraph;
        if (spawnedEventPoints.Count == 0 || graph is null) return;
        int stop = FindNextUncompletedBranch();
        for (int i = 0; i < currentNodePath.Count && (stop == -1 || i <= stop); i++)
        {
            var node = graph.GetNode(currentNodePath[i]);
            if (node?.sublevelSettings is null) continue;
            int p = GetEventPointIndexForNode(currentNodePath[i], 0);
            if (p < 0 || p >= spawnedEventPoints.Count || spawnedEventPoints[p] == null) continue;
            var icon = IconOf(node);
            if (icon is null) continue;
            spawnedEventPoints[p].SetMainIcon(icon);
            spawnedEventPoints[p].MarkAsUnknownPath(false);
        }
    }

    public void UpdateIconsAfterPathChange()
    {
        UpdateUnknownPathIcons();
        UpdateEventIconsFromPath();
    }

    public int FindNextUncompletedBranch()
    {
        var graph = currentGraph;
        if (graph is null) return -1;
        for (int i = 0; i < currentNodePath.Count; i++)
        {
            int n = currentNodePath[i];
            var node = graph.GetNode(n);
            if (node is null || node.connectedNodes.Count <= 1) continue;
            if (!IsNodeFullyCompleted(n) && !savedBranchChoices.ContainsKey(n)) return i;
        }
        return -1;
    }

    public bool IsNodeFullyCompleted(int nodeIndex)
    {
        var groups = currentGraph?.GetNode(nodeIndex)?.sublevelSettings?.spawnEvents;
        if (groups is null) return false;
        int done = 0;
        foreach (var point in spawnedEventPoints)
            if (point != null && point.elementData != null && point.elementData.nodeIndex == nodeIndex && point.currentStatus == NodeStatus.Completed) done++;
        return done >= groups.Count;
    }

    // ---- Fill and window ----

    // The fills of completed days, kept and started again, so that a day's end makes nothing once warm. Two days
    // may fill at once (a day won while the last still fills): a fill still running keeps its body.
    private readonly List<DayFill> dayFills = new(2);

    private void StartDayFill(NodePointVisual_v2 visual)
    {
        // A copy of the strip holds the original's fills: it makes its own.
        var free = KeptRoutine.FreeIn(dayFills, this);
        if (free is null) dayFills.Add(free = new DayFill(this));
        free.Of(visual).Start();
    }

    /// <summary>
    /// As a routine of frames: the point's bar fills from where it stands to full over the fill time (left alone
    /// once the points are built again), then the point's highlight goes and the window may shift.
    /// </summary>
    internal sealed class DayFill(LevelNavigationHorizontalUI_v2 strip) : KeptRoutine(strip)
    {
        private NodePointVisual_v2? visual;
        private Image? bar;
        private int build;
        private float start, elapsed;
        private bool begun;

        public DayFill Of(NodePointVisual_v2 point)
        {
            Begin();
            visual = point;
            begun = false;
            return this;
        }

        protected override bool Step()
        {
            if (!begun)
            {
                begun = true;
                build = strip.pointsBuild;
                bar = visual!.progressVisual;
                if (bar == null)
                {
                    Log.Warning("ProgressVisual Image not found in NodePointVisual_v2");
                    return End();
                }
                if (bar.Type != ImageType.Filled) bar.Type = ImageType.Filled;
                start = bar.FillAmount;
                elapsed = 0f;
            }
            if (elapsed < strip.fillDuration)
            {
                elapsed += Time.DeltaTime;
                if (build == strip.pointsBuild) bar!.FillAmount = start + (1f - start) * Math.Clamp(elapsed / strip.fillDuration, 0f, 1f);
                return Yield(null);
            }
            if (build == strip.pointsBuild) bar!.FillAmount = 1f;
            return End();
        }

        private bool End()
        {
            var point = visual!;
            (visual, bar) = (null, null);
            if (build == strip.pointsBuild) point.MarkAsCurrentEvent(false);
            strip.TryShiftProgress();
            return false;
        }
    }

    private void StartHiddenEvents()
    {
        StopRoutine(hiddenEvents);
        hiddenEvents = GameObject.ActiveInHierarchy ? (settling is not null && settling.IsFreeFor(this) ? settling : settling = new Settling(this)).Again().Start() : null;
        // A strip built while hidden lays its window out at once.
        if (hiddenEvents is null) InitializeHiddenEvents();
    }

    // The layout is measured only after it has settled (two frames), in a kept body: a strip shown again makes nothing.
    private Settling? settling;

    internal sealed class Settling(LevelNavigationHorizontalUI_v2 strip) : KeptRoutine(strip)
    {
        private int frames;

        public Settling Again()
        {
            Begin();
            frames = 0;
            return this;
        }

        protected override bool Step()
        {
            if (frames++ < 2) return Yield(null);
            strip.hiddenEvents = null;
            strip.InitializeHiddenEvents();
            return false;
        }
    }

    /// <summary>The regular points the window shows next to the boss point.</summary>
    private int VisibleCount()
    {
        var window = WindowRect;
        return window is null ? 0 : Math.Max(0, (int)MathF.Floor(window.Size.X / calculatedEventWidth) - 1);
    }

    public void InitializeHiddenEvents()
    {
        if (eventsContainer == null)
        {
            Log.Warning("InitializeHiddenEvents: eventsContainer is null");
            return;
        }
        var window = WindowRect;
        if (window is null)
        {
            Log.Warning("InitializeHiddenEvents: parentRect is null");
            return;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(eventsContainer);
        if (eventsContainer.Size.X <= window.Size.X || !isShiftingProgress) return;
        int visible = VisibleCount();
        for (int i = visible; i < spawnedEventPoints.Count - 1; i++) SetShown(spawnedEventPoints[i], 0f);
        FitContainer();
        UpdateBossProgressToBossContainer();
    }

    // A point's width, horizontal scale and alpha together: 0 hides it, 1 shows it.
    private void SetShown(NodePointVisual_v2 point, float k)
    {
        float width = calculatedEventWidth * k;
        if (point.Transform is RectTransform rt)
        {
            rt.SetSizeWithCurrentAnchors(0, width);
            var s = rt.LocalScale;
            rt.LocalScale = new Vector3(k, s.Y, s.Z);
        }
        var layout = point.GetComponent<LayoutElement>();
        if (layout != null) layout.PreferredWidth = width;
        if (point.progressCanvasGroup != null) point.progressCanvasGroup.Alpha = k;
    }

    /// <summary>Every sixth completed day the window moves on six days, while it would still end before the boss point.</summary>
    public void TryShiftProgress()
    {
        if (eventsBeforeShift <= 0 || completedEventsCount < eventsBeforeShift || completedEventsCount % eventsBeforeShift != 0 || !ShouldPerformShift()) return;
        shiftsDone++;
        StartRoutine(ShrinkEventBatch(completedEventsCount - eventsBeforeShift));
    }

    public bool ShouldPerformShift()
    {
        if (eventsContainer == null || WindowRect is null) return false;
        return completedEventsCount + VisibleCount() - 1 < spawnedEventPoints.Count - 1;
    }

    private IEnumerator ShrinkEventBatch(int start)
    {
        if (WindowRect is null)
        {
            Log.Warning("ShrinkEventBatch: parentRect is null");
            yield break;
        }
        int visible = VisibleCount();
        int bossIndex = spawnedEventPoints.Count - 1;
        for (int j = 0; j < eventsBeforeShift; j++)
        {
            int index = start + j;
            if (index < 0 || index >= spawnedEventPoints.Count) continue;
            var show = index + visible < bossIndex ? spawnedEventPoints[index + visible] : null;
            yield return ShrinkAndShowEvents(spawnedEventPoints[index], show);
        }
        UpdateBossProgressToBossContainer();
    }

    private IEnumerator ShrinkAndShowEvents(NodePointVisual_v2 eventToShrink, NodePointVisual_v2? eventToShow)
    {
        if (eventToShrink.Transform is not RectTransform) yield break;
        int build = pointsBuild;
        float shrinkFrom = Shown(eventToShrink, 1f), showFrom = eventToShow is null ? 0f : Shown(eventToShow, 0f);
        float elapsed = 0f;
        while (elapsed < shiftScaleDuration)
        {
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / shiftScaleDuration, 0f, 1f);
            if (build == pointsBuild)
            {
                SetShown(eventToShrink, shrinkFrom + (0f - shrinkFrom) * t);
                if (eventToShow is not null) SetShown(eventToShow, showFrom + (1f - showFrom) * t);
            }
            FitContainer();
            yield return null;
        }
        if (build == pointsBuild)
        {
            SetShown(eventToShrink, 0f);
            if (eventToShow is not null) SetShown(eventToShow, 1f);
        }
        FitContainer();
    }

    // How far a point is shown now, from its alpha (or its width without one).
    private float Shown(NodePointVisual_v2 point, float fallback)
    {
        if (point.progressCanvasGroup != null) return point.progressCanvasGroup.Alpha;
        return point.Transform is RectTransform rt && calculatedEventWidth > 0f ? rt.Size.X / calculatedEventWidth : fallback;
    }

    /// <summary>The boss point shows its connector while the point before it is hidden.</summary>
    public void UpdateBossProgressToBossContainer()
    {
        int n = spawnedEventPoints.Count;
        if (n < 2) return;
        var last = spawnedEventPoints[n - 1];
        if (last == null || spawnedEventPoints[n - 2] == null || spawnedEventPoints[n - 2].Transform is not RectTransform before) return;
        last.SetProgressToBossContainerActive(before.Size.X <= 0.01f);
    }

    // Up to nine days the row is fitted into the window; a longer row runs on past it, the window showing its start.
    private void FitContainer()
    {
        var container = eventsContainer;
        var window = WindowRect;
        if (container == null || window is null) return;
        float width = 0f;
        foreach (var point in spawnedEventPoints)
            if (point != null && point.Transform is RectTransform rt) width += rt.Size.X;
        container.SetSizeWithCurrentAnchors(0, isShiftingProgress ? width : MathF.Min(width, window.Size.X));
        LayoutRebuilder.ForceRebuildLayoutImmediate(container);
    }

    // ---- A new route ----

    private bool PointsFollowPath()
    {
        if (builtPath.Count != currentNodePath.Count) return false;
        for (int i = 0; i < builtPath.Count; i++)
            if (builtPath[i] != currentNodePath[i]) return false;
        return true;
    }

    // The points are made again for the new route; the days done keep their looks, fill, window and choices.
    private void RebuildPointsOnRoute()
    {
        if (currentGraph is null || spawnedEventPoints.Count == 0) return;
        int done = currentEventIndex, completed = completedEventsCount, shifts = shiftsDone;
        var choices = new Dictionary<int, int>(activeNodeChoices);
        ClearEventPoints();
        foreach (var (node, chosen) in choices) activeNodeChoices[node] = chosen;
        isShiftingProgress = true;
        int total = CalculateTotalEventCount();
        CreateEventPoints(total);
        foreach (var point in spawnedEventPoints)
        {
            var data = point.elementData;
            if (data != null && savedBranchChoices.TryGetValue(data.nodeIndex, out int chosen)) data.connectedNodeActive = chosen;
        }
        spawnedEventPoints[0].MarkAsCurrentEvent(false);
        for (int i = 0; i < done && i < spawnedEventPoints.Count; i++)
        {
            spawnedEventPoints[i].SetStatus(NodeStatus.Completed);
            if (spawnedEventPoints[i].progressVisual != null) spawnedEventPoints[i].progressVisual!.FillAmount = 1f;
        }
        currentEventIndex = done;
        completedEventsCount = completed;
        if (done < spawnedEventPoints.Count) spawnedEventPoints[done].MarkAsCurrentEvent(true);
        currentActiveEventPoint = done > 0 && done <= spawnedEventPoints.Count ? spawnedEventPoints[done - 1] : null;
        WriteTotalText(total);
        if (cachedCurrentDay > 0) ShowCounter(Math.Min(cachedCurrentDay, total));
        LayOutWindowAfterShifts(shifts);
    }

    private void LayOutWindowAfterShifts(int shifts)
    {
        StopRoutine(hiddenEvents);
        hiddenEvents = null;
        InitializeHiddenEvents();
        if (!isShiftingProgress) return;
        int visible = VisibleCount(), bossIndex = spawnedEventPoints.Count - 1;
        for (int s = 0; s < shifts; s++)
            for (int j = 0; j < eventsBeforeShift; j++)
            {
                int index = s * eventsBeforeShift + j;
                if (index >= bossIndex) break;
                SetShown(spawnedEventPoints[index], 0f);
                if (index + visible < bossIndex) SetShown(spawnedEventPoints[index + visible], 1f);
            }
        shiftsDone = shifts;
        FitContainer();
        UpdateBossProgressToBossContainer();
    }
}
