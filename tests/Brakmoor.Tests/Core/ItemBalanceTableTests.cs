/*
 * Checks how the balance table turns a slot, a level and a rarity into an item's stats, and what a
 * roll allocates. The base stats of the slot's row are multiplied for the level and rounded, bonus
 * stats are added by rarity, pairs of stats are then shifted against each other, and a small
 * jitter comes last. Tests that need exact numbers script the random draws in the order the roll
 * takes them, with whole numbers and floats queued apart, or switch the variance off. AllSpent
 * then shows that the roll took neither fewer nor other draws than planned.
 */
using Brakmoor.Core;
using Brakmoor.Platform;

namespace Brakmoor.Tests.Core;

public class ItemBalanceTableTests
{
    /// <summary>
    /// Puts the whole weight on the outcome that leaves a pair as it is and sets the jitter to 0.
    /// What is left is scaling and bonus stats, apart from the shift of a stat that has no partner.
    /// </summary>
    private static ItemBalanceTable NoVarianceTable()
    {
        var t = ItemBalanceTable.CreateDefault();
        t.chanceTradeoff = t.chanceOneEqual = t.chanceBothHigher = t.chanceBothLower = 0;
        t.chanceBothEqual = 100;
        t.statJitterRange = 0;
        return t;
    }

    private static Item Template(EquipmentSlot slot) => new() { uniqueID = "t", equipmentSlot = slot };

    /// <summary>
    /// Reads the nine stats by the number of their StatType, so the position in an expected array
    /// is the stat's enum value: 0 is damage, 1 health, 3 crit, 5 dodge and 7 healing.
    /// </summary>
    private static float[] Values(StatsContainer s)
    {
        var v = new float[9];
        for (int i = 0; i < 9; i++) v[i] = s.GetStat((StatType)i);
        return v;
    }

    [Theory]
    [InlineData(ItemRarity.Common)]
    [InlineData(ItemRarity.Epic)]
    public void A_roll_makes_only_the_items_own_records(ItemRarity rarity)
    {
        using var rng = new ScriptedRandomScope(new XorShiftRandomSource(7));
        var table = ItemBalanceTable.CreateDefault();
        var template = Template(EquipmentSlot.Weapon);
        var kept = new StatsContainer();
        // Warm-up: a roll and a restore of the same kinds.
        _ = new ItemEntity(template, 10, table, 0, -1f, 0f, rarity);
        _ = ItemEntity.Restore(template, 10, 0f, rarity, kept);

        // Restore makes an item and its stats without rolling, so its cost is the yardstick. The
        // calls above have already paid for one-time work such as first use and list growth, which
        // would otherwise be counted. The counter covers this thread only, so tests running in
        // parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var restored = ItemEntity.Restore(template, 12, 0f, rarity, kept);
        long ownRecords = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        var rolled = new ItemEntity(template, 12, table, 0, -1f, 0f, rarity);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The item and its stats: the lists the roll works through are the table's.
        Assert.Equal(ownRecords, allocated);
        Assert.True(rolled.StatBonuses.damage > 0f);
        Assert.NotSame(restored.StatBonuses, rolled.StatBonuses);
    }

    // A record made ahead (a blank one, held by no one) made into an item at the draw holds what the constructor
    // makes from the same draws, and the draw makes nothing.
    [Theory]
    [InlineData(ItemRarity.Common)]
    [InlineData(ItemRarity.Epic)]
    public void A_record_made_ahead_becomes_the_item_of_the_same_draws_and_makes_nothing(ItemRarity rarity)
    {
        var table = ItemBalanceTable.CreateDefault();
        var template = Template(EquipmentSlot.Weapon);
        // Warms up the same path on a throwaway record, outside the seeded scopes, so that it uses
        // up none of their draws.
        ItemEntity.Blank().Become(template, 10, table, 0.5f, rarity);
        ItemEntity made;
        // Both scopes start from seed 7, so the constructor and Become see the same sequence and
        // any difference in the items comes from the code.
        using (new ScriptedRandomScope(new XorShiftRandomSource(7))) made = new ItemEntity(template, 12, table, 0, -1f, 0.5f, rarity);
        // Made before the measurement starts, since the record itself is the allocation that is
        // moved ahead of the draw.
        var blank = ItemEntity.Blank();
        ItemEntity filled;
        long allocated;
        using (new ScriptedRandomScope(new XorShiftRandomSource(7)))
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            filled = blank.Become(template, 12, table, 0.5f, rarity);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Same(blank, filled);
        Assert.Equal((made.ItemData, made.IterationNumber, made.EventProgress, made.Rarity), (filled.ItemData, filled.IterationNumber, filled.EventProgress, filled.Rarity));
        Assert.Equal(Values(made.StatBonuses), Values(filled.StatBonuses));
    }

