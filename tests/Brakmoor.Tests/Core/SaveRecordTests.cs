using Brakmoor.Core;
using Brakmoor.Platform.Storage;
using Brakmoor.SaveCrash;

namespace Brakmoor.Tests.Core;

/// <summary>The save fills its records in place and writes them through one buffer, storing again only what changed.</summary>
public class SaveRecordTests
{
    private static string Stored(IKeyValueStore store, string key) => store.GetString(key, "none");

    [Fact]
    public void A_record_is_stored_as_exactly_the_text_the_serializer_writes()
    {
        var store = new MemoryKeyValueStore();
        StoredSettings.Use(store);
        var writer = new RecordWriter();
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
        Assert.Same(worn, Stored(store, SaveLoad.EQUIPMENT_SAVE_KEY));
        Assert.Same(chests, Stored(store, SaveLoad.CHEST_SAVE_KEY));
        Assert.Equal(progress.Replace("\"gold\":123", "\"gold\":128"), Stored(store, SaveLoad.PROGRESS_SAVE_KEY));

        // A record taken away behind the save, or a store swapped under it, is stored again at the next save.
        store.DeleteKey(SaveLoad.EQUIPMENT_SAVE_KEY);
        s.wallet.AddGold(1);
        Assert.Equal(worn, Stored(store, SaveLoad.EQUIPMENT_SAVE_KEY));
        var other = new MemoryKeyValueStore();
        StoredSettings.Use(other);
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
        s.save.Save();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) s.save.Save();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains("\"gold\":123", Stored(store, SaveLoad.PROGRESS_SAVE_KEY));
    }
}
