using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Tweening;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using static Brakmoor.Tests.Run.LevelMaps;

namespace Brakmoor.Tests.Run;

/// <summary>The days strip over levels made in code: the route it follows, its days and counter, its points and window.</summary>
public sealed class DaysStripTests
{
    private static SublevelEvent Chest(string id) => Event(SublevelEventType.Chest, id);

    private static NavigationNode Days(string name, int[] next, int days, string id) =>
        Node(name, next, Enumerable.Range(0, days).Select(d => Chest($"{id}{d}")).ToArray());

    /// <summary>Start → crossroad → a short left road (1 day) or a long right one (3 days) → Finish.</summary>
    private static LevelData Fork() => Level("fork",
        Days("Start", [1], 1, "s"),
        Days("Crossroad", [2, 3], 1, "x"),
        Days("Left", [4], 1, "l"),
        Days("Right", [4], 3, "r"),
        Days("Finish", [], 1, "f"));

    // A crossroad whose roads meet again before a second crossroad.
    private static LevelData TwoForks() => Level("two forks",
        Days("Start", [1], 1, "s"),
        Days("Crossroad", [2, 3], 1, "x"),
        Days("Left", [4], 1, "l"),
        Days("Right", [4], 1, "r"),
        Days("Second crossroad", [5, 6], 2, "y"),
        Days("Left again", [7], 1, "m"),
        Days("Right again", [7], 1, "n"),
        Days("Finish", [], 1, "f"));

    private static LevelData Straight() => Level("straight", Days("Start", [1], 2, "s"), Days("Road", [2], 1, "m"), Days("Finish", [], 2, "f"));

    // The end node is the highest-index node without successors; the start cannot reach it here, so every node is walked.
    private static LevelData Broken() => Level("broken", Days("Start", [1], 1, "s"), Days("Dead end", [], 1, "d"), Days("Finish", [], 1, "f"));

