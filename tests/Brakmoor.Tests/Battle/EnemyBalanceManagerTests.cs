/*
 * Checks where EnemyBalanceManager gets the level and day it scales enemies by, and what it does
 * when a source is missing. Manager creates one with a given table, and a small DaysStrip
 * component supplies the day. The chapter manager is assigned by hand, while the strip is only
 * placed in the scene for the manager to find. Each test needs its own HeadlessHost before it
 * creates any object.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Tests.Battle;

public class EnemyBalanceManagerTests
{
    /// <summary>
    /// Supplies a day that a test can change between two requests.
    /// </summary>
    private sealed class DaysStrip : Component, IDaysStrip
    {
        public int day;
        public int CurrentDay => day;
    }

    /// <summary>
    /// The table may be null, which is how the missing-table case is set up.
    /// </summary>
    private static EnemyBalanceManager Manager(EnemyBalanceTable? table)
    {
        var manager = new GameObject("balance").AddComponent<EnemyBalanceManager>();
        manager.balanceTable = table;
        return manager;
    }

    [Fact]
    public void Requests_use_the_chapter_level_and_the_day_of_the_strip_even_when_it_is_hidden()
    {
        using var host = new HeadlessHost();
        var stripObject = new GameObject("strip");
        var strip = stripObject.AddComponent<DaysStrip>();
        strip.day = 1;
        // An inactive strip must still be found, since its day counts even when it is not shown.
        stripObject.SetActive(false);
        var chapters = new GameObject("chapters").AddComponent<ChaptersManager>();
        // The index counts from zero, so 1 is reported as level 2.
        chapters.currentLevelIndex = 1;
        var manager = Manager(new EnemyBalanceTable { baseStats = { health = 100f } });
        manager.chaptersManager = chapters;

        Assert.Equal((2, 1), (manager.GetCurrentLevel(), manager.GetCurrentDay()));
        // Level 2, day 1 is absolute day 21: 100 × (1 + 0.05 × 21) = 205.
        Assert.Equal(205f, manager.GetScaledStats().health);
        strip.day = 20;
        // Day 20 makes it absolute day 40, so the factor is 3. The strip is read anew for the
        // request.
        Assert.Equal(300f, manager.GetScaledStats().health);
    }

    [Fact]
    public void Without_a_strip_the_day_is_zero_and_without_chapters_the_level_is_one()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("No chapter manager");
        using var log = new LogCapture();
        var manager = Manager(new EnemyBalanceTable());

        Assert.Equal((1, 0), (manager.GetCurrentLevel(), manager.GetCurrentDay()));
        Assert.True(log.Contains("[EnemyBalanceManager] No chapter manager; enemies are scaled for level 1.", LogLevel.Error));

        // A strip added after a failed lookup must be picked up, so its absence may not be
        // remembered.
        new GameObject("late strip").AddComponent<DaysStrip>().day = 6;
        Assert.Equal(6, manager.GetCurrentDay());
    }

    [Fact]
    public void Without_a_table_every_scaling_is_all_zero_with_an_error()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("Balance table is not assigned!", "No chapter manager");
        using var log = new LogCapture();
        var manager = Manager(null);

        var results = new[] { manager.GetScaledStats(), manager.GetScaledBossStats(), manager.GetScaledRunOrFightStats(), manager.GetScaledPVPStats(4, 2) };

        foreach (var stats in results)
            foreach (var stat in EnemyBalanceTable.allStatTypes) Assert.Equal(0f, stats.GetStat(stat));
        // One error per request: four scalings, four entries.
        Assert.Equal(4, log.Count("[EnemyBalanceManager] Balance table is not assigned!"));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_stays()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var first = Manager(new EnemyBalanceTable());
        var second = Manager(new EnemyBalanceTable());
        // Gives the duplicate's removal time to take effect before its existence is checked.
        host.Step();

        Assert.Same(first, EnemyBalanceManager.Instance);
        // The C# reference stays non-null after destruction, so existence is asked of the engine.
        Assert.False(EngineObject.Exists(second));
        Assert.True(log.Contains("[EnemyBalanceManager] Multiple instances detected! Destroying duplicate.", LogLevel.Warning));
    }
}
