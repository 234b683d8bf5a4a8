/*
 * Checks that a game's state survives being saved to a key-value store and loaded into a new
 * scene, and that odd, old or broken records are handled without losing their text. Tests put text
 * or numbers in a store, build a scene on it, which loads the state during construction, then
 * compare live values or the stored JSON. Where a reload matters, the first scene is disposed
 * before a second is built on the same store, so the store alone carries the state across.
 * Equipment, progress and chests are separate JSON records, while the level index is a plain
 * integer under its own key.
 */
using System.Globalization;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;
using Brakmoor.SaveCrash;

namespace Brakmoor.Tests.Core;

/// <summary>
/// The literals in the stored texts are enum numbers: rarity 0 is Common, 1 Uncommon, 2 Rare and 3
/// Epic, slot 0 is the weapon and 6 the boots. Reordering those enums would change what existing
/// saves mean, and the fixed texts below would then fail.
/// </summary>
public class SaveLoadTests
{
    /// <summary>A store that counts its flushes.</summary>
    private sealed class CountingStore : MemoryKeyValueStore
    {
        /// <summary>
        /// Tests set this back to 0 after their own setup, so that only the flushes of the step
        /// under test are counted.
        /// </summary>
        public int flushes;

        public override bool Save()
        {
            // Counts the call before the base class runs, so a flush is counted whatever result
            // the base returns.
            flushes++;
            return base.Save();
        }
    }

    /// <summary>
    /// Only the rarity varies, so the JSON of two such chests differs in one number. The read and
    /// latest times are left unset, which the record shows as empty strings.
    /// </summary>
    private static ReceivedChestSaveData Chest(ItemRarity rarity) => new()
    {
        hasChest = true,
        chestRarity = rarity,
        itemFilter = new ItemFilter { rarityFilters = [new RarityFilter { rarity = ItemRarity.Rare, chance = 0.35f }], allowedWeaponTypes = [WeaponType.Melee] },
        minItems = 1,
        maxItems = 3,
        unlockTimeUtc = new DateTime(2026, 12, 27, 18, 0, 0, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture),
    };

    /// <summary>A whole state: three worn items put on out of slot order, the page, the wallet, the battle, cycles, chests, the level.</summary>
    internal static void Play(SaveScene s)
    {
        // The cap belongs to slot 5 but goes on first, before slots 0 and 1. A record written in
        // the order of equipping would therefore differ from the expected one, which is in slot
        // order.
        s.equipment.EquipItem(SaveScene.Item(SaveScene.Cap, 40, 0.5f, ItemRarity.Epic, 31.25f, 7.1f));
        s.equipment.EquipItem(SaveScene.Item(SaveScene.Sword, 10, 0.25f, ItemRarity.Rare, 12.5f, 0f));
        s.equipment.EquipItem(SaveScene.Item(SaveScene.Vest, 3, 0f, ItemRarity.Common, 0f, 0.1f));
        s.page!.upgradeId = 4;
        // Only damage and crit chance are changed. Health keeps its authored value, which lets the
        // reload test check a stat that was never touched.
        s.stats.stats.SetBaseStat(StatType.Damage, 40f);
        s.stats.stats.SetBaseStat(StatType.CritChance, 0.3f);
        s.wallet!.AddGold(123);
        s.wallet.AddSettlers(4);
        s.battle.deathCount = 2;
        s.player.iterationsCount = 7;
        // The middle slot is deliberately empty, so a save that skipped empty slots would shift
        // the third chest into second place.
        s.chests!.slots = [Chest(ItemRarity.Epic), new ReceivedChestSaveData(), Chest(ItemRarity.Common)];
        s.chapters.currentLevelIndex = 5;
        // The wallet calls above already save through their events, but the values assigned after
        // them need this explicit save to be sure of reaching the store.
        s.save.Save();
    }