    /// <summary>
    /// The multiplier is 0.85 + (level - 1) × 1.45, so level 10 gives 0.85 + 13.05 = 13.90. Levels
    /// below 1 count as level 1: 0.4 gives 0.85 and not a smaller or negative factor.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.85f)]
    [InlineData(1f, 0.85f)]
    [InlineData(2f, 2.30f)]
    [InlineData(10f, 13.90f)]
    [InlineData(100f, 144.4f)]
    public void Level_multiplier_grows_linearly_from_level_one(float level, float expected)
    {
        var row = new SlotBalanceConfig(EquipmentSlot.Weapon);
        Assert.Equal(expected, row.GetMultiplier(level), 4);
    }

    // Bonus picks take the first candidate each time (scripted index 0); pair variance and jitter are switched off.
    // A lone bonus stat (Uncommon) still moves by its shift of 3, scripted upward.
    [Theory]
    [InlineData(EquipmentSlot.Weapon, 1, ItemRarity.Common, new float[] { 8, 0, 0, 4, 0, 0, 4, 0, 0 })]
    [InlineData(EquipmentSlot.Weapon, 7, ItemRarity.Common, new float[] { 96, 0, 0, 48, 0, 0, 48, 0, 0 })]
    [InlineData(EquipmentSlot.Weapon, 10, ItemRarity.Rare, new float[] { 139, 8, 8, 70, 0, 0, 70, 0, 0 })]
    [InlineData(EquipmentSlot.Weapon, 9, ItemRarity.Legendary, new float[] { 125, 7, 7, 62, 7, 7, 62, 0, 0 })]
    [InlineData(EquipmentSlot.Armor, 10, ItemRarity.Uncommon, new float[] { 11, 278, 70, 0, 0, 0, 0, 0, 0 })]
    [InlineData(EquipmentSlot.Helm, 18, ItemRarity.Epic, new float[] { 15, 255, 77, 15, 15, 51, 0, 0, 0 })]
    [InlineData(EquipmentSlot.Boots, 50, ItemRarity.Rare, new float[] { 40, 575, 40, 0, 0, 360, 0, 0, 0 })]
    [InlineData(EquipmentSlot.Shoulder, 37, ItemRarity.Common, new float[] { 0, 637, 212, 0, 0, 0, 0, 0, 0 })]
    [InlineData(EquipmentSlot.Bracer, 100, ItemRarity.Legendary, new float[] { 76, 866, 289, 76, 76, 76, 433, 0, 0 })]
    [InlineData(EquipmentSlot.Necklace, 13, ItemRarity.Uncommon, new float[] { 14, 91, 0, 55, 91, 0, 0, 0, 0 })]
    [InlineData(EquipmentSlot.Medical, 63, ItemRarity.Epic, new float[] { 50, 454, 50, 50, 0, 0, 0, 908, 0 })]
    [InlineData(EquipmentSlot.Medical, 2, ItemRarity.Common, new float[] { 0, 12, 0, 0, 0, 0, 0, 23, 0 })]
    public void Scaled_and_bonus_stats_match_single_precision_golden_values(EquipmentSlot slot, int level, ItemRarity rarity, float[] expected)
    {
        // The bonus stats picked first; past them floats come out at the top and ints from a fixed seed.
        using var rng = new ScriptedRandomScope(new TopFloats(new XorShiftRandomSource(1)));
        // One zero for each bonus stat, as the rarity's number is also the count of picks. A
        // picked stat leaves the candidates, so index 0 names a new one each time: a Legendary
        // weapon gets stats 1, 2, 4 and 5. For a Rare weapon at level 10 a bonus is about 0.592 ×
        // 13.9 = 8.2, so 8.
        rng.Script.Ints(new int[(int)rarity]);
        var item = new ItemEntity(Template(slot), level, NoVarianceTable(), 0, -1f, 0f, rarity);
        Assert.Equal(expected, Values(item.StatBonuses));
    }

