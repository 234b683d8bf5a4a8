/*
 * Builds ItemEntity objects from a small template and a balance table, and checks how level, event
 * progress and stats come out when the inputs are normal, out of range or missing. Corrections are
 * made while the item is being constructed, so tests that look for a warning open a LogCapture
 * first. Stats are rolled at random: one test scripts the draws to get exact numbers, and the
 * others check only bounds or identity.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Tests.Core;

public class ItemEntityTests
{
    /// <summary>
    /// Shared by the tests of this class, so none may change it; a test needing another template
    /// makes its own.
    /// </summary>
    private static readonly Item Sword = new() { uniqueID = "sword", equipmentSlot = EquipmentSlot.Weapon, weaponType = WeaponType.Melee };

    [Fact]
    public void A_level_below_one_is_raised_to_one_with_the_given_value_logged()
    {
        using var log = new LogCapture();
        var item = new ItemEntity(Sword, -3, ItemBalanceTable.CreateDefault());

        Assert.Equal(1, item.IterationNumber);
        Assert.True(log.Contains("[ItemEntity] Custom iteration was -3, clamped to 1 to avoid negative stats", LogLevel.Warning));
    }

    /// <summary>
    /// Cycle 7 is taken as it is, and 0 is raised to 1 with a warning. With null no PlayerFunctions
    /// is built at all, and the level falls back to 1 quietly.
    /// </summary>
    [Theory]
    [InlineData(7, 7, false)]
    [InlineData(0, 1, true)]
    [InlineData(null, 1, false)]
    public void Without_a_given_level_the_players_cycle_is_used(int? cycle, int expected, bool warned)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        if (cycle is int c) host.Build(() => new GameObject("PlayerFunctions").AddComponent<PlayerFunctions>().iterationsCount = c);
        host.Step();

        var item = new ItemEntity(Sword, ItemBalanceTable.CreateDefault());

        Assert.Equal(expected, item.IterationNumber);
        Assert.Equal(warned, log.Contains($"[ItemEntity] Iteration was {cycle}, clamped to 1 to avoid negative stats", LogLevel.Warning));
    }

    /// <summary>
    /// NaN needs its own row because Math.Clamp would let it through. The clamped progress is added
    /// to the level, so 0.25 at level 4 gives 4.25 and 1.7 gives 5.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 0f)]
    public void Event_progress_is_clamped_and_lifts_the_effective_level(float progress, float expected)
    {
        var item = new ItemEntity(Sword, 4, ItemBalanceTable.CreateDefault(), customEventProgress: progress);

        Assert.Equal(expected, item.EventProgress);
        Assert.Equal(4f + expected, item.EffectiveIteration);
    }

    [Fact]
    public void Event_progress_raises_the_multiplier_between_levels()
    {
        var table = ItemBalanceTable.CreateDefault();
        // With these chances and the jitter at 0, no tradeoff or shift can move the stats away
        // from the plain multiplier.
        table.chanceTradeoff = table.chanceOneEqual = table.chanceBothHigher = table.chanceBothLower = 0;
        table.statJitterRange = 0;
        using var rng = new ScriptedRandomScope();
        // Must be scripted before the item is built, since the constructor makes the draws.
        rng.Script.Ints(0, 0);

        // level 9 half-way through: multiplier 13.175, so damage 131.75 and crit 65.875 round up
        var item = new ItemEntity(Sword, 9, table, 0, -1f, 0.5f, ItemRarity.Rare);

        Assert.Equal((132f, 66f, 8f), (item.StatBonuses.damage, item.StatBonuses.critChance, item.StatBonuses.health));
    }

    [Fact]
    public void A_missing_template_gives_an_empty_item_without_a_slot()
    {
        using var log = new LogCapture();
        var item = new ItemEntity(null, 5, ItemBalanceTable.CreateDefault());

        Assert.Equal(EquipmentSlot.None, item.EquipmentSlot);
        Assert.Equal(0f, item.StatBonuses.damage);
        Assert.True(log.Contains("[ItemEntity] ItemData is null. Cannot generate stats.", LogLevel.Warning));
    }

    [Fact]
    public void Without_a_table_the_shipped_balance_table_is_used()
    {
        // Rarity is forced because it would otherwise be rolled; damage is still random, so only a
        // lower bound is checked.
        var item = new ItemEntity(Sword, 10, null, forcedRarity: ItemRarity.Epic);

        Assert.True(item.StatBonuses.damage > 100f);
        Assert.Equal(ItemRarity.Epic, item.Rarity);
    }

    [Fact]
    public void Recalculating_without_a_table_keeps_the_rolled_stats()
    {
        using var log = new LogCapture();
        var item = new ItemEntity(Sword, 10, ItemBalanceTable.CreateDefault());
        var before = item.StatBonuses;

        item.RecalculateStats(null);

        // The same object must remain, not an equal one, so a refused recalculation may not
        // replace the stats.
        Assert.Same(before, item.StatBonuses);
        Assert.True(log.Contains("[ItemEntity] Cannot recalculate stats: balance table is null."));
    }

    [Fact]
    public void Setting_the_level_rolls_again_at_the_new_level()
    {
        var item = new ItemEntity(Sword, 1, ItemBalanceTable.CreateDefault());

        item.SetIteration(40, ItemBalanceTable.CreateDefault());

        Assert.Equal(40, item.IterationNumber);
        // The roll varies, so a bound stands in for an exact value.
        Assert.True(item.StatBonuses.damage > 400f);
    }

    [Fact]
    public void A_template_without_an_id_gets_a_lowercase_guid_once()
    {
        var item = new Item();
        string id = item.UniqueID;

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        // The first read makes the id and must store it; a getter making a new GUID on each read
        // would fail here.
        Assert.Equal(id, item.UniqueID);
    }
}