    [Fact]
    public void A_whole_state_comes_back_in_a_fresh_scene_with_every_item_exactly_as_worn()
    {
        var store = new MemoryKeyValueStore();
        // The worn items are copied out as plain values while the first scene is still alive, so
        // the later comparison does not depend on its objects.
        List<(string, int, float, ItemRarity, float, float)> worn;
        using (var first = new SaveScene(store))
        {
            Play(first);
            worn = Worn(first);
        }

        // Another seed: anything drawn again would differ.
        using var again = new SaveScene(store, seed: 99);
        Assert.Equal(worn, Worn(again));
        // No random draw was made during the load, so the item bonuses came from the record and
        // were not rolled again.
        Assert.Empty(again.draws.Draws);
        Assert.Equal(4, again.page!.upgradeId);
        Assert.Equal(40f, again.stats.stats.GetBaseStat(StatType.Damage));
        Assert.Equal(0.3f, again.stats.stats.GetBaseStat(StatType.CritChance));
        Assert.Equal(SaveScene.AuthoredHealth, again.stats.stats.GetBaseStat(StatType.Health));
        Assert.Equal(123, again.wallet!.gold);
        Assert.Equal(4, again.wallet.settlers);
        Assert.Equal(2, again.battle.deathCount);
        Assert.Equal(7, again.player.iterationsCount);
        Assert.Equal(5, again.chapters.currentLevelIndex);
        // Covers the number of slots and their order as well as their content: the empty slot has
        // to come back between the two full ones.
        Assert.Equal([true, false, true], again.chests!.loaded!.Select(c => c.hasChest));
        // Comparing the JSON texts checks the nested filter lists by value, along with the other
        // members that are written.
        Assert.Equal(SaveJson.Write(Chest(ItemRarity.Epic)), SaveJson.Write(again.chests.loaded![0]));
        // The worn set's bonuses are in the hero's stats again.
        Assert.Equal(43.75f, again.stats.stats.GetBonusStats().damage);
    }

    /// <summary>
    /// Empty slots appear as null values and are left out. The list comparison is sensitive to
    /// order, so both scenes must enumerate the same slots in the same order, however the items
    /// were put on.
    /// </summary>
    private static List<(string, int, float, ItemRarity, float, float)> Worn(SaveScene s) =>
        s.equipment.GetAllEquippedItems().Values.Where(i => i is not null)
            .Select(i => (i!.ItemData!.uniqueID, i.IterationNumber, i.EventProgress, i.Rarity, i.StatBonuses.damage, i.StatBonuses.armor)).ToList();

