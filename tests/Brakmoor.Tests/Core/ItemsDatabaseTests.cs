/*
 * Checks how item templates become dropped items: which template a draw picks, at what rarity and
 * level, and what it allocates. Loot builds a small headless scene around the database and steps
 * it one frame; a test then wears items, sets luck or a stolen slot, and draws. What is worn
 * decides the path, since a random drop without a worn weapon is a weapon and reaches neither the
 * scripted list nor the level filter. Random numbers are either seeded or scripted, and a script
 * must list its rolls in the order the draw spends them. The templates are static and shared
 * between tests, so a test that changed one would disturb the others.
 */
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Tests.Core;

public class ItemsDatabaseTests
{
    /// <summary>
    /// The id doubles as the name, and only the weapon slot gets a weapon type other than None.
    /// With firstCycle left at 1 a template can drop from the start; the bow (5) and the crown (20)
    /// are held back to test that limit.
    /// </summary>
    private static Item T(string id, EquipmentSlot slot, int firstCycle = 1) =>
        new() { uniqueID = id, itemName = id, equipmentSlot = slot, weaponType = slot == EquipmentSlot.Weapon ? WeaponType.Melee : WeaponType.None, minimumAppearIteration = firstCycle };

    private static readonly Item Sword = T("sword", EquipmentSlot.Weapon);
    private static readonly Item Bow = T("bow", EquipmentSlot.Weapon, 5);
    private static readonly Item Cap = T("cap", EquipmentSlot.Helm);
    private static readonly Item Crown = T("crown", EquipmentSlot.Helm, 20);
    private static readonly Item Vest = T("vest", EquipmentSlot.Armor);
    private static readonly Item Boots = T("boots", EquipmentSlot.Boots);

    /// <summary>
    /// The chances are weights against their sum and need not add up to 1 or 100: 50 and 50 give
    /// even odds when there is no luck.
    /// </summary>
    private static ItemFilter Filter(params (ItemRarity rarity, float chance)[] weights)
    {
        var f = new ItemFilter();
        foreach (var (r, c) in weights) f.rarityFilters.Add(new RarityFilter { rarity = r, chance = c });
        return f;
    }

    /// <summary>A scene with the player, the equipped set, the loot side of the equipment manager, one chapter and the database.</summary>
    public sealed class Loot : IDisposable
    {
        public readonly HeadlessHost host = new();
        public ItemsDatabase db = null!;
        public Equipment equipment = null!;
        public PlayerStats stats = null!;
        /// <summary>
        /// Null when the scene is built without a player; draws then fall back to cycle 1 and no
        /// luck.
        /// </summary>
        public PlayerFunctions? player;
        public EquipmentManager? manager;
        public ChaptersManager chapters = null!;
        public ItemsPredefinedList? list;
        public readonly SublevelStandIn? sublevel;

        /// <summary>
        /// The cycle is stored only on the player facade, so it has no effect when withPlayer is
        /// false. A null predefined list leaves the scripted-drop component out of the scene
        /// altogether, and a null sublevel leaves out the source of event progress.
        /// </summary>
        public Loot(Item[]? items = null, ItemFilter? levelFilter = null, bool withManager = true, bool withPlayer = true,
            List<Item>? predefined = null, int cycle = 1, SublevelStandIn? sublevel = null)
        {
            this.sublevel = sublevel;
            host.Build(() =>
            {
                var hero = new GameObject("Player");
                stats = hero.AddComponent<PlayerStats>();
                equipment = hero.AddComponent<Equipment>();
                if (withPlayer)
                {
                    var facade = new GameObject("PlayerFunctions");
                    player = facade.AddComponent<PlayerFunctions>();
                    player.player = hero;
                    player.iterationsCount = cycle;
                }
                if (withManager)
                {
                    manager = new GameObject("EquipmentManager").AddComponent<EquipmentManager>();
                    manager.playerEquipment = equipment;
                }
                chapters = new GameObject("Chapters").AddComponent<ChaptersManager>();
                // One chapter with one level, so any level index above 0 is past the end. The
                // default filter holds Common alone, which makes every rarity roll come out Common
                // unless a test passes its own filter.
                var chapter = new ChapterData { levels = [new LevelData { levelNumber = 1, levelItemFilter = levelFilter ?? Filter((ItemRarity.Common, 1)) }] };
                chapters.chapters = new Chapters { allChapters = [chapter] };
                if (predefined is not null)
                {
                    list = new GameObject("Predefined").AddComponent<ItemsPredefinedList>();
                    list.dropItems = predefined;
                }
                if (sublevel is not null) sublevel.AttachTo(new GameObject("Sublevel"));
                db = new GameObject("ItemsDatabase").AddComponent<ItemsDatabase>();
                db.items = items ?? [Sword, Bow, Cap, Crown, Vest, Boots];
                // Rare is given the only colour row, so asking for another rarity exercises the
                // white fallback.
                db.rarityColors = [new RarityColor { rarity = ItemRarity.Rare, color = Color.Blue }];
                db.balanceTable = ItemBalanceTable.CreateDefault();
                db.chaptersManager = chapters;
            });
            host.Step();
        }