    // Rows of the golden table where a double-precision build rounds the other way.
    [Theory]
    [InlineData(7, 10f, 96)]
    [InlineData(9, 10f, 125)]
    [InlineData(18, 3f, 77)]
    [InlineData(50, 5f, 360)]
    public void Golden_rows_tell_single_from_double_precision(int level, float baseStat, int singleResult)
    {
        var row = new SlotBalanceConfig(EquipmentSlot.Boots);
        row.baseStats.dodge = baseStat;
        row.baseStats.health = 1; // a second own stat, so that only the pair variance (switched off) applies
        var table = NoVarianceTable();
        table.slotConfigs = [row];
        var stats = table.CalculateItemStats(EquipmentSlot.Boots, level);
        double inDouble = Math.Round((0.85 + (level - 1) * 1.45) * baseStat, MidpointRounding.ToEven);

        Assert.Equal(singleResult, stats.dodge);
        // Guards the choice of rows: one on which both precisions agreed would prove nothing about
        // which of them is used.
        Assert.NotEqual(singleResult, inDouble);
    }

    [Fact]
    public void Common_weapon_at_level_ten_trades_damage_for_crit_then_jitters()
    {
        using var rng = new ScriptedRandomScope();
        // pair damage/crit, outcome 10 (trade-off), damage side lowered, then jitter +2, -3, 0
        rng.Script.Ints(0, 1, 10).Values(0.7f).Ints(2, -3, 0);
        var item = new ItemEntity(Template(EquipmentSlot.Weapon), 10, ItemBalanceTable.CreateDefault(), 0, -1f, 0f, ItemRarity.Common);

        Assert.Equal(new float[] { 131, 0, 0, 77, 0, 0, 70, 0, 0 }, Values(item.StatBonuses));
        Assert.True(rng.AllSpent);
    }

    [Fact]
    public void Rare_weapon_rolls_bonus_stats_then_varies_slot_and_bonus_stats_apart()
    {
        using var rng = new ScriptedRandomScope();
        // picks health then healing; damage/crit both lower; health/healing both higher; jitter 0,0,0 then +1,-1
        rng.Script.Ints(0, 3, 0, 1, 95, 0, 1, 85, 0, 0, 0, 1, -1);
        var item = new ItemEntity(Template(EquipmentSlot.Weapon), 10, ItemBalanceTable.CreateDefault(), 0, -1f, 0f, ItemRarity.Rare);

        Assert.Equal(new float[] { 129, 12, 0, 65, 0, 0, 70, 10, 0 }, Values(item.StatBonuses));
        Assert.True(rng.AllSpent);
    }

    /// <summary>
    /// Tries both edges of each band. The weights 55, 15, 10, 10 and 10 are added up in turn, so a
    /// draw of 54 is still a trade-off and 55 is the first of the next outcome. Reordering the
    /// outcomes or changing a default weight moves these edges.
    /// </summary>
    [Theory]
    [InlineData(0, ItemBalanceTable.OutcomeType.Tradeoff)]
    [InlineData(54, ItemBalanceTable.OutcomeType.Tradeoff)]
    [InlineData(55, ItemBalanceTable.OutcomeType.OneEqual)]
    [InlineData(69, ItemBalanceTable.OutcomeType.OneEqual)]
    [InlineData(70, ItemBalanceTable.OutcomeType.BothEqual)]
    [InlineData(79, ItemBalanceTable.OutcomeType.BothEqual)]
    [InlineData(80, ItemBalanceTable.OutcomeType.BothHigher)]
    [InlineData(89, ItemBalanceTable.OutcomeType.BothHigher)]
    [InlineData(90, ItemBalanceTable.OutcomeType.BothLower)]
    [InlineData(99, ItemBalanceTable.OutcomeType.BothLower)]
    public void Outcome_draw_walks_the_default_weights(int draw, ItemBalanceTable.OutcomeType expected)
    {
        using var rng = new ScriptedRandomScope();
        rng.Script.Ints(draw);
        Assert.Equal(expected, ItemBalanceTable.CreateDefault().DrawOutcome());
    }

    [Fact]
    public void All_zero_weights_always_trade_off_without_a_draw()
    {
        using var rng = new ScriptedRandomScope();
        // A draw is offered but must be left over: with a total of 0 there is no range to draw
        // from, and the trade-off is the fallback.
        rng.Script.Ints(99);
        var t = ItemBalanceTable.CreateDefault();
        t.chanceTradeoff = t.chanceOneEqual = t.chanceBothEqual = t.chanceBothHigher = t.chanceBothLower = 0;

        Assert.Equal(ItemBalanceTable.OutcomeType.Tradeoff, t.DrawOutcome());
        Assert.Equal(1, rng.Script.Pending);
    }

