/*
 * Checks level data without playing a level: chapter lookup by index, node icons, questions to the
 * map graph, and the choice of an enemy by level. The first three tests work on plain data
 * objects, with nodes, events and levels built by LevelMaps through the static import. The last
 * one needs a HeadlessHost, because the current level and the selected opponent are read from
 * components that the test adds step by step.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;
using static Brakmoor.Tests.Run.LevelMaps;

namespace Brakmoor.Tests.Run;

public sealed class LevelDataTests
{
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_chapter_outside_the_list_is_none_with_a_warning(int index)
    {
        using var log = new LogCapture();
        // Two chapters make 0 and 1 the valid indexes, so -1 and 2 are the nearest misses on
        // either side.
        var chapters = new Chapters { allChapters = [new ChapterData(), new ChapterData()] };
        Assert.Null(chapters.GetChapter(index));
        Assert.True(log.Contains($"Chapter at index {index} not found!", LogLevel.Warning));
        Assert.Null(new Chapters().GetFirstChapter());
        Assert.True(log.Contains("No chapters available!", LogLevel.Warning));
    }

    [Fact]
    public void A_node_without_its_own_icon_shows_its_first_days_first_event()
    {
        var node = Node("n", [], Event(SublevelEventType.Chest, "chest"), Event(SublevelEventType.Trader, "trader"));
        // The first day gets a second candidate, and the icon is then set only on the first, so
        // neither that candidate nor the trader's day supplies the expected value.
        node.sublevelSettings!.spawnEvents[0]!.possibleEvents.Add(new EventReference { eventAsset = Event(SublevelEventType.Enemy) });
        node.sublevelSettings.spawnEvents[0]!.possibleEvents[0]!.eventAsset!.icon = "Event/Chest";

        Assert.Equal("Event/Chest", node.sublevelSettings.GetIcon());
        node.sublevelSettings.icon = "Own";
        Assert.Equal("Own", node.sublevelSettings.GetIcon());
        Assert.Null(new SublevelSettings().GetIcon());
    }

    [Fact]
    public void The_map_answers_for_its_nodes_and_numbers_them_breadth_first_from_the_start()
    {
        // 0 → 1, 2 (and a successor naming no node); 1, 2 → 3; node 4 is reached by nothing.
        var graph = Level("map", Node("a", [1, 2, 9]), Node("b", [3]), Node("c", [3]), Node("Finish", []), Node("lost", [])).navigationGraph!;
        // The 77 marks the node that cannot be reached, so the numbering must leave it untouched.
        // Breadth first gives nodes 0 to 3 the numbers 0, 1, 2, 3; going depth first through 0, 1,
        // 3, 2 would give node 2 the number 3 instead.
        graph.nodes[4]!.analyticsNodeName = 77;

        // Successor 9 is dropped because the map has five nodes, and the order of connectedNodes
        // is kept.
        Assert.Equal(["b", "c"], graph.GetConnectedNodes(0).Select(n => n.nodeName));
        Assert.Empty(graph.GetConnectedNodes(9));
        Assert.True(graph.IsConnected(1, 3));
        Assert.False(graph.IsConnected(-1, 0));
        graph.SetAnalyticNodeNames();
        Assert.Equal([0, 1, 2, 3, 77], graph.nodes.Select(n => n!.analyticsNodeName));
    }

    [Fact]
    public void A_character_is_drawn_only_from_those_allowed_at_the_level_and_a_challenge_waits_for_its_chosen_opponent()
    {
        using var host = new HeadlessHost();
        var early = new EnemyData { id = "early", minLevelAppear = 1 };
        var late = new EnemyData { id = "late", minLevelAppear = 5 };
        var chapters = new GameObject("Chapters").AddComponent<ChaptersManager>();
        // GetEnemyData takes no level argument, so the test supplies the level through the
        // chapters of this component.
        new GameObject(nameof(PlayerFunctions)).AddComponent<PlayerFunctions>().chapters = chapters;

        Assert.Null(SublevelEvent.GetEnemyData([late, null]));
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Same(early, SublevelEvent.GetEnemyData([late, null, early])));
        // Index 4 counts as level 5, which just meets the minLevelAppear of late. Forty draws make
        // it very unlikely that a random choice between the two misses it.
        chapters.currentLevelIndex = 4;
        Assert.Contains(Enumerable.Range(0, 40).Select(_ => SublevelEvent.GetEnemyData([late, early])), e => e == late);

        var challenge = new SublevelEvent { eventType = SublevelEventType.PVP, pvpData = [early] };
        Assert.Same(early, challenge.PVPData());
        var pvp = new GameObject("PVP").AddComponent<PVP>();
        // Once a PVP component exists, PVPData waits for a selection and gives null, while
        // PVPDataForQueue still answers from the event's own list.
        Assert.Null(challenge.PVPData());
        Assert.Same(early, challenge.PVPDataForQueue());
        var character = new GameObject("challenger").AddComponent<PVP_Character>();
        character.pvpData = late;
        pvp.pvpCharacters.Add(character);
        pvp.currentSelectedOpponentIndex = 0;
        // The answer is late, which is not in the event's pvpData, so it can only come from the
        // character at the selected index.
        Assert.Same(late, challenge.PVPData());
    }
}