        /// <summary>
        /// Puts the item straight into the equipped set without a database draw, so the level is
        /// exactly the one given and no scripted drop is used up.
        /// </summary>
        public void Wear(Item template, int level = 1) => equipment.EquipItem(new ItemEntity(template, level, db.balanceTable));

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// A plain object that a test can fill in before the scene exists; AttachTo later gives the
    /// scene a component that speaks for it.
    /// </summary>
    public sealed class SublevelStandIn : ISublevelSpawnProgress
    {
        public int SpawnedEventCount { get; set; }
        public int TotalEventCount { get; set; }

        public void AttachTo(GameObject go) => go.AddComponent<Holder>().progress = this;

        private sealed class Holder : Component, ISublevelSpawnProgress
        {
            public SublevelStandIn progress = null!;
            public int SpawnedEventCount => progress.SpawnedEventCount;
            public int TotalEventCount => progress.TotalEventCount;
        }
    }

    /// <summary>
    /// Writes a record's contents out as text. Records are reused in place, so comparing the
    /// objects themselves could not show whether a second draw gave the same result as the first.
    /// </summary>
    private static string Described(ItemEntity item) =>
        $"{item.ItemData!.uniqueID} {item.IterationNumber} {item.EventProgress} {item.Rarity} " +
        string.Join(",", Enum.GetValues<StatType>().Select(t => item.StatBonuses.GetStat(t)));

    [Fact]
    public void Records_taken_back_are_drawn_again_as_exactly_the_items_new_ones_would_be_and_make_nothing()
    {
        // Rare and legendary items roll bonus stats on top of the slot's own.
        var filter = Filter((ItemRarity.Common, 1), (ItemRarity.Rare, 1), (ItemRarity.Legendary, 1));
        // Cycle 7 lets the bow (5) into the draw as well but still keeps out the crown (20).
        using var loot = new Loot(levelFilter: filter, cycle: 7);
        loot.Wear(Sword);
        GameRandom.InitState(41);
        var made = Enumerable.Range(0, 12).Select(_ => loot.db.GetItemByFilter(filter)!).ToList();
        // ToList matters here: Select is lazy, and without it the text would be made only after
        // the records had been drawn again, comparing the second draw with itself.
        var expected = made.Select(Described).ToList();
        // Guards the test's own premise: the seed has to yield at least one legendary, or the
        // bonus rolls of that rarity would go unchecked.
        Assert.Contains(made, i => i.Rarity == ItemRarity.Legendary);

        foreach (var item in made) loot.db.TakeBack(item);
        loot.db.TakeBack(made[0]); // once only, however often it comes back
        Assert.Equal(made.Count, loot.db.SpareCount);
        // The same seed as the first round, so the same rolls come again and any difference must
        // stem from the reused records.
        GameRandom.InitState(41);
        // Made before the byte count is read, so that the array is not charged to the draws.
        var again = new ItemEntity[made.Count];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < again.Length; i++) again[i] = loot.db.GetItemByFilter(filter)!;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(expected, again.Select(Described));
        // Together with the distinct count below, this shows that all twelve records were used
        // again, each of them once.
        Assert.All(again, item => Assert.Contains(item, made));
        Assert.Equal(made.Count, again.Distinct().Count());
        Assert.Equal(0, loot.db.SpareCount);
        // With no record left to take, a draw makes a new one again.
        Assert.DoesNotContain(loot.db.GetItemByFilter(filter), made);
    }

