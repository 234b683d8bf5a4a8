/*
 * Pins the numbers that EnemyBalanceTable produces for normal enemies, bosses, run-or-fight
 * enemies and challenge opponents, with the day curves and health reductions behind them. Table
 * supplies round base stats so that expected values can be worked out by hand, and Difficulty puts
 * a manager in the scene that boss scaling finds without being given it. Tests that create objects
 * open a HeadlessHost first, while pure arithmetic runs without one. Results are mostly compared
 * exactly, because rounding down in single precision is part of the expected behaviour.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Battle;

public class EnemyBalanceTableTests
{
    private static EnemyBalanceTable Table(float health = 100f, float damage = 20f)
    {
        var table = new EnemyBalanceTable();
        table.baseStats.health = health;
        table.baseStats.damage = damage;
        return table;
    }

    /// <summary>
    /// The return value can be ignored: creating the manager is enough for later scalings to use
    /// its ranges, so call it only after the unreduced values are checked.
    /// </summary>
    private static DifficultyManager Difficulty(params HpReduction[] ranges)
    {
        var manager = new GameObject("difficulty").AddComponent<DifficultyManager>();
        manager.difficultySettings = new DifficultySettings { reductions = ranges.ToList() };
        return manager;
    }

    /// <summary>
    /// The value is base × (1 + 0.05 × absolute day), rounded down. Level 1, day 20 gives 100 × 2 =
    /// 200, and day 0 leaves the base as it is.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 104f, 21f)] // 1.05f × 100 is 104.99999
    [InlineData(1, 20, 200f, 40f)]
    [InlineData(2, 1, 205f, 41f)] // absolute day 21
    [InlineData(1, 0, 100f, 20f)]
    public void A_normal_enemy_follows_the_linear_curve_in_single_precision(int level, int day, float health, float damage)
    {
        var stats = Table().GetScaledStats(level, day);

        Assert.Equal((health, damage), (stats.health, stats.damage));
    }

    [Fact]
    public void Double_precision_would_give_level_one_day_one_a_point_more_health()
    {
        // The same formula in double lands on 105 exactly, while single precision falls just below
        // and is floored to 104. Changing the float type would therefore change enemy health.
        double inDouble = Math.Floor((0.05 * 1 + 1) * 100.0);

        Assert.Equal(105.0, inDouble);
        Assert.NotEqual((float)inDouble, Table().GetScaledStats(1, 1).health);
    }

    /// <summary>
    /// The absolute day is (level - 1) × 20 + day, so level 3, day 5 is 40 + 5 = 45.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 20)]
    [InlineData(2, 1, 21)]
    [InlineData(3, 5, 45)]
    public void Levels_and_days_make_one_timeline(int level, int day, int absolute)
    {
        Assert.Equal(absolute, Table().CalculateAbsoluteDay(level, day));
    }

    [Fact]
    public void Curves_start_at_one_and_the_exponential_one_compounds()
    {
        var table = Table();
        table.dayProgressionType = DayProgressionType.IncreasingSin;
        Assert.Equal(1f, table.CalculateDayMultiplier(0));

        table.dayProgressionType = DayProgressionType.Exponential;
        table.exponentialWithSin = false;
        // This is 1.05 to the power 20, where the linear curve would give only 2.
        Assert.Equal(2.6533f, table.CalculateDayMultiplier(20), 3);

        // the wave on top of the curve is a share of it, not grown by the day
        table.exponentialWithSin = true;
        float b = MathF.Pow(1.05f, 20f);
        Assert.Equal(b + b * 0.02f * MathF.Sin(10f), table.CalculateDayMultiplier(20), 4);
    }

    [Fact]
    public void The_sine_curve_grows_its_wave_with_the_day()
    {
        var table = Table();
        table.dayProgressionType = DayProgressionType.IncreasingSin;

        // The linear part on day 10 is 1 + 0.05 × 10 = 1.5. The wave's height has grown to 0.2 by
        // then, and its angle is half the day.
        Assert.Equal(1.5f + 0.2f * MathF.Sin(5f), table.CalculateDayMultiplier(10), 5);
    }

    [Fact]
    public void A_boss_multiplies_then_takes_the_hp_range_of_its_level()
    {
        using var host = new HeadlessHost();
        var table = Table();
        // No difficulty manager exists yet: 100 × 1.05 × 1.5 = 157.5, floored to 157.
        Assert.Equal(157f, table.GetScaledBossStats(1, 1).health);

        Difficulty(new HpReduction { fromLevel = 1, toLevel = 5, hpMultiplier = 0.5f });
        var boss = table.GetScaledBossStats(1, 1);

        // The range halves health only: 157.5 becomes 78.75 and is floored to 78, while damage is
        // 20 × 1.05 × 1.5 = 31.5, floored to 31. The normal enemy below keeps its 104.
        Assert.Equal((78f, 31f), (boss.health, boss.damage));
        Assert.Equal(104f, table.GetScaledStats(1, 1).health);
    }

    [Fact]
    public void A_run_or_fight_enemy_at_a_fixed_factor_is_a_boss()
    {
        using var host = new HeadlessHost();
        var table = Table();
        table.baseStats.armor = 33f;
        // Equal limits take chance out of the factor, so the result can be compared with a boss
        // stat by stat, including the health reduction.
        table.runOrFightStatMultiplierMin = table.runOrFightStatMultiplierMax = 1.5f;
        Difficulty(new HpReduction { fromLevel = 1, toLevel = 2, hpMultiplier = 0.8f });

        var runner = table.GetScaledRunOrFightStats(2, 7);
        var boss = table.GetScaledBossStats(2, 7);

        foreach (var stat in EnemyBalanceTable.allStatTypes) Assert.Equal(boss.GetStat(stat), runner.GetStat(stat));
    }

    [Fact]
    public void One_run_or_fight_factor_is_drawn_per_enemy_for_all_its_stats()
    {
        var table = Table(health: 200f, damage: 40f);
        table.baseStats.armor = 60f;
        using var rng = new ScriptedRandomScope();
        // Two values for two enemies, so one draw has to serve all the stats of an enemy. On day 0
        // the day factor is 1, which leaves 200 × 1.55 = 310 and 200 × 1.8 = 360.
        rng.Script.Values(0.5f, 1f);

        var first = table.GetScaledRunOrFightStats(1, 0); // factor 1.55
        var second = table.GetScaledRunOrFightStats(1, 0); // factor 1.8

        Assert.Equal((310f, 62f, 93f), (first.health, first.damage, first.armor));
        Assert.Equal((360f, 72f, 108f), (second.health, second.damage, second.armor));
        Assert.True(rng.AllSpent);
    }

    /// <summary>
    /// The ranges overlap from 5 to 10, where the earlier one wins, and the upper end counts as
    /// inside. Level 25 is in neither range and gets 1.
    /// </summary>
    [Theory]
    [InlineData(7, 0.8f)]
    [InlineData(12, 0.5f)]
    [InlineData(25, 1f)]
    [InlineData(10, 0.8f)]
    public void The_first_range_holding_the_level_gives_its_multiplier(int level, float expected)
    {
        var settings = new DifficultySettings
        {
            reductions =
            [
                new HpReduction { fromLevel = 1, toLevel = 10, hpMultiplier = 0.8f },
                new HpReduction { fromLevel = 5, toLevel = 20, hpMultiplier = 0.5f },
            ],
        };

        Assert.Equal(expected, settings.GetHpMultiplier(level));
    }

    [Fact]
    public void A_difficulty_manager_without_settings_warns_and_keeps_the_health()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        new GameObject("difficulty").AddComponent<DifficultyManager>();

        Assert.Equal(1f, DifficultyManager.Instance!.GetHpMultiplier(3));
        Assert.True(log.Contains("[DifficultyManager] DifficultySettings is not assigned — using default multiplier 1.0", LogLevel.Warning));
    }

    [Fact]
    public void A_challenge_opponent_mirrors_the_player_with_its_damage_capped_and_multiplied()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("player");
        player.AddComponent<Health>();
        var stats = player.AddComponent<PlayerStats>();
        stats.stats.SetBaseStat(StatType.Damage, 4000f);
        stats.stats.SetBaseStat(StatType.Health, 812.5f);
        // Given as a bonus, not a base stat, so the copy must read the player's totals.
        stats.stats.AddBonusStats(new StatsContainer { dodge = 120.25f });

        var opponent = Table().GetScaledPVPStats(1, 1);

        // The fractions of health and dodge survive, so mirrored stats are neither floored nor
        // scaled by the day.
        Assert.Equal((15000f, 812.5f, 120.25f), (opponent.damage, opponent.health, opponent.dodge));
    }

    [Fact]
    public void Without_a_player_a_challenge_opponent_is_a_normal_enemy()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();

        var opponent = Table().GetScaledPVPStats(1, 1);

        // These are the values of a normal enemy on level 1, day 1.
        Assert.Equal((104f, 21f), (opponent.health, opponent.damage));
        Assert.True(log.Contains("[EnemyBalanceTable] PlayerStats not found for PVP! Using base stats instead.", LogLevel.Warning));
    }

    [Fact]
    public void Every_scaling_returns_a_new_container_and_leaves_the_base_alone()
    {
        using var host = new HeadlessHost();
        var table = Table();

        var a = table.GetScaledStats(3, 3);
        // Writing to the results must not reach baseStats, or one enemy's changes would carry over
        // to later ones.
        a.health = -1f;
        table.GetScaledBossStats(3, 3).damage = -1f;

        Assert.Equal((100f, 20f), (table.baseStats.health, table.baseStats.damage));
        Assert.NotSame(a, table.GetScaledStats(3, 3));
    }

    [Fact]
    public void The_preview_covers_every_day_of_its_levels_unrounded()
    {
        var table = Table();
        table.previewLevelStart = 2;
        table.previewLevelEnd = 4;
        table.previewMaxDays = 5;

        table.GetPreviewData(out var hp, out var damage, out int totalDays);

        Assert.Equal(15, totalDays);
        // Index 0 holds day 0, so 3 levels of 5 days need 16 entries.
        Assert.Equal(16, hp.Length);
        // Kept unrounded, where the real scaling would floor it to 104.
        Assert.Equal(1.05f * 100f, hp[1]);
        Assert.Equal(1.75f * 20f, damage[15], 4);
        // Day 12 falls in the third block of five days, and the preview starts at level 2, so the
        // level is 4.
        Assert.Equal(4, table.GetLevelForAbsoluteDay(12));
        // With no days per level there is nothing to divide by, and the first preview level is
        // returned.
        table.previewMaxDays = 0;
        Assert.Equal(2, table.GetLevelForAbsoluteDay(12));
    }

    [Fact]
    public void The_preview_log_lists_each_level_with_its_absolute_days()
    {
        using var log = new LogCapture();
        var table = Table();
        table.previewLevelEnd = 2;

        table.LogPreviewData();

        Assert.True(log.Contains("--- Level 2 (Absolute Days 20-39) ---", LogLevel.Info));
        // The columns are two days apart: day 2 gives 100 × 1.1 = 110 and day 10 gives 150.
        Assert.True(log.Contains("HP:        100   110   120   130   140   150", LogLevel.Info));
    }
}
