/*
 * Checks that save records come out as exactly the text SaveJson writes, that unchanged records
 * are left alone, and that warm saves allocate nothing on the calling thread. Some tests drive a
 * RecordWriter directly; it is handed no store, so its text lands in the one given to
 * StoredSettings.Use, which has to be called first. Others play a SaveScene or ChestScene, warm it
 * up and read the thread's allocation counter around a save. The last two work on the key-value
 * stores themselves, where text set as UTF-8 bytes must behave like the same text set as a string.
 */
using System.Text;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Storage;
using Brakmoor.SaveCrash;
using Brakmoor.Platform;
using Brakmoor.Tests.Meta;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Core;

/// <summary>The save fills its records in place and writes them through one buffer, storing again only what changed.</summary>
public class SaveRecordTests
{
    /// <summary>
    /// The fallback is not JSON, so a key that was never stored cannot match a record's text.
    /// </summary>
    private static string Stored(IKeyValueStore store, string key) => store.GetString(key, "none");

    [Fact]
    public void A_record_is_stored_as_exactly_the_text_the_serializer_writes()
    {
        var store = new MemoryKeyValueStore();
        StoredSettings.Use(store);
        var writer = new RecordWriter();
        // These are values on which two number writers can disagree: NaN and the infinities have
        // no JSON number form, and negative zero has a sign to lose. The test fixes no format, it
        // asks for whatever SaveJson writes.
        var progress = new PlayerProgressSaveData { gold = int.MinValue, settlers = 3, upgradeId = 7 };
        progress.baseStats.damage = float.NaN;
        progress.baseStats.health = float.PositiveInfinity;
        progress.baseStats.armor = -0f;
        progress.baseStats.luck = 1e-7f;
        progress.baseStats.bleed = 3.4e38f;
        progress.baseStats.critChance = float.NegativeInfinity;
        progress.baseStats.dodge = 0.1f;
        progress.baseStats.accuracy = 12345.678f;
        progress.baseStats.healing = -2.5f;
        var filter = new ItemFilter
        {
            rarityFilters = [new RarityFilter { rarity = ItemRarity.Epic, chance = 0.35f }, null!, new RarityFilter { chance = float.NaN }],
            allowedWeaponTypes = [WeaponType.Melee, (WeaponType)77],
        };
        var chests = new ChestSaveData
        {
            receivedChests =
            [
                new ReceivedChestSaveData
                {
                    hasChest = true, chestRarity = (ItemRarity)9, itemFilter = filter, minItems = -1, maxItems = int.MaxValue,
                    unlockTimeUtc = "\"ä\u4e2d\ud83d\ude00\t<&>'\\", readTimeUtc = null!, latestTimeUtc = "2026-12-28T06:00:00.0000000Z",
                },
                new ReceivedChestSaveData(),
                null!,
                new ReceivedChestSaveData { itemFilter = null!, hasChest = true },
                new ReceivedChestSaveData { itemFilter = new ItemFilter { rarityFilters = null!, allowedWeaponTypes = null! } },
            ],
        };
        var worn = new EquipmentSaveData
        {
            equippedItems =
            [
                new EquipmentSlotData
                {
                    slot = EquipmentSlot.Boots, itemID = "h\u00e9lm\u0001", iteration = 40, eventProgress = 0.3333333f, rarity = ItemRarity.Legendary,
                    statBonuses = new StatsContainer { dodge = 0.1f, bleed = float.MaxValue, damage = float.PositiveInfinity },
                },
                new EquipmentSlotData { itemID = null! },
                null!,
            ],
        };

        writer.Store("p", progress);
        writer.Store("c", chests);
        writer.Store("e", worn);
        // The expected text comes from the same object through the general serializer, so a field
        // the record writer leaves out or formats differently shows up as a mismatch.
        Assert.Equal(SaveJson.Write(progress), Stored(store, "p"));
        Assert.Equal(SaveJson.Write(chests), Stored(store, "c"));
        Assert.Equal(SaveJson.Write(worn), Stored(store, "e"));
        // A shorter record after a longer one through the same buffer.
        writer.Store("c", new ChestSaveData());
        Assert.Equal(SaveJson.Write(new ChestSaveData()), Stored(store, "c"));
        writer.Store("e", new EquipmentSaveData { equippedItems = null! });
        Assert.Equal(SaveJson.Write(new EquipmentSaveData { equippedItems = null! }), Stored(store, "e"));
    }

