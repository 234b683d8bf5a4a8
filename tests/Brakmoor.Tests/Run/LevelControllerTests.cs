/*
 * Plays small hand-built levels from start to ending and checks what the controllers announce, in
 * which order and when. A test builds its maps with the LevelMaps helpers, hands the story levels
 * to a LevelRunRig and starts a run through the level controller. It then lets PlayThrough carry
 * the run to its end, or takes one event with NextEvent and reports the result itself. The rig's
 * moments form a single timeline of named notes with times, and most timing and ending checks read
 * it. Story or challenge mode is static state on LevelBus, so several tests check that it is off
 * again afterwards.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Run;
using static Brakmoor.Tests.Run.LevelMaps;

namespace Brakmoor.Tests.Run;

public sealed class LevelControllerTests
{
    /// <summary>
    /// One frame at 60 per second plus 0.1 ms for float rounding, about 0.0168 s. It is how late a
    /// delayed step may come, since a delay can run out between two frames.
    /// </summary>
    private const float Frame = 1f / 60f + 1e-4f;

    /// <summary>
    /// The map is 0 → 1, then 2 or 3, then 4, with the fork on node 1.
    /// </summary>
    [Fact]
    public void A_branching_level_walks_the_chosen_road_and_each_node_starts_0_3_s_after_the_one_before_ends()
    {
        using var rig = new LevelRunRig(Branching());
        // Puts the end of each event on the same timeline as the node starts, so the gaps between
        // them can be measured. It is subscribed before the level starts so that the first end is
        // noted too.
        SublevelController.SublevelCompleted += () => rig.Note("end");
        rig.Level.OnLevelStart();

        // The crossroad's choice takes the second road, away from the route's first successor.
        rig.PlayThrough(ev => { if (ev.id == "fork") rig.run.Strip.SetConnectedNodeActive(1, 3); });

        var starts = rig.Moments.Where(m => m.StartsWith("node ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["node 0", "node 1", "node 3", "node 4"], starts);
        Assert.Equal(["start", "fork", "right", "finish"], rig.handler.events.Select(e => e.id));
        // Each node ends after its event's report (one "end" each) and 0.3 s later the next begins, or the level is won.
        for (int i = 0; i < rig.moments.Count; i++)
        {
            // Node 0 is passed over because no end comes before it, and node 2 because its road is
            // not taken. For the others, Take(i) limits the search to earlier notes, and the last
            // "end" among them is that of the node before. If that end came at 4.0 s, the next
            // start must lie between 4.2999 and 4.3168 s.
            var (what, time) = rig.moments[i];
            if (what is not ("node 1" or "node 3" or "node 4" or "LevelCompleted True index 1")) continue;
            float nodeEnd = rig.moments.Take(i).Last(m => m.what == "end").time;
            Assert.InRange(time - nodeEnd, LevelController.NodeCompletionDelay - 1e-4f, LevelController.NodeCompletionDelay + Frame);
        }
        Assert.Equal(1, rig.Moments.Count(m => m.StartsWith("LevelCompleted", StringComparison.Ordinal)));
        // Node 2, on the road not chosen, must stay locked while the four nodes walked are
        // completed.
        var statuses = rig.run.Strip.statusManager!;
        Assert.Equal([NodeStatus.Completed, NodeStatus.Completed, NodeStatus.Locked, NodeStatus.Completed, NodeStatus.Completed],
            Enumerable.Range(0, 5).Select(statuses.GetNodeStatus));
        // The rig has one level, so index 1 lies one past the last: that is how "every level won"
        // is stored.
        Assert.Equal(1, rig.chapters.currentLevelIndex);
    }

    /// <summary>
    /// names[i] and next[i] describe node i, and the last value is the index expected, with -1 for
    /// no finish. In the last row nothing leads to node 2 and it leads nowhere, so it is taken
    /// before "Finish" at 3.
    /// </summary>
    public static TheoryData<string[], int[][], int> FinishNodes => new()
    {
        // One node without edges finishes, whatever its name.
        { ["Start"], [[]], 0 },
        // A leaf that a node leads to is no finish unless so named, in any letter case.
        { ["Start", "End"], [[1], []], -1 },
        { ["Start", "Road", "FINISH"], [[1], [2], []], 2 },
        // The first match in index order wins: an isolated node before the named one.
        { ["Start", "Road", "Lost", "Finish"], [[1], [3], [], []], 2 },
    };

    [Theory]
    [MemberData(nameof(FinishNodes))]
    public void The_finish_node_is_the_first_named_finish_or_the_first_node_standing_alone(string[] names, int[][] next, int expected)
    {
        // Every node gets the same single chest, so the rows differ only in names and edges. The
        // search is static and needs no rig.
        var level = Level("map", names.Select((n, i) => Node(n, next[i], Event(SublevelEventType.Chest))).ToArray());
        Assert.Equal(expected, LevelController.FindFinishNode(level.navigationGraph));
    }

    /// <summary>
    /// The mode decides how a win is counted. Had the refused challenge left it on, the story win
    /// that follows would be announced as a challenge and would not raise the index.
    /// </summary>
    [Fact]
    public void A_challenge_that_cannot_start_leaves_story_mode_on_and_the_next_story_win_raises_the_index()
    {
        var challenge = Level("challenge", Node("Finish", [], Event(SublevelEventType.Chest)));
        using var rig = new LevelRunRig(Level("story", Node("Finish", [], Event(SublevelEventType.Chest))));
        using var log = new LogCapture();
        // With this off, StartPVPLevel logs a warning and returns without entering challenge mode.
        // It is turned on again before the story run.
        rig.chapters.ShowInHorizontalUI = false;

        rig.Level.StartPVPLevel(challenge);

        Assert.True(log.Contains("[LevelController] StartPVPLevel: horizontal UI not available.", LogLevel.Warning));
        Assert.False(LevelBus.IsPVPMode);
        rig.chapters.ShowInHorizontalUI = true;
        rig.Level.OnLevelStart();
        rig.PlayThrough();
        Assert.Contains("LevelCompleted True index 1", rig.Moments);
        Assert.DoesNotContain("PVPLevelCompleted", rig.Moments);
    }

    [Fact]
    public void A_won_challenge_leaves_the_index_and_announces_itself_1_5_s_later()
    {
        // The challenge has two nodes, so the win must come after the second event and not after
        // the first.
        var challenge = Level("challenge", Node("Start", [1], Event(SublevelEventType.Chest)), Node("Finish", [], Event(SublevelEventType.AbilityOrHeal)));
        using var rig = new LevelRunRig(Level("story", Node("Finish", [], Event(SublevelEventType.Chest))));
        SublevelController.SublevelCompleted += () => rig.Note("end");

        rig.Level.StartPVPLevel(challenge);
        Assert.True(LevelBus.IsPVPMode);
        rig.PlayThrough();

        Assert.False(LevelBus.IsPVPMode);
        Assert.Equal(0, rig.chapters.currentLevelIndex);
        Assert.DoesNotContain(rig.Moments, m => m.StartsWith("LevelCompleted", StringComparison.Ordinal));
        // Two waits follow the last event: 0.3 s until the node is done, then 1.5 s until the
        // announcement, 1.8 s together. Each may be a frame late, hence two frames of tolerance,
        // up to about 1.8335 s.
        float lastEnd = rig.moments.Last(m => m.what == "end").time;
        Assert.InRange(rig.TimeOf("PVPLevelCompleted") - lastEnd, 1.8f - 1e-4f, 1.8f + 2 * Frame);
        // No level may be left overriding the strip's own once the challenge is over.
        Assert.Null(rig.run.Strip.OverrideLevelData);
    }

    /// <summary>
    /// The columns are: run as a challenge, type of the event inside, fight won, and the endings
    /// expected in order. In the third row a PVP fight won inside a story level ends that level at
    /// its first node, with False and the index still 0; the same win in a challenge gives
    /// PVPLevelCompleted.
    /// </summary>
    public static TheoryData<bool, SublevelEventType, bool, string[]> BuildingReports => new()
    {
        // A fight lost in a building loses the level, never counts as the building's ending, and is heard once.
        { false, SublevelEventType.Enemy, false, ["LevelLost"] },
        { false, SublevelEventType.PVP, false, ["LevelLost"] },
        { false, SublevelEventType.PVP, true, ["LevelCompleted False index 0", "OnLevelFinished"] },
        { true, SublevelEventType.PVP, false, ["PVPLevelLost"] },
        { true, SublevelEventType.PVP, true, ["PVPLevelCompleted"] },
    };

    [Theory]
    [MemberData(nameof(BuildingReports))]
    public void A_report_from_inside_a_building_ends_the_level_only_as_the_fight_inside_ended(bool challenge, SublevelEventType inside, bool won, string[] expected)
    {
        // The fight is nested in the building, so the map itself has only the house and a chest
        // that no row gets to.
        var building = Event(SublevelEventType.Interior, "house", Event(inside, "inside"));
        var level = Level("house-level", Node("Start", [1], building), Node("Finish", [], Event(SublevelEventType.Chest)));
        // The rig takes story levels, so a challenge row gives it a plain one and passes the house
        // level to StartPVPLevel instead.
        using var rig = new LevelRunRig(challenge ? Level("story", Node("Finish", [], Event(SublevelEventType.Chest))) : level);
        if (challenge) rig.Level.StartPVPLevel(level);
        else rig.Level.OnLevelStart();
        Assert.True(rig.NextEvent(out var ev));
        Assert.Same(building, ev);

        // The building's inner event reports through the controller, whose current event stays the building.
        rig.Sublevel.CompleteSublevelEvent(won);
        // Longer than the 1.8 s a won challenge takes to announce itself, so late or repeated
        // endings are on the timeline before it is read.
        rig.host.AdvanceGameSeconds(3f);

        // Drops the notes of nodes, events and the start, leaving the endings. They are compared
        // as a sequence, so a loss announced twice would fail.
        var endings = rig.Moments.Where(m => !m.StartsWith("node", StringComparison.Ordinal) && !m.StartsWith("event", StringComparison.Ordinal) && m != "LevelStart");
        Assert.Equal(expected, endings);
        Assert.False(rig.run.Spawner.IsSpawningActive);
        Assert.False(LevelBus.IsPVPMode);
        Assert.Equal(0, rig.chapters.currentLevelIndex);
    }

    [Fact]
    public void An_event_of_type_None_and_a_node_without_events_are_skipped_with_a_warning_and_the_level_still_ends()
    {
        // The node has one day, but that day has nothing to draw. This gives two warnings: one for
        // the empty day, one for the node left with no events.
        var empty = Node("Road", [2]);
        empty.sublevelSettings!.spawnEvents.Add(new SpawnEventGroup());
        using var rig = new LevelRunRig(Level("gaps",
            Node("Start", [1], Event(SublevelEventType.None, "nothing"), Event(SublevelEventType.Chest, "chest")),
            empty,
            Node("Finish", [], Event(SublevelEventType.Trader, "trader"))));
        using var log = new LogCapture();

        rig.Level.OnLevelStart();
        rig.PlayThrough();

        // The event of type None must not reach the handler, and the chest after it on the same
        // node must still run.
        Assert.Equal(["chest", "trader"], rig.handler.events.Select(e => e.id));
        Assert.True(log.Contains("Unknown SublevelEventType!", LogLevel.Warning));
        Assert.True(log.Contains("[SublevelController] Event group is null or has no possible events!", LogLevel.Warning));
        Assert.True(log.Contains("[SublevelController] The node has no events to run; it is skipped.", LogLevel.Warning));
        Assert.Contains("LevelCompleted True index 1", rig.Moments);
    }

    [Fact]
    public void Once_every_level_is_won_the_play_button_plays_the_last_level_again()
    {
        using var rig = new LevelRunRig(Branching("first"), Branching("last"));
        // With two levels the valid indices are 0 and 1, so 2 means that both are won.
        rig.chapters.currentLevelIndex = 2;
        using var log = new LogCapture();

        // Taps the middle of the button on screen, so the replay is started by input and not by a
        // direct call.
        rig.host.Tap(((Brakmoor.Platform.UI.RectTransform)rig.run.PlayButton.Transform).ScreenRect.Center);

        // The start itself steps the index back from 2 to 1, which the log calls level 2 as it
        // counts from one. The win then raises it to 2 again, so the replay can be repeated.
        Assert.Equal(1, rig.chapters.currentLevelIndex);
        Assert.Contains("node 0", rig.Moments);
        Assert.True(log.Contains("Every level is won; level 2 is played again.", LogLevel.Info));
        rig.PlayThrough();
        Assert.Contains("LevelCompleted True index 2", rig.Moments);

        // And again: the map just won starts afresh instead of finding every node done.
        rig.moments.Clear();
        rig.Level.OnLevelStart();
        rig.PlayThrough();
        // Nobody answers the fork in this run, so it follows the first successor, node 2, where
        // the chosen road went through node 3.
        Assert.Equal(["node 0", "node 1", "node 2", "node 4"], rig.Moments.Where(m => m.StartsWith("node ", StringComparison.Ordinal)));
        Assert.Contains("LevelCompleted True index 2", rig.Moments);
    }

    [Fact]
    public void Each_report_is_logged_and_a_second_report_of_one_event_is_ignored()
    {
        using var rig = new LevelRunRig(Level("one", Node("Finish", [], Event(SublevelEventType.Chest))));
        using var log = new LogCapture();
        rig.Level.OnLevelStart();
        Assert.True(rig.NextEvent(out _));

        // The first report clears the current event. The second therefore logs NULL and the
        // warning, and does nothing more.
        rig.Sublevel.CompleteSublevelEvent(true);
        rig.Sublevel.CompleteSublevelEvent(true);

        Assert.True(log.Contains("[SublevelController] CompleteSublevelEvent called with success=True, currentSublevelEvent=Chest", LogLevel.Info));
        Assert.True(log.Contains("[SublevelController] CompleteSublevelEvent called with success=True, currentSublevelEvent=NULL", LogLevel.Info));
        Assert.Equal(1, log.Count("[SublevelController] No active sublevel event to complete!"));
        // Well past the 0.3 s node delay, so a second win, had the repeated report caused one,
        // would be on the timeline.
        rig.host.AdvanceGameSeconds(2f);
        Assert.Equal(1, rig.Moments.Count(m => m.StartsWith("LevelCompleted", StringComparison.Ordinal)));
    }

    [Fact]
    public void Each_day_draws_one_of_its_events_and_a_day_without_events_is_left_out()
    {
        using var rig = new LevelRunRig(Branching());
        using var log = new LogCapture();
        var a = Event(SublevelEventType.Chest, "a");
        var b = Event(SublevelEventType.Trader, "b");
        var groups = new List<SpawnEventGroup?>
        {
            new() { possibleEvents = { new EventReference { eventAsset = a }, new EventReference { eventAsset = b } } },
            new(),
            new() { possibleEvents = { new EventReference { eventAsset = b } } },
        };
        // A fixed seed makes the draw repeatable. The first day may still give a or b, so the test
        // does not depend on the generator's sequence.
        GameRandom.InitState(3);

        var drawn = rig.Sublevel.SelectRandomEventsFromGroups(groups);

        // Three days give two events: the empty one leaves no gap, so the third day's event moves
        // up to index 1.
        Assert.Equal(2, drawn.Count);
        Assert.Contains(drawn[0], new[] { a, b });
        Assert.Same(b, drawn[1]);
        Assert.Equal(1, log.Count("[SublevelController] Event group is null or has no possible events!"));
    }

    // A node's start draws its day's events into kept lists, and the spawner copies the references it is given:
    // drawing again, as each later node starts, makes nothing.
    [Fact]
    public void Drawing_a_nodes_events_again_makes_nothing_and_the_spawner_keeps_its_own_references()
    {
        using var rig = new LevelRunRig(Branching());
        var a = Event(SublevelEventType.Chest, "a");
        var b = Event(SublevelEventType.Trader, "b");
        // Kept in a variable so that the spawner can later be checked for this very object and not
        // for an equal one.
        var toB = new EventReference { eventAsset = b };
        var groups = new List<SpawnEventGroup?>
        {
            new() { possibleEvents = { new EventReference { eventAsset = a }, new EventReference { eventAsset = b } } },
            new() { possibleEvents = { toB } },
        };
        // An unmeasured first draw, so that growing the lists and other first-call costs don't
        // count in the measurement below.
        rig.Sublevel.SelectRandomEventsFromGroups(groups);
        var spawner = rig.Sublevel.subEventSpawnerController!;
        var kept = spawner.spawnEventReferences.ToList();

        // Counts this thread's allocations only. Nothing but the draw may stand between the two
        // readings, or its memory would be counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var drawn = rig.Sublevel.SelectRandomEventsFromGroups(groups);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal(2, drawn.Count);
        Assert.Same(b, drawn[1]);
        // The draw returns events, while the spawner holds the references that point to them; both
        // keep the order of the days.
        Assert.Same(toB, spawner.spawnEventReferences[1]);
        // The draw's lists are not the spawner's: a draw that hands nothing over (no groups) empties them, not its references.
        kept = spawner.spawnEventReferences.ToList();
        // The list drawn before is reused, so its contents must be checked before this call. The
        // snapshot taken just above shows that the spawner's references survive it.
        Assert.Empty(rig.Sublevel.SelectRandomEventsFromGroups(new List<SpawnEventGroup?>()));
        Assert.Equal(kept, spawner.spawnEventReferences);
    }
}