    public static TheoryData<string, int, int[], int, string[], int[], string[]> Routes => new()
    {
        // level, crossroad choice (-1 none), route at the start, its days, events played, the counter after each day (the last is the route's days),
        // and the days-to-go line after each day (the days after the one ahead), also inside a node of several days
        { "straight", -1, [0, 1, 2], 5, ["s0", "s1", "m0", "f0", "f1"], [2, 3, 4, 5, 5], ["3 days to go", "2 days to go", "1 day to go", "Last day", "Last day"] },
        { "fork", -1, [0, 1, 2, 4], 4, ["s0", "x0", "l0", "f0"], [2, 3, 4, 4], ["2 days to go", "1 day to go", "Last day", "Last day"] },
        { "fork", 3, [0, 1, 2, 4], 4, ["s0", "x0", "r0", "r1", "r2", "f0"], [2, 3, 4, 5, 6, 6], ["2 days to go", "3 days to go", "2 days to go", "1 day to go", "Last day", "Last day"] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_strip_routes_the_level_counts_its_days_and_after_the_k_th_day_the_counter_shows_k_plus_1_up_to_the_total(string level, int choice, int[] route, int days, string[] played, int[] counter, string[] lines)
    {
        using var rig = new LevelRunRig(level == "fork" ? Fork() : Straight());
        var strip = rig.run.Strip;
        rig.Level.OnLevelStart();
        Assert.Equal(route, strip.currentNodePath);
        Assert.Equal(days, strip.spawnedEventPoints.Count);
        Assert.Equal(1, strip.CurrentDay);
        Assert.Equal($"<color=white><size=57>1</size></color><color=#FFCE54><size=37>/{days}</size></color>", strip.currentDayNumberText!.Text);
        Assert.Equal($"Survive {days} days", strip.daysText!.Text);

        var seen = new List<int>();
        var seenLines = new List<string>();
        LevelBus.OnEventCompleted += () => { seen.Add(strip.CurrentDay); seenLines.Add(strip.daysText.Text); };
        rig.PlayThrough(ev =>
        {
            if (ev.id == "x0" && choice >= 0) strip.SetConnectedNodeActive(1, choice);
        });
        Assert.Equal(played, rig.handler.events.Select(e => e.id));
        Assert.Contains("LevelCompleted True index 1", rig.Moments);
        Assert.Equal(counter, seen);
        Assert.Equal(lines, seenLines);
        Assert.Equal($"<color=white><size=57>{counter[^1]}</size></color><color=#FFCE54><size=37>/{counter[^1]}</size></color>", strip.currentDayNumberText.Text);
        Assert.All(strip.spawnedEventPoints, p => Assert.Equal(NodeStatus.Completed, p.currentStatus));
        Assert.All(strip.spawnedEventPoints.SkipLast(1), p => Assert.Equal(1f, p.progressVisual!.FillAmount));
    }

    [Fact]
    public void A_building_passed_by_takes_its_point_and_every_later_day_fills_its_own_up_to_the_last()
    {
        using var rig = new LevelRunRig(Level("building",
            Node("Start", [1], Chest("s0"), Event(SublevelEventType.Interior, "b"), Chest("s1")),
            Node("Finish", [], Chest("f0"), Chest("f1"))));
        var strip = rig.run.Strip;
        rig.Level.OnLevelStart();
        var filled = new List<string>();
        string Filled() => string.Concat(strip.spawnedEventPoints.Select(p => p.progressVisual!.FillAmount >= 1f ? 'x' : '.'));

        while (rig.NextEvent(out var ev))
        {
            filled.Add(Filled());
            // Passed by: the building reports no completion, the road goes on.
            if (ev.id == "b") rig.run.Spawner.FinishCurrentSubEvent();
            else rig.Sublevel.CompleteSublevelEvent(true);
        }
        rig.host.AdvanceGameSeconds(2f);
        filled.Add(Filled());

        // As each day comes, the days before it are filled; at the end every one.
        Assert.Equal([".....", "x....", "xx...", "xxx..", "xxxx.", "xxxxx"], filled);
        Assert.All(strip.spawnedEventPoints, p => Assert.Equal(NodeStatus.Completed, p.currentStatus));
    }

    [Fact]
    public void Behind_an_open_crossroad_the_days_are_unknown_but_a_second_crossroad_shows_its_own()
    {
        using var rig = new LevelRunRig(TwoForks());
        var strip = rig.run.Strip;
        rig.Level.OnLevelStart();
        bool Unknown(int node) => strip.spawnedEventPoints.Where(p => p.elementData!.nodeIndex == node).All(p => p.UnknownPathIcon!.ActiveSelf);
        bool Known(int node) => strip.spawnedEventPoints.Where(p => p.elementData!.nodeIndex == node).All(p => !p.UnknownPathIcon!.ActiveSelf);

        Assert.Contains(4, strip.currentNodePath);
        Assert.True(Known(0) && Known(1), "the days up to the first crossroad are known");
        Assert.True(Unknown(2), "the road behind the open crossroad is not known yet");
        Assert.True(Known(4), "the second crossroad's own days show what they are");
        Assert.True(Unknown(strip.currentNodePath[strip.currentNodePath.IndexOf(4) + 1]), "the road behind the second crossroad is not known either");
    }

    [Fact]
    public void Choosing_the_long_road_builds_the_points_on_it_keeping_the_days_done()
    {
        using var rig = new LevelRunRig(Fork());
        var strip = rig.run.Strip;
        rig.Level.OnLevelStart();
        Assert.True(rig.NextEvent(out _));
        rig.Sublevel.CompleteSublevelEvent(true);
        Assert.True(rig.NextEvent(out var fork));
        Assert.Equal("x0", fork.id);
        // Behind the open crossroad the road's days are not known yet.
        Assert.True(strip.spawnedEventPoints[2].UnknownPathIcon!.ActiveSelf);
        Assert.False(strip.spawnedEventPoints[2].MainIcon!.GameObject.ActiveSelf);
        Assert.False(strip.spawnedEventPoints[1].UnknownPathIcon!.ActiveSelf);
        using (var log = new LogCapture())
        {
            Assert.Null(strip.GetNodeElementData(3));
            Assert.True(log.Contains("[LevelNavigationHorizontalUI_v2] NavigationElementData not found for node 3", LogLevel.Warning));
        }

        strip.SetConnectedNodeActive(1, 3);
        Assert.Equal([0, 1, 3, 4], strip.currentNodePath);
        Assert.Equal(6, strip.spawnedEventPoints.Count);
        Assert.Equal([0, 1, 3, 3, 3, 4], strip.spawnedEventPoints.Select(p => p.elementData!.nodeIndex));
        Assert.Equal(NodeStatus.Completed, strip.spawnedEventPoints[0].currentStatus);
        Assert.Equal(1f, strip.spawnedEventPoints[0].progressVisual!.FillAmount);
        Assert.Equal(1, strip.currentEventIndex);
        Assert.True(strip.spawnedEventPoints[1].IsCurrent);
        Assert.Equal(3, strip.GetNodeElementData(1)!.connectedNodeActive);
        Assert.NotNull(strip.GetNodeElementData(3));
        // The road is chosen: its days show their icon again.
        Assert.False(strip.spawnedEventPoints[2].UnknownPathIcon!.ActiveSelf);
        Assert.True(strip.spawnedEventPoints[2].MainIcon!.GameObject.ActiveSelf);
        Assert.EndsWith("/6</size></color>", strip.currentDayNumberText!.Text);

        rig.Sublevel.CompleteSublevelEvent(true);
        Assert.Equal(3, strip.CurrentDay);
        rig.PlayThrough();
        Assert.Equal(["s0", "x0", "r0", "r1", "r2", "f0"], rig.handler.events.Select(e => e.id));
    }

    [Fact]
    public void A_start_that_cannot_reach_the_end_walks_every_node_and_a_wrong_road_changes_nothing()
    {
        using var log = new LogCapture();
        using var rig = new LevelRunRig(Broken());
        var strip = rig.run.Strip;
        rig.Level.OnLevelStart();
        Assert.Equal([0, 1, 2], strip.currentNodePath);
        Assert.True(log.Contains("No path found from node 0 to 2! Using all nodes as fallback.", LogLevel.Warning));

        strip.SetConnectedNodeActive(0, 2);
        Assert.True(log.Contains("[LevelNavigationHorizontalUI_v2] Node 0 does not have connection to node 2!", LogLevel.Warning));
        Assert.True(log.Contains("[LevelNavigationHorizontalUI_v2] Node 0 not found in spawned event points!", LogLevel.Warning));
        Assert.Equal(-1, strip.GetNodeElementData(0)!.connectedNodeActive);
        Assert.Equal([0, 1, 2], strip.currentNodePath);
    }

    [Fact]
    public void A_new_level_on_the_same_map_is_built_afresh()
    {
        var first = Straight();
        var second = Level("again", Days("x", [], 1, "x"));
        second.navigationGraph = first.navigationGraph;
        using var rig = new LevelRunRig(first, second);
        var strip = rig.run.Strip;
        rig.Level.OnLevelStart();
        strip.CompleteCurrentNode(0);
        Assert.Equal(NodeStatus.Completed, strip.spawnedEventPoints[0].currentStatus);
        Assert.Equal(NodeStatus.Completed, strip.GetNodeStatus(0));

        rig.chapters.currentLevelIndex = 1;
        strip.DisplayCurrentLevelGraph(false);
        Assert.Equal(NodeStatus.Available, strip.GetNodeStatus(0));
        Assert.Equal(NodeStatus.Available, strip.spawnedEventPoints[0].currentStatus);

        // The same level shown again is only refreshed.
        strip.CompleteCurrentNode(0);
        var kept = strip.spawnedEventPoints[0];
        strip.DisplayCurrentLevelGraph(false);
        Assert.Same(kept, strip.spawnedEventPoints[0]);
        Assert.Equal(NodeStatus.Completed, strip.GetNodeStatus(0));
    }

    [Theory]
    [InlineData(820f, 5, 189.3f)]
    [InlineData(820f, 9, 820f / 9f + (820f / 9f / 9f - 7.5f))]
    [InlineData(820f, 10, 82f)]
    [InlineData(820f, 12, 82f)]
    public void A_point_is_as_wide_as_its_share_of_the_strip(float width, int days, float expected)
    {
        using var rig = new LevelRunRig(Straight());
        var strip = rig.run.Strip;
        strip.GameObject.SetActive(true);
        ((RectTransform)strip.Transform).SetSizeWithCurrentAnchors(0, width);
        strip.isShiftingProgress = true;
        Assert.Equal(expected, strip.CalculateEventWidth(days), 3);
        Assert.Equal(days > 9, strip.isShiftingProgress);
    }

    [Theory]
    [InlineData(1080, 900f)]
    [InlineData(700, 620f)]
    public void The_strip_fits_the_canvas_width_less_its_margins_up_to_900(int screenWidth, float expected)
    {
        using var rig = new LevelRunRig(Straight());
        var strip = rig.run.Strip;
        strip.GameObject.SetActive(true);
        Screen.SetSize(screenWidth, 1920);
        try
        {
            rig.host.Step();
            Assert.Equal(expected, ((RectTransform)strip.Transform).Size.X, 1);
        }
        finally { Screen.SetSize(1080, 1920); }
    }

    // ---- Points used again ----

    // Two days a node, the last node holding the boss day; each node with an icon of its own.
    private static LevelData Long(int days)
    {
        var nodes = new List<NavigationNode>();
        for (int n = 0; n < days / 2; n++) nodes.Add(Days(n == days / 2 - 1 ? "Finish" : $"N{n}", n == days / 2 - 1 ? [] : [n + 1], 2, $"n{n}-"));
        foreach (var node in nodes) node.sublevelSettings!.icon = "Icon/Camp";
        return Level($"long {days}", nodes.ToArray());
    }

    private static LevelData Shaped(string name) => name switch
    {
        "long" => Long(16),
        "longer" => Long(20),
        "fork" => Fork(),
        "straight" => Straight(),
        _ => TwoForks(),
    };

    // Everything a point shows and holds, part by part: two strips that read alike look and behave alike.
    private static string Look(LevelNavigationHorizontalUI_v2 strip)
    {
        var text = new System.Text.StringBuilder();
        void Part(Brakmoor.Platform.Objects.Transform t, int depth)
        {
            var go = t.GameObject;
            text.Append(' ', depth * 2).Append(go.Name).Append(go.ActiveSelf ? " on" : " off")
                .Append($" at {t.LocalPosition} scale {t.LocalScale} turn {t.LocalRotation}");
            if (t is RectTransform r) text.Append($" rect {r.AnchorMin} {r.AnchorMax} {r.Pivot} {r.AnchoredPosition} {r.SizeDelta}");
            if (go.GetComponent<Image>() is { } i) text.Append($" image {i.Sprite?.Name} {i.Color} {i.Enabled} {i.Type} {i.FillMethod} {i.FillAmount}");
            if (go.GetComponent<Label>() is { } l) text.Append($" label '{l.Text}' {l.Color} {l.Enabled}");
            if (go.GetComponent<CanvasGroup>() is { } g) text.Append($" alpha {g.Alpha}");
            if (go.GetComponent<LayoutElement>() is { } e) text.Append($" layout {e.PreferredWidth} {e.FlexibleWidth} {e.MinWidth} {e.IgnoreLayout}");
            if (go.GetComponent<NavigationElementData>() is { } d)
                text.Append($" node {d.nodeIndex} day {d.eventIndex} next [{string.Join(",", d.connectedNodes)}] chosen {d.connectedNodeActive}");
            if (go.GetComponent<NodePointVisual_v2>() is { } v) text.Append($" status {v.currentStatus} current {v.IsCurrent}");
            text.AppendLine();
            for (int c = 0; c < t.ChildCount; c++) Part(t.GetChild(c), depth + 1);
        }
        var row = strip.eventsContainer!;
        text.AppendLine($"row {row.SizeDelta} width {strip.calculatedEventWidth} day {strip.currentEventIndex} done {strip.completedEventsCount}");
        // The spares are hidden and left out; the shown points stand in the row in the strip's order.
        var shown = Enumerable.Range(0, row.ChildCount).Select(row.GetChild).Where(t => t.GameObject.ActiveSelf).ToList();
        Assert.Equal(strip.spawnedEventPoints.Select(p => p.Transform), shown);
        foreach (var point in shown) Part(point, 0);
        return text.ToString();
    }

    // The days of a level from its start: its look then and after each day won, half-way through the fill and when it has settled.
    private static List<string> Play(LevelRunRig rig)
    {
        var strip = rig.run.Strip;
        var looks = new List<string> { Look(strip) };
        while (rig.NextEvent(out var ev))
        {
            if (ev.id == "x0") strip.SetConnectedNodeActive(1, 3);
            if (ev.id == "y0") strip.SetConnectedNodeActive(4, 6);
            rig.Sublevel.CompleteSublevelEvent(true);
            rig.host.AdvanceGameSeconds(0.25f);
            looks.Add(Look(strip));
            rig.host.AdvanceGameSeconds(2f);
            looks.Add(Look(strip));
        }
        return looks;
    }

    private static void UseIcons()
    {
        foreach (var name in new[] { "Icon/Camp", "Icon/Chest" })
            SpriteLibrary.Register(new Sprite(name, 8, 8, new System.Numerics.Vector2(0.5f, 0.5f)));
    }

    // A level's strip built with the points of a level played before (won, or lost after some days with a fill and
    // a window's shift still under way) looks, day after day, exactly as the strip built with new points.
    [Theory]
    [InlineData("long", "fork", -1)]
    [InlineData("fork", "long", -1)]
    [InlineData("two forks", "long", -1)]
    [InlineData("long", "two forks", 7)]
    [InlineData("long", "long", 7)]
    [InlineData("long", "longer", 7)]
    [InlineData("long", "longer", 1)]
    [InlineData("fork", "straight", 3)]
    [InlineData("two forks", "fork", 4)]
    public void A_strip_built_again_with_the_points_of_an_earlier_level_plays_as_one_built_new(string played, string shown, int lostAfter)
    {
        List<string> fresh;
        using (var rig = new LevelRunRig(Shaped(shown)))
        {
            UseIcons();
            rig.Level.OnLevelStart();
            rig.host.Step(3);
            fresh = Play(rig);
        }

        using var again = new LevelRunRig(Shaped(played), Shaped(shown));
        UseIcons();
        var strip = again.run.Strip;
        again.Level.OnLevelStart();
        again.host.Step(3);
        if (lostAfter > 0)
        {
            // Lost part-way, the last day's fill (on the long road, the window's shift too) still running.
            WinDays(again, lostAfter);
            again.host.AdvanceGameSeconds(0.2f);
            var before = strip.spawnedEventPoints.ToList();
            again.Level.OnLevelLost();
            LevelBus.RaiseOnLevelFinished();
            again.host.Step(3);
            again.chapters.currentLevelIndex = 1;
            again.Level.OnLevelStart();
            Assert.Contains(strip.spawnedEventPoints, p => before.Contains(p));
        }
        else
        {
            again.PlayThrough();
            var before = strip.spawnedEventPoints.ToList();
            again.Level.OnLevelStart();
            Assert.Contains(strip.spawnedEventPoints, p => before.Contains(p));
        }
        again.host.Step(3);
        again.handler.events.Clear();
        var reused = Play(again);

        Assert.Equal(fresh.Count, reused.Count);
        for (int i = 0; i < fresh.Count; i++) Assert.Equal(fresh[i], reused[i]);
    }

    // The road is chosen while the sixth day still fills (0.1 s after it) or the window moves on (0.6 s after): the
    // points built on the new road are laid out at once, and what ran for the old points leaves them alone.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    public void A_road_chosen_while_a_day_fills_or_the_window_moves_leaves_the_new_points_as_laid_out(float after)
    {
        using var rig = new LevelRunRig(Level("long fork",
            Days("N0", [1], 2, "a"),
            Days("N1", [2], 2, "b"),
            Days("N2", [3], 2, "c"),
            Days("Crossroad", [4, 5], 1, "x"),
            Days("Left", [6], 5, "l"),
            Days("Right", [6], 7, "r"),
            Days("Camp", [7], 2, "m"),
            Days("Finish", [], 2, "f")));
        var strip = rig.run.Strip;
        rig.Level.OnLevelStart();
        rig.host.Step(3);
        WinDays(rig, 6);
        rig.host.AdvanceGameSeconds(after);
        var before = strip.spawnedEventPoints.ToList();
        strip.SetConnectedNodeActive(3, 5);
        Assert.Equal(18, strip.spawnedEventPoints.Count);
        Assert.Contains(strip.spawnedEventPoints, p => before.Contains(p));

        for (int frame = 0; frame < 20; frame++)
        {
            rig.host.Step();
            for (int i = 0; i < strip.spawnedEventPoints.Count; i++)
            {
                var p = strip.spawnedEventPoints[i];
                Assert.Equal(i < 6 ? 1f : 0f, p.progressVisual!.FillAmount);
                Assert.True(p.progressCanvasGroup!.Alpha is 0f or 1f, $"day {i + 1} is half shown ({p.progressCanvasGroup.Alpha}) {frame + 1} frames after the choice");
            }
        }
    }

    [Theory]
    [InlineData("fork", 6)]
    [InlineData("straight", 5)]
    [InlineData("two forks", 7)]
    [InlineData("long", 16)]
    public void The_most_days_of_a_map_are_those_of_its_longest_road(string shape, int days) =>
        Assert.Equal(days, LevelNavigationHorizontalUI_v2.MostDays(Shaped(shape).navigationGraph));

    [Fact]
    public void A_map_whose_end_is_out_of_reach_counts_every_node_and_a_road_back_is_not_taken()
    {
        Assert.Equal(3, LevelNavigationHorizontalUI_v2.MostDays(Broken().navigationGraph));
        var loop = Level("loop", Days("Start", [1], 1, "s"), Days("Ford", [0, 2], 2, "o"), Days("Finish", [], 1, "f"));
        Assert.Equal(4, LevelNavigationHorizontalUI_v2.MostDays(loop.navigationGraph));
        Assert.Equal(0, LevelNavigationHorizontalUI_v2.MostDays(null));
    }

    // The points of the chapter's longest road are made with the scene, hidden: a level longer than the one
    // before copies none, and its first build, strip hidden, allocates nothing.
    [Fact]
    public void A_level_longer_than_the_last_shows_its_days_on_points_made_with_the_scene()
    {
        using var rig = new LevelRunRig(Fork(), Long(16));
        var strip = rig.run.Strip;
        var row = strip.eventsContainer!;
        var made = Enumerable.Range(0, row.ChildCount).Select(row.GetChild).ToList();
        Assert.Equal(16, made.Count);
        Assert.All(made, t => Assert.False(t.GameObject.ActiveSelf));

        rig.Level.OnLevelStart();
        rig.host.Step(3);
        // The short road, taken when no road is chosen.
        Assert.Equal(4, strip.spawnedEventPoints.Count);
        rig.PlayThrough();
        strip.GameObject.SetActive(false);
        rig.chapters.currentLevelIndex = 1;
        long before = GC.GetAllocatedBytesForCurrentThread();
        strip.BuildNavigationUI();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(16, strip.spawnedEventPoints.Count);
        Assert.Equal(made.ToHashSet(), Enumerable.Range(0, row.ChildCount).Select(row.GetChild).ToHashSet());

        // The day texts are written without strings and the days line pops on a kept tween: warm after the
        // second day, the third's and its pop take nothing.
        var level = rig.Level;
        (level.currentSubLevel, level.currentEventIndexInNode) = (0, 1);
        strip.UpdateCurrentDayText();
        var line = strip.daysText!.Transform;
        rig.host.Step(30);
        (level.currentSubLevel, level.currentEventIndexInNode) = (1, 0);
        before = GC.GetAllocatedBytesForCurrentThread();
        strip.UpdateCurrentDayText();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Tweens.IsTweening(line));
        Assert.Equal(1.15f, line.LocalScale.X);
        rig.host.Step(30);
        Assert.Equal(1f, line.LocalScale.X);
        Assert.Equal("12 days to go", strip.daysText!.Text);
        // (The total is the level start's, which this build went without.)
        Assert.StartsWith("<color=white><size=57>4</size></color><color=#FFCE54><size=37>/", strip.currentDayNumberText!.Text);
    }

    // Once the strip has held as many points, building it again makes none and allocates nothing (built while
    // hidden: a shown strip starts the current day's grow, a routine of its own).
    [Fact]
    public void Building_the_points_again_allocates_nothing()
    {
        using var rig = new LevelRunRig(Long(16), Fork());
        var strip = rig.run.Strip;
        rig.Level.OnLevelStart();
        rig.host.Step(3);
        WinDays(rig, 7);
        rig.host.AdvanceGameSeconds(3f);
        strip.GameObject.SetActive(false);
        int days = strip.CalculateTotalEventCount();
        int children = strip.eventsContainer!.ChildCount;
        strip.ClearEventPoints();
        strip.CreateEventPoints(days);

        long before = GC.GetAllocatedBytesForCurrentThread();
        strip.ClearEventPoints();
        strip.CreateEventPoints(days);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(days, strip.spawnedEventPoints.Count);
        Assert.Equal(children, strip.eventsContainer.ChildCount);
    }

    // A shown strip built again lays its window out two frames later, each time on the same frame, cut short by a
    // hiding it is done when shown again, and once warm the build's start of it makes nothing.
    [Fact]
    public void A_shown_strip_built_again_lays_out_its_window_two_frames_later_and_makes_nothing_once_warm()
    {
        using var rig = new LevelRunRig(Long(16), Fork());
        var strip = rig.run.Strip;
        rig.Level.OnLevelStart();
        rig.host.Step(3);
        var layouts = new List<string>();
        long made = -1;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            strip.BuildNavigationUI();
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            rig.host.Step();
            string early = ShownDays(strip);
            rig.host.Step(2);
            layouts.Add(early + " | " + ShownDays(strip));
        }
        Assert.All(layouts, l => Assert.Equal(layouts[0], l));
        Assert.NotEqual("", ShownDays(strip));

        // Hidden before its frames came, the layout is done when the strip shows again.
        strip.BuildNavigationUI();
        strip.GameObject.SetActive(false);
        rig.host.Step(3);
        strip.GameObject.SetActive(true);
        rig.host.Step(3);
        Assert.Equal(layouts[0].Split(" | ")[1], ShownDays(strip));
        Assert.Equal(0, made);
    }