    // The candidates' lists have room for every template from the start: the very first draw grows neither.
    [Fact]
    public void The_first_draw_among_many_templates_makes_nothing_when_its_record_is_waiting()
    {
        var many = Enumerable.Range(0, 40).Select(i => T("helm" + i, EquipmentSlot.Helm)).Append(Sword).ToArray();
        using var loot = new Loot(many);
        // The spare holds the sword, but the draw may refill it with any of the 41 templates. That
        // is why the test asks for the same record and only for some template from the list.
        var spare = new ItemEntity(Sword, 1, loot.db.balanceTable);
        loot.db.TakeBack(spare);
        var filter = Filter((ItemRarity.Common, 1));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var drop = loot.db.GetItemByFilter(filter);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(spare, drop);
        Assert.Contains(drop!.ItemData, many);
    }

    // The candidates of a draw are kept lists: once warm a drop makes its item and nothing that grows with the templates.
    [Fact]
    public void A_drop_among_many_templates_allocates_no_more_than_among_a_few()
    {
        // Returns the bytes of one drop and one template pick after three warm-up rounds. No
        // record is taken back here, so the drop has to make a new one; the test therefore
        // compares the two totals and does not expect zero.
        long Drop(Item[] items)
        {
            using var loot = new Loot(items);
            loot.Wear(Sword);
            var filter = Filter((ItemRarity.Common, 1));
            for (int i = 0; i < 3; i++)
            {
                loot.db.GetItemByFilterForSlot(filter, EquipmentSlot.Helm);
                loot.db.GetRandomItemTemplateBySlot(EquipmentSlot.Helm);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            var drop = loot.db.GetItemByFilterForSlot(filter, EquipmentSlot.Helm);
            var template = loot.db.GetRandomItemTemplateBySlot(EquipmentSlot.Helm);
            // Read before the asserts, whose own allocations would otherwise be counted.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(EquipmentSlot.Helm, drop!.EquipmentSlot);
            Assert.Equal(EquipmentSlot.Helm, template!.equipmentSlot);
            return bytes;
        }

        // The sword is added because Drop wears it in both runs, which leaves the number of helms,
        // 200 against 1, as the difference.
        var many = Enumerable.Range(0, 200).Select(i => T($"cap{i}", EquipmentSlot.Helm)).Prepend(Sword).ToArray();
        Assert.Equal(Drop([Sword, Cap]), Drop(many));
    }

    [Fact]
    public void Without_a_weapon_every_drop_is_a_weapon_and_the_scripted_list_waits()
    {
        using var loot = new Loot(predefined: [Vest, Cap, Boots]);

        // The drops are not equipped, so the weapon slot stays empty and each of the five draws
        // meets the same rule.
        for (int i = 0; i < 5; i++) Assert.Equal(EquipmentSlot.Weapon, loot.db.GetRandomItem()!.EquipmentSlot);

        Assert.Equal(3, loot.list!.dropItems.Count);
    }

    [Fact]
    public void Scripted_drops_come_in_order_then_the_level_filter_takes_over()
    {
        // The sword is the database's only template, so the vest, cap and boots can come only from
        // the scripted list. Epic stands in the level filter alone and proves where the fourth
        // drop got its rarity.
        using var loot = new Loot(items: [Sword], predefined: [Vest, Cap, Boots], levelFilter: Filter((ItemRarity.Epic, 1)));
        loot.Wear(Sword);

        var drops = Enumerable.Range(0, 4).Select(_ => loot.db.GetRandomItem()).ToList();

        Assert.Equal(new[] { Vest, Cap, Boots, Sword }, drops.Select(d => d!.ItemData));
        Assert.Equal(ItemRarity.Epic, drops[3]!.Rarity);
    }

    /// <summary>
    /// The chance is 0.33 with the boundary included: a roll of exactly 0.33 hits and 0.34 misses.
    /// </summary>
    [Theory]
    [InlineData(0.33f, true)]
    [InlineData(0.0f, true)]
    [InlineData(0.34f, false)]
    public void A_stolen_slot_is_dropped_again_a_third_of_the_time(float draw, bool redrop)
    {
        using var loot = new Loot(items: [Sword, Cap, Vest]);
        loot.Wear(Sword);
        loot.manager!.SetStolenSlot(EquipmentSlot.Helm);
        using var rng = new ScriptedRandomScope();
        // stolen-slot roll, rarity roll, then the template index: 2 picks the vest in a normal draw
        rng.Script.Values(draw, 0.5f).Ints(2);

        var item = loot.db.GetRandomItem()!;

        Assert.Equal(redrop ? Cap : Vest, item.ItemData);
        // A hit uses up the stolen slot; a miss leaves it waiting for a later draw.
        Assert.Equal(redrop ? EquipmentSlot.None : EquipmentSlot.Helm, loot.manager.GetStolenSlot());
    }

    [Fact]
    public void A_draw_spends_stolen_luck_rarity_index_and_jitter_rolls_in_that_order()
    {
        using var loot = new Loot(items: [Sword, Cap, Vest, Boots], cycle: 30);
        loot.Wear(Sword);
        // Luck 500 gives a chance of 0.5 to target the weakest slot and raises the Rare weight
        // from 50 to 75. The rarity roll of 0.3 then lands at 37.5 of 125, inside Common's 50.
        loot.stats.stats.SetBaseStat(StatType.Luck, 500f);
        loot.manager!.SetStolenSlot(EquipmentSlot.Helm);
        using var rng = new ScriptedRandomScope();
        // stolen 0.5 misses 0.33, luck 0.6 misses 0.5, rarity 0.3 of weights 50 / 75 is Common; boots; level +1
        rng.Script.Values(0.5f, 0.6f, 0.3f).Ints(2, 1);

        var item = loot.db.GetItemByFilter(Filter((ItemRarity.Common, 50), (ItemRarity.Rare, 50)))!;

        Assert.Equal((Boots, 31, ItemRarity.Common), (item.ItemData, item.IterationNumber, item.Rarity));
        Assert.Equal(EquipmentSlot.Helm, loot.manager.GetStolenSlot());
    }

    [Theory]
    [InlineData(0f, true, "vest")]      // no luck: no roll spent, a normal draw of the one template not worn
    [InlineData(1000f, true, "boots")]  // full luck: the weakest slot always
    [InlineData(1000f, false, "vest")]  // nothing worn to target: passes on to a normal draw
    [InlineData(400f, true, "boots")]   // roll 0.4 meets a chance of 0.4
    public void Luck_targets_the_weakest_worn_slot(float luck, bool wearing, string expected)
    {
        // The list order matters to the scripted index. With sword and boots worn, the vest is the
        // single unworn template at index 0; with nothing worn all three are candidates and the
        // vest is at index 1.
        using var loot = new Loot(items: [Boots, Vest, Sword]);
        if (wearing)
        {
            loot.Wear(Sword, level: 3);
            // Level 1 against the sword's 3 makes the boots the weakest slot. They drop although
            // they are worn, because a lucky draw is confined to that slot.
            loot.Wear(Boots, level: 1);
        }
        loot.stats.stats.SetBaseStat(StatType.Luck, luck);
        using var rng = new ScriptedRandomScope();
        // With luck, its roll comes first; then the drop's rarity, then the item.
        if (luck > 0f) rng.Script.Values(0.4f);
        rng.Script.Values(0f).Ints(wearing ? 0 : 1);

        Assert.Equal(expected, loot.db.GetItemByFilter(Filter((ItemRarity.Common, 1)))!.ItemData!.uniqueID);
    }

    [Fact]
    public void A_drop_draws_its_rarity_before_its_item()
    {
        using var loot = new Loot(items: [Boots, Vest, Sword]);
        loot.Wear(Sword);
        using var rng = new ScriptedRandomScope();
        // 0.9 of weights 70 and 30 is rare; then the second of the two unworn templates
        rng.Script.Values(0.9f).Ints(1);
        var recorder = new RecordingRandomSource(rng.Script);
        // The recorder stands in front of the script and notes each draw's kind and range, so the
        // order is checked directly and not just through the result.
        GameRandom.Source = recorder;

        var drop = loot.db.GetItemByFilter(Filter((ItemRarity.Common, 70), (ItemRarity.Rare, 30)))!;

        Assert.Equal(("vest", ItemRarity.Rare), (drop.ItemData!.uniqueID, drop.Rarity));
        // The float roll for rarity comes first, then an int from 0 up to but not including 2: two
        // candidates, the worn sword left out.
        Assert.Equal((false, true, 0, 2), (recorder.Draws[0].IsInt, recorder.Draws[1].IsInt, recorder.Draws[1].MinInclusive, recorder.Draws[1].MaxExclusive));
    }

    /// <summary>
    /// The roll is scaled by the weight sum and a weight's upper end still belongs to it: 0.7 of
    /// 100 is 70 and stays Common. At luck 1000 Rare's 30 doubles to 60 while Common keeps 70, so
    /// 0.53 of 130 is 68.9, Common, and 0.54 is 70.2, Rare.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f, ItemRarity.Common)]
    [InlineData(0f, 0.71f, ItemRarity.Rare)]
    [InlineData(0f, 1f, ItemRarity.Rare)]
    [InlineData(0f, 0f, ItemRarity.Common)]
    [InlineData(1000f, 0.53f, ItemRarity.Common)]   // weights 70 and 60: Common up to 70 / 130
    [InlineData(1000f, 0.54f, ItemRarity.Rare)]
    public void Rarity_weights_rise_with_luck_by_rank(float luck, float draw, ItemRarity expected)
    {
        using var loot = new Loot();
        loot.stats.stats.SetBaseStat(StatType.Luck, luck);
        using var rng = new ScriptedRandomScope();
        rng.Script.Values(draw);

        Assert.Equal(expected, loot.db.SelectRarityByWeight(Filter((ItemRarity.Common, 70), (ItemRarity.Rare, 30)).rarityFilters));
    }

    [Fact]
    public void Rarity_falls_back_to_the_first_entry_or_common()
    {
        using var loot = new Loot();

        // With weights that sum to zero there is nothing to roll against, and the first entry wins
        // whatever its rarity.
        Assert.Equal(ItemRarity.Epic, loot.db.SelectRarityByWeight(Filter((ItemRarity.Epic, 0), (ItemRarity.Rare, 0)).rarityFilters));
        Assert.Equal(ItemRarity.Common, loot.db.SelectRarityByWeight(new List<RarityFilter>()));
        Assert.Equal(ItemRarity.Common, loot.db.SelectRarityByWeight(null));
    }

    [Theory]
    [InlineData(30, -1, 29)]
    [InlineData(30, 0, 30)]
    [InlineData(30, 1, 31)]
    [InlineData(25, 1, 25)]   // no jitter yet at level 25, so the scripted int is left unspent
    [InlineData(1, 0, 1)]
    public void Item_level_jitters_once_the_ramp_allows(int cycle, int jitter, int expected)
    {
        using var loot = new Loot();
        using var rng = new ScriptedRandomScope();
        rng.Script.Ints(jitter);

        // Passing the rarity and the event numbers keeps the level filter and the sublevel out of
        // it, so the level is the only thing in question.
        var item = loot.db.CreateItemEntity(Cap, cycle, 1, 1, ItemRarity.Common)!;

        Assert.Equal(expected, item.IterationNumber);
    }

    /// <summary>
    /// The arguments count as soon as the index is set: 3 of 0 gives 0 and does not turn to the
    /// sublevel's 3 of 8. Only when both are 0 is the sublevel asked, giving 3 / 4 = 0.75, and a
    /// sublevel without events gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 3, 8, 0.5f)]
    [InlineData(3, 0, 3, 8, 0f)]
    [InlineData(0, 0, 3, 4, 0.75f)]   // taken from the running sublevel
    [InlineData(0, 0, 3, 0, 0f)]
    public void Event_progress_comes_from_the_arguments_or_the_running_sublevel(int index, int total, int spawned, int events, float expected)
    {
        using var loot = new Loot(sublevel: new SublevelStandIn { SpawnedEventCount = spawned, TotalEventCount = events });

        Assert.Equal(expected, loot.db.CreateItemEntity(Cap, 1, index, total, ItemRarity.Common)!.EventProgress);
    }

    [Fact]
    public void Without_a_running_sublevel_progress_is_zero()
    {
        using var loot = new Loot();
        Assert.Equal(0f, loot.db.CreateItemEntity(Cap)!.EventProgress);
    }

    /// <summary>
    /// Each case is an action run on the finished scene, since the chapter data it breaks exists
    /// only after Loot has been built. The text names the case and becomes the message of a failed
    /// log check.
    /// </summary>
    public static TheoryData<string, Action<Loot>> MissingFilters => new()
    {
        { "past the last level", l => l.chapters.currentLevelIndex = 5 },
        { "a level without a filter", l => l.chapters.GetCurrentLevel()!.levelItemFilter = null },
        { "a filter without rarities", l => l.chapters.GetCurrentLevel()!.levelItemFilter!.rarityFilters = null! },
        { "no chapter data", l => l.chapters.chapters = null },
    };

    [Theory]
    [MemberData(nameof(MissingFilters))]
    public void A_missing_level_filter_gives_common_loot(string why, Action<Loot> breakIt)
    {
        // The intact filter could give nothing but Legendary, so a Common item can only come from
        // the fallback.
        using var loot = new Loot(items: [Sword, Vest], levelFilter: Filter((ItemRarity.Legendary, 1)));
        loot.Wear(Sword);
        breakIt(loot);
        using var log = new LogCapture();

        var item = loot.db.GetRandomItem();

        Assert.NotNull(item);
        Assert.Equal(ItemRarity.Common, item.Rarity);
        Assert.True(log.Contains("[ItemsDatabase] The current level has no item filter", LogLevel.Warning), why);
        // Creating an item without naming a rarity takes the same fallback as a random drop.
        Assert.Equal(ItemRarity.Common, loot.db.CreateItemEntity(Vest)!.Rarity);
    }

    [Fact]
    public void Templates_not_worn_are_preferred_and_worn_ones_still_drop()
    {
        using var loot = new Loot(items: [Sword, Cap, Vest]);
        loot.Wear(Sword);
        loot.Wear(Cap);

        // The vest is the one template not worn, so the result is certain without scripting the
        // rolls.
        var unworn = loot.db.GetItemByFilter(Filter((ItemRarity.Common, 1)))!;
        loot.Wear(Vest);
        var worn = loot.db.GetItemByFilterForSlot(Filter((ItemRarity.Common, 1)), EquipmentSlot.Helm)!;

        Assert.Equal(Vest, unworn.ItemData);
        Assert.Equal(Cap, worn.ItemData);
    }

    /// <summary>
    /// The first cycle is inclusive: the crown, set to 20, can drop at cycle 20. A slot for which
    /// no template exists gives null.
    /// </summary>
    [Theory]
    [InlineData(1, EquipmentSlot.Helm, "cap")]
    [InlineData(20, EquipmentSlot.Helm, "crown")]  // the cap is worn, so the crown is the fresh one
    [InlineData(4, EquipmentSlot.Bracer, null)]
    public void Slot_draws_keep_to_templates_whose_first_cycle_has_come(int cycle, EquipmentSlot slot, string? expected)
    {
        using var loot = new Loot(cycle: cycle);
        if (cycle >= 20) loot.Wear(Cap);

        var item = loot.db.GetItemByFilterForSlot(Filter((ItemRarity.Common, 1)), slot);

        Assert.Equal(expected, item?.ItemData?.uniqueID);
    }

    [Theory]
    [InlineData(EquipmentSlot.Helm, "cap")]
    [InlineData(EquipmentSlot.Weapon, "sword")]
    [InlineData(EquipmentSlot.Bracer, null)]
    public void A_random_slot_template_prefers_those_whose_cycle_has_come(EquipmentSlot slot, string? expected)
    {
        // The templates of later cycles stand first in the list, so index 0 would pick the crown
        // or the bow if they were not filtered out beforehand.
        using var loot = new Loot(items: [Crown, Cap, Bow, Sword]);
        using var rng = new ScriptedRandomScope();
        rng.Script.Ints(0);

        Assert.Equal(expected, loot.db.GetRandomItemTemplateBySlot(slot)?.uniqueID);
    }

    /// <summary>
    /// Unlike the weapon-first drop in the next test, this pick ignores the cycle when nothing in
    /// the slot has reached it, and so still finds a template.
    /// </summary>
    [Fact]
    public void A_random_slot_template_falls_back_to_later_ones()
    {
        using var loot = new Loot(items: [Crown, Bow]);
        Assert.Same(Crown, loot.db.GetRandomItemTemplateBySlot(EquipmentSlot.Helm));
    }

    /// <summary>
    /// The vest has reached its cycle but is no substitute: with no weapon worn the draw stays with
    /// weapons and gives null.
    /// </summary>
    [Fact]
    public void The_first_weapon_is_none_when_no_weapon_has_reached_its_cycle()
    {
        using var loot = new Loot(items: [Bow, Vest]);
        Assert.Null(loot.db.GetRandomItem());
    }

    [Fact]
    public void Without_a_player_facade_draws_use_cycle_one_and_no_luck()
    {
        using var loot = new Loot(items: [Sword, Bow], withPlayer: false, withManager: false);

        // The rolls are not scripted here, so the draw is repeated to give the bow, held back
        // until cycle 5, a chance to slip in.
        for (int i = 0; i < 10; i++)
        {
            var item = loot.db.GetRandomItem()!;
            Assert.Equal((Sword, 1), (item.ItemData, item.IterationNumber));
        }
    }

    [Fact]
    public void Look_ups_by_id_colour_and_price()
    {
        using var loot = new Loot();
        // Level 7 enters the price below, 80 + 5 * 7 = 115, so the item has to come out at exactly
        // that level.
        var epic = loot.db.CreateItemEntity(Cap, 7, 1, 1, ItemRarity.Epic);

        Assert.Same(Crown, loot.db.GetItemByUniqueID("crown"));
        // Ids are matched by case, and an unknown one gives null.
        Assert.Null(loot.db.GetItemByUniqueID("Crown"));
        Assert.Equal(Color.Blue, loot.db.GetColorByRarity(ItemRarity.Rare));
        Assert.Equal(Color.White, loot.db.GetColorByRarity(ItemRarity.Legendary));
        Assert.Equal(80 + 5 * 7, loot.db.GetItemPrice(epic));
        Assert.Equal(0, loot.db.GetItemPrice(null));
    }

    [Fact]
    public void A_null_template_makes_no_item()
    {
        using var loot = new Loot();
        using var log = new LogCapture();

        Assert.Null(loot.db.CreateItemEntity(null));
        Assert.True(log.Contains("[ItemsDatabase] Cannot create ItemEntity from null Item template", LogLevel.Warning));
    }

    /// <summary>
    /// Runs the real content through the scene builder in place of hand-made templates. The scene
    /// has no player facade, so the draws happen at cycle 1.
    /// </summary>
    [Fact]
    public void The_built_database_drops_a_first_cycle_weapon_then_the_scripted_items()
    {
        var content = ItemContentLoader.Load();
        using var host = new HeadlessHost();
        Equipment equipment = null!;
        ItemsDatabase db = null!;
        host.Build(() =>
        {
            var hero = new GameObject("Player");
            hero.AddComponent<PlayerStats>();
            equipment = hero.AddComponent<Equipment>();
            new GameObject("EquipmentManager").AddComponent<EquipmentManager>().playerEquipment = equipment;
            db = ItemsSceneBuilder.Build(content, null);
        });
        host.Step();

        var first = db.GetRandomItem()!;
        // Without this the weapon slot would stay empty, and every later draw would be another
        // weapon instead of a scripted item.
        equipment.EquipItem(first);
        var next = Enumerable.Range(0, content.predefinedDrops.Count).Select(_ => db.GetRandomItem()!.ItemData!).ToList();

        Assert.Equal(EquipmentSlot.Weapon, first.EquipmentSlot);
        Assert.True(first.ItemData!.minimumAppearIteration <= 1);
        Assert.True(first.StatBonuses.damage > 0);
        // The loaded list is read again after the draws, so they must not have emptied it. The
        // check below rules out a match between two empty lists.
        Assert.Equal(content.predefinedDrops, next);
        Assert.NotEmpty(content.predefinedDrops);
    }
}