    [Fact]
    public void A_gold_change_stores_the_progress_again_and_leaves_the_unchanged_records_as_they_were()
    {
        var store = new MemoryKeyValueStore();
        using var s = new SaveScene(store);
        SaveLoadTests.Play(s);
        string worn = Stored(store, SaveLoad.EQUIPMENT_SAVE_KEY), chests = Stored(store, SaveLoad.CHEST_SAVE_KEY);
        string progress = Stored(store, SaveLoad.PROGRESS_SAVE_KEY);

        s.wallet!.AddGold(5);
        // Assert.Same compares references: the store must still hand out the very string read
        // before, so equal text is not enough.
        Assert.Same(worn, Stored(store, SaveLoad.EQUIPMENT_SAVE_KEY));
        Assert.Same(chests, Stored(store, SaveLoad.CHEST_SAVE_KEY));
        // Gold stands at 123 after Play, so adding 5 must turn that number into 128 and leave the
        // rest of the progress text as it was.
        Assert.Equal(progress.Replace("\"gold\":123", "\"gold\":128"), Stored(store, SaveLoad.PROGRESS_SAVE_KEY));

        // A record taken away behind the save, or a store swapped under it, is stored again at the next save.
        store.DeleteKey(SaveLoad.EQUIPMENT_SAVE_KEY);
        // The gear itself did not change, so comparing it with the last written record alone would
        // leave the key missing. The save has to notice that the store no longer holds it.
        s.wallet.AddGold(1);
        Assert.Equal(worn, Stored(store, SaveLoad.EQUIPMENT_SAVE_KEY));
        var other = new MemoryKeyValueStore();
        StoredSettings.Use(other);
        // Nothing has changed since the last save, yet the new store is empty: what counts as
        // already stored has to depend on the store in use.
        s.save.Save();
        Assert.Equal(worn, Stored(other, SaveLoad.EQUIPMENT_SAVE_KEY));
        Assert.Equal(chests, Stored(other, SaveLoad.CHEST_SAVE_KEY));
    }