    /// <summary>
    /// Under a comma culture, a number formatted with the current culture would turn 0.25 into
    /// 0,25, which breaks the JSON. The three rows cover point and comma decimals and a no-break
    /// space as group separator.
    /// </summary>
    [Theory]
    [InlineData(".", ",")]
    [InlineData(",", ".")]
    [InlineData(",", "\u00a0")]
    public void The_records_have_their_fixed_shape_in_every_culture(string decimalSeparator, string groupSeparator)
    {
        var before = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so its separators can be changed only on a clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        culture.NumberFormat.NumberGroupSeparator = groupSeparator;
        // Set before the scene is built, so construction, play and saving all run under the
        // changed separators.
        CultureInfo.CurrentCulture = culture;
        try
        {
            var store = new MemoryKeyValueStore();
            using var s = new SaveScene(store);
            Play(s);

            // The whole text is compared, so member order, number format and slot order (0, 1, 5)
            // are all part of the stored format. A renamed or moved member fails here even if it
            // would still load.
            Assert.Equal(
                "{\"equippedItems\":[" +
                "{\"slot\":0,\"itemID\":\"sword\",\"iteration\":10,\"eventProgress\":0.25,\"rarity\":2,\"statBonuses\":" + Stats(12.5f, 0f) + "}," +
                "{\"slot\":1,\"itemID\":\"vest\",\"iteration\":3,\"eventProgress\":0,\"rarity\":0,\"statBonuses\":" + Stats(0f, 0.1f) + "}," +
                "{\"slot\":5,\"itemID\":\"cap\",\"iteration\":40,\"eventProgress\":0.5,\"rarity\":3,\"statBonuses\":" + Stats(31.25f, 7.1f) + "}]}",
                store.GetString(SaveLoad.EQUIPMENT_SAVE_KEY));
            // The health of 100 comes from the scene, since Play does not set it. All nine base
            // stats are written, including those that are 0.
            Assert.Equal(
                "{\"upgradeId\":4,\"baseStats\":{\"damage\":40,\"health\":100,\"armor\":0,\"critChance\":0.3,\"luck\":0,\"dodge\":0,\"accuracy\":0,\"healing\":0,\"bleed\":0}," +
                "\"gold\":123,\"settlers\":4,\"deathCount\":2,\"cyclesCount\":7}",
                store.GetString(SaveLoad.PROGRESS_SAVE_KEY));
            const string chest = "{\"hasChest\":true,\"chestRarity\":3,\"itemFilter\":{\"rarityFilters\":[{\"rarity\":2,\"chance\":0.35}],\"allowedWeaponTypes\":[1]}," +
                "\"minItems\":1,\"maxItems\":3,\"unlockTimeUtc\":\"2026-12-27T18:00:00.0000000Z\",\"readTimeUtc\":\"\",\"latestTimeUtc\":\"\"}";
            // An empty slot is written in full with default values instead of null, which keeps
            // the later chests at their index.
            const string empty = "{\"hasChest\":false,\"chestRarity\":0,\"itemFilter\":{\"rarityFilters\":[],\"allowedWeaponTypes\":[]},\"minItems\":0,\"maxItems\":0,\"unlockTimeUtc\":\"\",\"readTimeUtc\":\"\",\"latestTimeUtc\":\"\"}";
            // The replacement matches the member name too, so it turns only the chest's rarity
            // from 3 to 0 and leaves the maxItems of 3 alone.
            Assert.Equal("{\"receivedChests\":[" + chest + "," + empty + "," + chest.Replace("\"chestRarity\":3", "\"chestRarity\":0") + "]}",
                store.GetString(SaveLoad.CHEST_SAVE_KEY));
            Assert.Equal(5, store.GetInt(SaveLoad.CURRENT_LEVEL_KEY));
        }
        finally
        {
            // Restored even when an assertion fails, otherwise later code on this thread would run
            // under the changed separators.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Formatted with the invariant culture so that the expected text does not shift with the
    /// culture under test. Doubled braces yield literal ones: 12.5 and 0 give a text starting
    /// {"damage":12.5,"health":0,"armor":0.
    /// </summary>
    private static string Stats(float damage, float armor) =>
        FormattableString.Invariant($"{{\"damage\":{damage},\"health\":0,\"armor\":{armor},\"critChance\":0,\"luck\":0,\"dodge\":0,\"accuracy\":0,\"healing\":0,\"bleed\":0}}");

    /// <summary>
    /// JSON has no number for infinity or NaN, so the save has to substitute something readable:
    /// positive infinity becomes the largest float and NaN becomes 0.
    /// </summary>
    [Fact]
    public void A_value_gone_out_of_range_in_play_is_saved_as_the_largest_float_and_a_record_past_the_range_is_unreadable()
    {
        var store = new MemoryKeyValueStore();
        using (var s = new SaveScene(store))
        {
            s.stats.stats.SetBaseStat(StatType.Damage, float.PositiveInfinity);
            s.stats.stats.SetBaseStat(StatType.Armor, float.NaN);
            s.save.Save();
            Assert.Contains("\"damage\":3.4028235E+38,\"health\":100,\"armor\":0,", store.GetString(SaveLoad.PROGRESS_SAVE_KEY));
        }
        using (var again = new SaveScene(store))
            Assert.Equal(float.MaxValue, again.stats.stats.GetBaseStat(StatType.Damage));

        // 1e39 is valid JSON but lies beyond the float maximum of about 3.4e38. The record is
        // refused as a whole: damage returns to the authored value, and the perfectly good gold of
        // 9 is not applied either.
        store.SetString(SaveLoad.PROGRESS_SAVE_KEY, "{\"baseStats\":{\"damage\":1e39},\"gold\":9}");
        using var past = new SaveScene(store, expectErrors: "could not be read");
        Assert.Equal(SaveScene.AuthoredDamage, past.stats.stats.GetBaseStat(StatType.Damage));
        Assert.Equal(0, past.wallet!.gold);
    }

    /// <summary>
    /// Play ends with a plain save, so the snapshot holds its result. Saving the unchanged state
    /// again with true must leave an equal snapshot.
    /// </summary>
    [Fact]
    public void Both_forms_of_save_write_the_same_records()
    {
        var store = new MemoryKeyValueStore();
        using var s = new SaveScene(store);
        Play(s);
        var plain = store.Snapshot();
        s.save.Save(true);
        Assert.Equal(plain, store.Snapshot());
    }

    /// <summary>Records written by hand or by an older game: (equipment, progress, level) and what they load as.</summary>
    public static TheoryData<string?, string?, int, string> Records() => new()
    {
        // No record at all: the scene's values, nothing equipped, level 0.
        { null, null, 0, "damage 10 health 100 cycle 1 upgrade 1 gold 0 level 0 items " },
        // Cycles 0 (saved without a facade) read as 1; a missing counter is 1; unknown members are passed over.
        { null, "{\"cyclesCount\":0,\"gold\":5,\"newThing\":[1,2]}", 3, "damage 10 health 100 cycle 1 upgrade 1 gold 5 level 3 items " },
        // A level index below 0 starts at the first level.
        { null, "{\"upgradeId\":3,\"cyclesCount\":12}", -4, "damage 10 health 100 cycle 12 upgrade 3 gold 0 level 0 items " },
        // A null stats member keeps the hero's stats like a missing one; a present one replaces all nine.
        { null, "{\"baseStats\":null}", 0, "damage 10 health 100 cycle 1 upgrade 1 gold 0 level 0 items " },
        { null, "{\"baseStats\":{\"damage\":7}}", 0, "damage 7 health 0 cycle 1 upgrade 1 gold 0 level 0 items " },
        // Level 0 comes back at level 1, with its rolls or generated again; an old record has no rolls.
        { "{\"equippedItems\":[{\"slot\":0,\"itemID\":\"sword\",\"iteration\":0,\"rarity\":1,\"statBonuses\":{\"damage\":3}}]}", null, 0,
            "damage 10 health 100 cycle 1 upgrade 1 gold 0 level 0 items sword@1 Uncommon 3" },
        { "{\"equippedItems\":[{\"slot\":0,\"itemID\":\"sword\",\"iteration\":0,\"eventProgress\":0,\"rarity\":0}]}", null, 0,
            "damage 10 health 100 cycle 1 upgrade 1 gold 0 level 0 items sword@1 Common generated" },
        // The stored slot is not trusted: the item goes to its template's slot; a null entry and a null list are nothing.
        { "{\"equippedItems\":[{\"slot\":3,\"itemID\":\"cap\",\"iteration\":2,\"rarity\":0,\"statBonuses\":{}},null]}", null, 0,
            "damage 10 health 100 cycle 1 upgrade 1 gold 0 level 0 items cap@2 Common 0" },
        { "{\"equippedItems\":null}", null, 0, "damage 10 health 100 cycle 1 upgrade 1 gold 0 level 0 items " },
        // An unknown rarity would roll bonuses without end: it comes back Common.
        { "{\"equippedItems\":[{\"slot\":0,\"itemID\":\"sword\",\"iteration\":4,\"rarity\":2147483647}]}", null, 0,
            "damage 10 health 100 cycle 1 upgrade 1 gold 0 level 0 items sword@4 Common generated" },
    };

    /// <summary>
    /// A null equipment or progress means the key is absent, which is a different case from an
    /// empty or broken text. The level is stored in every row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void Missing_members_keep_their_defaults_and_the_two_bounds_hold(string? equipment, string? progress, int level, string expected)
    {
        var store = new MemoryKeyValueStore();
        if (equipment is not null) store.SetString(SaveLoad.EQUIPMENT_SAVE_KEY, equipment);
        if (progress is not null) store.SetString(SaveLoad.PROGRESS_SAVE_KEY, progress);
        store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, level);
        // Opened before the scene, because loading happens while the scene is being built and its
        // log lines would otherwise be missed.
        using var log = new LogCapture();
        using var s = new SaveScene(store);
        Assert.Equal(expected, Describe(s));
        // A stored level below 1 is the save's to floor, quietly, before any item is made at it.
        Assert.False(log.Contains("[ItemEntity]"), string.Join("\n", log.Lines.Select(l => l.Message)));
    }

    /// <summary>
    /// Rolled bonuses are random, so they are shown as "generated" instead of a number. The test
    /// looks at draws for the whole scene, not per item, so it is exact only while a row holds one
    /// item. With nothing worn, the text ends in "items " with its trailing space.
    /// </summary>
    private static string Describe(SaveScene s)
    {
        var items = string.Join(",", s.equipment.GetAllEquippedItems().Values.Where(i => i is not null).Select(i =>
            $"{i!.ItemData!.uniqueID}@{i.IterationNumber} {i.Rarity} " + (s.draws.Draws.Count > 0
                ? "generated" : i.StatBonuses.damage.ToString(CultureInfo.InvariantCulture))));
        var b = s.stats.stats;
        return FormattableString.Invariant(
            $"damage {b.GetBaseStat(StatType.Damage)} health {b.GetBaseStat(StatType.Health)} cycle {s.player.iterationsCount} upgrade {s.page!.upgradeId} gold {s.wallet!.gold} level {s.chapters.currentLevelIndex} items {items}");
    }

    /// <summary>
    /// Records are read independently, so the unreadable progress falls back to defaults while
    /// equipment and chests still load.
    /// </summary>
    [Fact]
    public void A_broken_record_is_kept_aside_and_the_rest_loads_and_saves_on()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(SaveLoad.EQUIPMENT_SAVE_KEY, "{\"equippedItems\":[{\"slot\":0,\"itemID\":\"sword\",\"iteration\":6,\"rarity\":1,\"statBonuses\":{\"damage\":2}}]}");
        store.SetString(SaveLoad.PROGRESS_SAVE_KEY, "{broken");
        store.SetString(SaveLoad.CHEST_SAVE_KEY, SaveJson.Write(new ChestSaveData { receivedChests = [Chest(ItemRarity.Rare)] }));
        using (var s = new SaveScene(store, expectErrors: "[SaveLoad] The stored \"PlayerProgress\" could not be read"))
        {
            Assert.Equal(6, s.equipment.GetEquippedItem(EquipmentSlot.Weapon)!.IterationNumber);
            Assert.Single(s.chests!.loaded!);
            Assert.Equal(0, s.wallet!.gold);
            // The copy exists as soon as the scene is built, before anything is saved, so the next
            // save may overwrite the original key.
            Assert.Equal("{broken", store.GetString(SaveLoad.PROGRESS_SAVE_KEY + SaveLoad.UnreadableSuffix));

            // The next change saves the player's fresh progress; the copy stays.
            s.wallet.AddGold(30);
            Assert.Contains("\"gold\":30", store.GetString(SaveLoad.PROGRESS_SAVE_KEY));
            Assert.Equal("{broken", store.GetString(SaveLoad.PROGRESS_SAVE_KEY + SaveLoad.UnreadableSuffix));
        }
        // No errors are expected this time: the progress key now holds a readable record, and the
        // copy left beside it does not get in the way of loading.
        using var again = new SaveScene(store);
        Assert.Equal(30, again.wallet!.gold);
        Assert.Equal("{broken", store.GetString(SaveLoad.PROGRESS_SAVE_KEY + SaveLoad.UnreadableSuffix));
    }