    // A completed day's bar fills frame by frame to full; two days completed at once fill side by side; and once
    // warm a day's completion and its fill make nothing.
    [Fact]
    public void A_completed_day_fills_its_bar_over_the_fill_time_and_once_warm_makes_nothing()
    {
        using var rig = new LevelRunRig(Long(16), Fork());
        var strip = rig.run.Strip;
        rig.Level.OnLevelStart();
        rig.host.Step(3);
        float Bar(int day) => strip.spawnedEventPoints[day].progressVisual!.FillAmount;
        var fills = new List<float>(64);
        void Fill(int day)
        {
            fills.Clear();
            LevelBus.RaiseOnEventCompleted();
            fills.Add(Bar(day));
            for (int i = 0; i < 60 && fills[^1] < 1f; i++)
            {
                rig.host.Step();
                fills.Add(Bar(day));
            }
        }

        Fill(0);
        int steps = (int)MathF.Ceiling(strip.fillDuration / rig.host.FrameSeconds - 1e-4f);
        Assert.Equal(steps, fills.Count);
        Assert.Equal(rig.host.FrameSeconds / strip.fillDuration, fills[0], 4);
        Assert.True(fills.Zip(fills.Skip(1)).All(p => p.Second > p.First));
        Assert.Equal(1f, fills[^1]);
        rig.host.Step(2);
        Assert.False(strip.spawnedEventPoints[0].IsCurrent);

        // Two days at once: both fill, each over its own time.
        LevelBus.RaiseOnEventCompleted();
        rig.host.Step(2);
        LevelBus.RaiseOnEventCompleted();
        Assert.True(Bar(1) > 0f && Bar(1) < 1f && Bar(2) > 0f && Bar(2) < Bar(1), $"{Bar(1)} {Bar(2)}");
        rig.host.Step(steps);
        Assert.Equal((1f, 1f), (Bar(1), Bar(2)));

        Fill(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fill(4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(steps, fills.Count);
    }

    // The current day's icon grows frame by frame from where it stands, ends on the first frame its time is over,
    // and a change of day after the first ones makes nothing; a copy of the point grows its own icon.
    [Fact]
    public void A_day_s_icon_grows_over_its_time_and_a_change_of_day_makes_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        NodePointVisual_v2 NewPoint(string name)
        {
            var go = new GameObject(name);
            var point = go.AddComponent<NodePointVisual_v2>();
            point.MainIcon = new GameObject("Icon").AddComponent<Image>();
            point.MainIcon.Transform.SetParent(go.Transform, false);
            return point;
        }
        var point = NewPoint("day");
        var icon = point.MainIcon!.Transform;
        host.Step();
        var kept = new List<float>(64);
        List<float> Grow(NodePointVisual_v2 p, bool current, List<float>? into = null)
        {
            var sizes = into ?? new List<float>();
            sizes.Clear();
            p.MarkAsCurrentEvent(current);
            sizes.Add(p.MainIcon!.Transform.LocalScale.X);
            for (int i = 0; i < 30 && sizes.Count < 30; i++)
            {
                host.Step();
                float x = p.MainIcon.Transform.LocalScale.X;
                if (x == sizes[^1]) break;
                sizes.Add(x);
            }
            return sizes;
        }

        var grow = Grow(point, true);
        int steps = (int)MathF.Ceiling(NodePointVisual_v2.IconScaleTime / host.FrameSeconds - 1e-4f);
        Assert.Equal(steps, grow.Count);
        Assert.Equal(1f + 0.4f * host.FrameSeconds / NodePointVisual_v2.IconScaleTime, grow[0], 4);
        Assert.Equal(NodePointVisual_v2.CurrentScale.X, grow[^1]);
        Assert.True(grow.Zip(grow.Skip(1)).All(p => p.Second > p.First));

        // Changed halfway, the shrink starts from the size reached.
        point.MarkAsCurrentEvent(true);
        host.Step(2);
        float halfway = icon.LocalScale.X;
        var shrink = Grow(point, false);
        Assert.True(shrink[0] < halfway);
        Assert.Equal(NodePointVisual_v2.NormalScale.X, shrink[^1]);

        Grow(point, true, kept);
        Grow(point, false, kept);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Grow(point, true, kept);
        Grow(point, false, kept);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var copy = EngineObject.Instantiate(point.GameObject).GetComponent<NodePointVisual_v2>()!;
        host.Step();
        var copied = Grow(copy, true);
        Assert.Equal(NodePointVisual_v2.CurrentScale.X, copied[^1]);
        Assert.Equal(NodePointVisual_v2.NormalScale.X, icon.LocalScale.X);
    }

    private static bool Shown(NodePointVisual_v2 p) => ((RectTransform)p.Transform).Size.X > 0.01f && p.progressCanvasGroup!.Alpha > 0.99f;

    private static string ShownDays(LevelNavigationHorizontalUI_v2 strip) =>
        string.Join(",", strip.spawnedEventPoints.Select((p, i) => (p, i)).Where(x => Shown(x.p)).Select(x => x.i + 1));

    private static void WinDays(LevelRunRig rig, int days)
    {
        for (int d = 0; d < days; d++)
        {
            Assert.True(rig.NextEvent(out _));
            rig.Sublevel.CompleteSublevelEvent(true);
        }
    }

    [Theory]
    [InlineData(16, "1,2,3,4,5,6,7,8,9,16", "7,8,9,10,11,12,13,14,15,16", "7,8,9,10,11,12,13,14,15,16")]
    [InlineData(20, "1,2,3,4,5,6,7,8,9,20", "7,8,9,10,11,12,13,14,15,20", "7,8,9,10,11,12,13,14,15,20")]
    [InlineData(22, "1,2,3,4,5,6,7,8,9,22", "7,8,9,10,11,12,13,14,15,22", "13,14,15,16,17,18,19,20,21,22")]
    public void A_long_route_shows_nine_days_and_the_boss_and_moves_on_six_days_while_it_can(int days, string atStart, string afterSix, string afterTwelve)
    {
        // Two days a node, the last node holding the boss day.
        var nodes = new List<NavigationNode>();
        for (int n = 0; n < days / 2; n++) nodes.Add(Days(n == days / 2 - 1 ? "Finish" : $"N{n}", n == days / 2 - 1 ? [] : [n + 1], 2, $"n{n}-"));
        using var rig = new LevelRunRig(Level("long", nodes.ToArray()));
        var strip = rig.run.Strip;
        rig.Level.OnLevelStart();
        rig.host.Step(3);
        Assert.Equal(90f, strip.calculatedEventWidth, 3);
        // The boss point is the last day; the one before it is its node's first day.
        Assert.Equal(atStart, ShownDays(strip));
        Assert.True(strip.spawnedEventPoints[^1].progressToBossContainer!.ActiveSelf);

        WinDays(rig, 6);
        rig.host.AdvanceGameSeconds(0.5f + 6 * 0.3f + 0.2f);
        Assert.Equal(afterSix, ShownDays(strip));
        // The boss point's link shows while the day before it is hidden.
        Assert.Equal(!Shown(strip.spawnedEventPoints[^2]), strip.spawnedEventPoints[^1].progressToBossContainer!.ActiveSelf);

        WinDays(rig, 6);
        rig.host.AdvanceGameSeconds(0.5f + 6 * 0.3f + 0.2f);
        Assert.Equal(afterTwelve, ShownDays(strip));
        Assert.Equal(!Shown(strip.spawnedEventPoints[^2]), strip.spawnedEventPoints[^1].progressToBossContainer!.ActiveSelf);
    }

    [Fact]
    public void After_a_lost_long_level_the_retry_shows_nine_days_and_the_boss_again()
    {
        var nodes = new List<NavigationNode>();
        for (int n = 0; n < 8; n++) nodes.Add(Days(n == 7 ? "Finish" : $"N{n}", n == 7 ? [] : [n + 1], 2, $"n{n}-"));
        using var rig = new LevelRunRig(Level("long", nodes.ToArray()));
        var strip = rig.run.Strip;
        rig.Level.OnLevelStart();
        rig.host.Step(3);
        WinDays(rig, 2);

        // The give-up: the lost level rebuilds the strip, and in the same frame the menu hides it.
        rig.Level.OnLevelLost();
        LevelBus.RaiseOnLevelFinished();
        rig.host.Step(3);
        rig.Level.OnLevelStart();
        rig.host.Step(3);

        Assert.Equal("1,2,3,4,5,6,7,8,9,16", ShownDays(strip));
    }
}