    // A row of damage base 1 and health base 100 at level 1 gives damage 1 and health 85, each with a shift of 3.
    [Theory]
    [InlineData(0, new[] { 0.7f }, 1, 85)]          // trade-off lowering damage below 1: no change
    [InlineData(0, new[] { 0.3f }, 4, 82)]          // trade-off lowering health, damage gains health's shift
    [InlineData(60, new[] { 0.7f, 0.2f }, 1, 85)]   // one side down, damage clamped at 1
    [InlineData(60, new[] { 0.3f, 0.9f }, 1, 88)]   // one side up, health
    [InlineData(85, new float[0], 4, 88)]           // both higher, uncapped
    [InlineData(95, new float[0], 1, 82)]           // both lower, damage clamped at 1
    public void Variance_outcomes_clamp_only_where_they_should(int outcome, float[] values, float damage, float health)
    {
        using var rng = new ScriptedRandomScope();
        // The first two numbers choose the pair and the third the outcome. In a trade-off the one
        // float picks the side to lower, damage from 0.7 and health from 0.3. For one side only,
        // the first float picks down (0.7) or up (0.3) and the second the stat, damage from 0.2
        // and health from 0.9.
        rng.Script.Ints(0, 1, outcome).Values(values);
        var row = new SlotBalanceConfig(EquipmentSlot.Armor);
        row.baseStats.damage = 1;
        row.baseStats.health = 100;
        var t = ItemBalanceTable.CreateDefault();
        t.slotConfigs = [row];
        t.statJitterRange = 0;

        var s = t.CalculateItemStats(EquipmentSlot.Armor, 1f);

        Assert.Equal((damage, health), (s.damage, s.health));
        Assert.True(rng.AllSpent);
    }

    /// <summary>
    /// A stat without a partner moves alone. 2 × 0.85 = 1.7 rounds to 2 and the shift is 3, so 0.8
    /// lifts it to 5 and 0.5 or less takes it to -1, which is held at 1. Exactly 0.5 counts as
    /// down.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 5)]
    [InlineData(0.5f, 1)]
    [InlineData(0.0f, 1)]
    public void A_single_own_stat_moves_up_or_down_by_its_shift_never_below_one(float draw, float expected)
    {
        using var rng = new ScriptedRandomScope();
        rng.Script.Values(draw);
        var row = new SlotBalanceConfig(EquipmentSlot.Boots);
        row.baseStats.dodge = 2;
        var t = ItemBalanceTable.CreateDefault();
        t.slotConfigs = [row];
        t.statJitterRange = 0;

        Assert.Equal(expected, t.CalculateItemStats(EquipmentSlot.Boots, 1f).dodge);
        Assert.True(rng.AllSpent);
    }

    /// <summary>
    /// From the 2 reached before the jitter, -3 gives -1 and is held at 1, +3 gives 5, and -1 gives
    /// 1. With a range of 0 the scripted 3 has no effect and the value stays at 2.
    /// </summary>
    [Theory]
    [InlineData(3, -3, 1)]
    [InlineData(3, 3, 5)]
    [InlineData(3, -1, 1)]
    [InlineData(0, 3, 2)]
    public void Final_jitter_stays_within_its_range_and_above_zero(int range, int draw, float expected)
    {
        using var rng = new ScriptedRandomScope();
        rng.Script.Values(0.9f).Ints(draw);
        var row = new SlotBalanceConfig(EquipmentSlot.Boots);
        row.baseStats.dodge = 1; // 0.85 rounds to 1 and a shift of 1 lifts it to 2 before the jitter
        var t = ItemBalanceTable.CreateDefault();
        t.slotConfigs = [row];
        // Both floors are brought down to 1, as a shift of 3 would start the jitter from 4 and the
        // lower clamp would not be reached.
        t.postScaleAbsoluteFloor = 1;
        t.preScaleMinShiftBase = 1;
        t.statJitterRange = range;

        float value = t.CalculateItemStats(EquipmentSlot.Boots, 1f).dodge;

        Assert.Equal(expected, value);
    }

    /// <summary>
    /// The range is a rounded share of the maximum that grows with the level. With a maximum of 1
    /// and a ramp of 50 it changes from 0 to 1 between levels 25 and 26. Past the ramp it stays at
    /// the maximum, as level 200 shows, and a ramp of 1 gives the full range from level 1.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 1, 0)]
    [InlineData(1, 50, 25, 0)]
    [InlineData(1, 50, 26, 1)]
    [InlineData(2, 50, 200, 2)]
    [InlineData(0, 50, 100, 0)]
    [InlineData(3, 1, 1, 3)]
    [InlineData(3, 1, 77, 3)]
    public void Level_jitter_ramps_up_to_its_maximum(int max, int ramp, int level, int expected)
    {
        var t = ItemBalanceTable.CreateDefault();
        t.iterationJitterMax = max;
        t.iterationJitterRampIteration = ramp;
        Assert.Equal(expected, t.GetIterationJitterRange(level));
    }