    [Fact]
    public void Warm_saves_of_an_unchanged_state_allocate_nothing()
    {
        var store = new MemoryKeyValueStore();
        using var s = new SaveScene(store);
        SaveLoadTests.Play(s);
        // This save takes any one-off allocations, so the counted ones start from warm buffers.
        s.save.Save();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) s.save.Save();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains("\"gold\":123", Stored(store, SaveLoad.PROGRESS_SAVE_KEY));
    }
    [Fact]
    public void The_pending_chest_items_and_village_event_are_stored_as_exactly_the_text_the_serializer_writes()
    {
        var store = new MemoryKeyValueStore();
        StoredSettings.Use(store);
        var writer = new RecordWriter();
        var items = new PendingChestSaveData
        {
            items =
            [
                new EquipmentSlotData
                {
                    slot = EquipmentSlot.Weapon, itemID = "\"sw\u00f6rd\ud83d\ude00<&>", iteration = -3, eventProgress = float.NaN, rarity = (ItemRarity)12,
                    statBonuses = new StatsContainer { health = float.NegativeInfinity, luck = 1e-30f },
                },
                null!,
                new EquipmentSlotData { statBonuses = null!, itemID = null! },
            ],
        };
        var village = new PendingVillageEventSaveData
        {
            eventId = "fire\u0001\"", incomesOwed = int.MaxValue, preCalculatedGold = [int.MinValue, 5, 7],
            optionIndex = -1, goldChange = -40, survivorsChange = 2, buildingToDestroy = 9, actionBuildingToDestroy = -1,
        };

        // These record types are stored with a write method passed in, and that method has to
        // agree with the serializer under the MetaJson.Save options, down to nulls and odd
        // numbers.
        writer.Store("i", items, MetaRecordJson.Write);
        writer.Store("v", village, MetaRecordJson.Write);
        Assert.Equal(SaveJson.Write(items, MetaJson.Save), Stored(store, "i"));
        Assert.Equal(SaveJson.Write(village, MetaJson.Save), Stored(store, "v"));
        // A null list and a default record are separate cases. Both replace a longer record under
        // the same key, so leftover text would show.
        foreach (var odd in new[] { new PendingChestSaveData { items = null! }, new PendingChestSaveData() })
        {
            writer.Store("i", odd, MetaRecordJson.Write);
            Assert.Equal(SaveJson.Write(odd, MetaJson.Save), Stored(store, "i"));
        }
        var bare = new PendingVillageEventSaveData { eventId = null!, preCalculatedGold = null! };
        writer.Store("v", bare, MetaRecordJson.Write);
        Assert.Equal(SaveJson.Write(bare, MetaJson.Save), Stored(store, "v"));
        writer.Store("v", new PendingVillageEventSaveData(), MetaRecordJson.Write);
        Assert.Equal(SaveJson.Write(new PendingVillageEventSaveData(), MetaJson.Save), Stored(store, "v"));
    }

    [Fact]
    public void Gold_changes_that_save_allocate_nothing_once_warm_and_the_last_one_reaches_the_disk()
    {
        using var dir = new TempFolder();
        var store = FileKeyValueStore.InFolder(dir.Path);
        store.WriteInBackground();
        using var s = new SaveScene(store);
        // Warm: the writer's table has met every key and the longest text.
        SaveLoadTests.Play(s);
        // Gold goes from 123 to 3123, so the number already has the four digits it keeps through
        // the measured changes.
        s.wallet!.AddGold(3000);
        Assert.True(store.Flush());

        // The scene's own record of the shown gold has room for what follows.
        s.goldShown.EnsureCapacity(s.goldShown.Count + 40);
        // The counter covers the current thread, so work the store does on another thread is not
        // part of the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each step alters the gold, so the progress record differs every time: 3123 - 40 = 3083.
        for (int i = 0; i < 40; i++) s.wallet!.AddGold(-1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(store.Flush());

        Assert.Equal(0, allocated);
        // A second store opened on the folder has to read the file, so this checks the disk and
        // not the first store's memory. The comma ends the number, so 30830 would not pass.
        Assert.Contains("\"gold\":3083,", FileKeyValueStore.InFolder(dir.Path).GetString(SaveLoad.PROGRESS_SAVE_KEY, ""));
    }

    [Fact]
    public void A_save_after_more_gear_is_worn_allocates_nothing_and_writes_the_serializer_s_text_of_the_gear()
    {
        var store = new MemoryKeyValueStore();
        using var s = new SaveScene(store);
        // One worn item and one save are the whole warm-up. The measured save writes four rows, so
        // room for the extra gear must exist before it starts.
        s.equipment.EquipItem(SaveScene.Item(SaveScene.Sword, 10, 0.25f, ItemRarity.Rare, 12.5f, 0f));
        s.save.Save();
        var worn = new[]
        {
            SaveScene.Item(SaveScene.Cap, 40, 0.5f, ItemRarity.Epic, 31.25f, 7.1f),
            SaveScene.Item(SaveScene.Vest, 3, 0f, ItemRarity.Common, 0f, 0.1f),
            SaveScene.Item(SaveScene.Boots, 12, 0.75f, ItemRarity.Legendary, 1e-7f, 3.4e38f),
        };
        foreach (var item in worn) s.equipment.EquipItem(item);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.save.Save();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The expected record is rebuilt from what is worn, slot by slot in enum order, because
        // the order of the rows is part of the text.
        var expected = new EquipmentSaveData();
        for (var slot = EquipmentSlot.Weapon; slot <= EquipmentSlot.None; slot++)
            if (s.equipment.GetEquippedItem(slot) is { } item)
            {
                var row = SavedItem.Record(item, item.ItemData!);
                row.slot = slot;
                expected.equippedItems.Add(row);
            }
        // Sword, cap, vest and boots. Without this count, two empty records could match and the
        // test would still pass.
        Assert.Equal(4, expected.equippedItems.Count);
        Assert.Equal(SaveJson.Write(expected), Stored(store, SaveLoad.EQUIPMENT_SAVE_KEY));
    }

    [Fact]
    public void A_chest_s_items_stored_after_a_smaller_chest_was_cleared_allocate_nothing_and_read_as_the_serializer_writes_them()
    {
        using var s = new ChestScene();
        s.loot.Wear(LootScene.Sword);
        // Room is made for five rows, the number written below, although the warm-up chest holds
        // just one.
        s.Manager.PrepareRecords(5);
        // Warm: a chest of one item stored, taken, and its key cleared.
        s.Manager.OpenChest(ChestScene.Recipe(min: 1, max: 1));
        s.Continue();
        s.Take();
        s.Host.Step();
        Assert.False(s.store.HasKey(ChestManager.PendingItemsKey));

        var filter = ChestScene.Recipe().itemFilter;
        // ToList draws the items once. Left lazy, the query would draw again for the expected
        // record and the two texts could differ.
        var items = Enumerable.Range(0, 5).Select(_ => s.loot.db.GetItemByFilter(filter)!).ToList();
        // The items go straight into the manager's list, so the measurement covers
        // WritePendingItems alone and not the opening of a chest.
        s.Manager.currentChestItems.AddRange(items);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Manager.WritePendingItems(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        s.Manager.currentChestItems.Clear();

        Assert.Equal(0, allocated);
        var expected = new PendingChestSaveData { items = items.Select(i => SavedItem.Record(i, i.ItemData!)).ToList() };
        Assert.Equal(SaveJson.Write(expected, MetaJson.Save), Stored(s.store, ChestManager.PendingItemsKey));
    }

    /// <summary>
    /// The last text has 7 UTF-16 units but 18 bytes in UTF-8 (2 + 3 + 4 + 3 + 3 + 3), so mixing up
    /// the two lengths would show. It ends in a byte order mark, which a reader could drop.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "{\"gold\":5}",
        "\"\\/\b\f\n\r\t\u0001\u007f",
        "<&>'+`",
        "\u00e4\u4e2d\ud83d\ude00\u2028\u2029\ufeff",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_kept_as_utf8_reads_and_writes_its_file_as_the_same_string_would(string text)
    {
        using var dir = new TempFolder();
        // The store filled through SetString sets the standard: its file is compared byte for byte
        // with the other's below.
        var asString = FileKeyValueStore.InFolder(dir.File("string"));
        asString.SetString("k", text);
        asString.SetInt("n", 1);
        Assert.True(asString.Save());
        foreach (bool background in new[] { false, true })
        {
            var folder = dir.File(background ? "background" : "at-once");
            var asBytes = FileKeyValueStore.InFolder(folder);
            if (background) asBytes.WriteInBackground();
            asBytes.SetStringUtf8("k", Encoding.UTF8.GetBytes("a longer text first, so the buffer is reused for the real one"));
            asBytes.SetStringUtf8("k", Encoding.UTF8.GetBytes(text));
            asBytes.SetInt("n", 1);
            Assert.True(asBytes.Save());
            // In background mode the file may not be written yet when Save returns, so it is
            // flushed before being read.
            Assert.True(asBytes.Flush());
            Assert.Equal(text, asBytes.GetString("k", "none"));
            Assert.Equal(File.ReadAllBytes(asString.Path), File.ReadAllBytes(asBytes.Path));
            Assert.Equal(text, FileKeyValueStore.InFolder(folder).GetString("k", "none"));
        }
    }

    [Fact]
    public void A_text_set_as_utf8_again_unchanged_needs_no_write_and_a_text_not_utf8_is_refused_keeping_the_old()
    {
        using var log = new LogCapture();
        var store = new MemoryKeyValueStore();
        store.SetStringUtf8("k", "first"u8);
        Assert.True(store.IsDirty);
        store.Save();
        store.SetStringUtf8("k", "first"u8);
        Assert.False(store.IsDirty);
        string read = store.GetString("k");
        Assert.Same(read, store.GetString("k"));

        // 0xC3 opens a two-byte sequence, but 0x28 is no continuation byte, so the text is invalid
        // after its first letter. The refusal must leave both the old value and the clean state
        // alone.
        store.SetStringUtf8("k", [0x66, 0xC3, 0x28]);
        Assert.True(log.Contains("is not UTF-8", LogLevel.Error));
        Assert.Equal("first", store.GetString("k"));
        Assert.False(store.IsDirty);

        // Another kind over the text, then a text again: each reads as what was set last.
        store.SetInt("k", 4);
        Assert.Equal(4, store.GetInt("k"));
        Assert.Equal(StoredValue.Of(4), store.Snapshot()["k"]);
        // These bytes equal the text held before the number. The store must compare with its
        // current value, the 4, or it would take this for no change and keep the number.
        store.SetStringUtf8("k", "first"u8);
        Assert.True(store.IsDirty);
        Assert.Equal(StoredValue.Of("first"), store.Snapshot()["k"]);
        store.SetString("k", "plain");
        store.SetStringUtf8("k", "plain"u8);
        Assert.Equal("plain", store.GetString("k"));
    }
}
