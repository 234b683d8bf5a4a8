/*
 * Checks how a set of worn items changes its wearer's stats and which events it raises, by
 * building a player in a headless scene and keeping a journal of what it hears. Gear makes an item
 * with known stats, Player builds the wearer and subscribes to the stat and item events, and the
 * tests compare the journal's lines, whose order matters. Where items are put on only as
 * preparation and the journal is read later, it is cleared in between. A refused item must leave
 * both the set and the journal as they were.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Core;

public class EquipmentTests
{
    /// <summary>
    /// The constructor fills the stats from the balance table, so they are cleared and then set by
    /// hand; the expected sums depend on nothing but the arguments. The level goes into the id as
    /// well, which keeps two items of one slot apart.
    /// </summary>
    private static ItemEntity Gear(EquipmentSlot slot, int level = 1, float damage = 0, float health = 0)
    {
        var item = new ItemEntity(new Item { uniqueID = $"{slot}-{level}", equipmentSlot = slot }, level, ItemBalanceTable.CreateDefault());
        item.StatBonuses.Clear();
        item.StatBonuses.damage = damage;
        item.StatBonuses.health = health;
        return item;
    }

    /// <summary>
    /// With withHolder false the holder stays null, so a test must not read its stats. The null!
    /// initialisers only quiet the compiler until the build callback has run.
    /// </summary>
    private sealed class Player : IDisposable
    {
        public readonly HeadlessHost host;
        private readonly bool ownsHost;
        public PlayerStats holder = null!;
        public Equipment equipment = null!;
        public readonly List<string> journal = new();

        /// <param name="beside">Another player's host to build in, so two stand in one scene.</param>
        public Player(bool withHolder = true, Player? beside = null)
        {
            // Only the player that made the host disposes it. One built beside another borrows the
            // host, and disposing the borrower leaves the scene running for its owner.
            ownsHost = beside is null;
            host = beside?.host ?? new HeadlessHost();
            host.Build(() =>
            {
                var go = new GameObject("Player");
                if (withHolder) holder = go.AddComponent<PlayerStats>();
                equipment = go.AddComponent<Equipment>();
            });
            // The components get their first frame before the journal subscribes, so nothing
            // raised during start-up is written down.
            host.Step();
            // The line records the bonus damage at the moment of the event, which lets a test see
            // what state the layer was in, not merely that it changed.
            if (holder is not null) holder.stats.OnStatsChanged += () => journal.Add($"stats {holder.stats.GetBonusStats().damage}");
            equipment.OnItemEquipped += (i, s) => journal.Add($"on {s} {i.IterationNumber}");
            equipment.OnItemUnequipped += (i, s) => journal.Add($"off {s} {i.IterationNumber}");
        }

        public void Dispose()
        {
            if (ownsHost) host.Dispose();
        }
    }

    [Fact]
    public void Swapping_a_slot_takes_the_old_item_off_first_and_rebuilds_the_layer_before_each_event()
    {
        using var p = new Player();
        p.equipment.EquipItem(Gear(EquipmentSlot.Weapon, 1, damage: 10));
        p.equipment.EquipItem(Gear(EquipmentSlot.Armor, 1, health: 40));
        p.journal.Clear();

        Assert.True(p.equipment.EquipItem(Gear(EquipmentSlot.Weapon, 2, damage: 25)));

        // Two rebuilds are expected. With weapon 1 gone only the armor is left, so damage reads 0
        // before "off"; then weapon 2 brings it to 25 before "on". A listener of either event
        // therefore reads stats that already match the set.
        Assert.Equal(["stats 0", "off Weapon 1", "stats 25", "on Weapon 2"], p.journal);
        Assert.Equal((25f, 40f), (p.holder.stats.GetFinalStat(StatType.Damage), p.holder.stats.GetFinalStat(StatType.Health)));
    }

    [Fact]
    public void Unequipping_everything_empties_the_layer_slot_by_slot()
    {
        using var p = new Player();
        p.equipment.EquipItem(Gear(EquipmentSlot.Bracer, 3, health: 5));
        p.equipment.EquipItem(Gear(EquipmentSlot.Weapon, 4, damage: 9));
        p.equipment.EquipItem(Gear(EquipmentSlot.Armor, 5, health: 7));
        p.journal.Clear();

        p.equipment.UnequipAll();

        // The items went on as bracer, weapon, armor but come off as weapon, armor, bracer:
        // removal follows the slots and not the order of equipping.
        Assert.Equal(["off Weapon 4", "off Armor 5", "off Bracer 3"], p.journal.Where(l => l.StartsWith("off")));
        Assert.Equal(0, p.equipment.GetEquippedItemCount());
        Assert.Equal(0f, p.holder.stats.GetBonusStats().damage + p.holder.stats.GetBonusStats().health);
    }

    [Fact]
    public void Refused_changes_raise_nothing()
    {
        using var p = new Player();
        // Disposed before p, as using variables go in reverse order, so the borrowed host outlives
        // this player.
        using var bare = new Player(withHolder: false, beside: p);
        var orphan = new ItemEntity(null, 1, ItemBalanceTable.CreateDefault());

        Assert.False(p.equipment.UnequipItem(EquipmentSlot.Helm));
        Assert.False(p.equipment.EquipItem(null));
        Assert.False(p.equipment.EquipItem(orphan));
        // The item itself is valid; it is refused because this player's object has no PlayerStats
        // to carry the bonuses.
        Assert.False(bare.equipment.EquipItem(Gear(EquipmentSlot.Helm)));
        Assert.Empty(p.journal);
        Assert.Empty(bare.journal);
        Assert.True(bare.equipment.IsSlotEmpty(EquipmentSlot.Helm));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void An_item_whose_template_names_no_slot_of_the_set_is_refused(int slot)
    {
        using var p = new Player();
        using var log = new Brakmoor.Platform.LogCapture();

        // A cast to an enum is not checked at run time, so 9 and -1 reach EquipItem as slot values
        // without a name.
        Assert.False(p.equipment.EquipItem(Gear((EquipmentSlot)slot, damage: 4)));

        Assert.Empty(p.journal);
        Assert.Equal(0, p.equipment.GetEquippedItemCount());
        Assert.Equal(0f, p.holder.stats.GetFinalStat(StatType.Damage));
        Assert.True(log.Contains($"[Equipment] An item of the unknown slot {slot} was refused.", Brakmoor.Platform.LogLevel.Warning));
    }

    [Fact]
    public void An_item_made_with_an_unknown_event_progress_leaves_the_wearers_stats_whole()
    {
        using var p = new Player();
        var template = new Item { uniqueID = "mail", equipmentSlot = EquipmentSlot.Armor };
        // NaN passes through arithmetic, and comparisons with it are false, so a single NaN stat
        // would spoil the wearer's total. This item skips Gear and keeps its rolled stats for that
        // reason.
        var unknown = new ItemEntity(template, 3, ItemBalanceTable.CreateDefault(), customEventProgress: float.NaN);

        Assert.True(p.equipment.EquipItem(unknown));

        float health = p.holder.stats.GetFinalStat(StatType.Health);
        Assert.True(float.IsFinite(health) && health > 0f, $"health {health}");
    }

    [Fact]
    public void Re_equipping_the_worn_item_takes_it_off_and_puts_it_on_again()
    {
        using var p = new Player();
        var boots = Gear(EquipmentSlot.Boots, 6);
        p.equipment.EquipItem(boots);
        p.journal.Clear();

        p.equipment.EquipItem(boots);

        // The stats lines are filtered out, leaving one "off" and one "on": wearing the same
        // object again is a full swap and not a call without effect.
        Assert.Equal(["off Boots 6", "on Boots 6"], p.journal.Where(l => !l.StartsWith("stats")));
        Assert.True(p.equipment.HasItemEquipped(boots));
    }

    [Fact]
    public void An_item_without_a_slot_is_kept_under_none_and_counts()
    {
        using var p = new Player();
        var charm = Gear(EquipmentSlot.None, 2, damage: 3);

        Assert.True(p.equipment.EquipItem(charm));

        Assert.Same(charm, p.equipment.GetEquippedItem(EquipmentSlot.None));
        Assert.Equal(3f, p.holder.stats.GetFinalStat(StatType.Damage));
    }

    /// <summary>
    /// The average is taken over worn items only, not over the slots. 2 and 3 give 2.5, which goes
    /// to the even 2; 3 and 4 give 3.5, which goes to 4; 1, 3 and 4 give 2.67, so 3. With nothing
    /// worn the average is 1 while the maximum is 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1, 0)]
    [InlineData(new[] { 2, 3 }, 2, 3)]
    [InlineData(new[] { 3, 4 }, 4, 4)]
    [InlineData(new[] { 1, 3, 4 }, 3, 4)]
    public void Average_level_rounds_half_to_even_and_max_is_zero_when_bare(int[] levels, int average, int max)
    {
        using var p = new Player();
        // Each level gets a slot of its own, as a second item in the same slot would replace the
        // first and drop out of the average.
        for (int i = 0; i < levels.Length; i++) p.equipment.EquipItem(Gear((EquipmentSlot)i, levels[i]));

        Assert.Equal((average, max), (p.equipment.GetAverageIterationOfEquippedItems(), p.equipment.GetMaxIterationOfEquippedItems()));
    }

    [Fact]
    public void The_copy_of_the_set_lists_every_slot_and_changes_nothing()
    {
        using var p = new Player();
        var all = p.equipment.GetAllEquippedItems();
        // Writes into the returned dictionary; if it were the live set, the weapon slot would no
        // longer be empty below.
        all[EquipmentSlot.Weapon] = Gear(EquipmentSlot.Weapon);

        Assert.Equal(Enum.GetValues<EquipmentSlot>(), all.Keys);
        Assert.True(p.equipment.IsSlotEmpty(EquipmentSlot.Weapon));
    }

    [Fact]
    public void Worn_templates_are_told_by_identity()
    {
        using var p = new Player();
        var sword = Gear(EquipmentSlot.Weapon);
        p.equipment.EquipItem(sword);
        // Same id and slot but another object, so a comparison by id would wrongly report it as
        // worn.
        var lookalike = new Item { uniqueID = sword.ItemData!.uniqueID, equipmentSlot = EquipmentSlot.Weapon };

        Assert.True(p.equipment.HasItemDataEquipped(sword.ItemData));
        Assert.False(p.equipment.HasItemDataEquipped(lookalike));
        Assert.Same(sword.ItemData, p.equipment.weaponSlot);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        using var p = new Player();
        p.host.ExpectErrors("[Equipment] A listener failed");
        using var log = new Brakmoor.Platform.LogCapture();
        // Subscribed ahead of the counter on purpose: a plain event call stops at the first
        // exception, and the later listener would never be reached.
        p.equipment.OnItemEquipped += (_, _) => throw new InvalidOperationException("broken widget");
        int heard = 0;
        p.equipment.OnItemEquipped += (_, _) => heard++;

        Assert.True(p.equipment.EquipItem(Gear(EquipmentSlot.Helm)));

        Assert.Equal(1, heard);
        Assert.True(log.Contains("[Equipment] A listener failed"));
    }
}
