/*
 * Checks how EnemyQueueManager deals opponents: a shuffled cycle per key, drawn until it is empty,
 * then dealt again from the records the current level admits. The constructor wires the chapters
 * to a player facade, through which the manager learns the level, and then adds the manager under
 * test. Tests set the level with AtLevel, draw through Draw or GetNextEnemy, and mostly compare
 * sorted ids, since the order inside a cycle is random. xUnit makes a new instance for each test
 * and disposes it afterwards, so each one starts with its own host, chapters and manager.
 */
using Brakmoor.Core;
using Brakmoor.Battle;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Battle;

public sealed class EnemyQueueManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host is up before the first
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 7);
    private readonly ChaptersManager chapters;
    private readonly EnemyQueueManager queues;

    public EnemyQueueManagerTests()
    {
        chapters = new GameObject("chapters").AddComponent<ChaptersManager>();
        // The level number comes through the player facade, which the boot hands the chapters.
        new GameObject("player").AddComponent<PlayerFunctions>().chapters = chapters;
        queues = new GameObject("queues").AddComponent<EnemyQueueManager>();
    }

    public void Dispose() => host.Dispose();

    private static EnemyData Record(string id, int minLevel = 1) => new() { id = id, minLevelAppear = minLevel };

    /// <summary>
    /// Levels count from 1 and the index from 0: AtLevel(5) stores 4.
    /// </summary>
    private void AtLevel(int level) => chapters.currentLevelIndex = level - 1;

    /// <summary>
    /// A draw that finds no record adds null instead of ending the list, so the result has count
    /// entries and empty draws can be asserted.
    /// </summary>
    private List<string?> Draw(EnemyData?[] records, string key, int count)
    {
        var drawn = new List<string?>();
        for (int i = 0; i < count; i++) drawn.Add(queues.GetNextEnemy(records, key)?.id);
        return drawn;
    }

    [Fact]
    public void Each_record_comes_once_per_cycle_and_then_a_new_cycle_is_dealt()
    {
        var records = new[] { Record("a"), Record("b"), Record("c") };

        // Three records have six possible orders, so twenty cycles that all matched would mean the
        // records are not shuffled.
        var cycles = Enumerable.Range(0, 20).Select(_ => Draw(records, "Enemy", 3)).ToList();

        foreach (var cycle in cycles) Assert.Equal(["a", "b", "c"], cycle.Order());
        Assert.True(cycles.Select(c => string.Join(",", c)).Distinct().Count() > 1, "every cycle came in the same order");
    }

    [Fact]
    public void Records_wait_for_their_level()
    {
        var records = new[] { Record("early"), Record("late", 5), null };

        for (int level = 1; level <= 4; level++)
        {
            AtLevel(level);
            // Only one record qualifies at these levels, so six draws run through six cycles; the
            // null entry is passed over too.
            Assert.DoesNotContain("late", Draw(records, "Enemy", 6));
        }
        AtLevel(5);
        Assert.Equal(["early", "late"], Draw(records, "Enemy", 2).Order());
    }

    [Fact]
    public void Nothing_is_drawn_until_some_record_may_appear()
    {
        var records = new[] { Record("x", 3), Record("y", 4) };

        Assert.Equal([null, null], Draw(records, "Boss", 2));
        Assert.Null(queues.GetNextEnemy([], "Boss"));
        Assert.Null(queues.GetNextEnemy(null, "Boss"));
        // Level 3 admits x but not y, so the cycle is one record long and x repeats.
        AtLevel(3);
        Assert.Equal(["x", "x"], Draw(records, "Boss", 2));
    }

    [Fact]
    public void A_new_level_deals_new_cycles_and_a_replay_keeps_them()
    {
        var records = new[] { Record("a"), Record("b"), Record("c"), Record("d") };
        var first = Draw(records, "Enemy", 2);

        var rest = Draw(records, "Enemy", 2);
        Assert.Equal(["a", "b", "c", "d"], first.Concat(rest).Order());

        // Leaves three records undealt. If level 2 went on with that cycle, four draws would give
        // those three plus one from the next deal, which could not include the missing record
        // reliably.
        Draw(records, "Enemy", 1);
        AtLevel(2);
        Assert.Equal(["a", "b", "c", "d"], Draw(records, "Enemy", 4).Order());
        Assert.Equal(2, queues.lastLevel);
    }

    [Fact]
    public void Once_each_key_was_dealt_a_new_level_deals_its_longer_cycles_without_allocating()
    {
        var enemies = new[] { Record("a"), Record("b"), Record("c", 2), Record("d", 2), Record("e", 3) };
        var bosses = new[] { Record("x"), Record("y", 2) };
        // These draws pay for each key's queue while the cycles hold two and one records; level 2
        // must then fit four and two without more memory.
        Draw(enemies, "Enemy", 1);
        Draw(bosses, "Boss", 1);
        // Made before the measurement and filled by direct calls, because Draw allocates a list of
        // its own.
        var drawn = new string?[6];

        long before = GC.GetAllocatedBytesForCurrentThread();
        AtLevel(2);
        for (int i = 0; i < 4; i++) drawn[i] = queues.GetNextEnemy(enemies, "Enemy")?.id;
        drawn[4] = queues.GetNextEnemy(bosses, "Boss")?.id;
        drawn[5] = queues.GetNextEnemy(bosses, "Boss")?.id;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(["a", "b", "c", "d"], drawn[..4].Order());
        Assert.Equal(["x", "y"], drawn[4..].Order());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_key_serves_its_own_cycle_before_another_array_is_dealt()
    {
        var first = new[] { Record("a"), Record("b") };
        var second = new[] { Record("z") };
        var firstDraw = queues.GetNextEnemy(first, "Enemy")!.id;

        // One record of the first array is still queued under this key, so it comes out although
        // another array is passed.
        var fromOldCycle = queues.GetNextEnemy(second, "Enemy")!.id;

        Assert.Equal(["a", "b"], new[] { firstDraw, fromOldCycle }.Order());
        Assert.Equal("z", queues.GetNextEnemy(second, "Enemy")!.id);
        Assert.Equal("a", queues.GetNextEnemy([first[0]], "Other")!.id);
    }

    [Fact]
    public void A_record_listed_twice_comes_twice_per_cycle()
    {
        var a = Record("a");

        Assert.Equal(["a", "a", "b"], Draw([a, Record("b"), a], "Trader", 3).Order());
    }

    [Fact]
    public void The_shuffle_swaps_each_last_place_with_a_drawn_one()
    {
        using var rng = new ScriptedRandomScope();
        // Traced: a,b,c,d becomes a,d,c,b, then c,d,a,b, and the last swap leaves it alone. Four
        // items take three draws, which AllSpent confirms.
        rng.Script.Ints(1, 0, 1);
        var list = new List<string> { "a", "b", "c", "d" };

        EnemyQueueManager.ShuffleList(list);

        // n=4 swaps 3 and 1, n=3 swaps 2 and 0, n=2 swaps 1 and 1
        Assert.Equal(["c", "d", "a", "b"], list);
        Assert.True(rng.AllSpent);
    }

    [Fact]
    public void Resetting_drops_every_queue_and_a_second_manager_removes_its_object()
    {
        Draw([Record("a"), Record("b")], "Enemy", 1);
        var extra = new GameObject("extra queues");
        extra.AddComponent<EnemyQueueManager>();
        // The step lets the removal of the extra object finish before Exists is asked.
        host.Step();

        queues.ResetQueues();

        Assert.Same(queues, EnemyQueueManager.instance);
        Assert.False(EngineObject.Exists(extra));
        Assert.Empty(queues.enemyQueues);
        Assert.Equal(-1, queues.lastLevel);
    }
}