    /// <summary>
    /// The fall is a straight line from 0.6 at level 0 to 0.5 at level 130, so halfway, at 65, it
    /// is 0.55. Beyond 130 the end value holds and the line is not carried on.
    /// </summary>
    [Theory]
    [InlineData(0, 0.6f)]
    [InlineData(65, 0.55f)]
    [InlineData(130, 0.5f)]
    [InlineData(400, 0.5f)]
    public void Bonus_base_falls_from_start_to_end_value(int level, float expected)
    {
        Assert.Equal(expected, ItemBalanceTable.CreateDefault().GetInterpolatedBonusBase(level), 5);
    }

    /// <summary>
    /// A weapon row has three stats of its own, so Common shows 3 and Legendary 3 + 4 = 7. The
    /// draws are not scripted: lowering stops at 1, so a rolled stat cannot drop to zero and out of
    /// the count.
    /// </summary>
    [Theory]
    [InlineData(ItemRarity.Common, 3)]
    [InlineData(ItemRarity.Uncommon, 4)]
    [InlineData(ItemRarity.Legendary, 7)]
    public void Each_rarity_step_adds_one_bonus_stat(ItemRarity rarity, int expectedNonZero)
    {
        var item = new ItemEntity(Template(EquipmentSlot.Weapon), 20, ItemBalanceTable.CreateDefault(), 0, -1f, 0f, rarity);
        Assert.Equal(expectedNonZero, Values(item.StatBonuses).Count(v => v > 0));
    }

    [Fact]
    public void Bonus_stats_stop_at_the_candidates_a_row_has()
    {
        var row = new SlotBalanceConfig(EquipmentSlot.Armor);
        // Fills seven of the nine stats, which leaves two candidates for the four bonus stats
        // asked for below. The picking has to end when they run out, with all nine stats above
        // zero.
        for (int i = 0; i < 7; i++) row.baseStats.SetStat((StatType)i, 5);
        var t = ItemBalanceTable.CreateDefault();
        t.slotConfigs = [row];

        var stats = t.CalculateItemStatsWithRandomBonus(EquipmentSlot.Armor, 5f, 0.6f, 4);

        Assert.All(Values(stats), v => Assert.True(v > 0));
    }

    [Fact]
    public void A_slot_without_a_row_rolls_nothing_and_says_so()
    {
        using var log = new LogCapture();
        var t = ItemBalanceTable.CreateDefault();
        // Removed after CreateDefault, because a table with an empty list is given default rows
        // while one with some rows keeps its gaps.
        t.slotConfigs.RemoveAll(r => r.slot == EquipmentSlot.Helm);

        // Epic would normally add three bonus stats; without a row there are none of these either,
        // and the item is still made, with zeros throughout.
        var item = new ItemEntity(Template(EquipmentSlot.Helm), 10, t, 0, -1f, 0f, ItemRarity.Epic);

        Assert.All(Values(item.StatBonuses), v => Assert.Equal(0f, v));
        Assert.True(log.Contains("[ItemBalanceTable] No config found for slot: Helm", LogLevel.Warning));
    }

    [Fact]
    public void Authored_rows_are_kept_and_an_empty_list_gets_the_eight_defaults()
    {
        var authored = new ItemBalanceTable { slotConfigs = [new SlotBalanceConfig(EquipmentSlot.Boots)] };
        // OnEnable fills the list only when it is empty, so a table authored with a single row is
        // not topped up to eight.
        authored.OnEnable();
        var empty = ItemBalanceTable.CreateDefault();

        Assert.Single(authored.slotConfigs);
        // The order is checked along with the content, so moving a default row fails here too.
        Assert.Equal(
            new[] { EquipmentSlot.Weapon, EquipmentSlot.Armor, EquipmentSlot.Helm, EquipmentSlot.Boots, EquipmentSlot.Shoulder, EquipmentSlot.Bracer, EquipmentSlot.Necklace, EquipmentSlot.Medical },
            empty.slotConfigs.Select(r => r.slot));
    }

    /// <summary>
    /// Answers 1 to every request for a float, which sends a lone bonus stat upward, and passes
    /// whole numbers on to the given source. The golden values rely on this for their Uncommon
    /// rows: armor at level 10 gets 8 + 3 = 11.
    /// </summary>
    private sealed class TopFloats(IRandomSource ints) : IRandomSource
    {
        public float NextValue() => 1f;
        public int NextInt(int minInclusive, int maxExclusive) => ints.NextInt(minInclusive, maxExclusive);
    }
}