    /// <summary>
    /// The key with the plain suffix counts as copy 1. As it is taken by "{older", the new text
    /// goes to copy 2 and the older one survives. "[1,2]" is well-formed JSON but not an object, so
    /// it counts as unreadable, and the integer 5 is kept as the text "5".
    /// </summary>
    [Fact]
    public void A_second_broken_record_gets_its_own_copy_and_a_record_of_the_wrong_kind_is_kept_as_text()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(SaveLoad.PROGRESS_SAVE_KEY + SaveLoad.UnreadableSuffix, "{older");
        store.SetString(SaveLoad.PROGRESS_SAVE_KEY, "[1,2]");
        store.SetInt(SaveLoad.EQUIPMENT_SAVE_KEY, 5);
        using var s = new SaveScene(store, expectErrors: "could not be read");
        s.save.Save();
        Assert.Equal("{older", store.GetString(SaveLoad.PROGRESS_SAVE_KEY + SaveLoad.UnreadableSuffix));
        Assert.Equal("[1,2]", store.GetString(SaveLoad.UnreadableCopyKey(SaveLoad.PROGRESS_SAVE_KEY, 2)));
        Assert.Equal("5", store.GetString(SaveLoad.EQUIPMENT_SAVE_KEY + SaveLoad.UnreadableSuffix));
        Assert.Equal("{\"equippedItems\":[]}", store.GetString(SaveLoad.EQUIPMENT_SAVE_KEY));
    }

    /// <summary>
    /// With no free copy key left, overwriting would destroy the text, so saves leave that one
    /// record alone. The gold of 5 does not reach the store, while the equipment record is still
    /// written.
    /// </summary>
    [Fact]
    public void When_every_copy_is_taken_the_broken_record_is_left_in_place()
    {
        var store = new MemoryKeyValueStore();
        for (int n = 1; n <= SaveLoad.MaxKeptCopies; n++) store.SetString(SaveLoad.UnreadableCopyKey(SaveLoad.PROGRESS_SAVE_KEY, n), $"old {n}");
        store.SetString(SaveLoad.PROGRESS_SAVE_KEY, "{broken");
        using var s = new SaveScene(store, expectErrors: "copies are already kept");
        s.wallet!.AddGold(5);
        Assert.Equal("{broken", store.GetString(SaveLoad.PROGRESS_SAVE_KEY));
        Assert.Contains("\"equippedItems\"", store.GetString(SaveLoad.EQUIPMENT_SAVE_KEY));
    }

    /// <summary>
    /// The warning names the stored slot, 6, as Boots. The sword beside it still loads, so one
    /// missing template costs only its own entry, and the next save writes just what is worn.
    /// </summary>
    [Fact]
    public void An_item_of_an_unknown_template_is_dropped_with_a_warning_and_left_out_of_the_next_save()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(SaveLoad.EQUIPMENT_SAVE_KEY,
            "{\"equippedItems\":[{\"slot\":0,\"itemID\":\"sword\",\"iteration\":2,\"rarity\":0,\"statBonuses\":{}},{\"slot\":6,\"itemID\":\"retired\",\"iteration\":2,\"rarity\":0}]}");
        using var log = new LogCapture();
        using var s = new SaveScene(store);
        Assert.True(log.Contains("[SaveLoad] Item template not found with ID: retired for slot: Boots", LogLevel.Warning));
        Assert.Equal(1, s.equipment.GetEquippedItemCount());
        s.save.Save();
        Assert.DoesNotContain("retired", store.GetString(SaveLoad.EQUIPMENT_SAVE_KEY));
    }

    [Fact]
    public void The_load_shows_its_gold_without_saving_and_the_first_save_comes_a_frame_later()
    {
        var store = new CountingStore();
        store.SetString(SaveLoad.PROGRESS_SAVE_KEY, "{\"gold\":77}");
        store.Save();
        // Drops the setup's own flush from the count, so the 0 asserted below speaks for the load
        // alone.
        store.flushes = 0;
        using var s = new SaveScene(store);

        Assert.True(s.save.IsSubscribed);
        // The gold is shown exactly once, with the stored value and no earlier 0.
        Assert.Equal([77], s.goldShown);
        Assert.Equal(0, store.flushes);
        // The equipment key was absent at the start, so its absence now shows that loading wrote
        // nothing back.
        Assert.False(store.HasKey(SaveLoad.EQUIPMENT_SAVE_KEY));
        // The wallet announces its values again a frame after its start; each announcement is one whole save.
        s.host.Step();
        Assert.Equal(2, store.flushes);
        Assert.True(store.HasKey(SaveLoad.EQUIPMENT_SAVE_KEY));
        // The default of -1 tells a stored level 0 apart from a missing key.
        Assert.Equal(0, store.GetInt(SaveLoad.CURRENT_LEVEL_KEY, -1));
    }

    [Fact]
    public void Every_trigger_saves_once_in_one_flush_and_none_does_after_the_save_is_gone()
    {
        var store = new CountingStore();
        using var s = new SaveScene(store);
        // Lets the wallet's repeated start announcements pass first, otherwise their saves would
        // be counted against the first trigger.
        s.host.Step();
        var triggers = new (string, Action)[]
        {
            ("gold", () => s.wallet!.AddGold(1)),
            ("settlers", () => s.wallet!.AddSettlers(1)),
            ("item", () => s.loot.OnFinishItemReceiving?.Invoke(true)),
            ("upgrade", () => FullStatsPanel.OnUpgradeStats?.Invoke()),
            ("finished", LevelBus.RaiseOnLevelFinished),
            ("lost", LevelBus.RaiseLevelLost),
            ("completed", () => LevelBus.RaiseLevelCompleted(true)),
        };
        foreach (var (name, raise) in triggers)
        {
            // Blanking the record means that finding "gold" afterwards proves this trigger rewrote
            // it. The count is reset after that, so exactly one flush must cover everything the
            // save writes.
            store.SetString(SaveLoad.PROGRESS_SAVE_KEY, "");
            store.flushes = 0;
            raise();
            Assert.True(store.flushes == 1, $"{name}: {store.flushes} flushes");
            Assert.Contains("\"gold\"", store.GetString(SaveLoad.PROGRESS_SAVE_KEY));
        }

        UnityLikeDestroy(s.save);
        // The step lets the destruction take effect before the count is reset. The level events
        // are raised statically and outlive the save, so a subscription left behind would show up
        // as a flush.
        s.host.Step();
        store.flushes = 0;
        s.wallet!.AddGold(1);
        LevelBus.RaiseOnLevelFinished();
        Assert.Equal(0, store.flushes);
    }

    /// <summary>
    /// Destroys the whole game object that carries the save, not just the component.
    /// </summary>
    private static void UnityLikeDestroy(SaveLoad save) => Brakmoor.Platform.Objects.EngineObject.Destroy(save.GameObject);

    /// <summary>
    /// The cycle counter has to advance before the save reacts to the same event. In the other
    /// order the record would hold 3, and a reload would repeat the finished cycle.
    /// </summary>
    [Fact]
    public void After_a_level_finishes_the_stored_cycle_count_is_already_the_next_one()
    {
        var store = new MemoryKeyValueStore();
        using var s = new SaveScene(store);
        s.player.iterationsCount = 3;
        LevelBus.RaiseOnLevelFinished();
        Assert.Contains("\"cyclesCount\":4", store.GetString(SaveLoad.PROGRESS_SAVE_KEY));
    }

    /// <summary>
    /// The upgrade level lives on the page, so the save must find the page even while it is hidden.
    /// If it did not, the 6 would be lost on load or at the next save; the gold goes from 50 to 51
    /// to prove that a save took place.
    /// </summary>
    [Fact]
    public void A_hidden_stats_page_still_loads_and_saves_the_progress()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(SaveLoad.PROGRESS_SAVE_KEY, "{\"upgradeId\":6,\"gold\":50}");
        using var s = new SaveScene(store, pageHidden: true);
        Assert.Equal(6, s.page!.upgradeId);
        s.wallet!.AddGold(1);
        Assert.Contains("\"upgradeId\":6", store.GetString(SaveLoad.PROGRESS_SAVE_KEY));
        Assert.Contains("\"gold\":51", store.GetString(SaveLoad.PROGRESS_SAVE_KEY));
    }

    /// <summary>
    /// A save without the owner of some data has nothing true to write for it, so the record is
    /// skipped entirely. The texts must match exactly, including the unknown futureField, which
    /// reading and writing again could drop. Equipment has its owner here and is written as usual.
    /// </summary>
    [Fact]
    public void Without_a_wallet_or_a_chest_manager_their_stored_records_stay_as_they_were()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(SaveLoad.PROGRESS_SAVE_KEY, "{\"gold\":50}");
        store.SetString(SaveLoad.CHEST_SAVE_KEY, "{\"receivedChests\":[{\"hasChest\":true,\"futureField\":1}]}");
        using var s = new SaveScene(store, withWallet: false, withChests: false);
        s.save.Save();
        Assert.Equal("{\"gold\":50}", store.GetString(SaveLoad.PROGRESS_SAVE_KEY));
        Assert.Equal("{\"receivedChests\":[{\"hasChest\":true,\"futureField\":1}]}", store.GetString(SaveLoad.CHEST_SAVE_KEY));
        Assert.Equal("{\"equippedItems\":[]}", store.GetString(SaveLoad.EQUIPMENT_SAVE_KEY));
    }

    /// <summary>
    /// Each building has its own integer key, made of a prefix and its number: 1 means built, -1
    /// destroyed, and a missing key or another value such as 2 is neither.
    /// </summary>
    [Fact]
    public void Building_flags_are_built_destroyed_or_neither_and_each_is_flushed()
    {
        var store = new CountingStore();
        using var s = new SaveScene(store);
        Assert.False(s.save.IsBuildingBuilt(5));
        Assert.False(s.save.IsBuildingDestroyed(5));

        s.save.DestroyBuilding(5);
        Assert.False(s.save.IsBuildingBuilt(5));
        Assert.True(s.save.IsBuildingDestroyed(5));
        Assert.Equal(-1, store.GetInt("VillageBuildings5"));
        s.save.BuildingBuilt(3);
        Assert.True(s.save.IsBuildingBuilt(3));
        Assert.Equal(1, store.GetInt("VillageBuildings3"));
        // A store that is not dirty has no change waiting, so the flags were flushed without a
        // separate call to save.
        Assert.False(store.IsDirty);
        // Any other value is neither.
        store.SetInt("VillageBuildings7", 2);
        Assert.False(s.save.IsBuildingBuilt(7) || s.save.IsBuildingDestroyed(7));
    }
}
