using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Meta;

/// <summary>
/// The three chest slots with their waits, the generation of a chest's items and the queue that hands them
/// one by one to the equip-or-sell panel. The chest met on the road goes the same way.
/// </summary>
public sealed class ChestManager : Component, IChestItems, IChallengeRewards, IChestSave
{
    public const string LogSource = "[ChestManager]";

    /// <summary>The items of an opened chest still to be taken, so a restart offers them again.</summary>
    public const string PendingItemsKey = "PlayerChestsPending";

    public static ChestManager? instance;

    /// <summary>Wait in minutes by slot index; a slot past the end waits <see cref="FallbackUnlockMinutes"/>.</summary>
    public int[] slotUnlockMinutes = [10, 30, 60];
    public const int FallbackUnlockMinutes = 60;

    public ChestUI? chestUI;
    public List<ChestCardUI> chestCards = new();
    public int maxChestCount = 3;
    public List<ReceivedChest?> receivedChests = new();
    public Sprite? commonChestSprite, uncommonChestSprite, rareChestSprite, epicChestSprite, legendaryChestSprite;
    public EquipmentManager? equipmentManager;
    public ItemsDatabase? itemsDatabase;
    public readonly List<ItemEntity> currentChestItems = new();
    public bool isItemReceivingInProgress;
    public int currentItemIndex;
    public ISublevelController? sublevelController;
    public ChestConfig? currentChestOnMap;
    public IAttentionBadges? menuNavigatorUI;

    /// <summary>Raised when the last item of a chest has been received (also for an empty challenge reward without a level).</summary>
    public event Action? OnFinishOpeningChest;

    /// <summary>Raised after any slot changed (added, opened, loaded, cleared), for the badges and slot widgets.</summary>
    public event Action? OnSlotsChanged;

    public bool IsReceivingFromChest { get; internal set; }

    /// <summary>A chest's items are on the reveal or in the queue; another chest waits until they are taken.</summary>
    public bool IsBusy => currentChestItems.Count > 0 || IsReceivingFromChest;

    private EquipmentManager? subscribedTo;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        FitSlots();
    }

    protected override void Start()
    {
        equipmentManager ??= EquipmentManager.instance;
        itemsDatabase ??= ItemsDatabase.instance;
        if (equipmentManager)
        {
            equipmentManager!.OnFinishItemReceiving += OnItemReceived;
            subscribedTo = equipmentManager;
            if (equipmentManager.playerEquipment is { } equipment)
            {
                wornGear = equipment;
                equipment.OnItemUnequipped += OnUnequipped;
                UndoOnDestroy(equipment, e => e.OnItemUnequipped -= OnUnequipped);
            }
        }
        ResumePendingItems();
    }

    protected override void OnDestroy()
    {
        if (subscribedTo) subscribedTo!.OnFinishItemReceiving -= OnItemReceived;
        subscribedTo = null;
        Singletons.Release(ref instance, this);
    }

    /// <summary>Rewarded ads are switched on and unlocked by level; only then do chests wait.</summary>
    public static bool AreRewardedAdsAvailable()
    {
        var features = FeaturesManager.instance;
        return features && features!.AreRVButtonsAvailable();
    }

    // ---- slots ----

    /// <summary>The first empty slot, or -1 when every slot holds a chest (or has no card to show it).</summary>
    public int GetFreeSlotIndex()
    {
        FitSlots();
        for (int i = 0; i < maxChestCount; i++)
            if (receivedChests[i] is null) return i < chestCards.Count ? i : -1;
        return -1;
    }

    /// <summary>Whether <see cref="AddChest"/> would keep a chest now.</summary>
    public bool HasFreeSlot() => GetFreeSlotIndex() >= 0;

    /// <summary>How many chests <see cref="AddChest"/> would keep now, one after the other.</summary>
    public int FreeSlotCount()
    {
        FitSlots();
        int free = 0;
        for (int i = 0; i < maxChestCount && i < chestCards.Count; i++)
            if (receivedChests[i] is null) free++;
        return free;
    }

    /// <summary>Puts a chest into the first empty slot; false (with an info line) when no slot takes it.</summary>
    public bool AddChest(ChestConfig? config)
    {
        if (config is null) return false;
        int slot = GetFreeSlotIndex();
        if (slot < 0)
        {
            Log.Info($"{LogSource} Every chest slot is full; the {config.chestRarity} chest is not kept.");
            return false;
        }
        var chest = ChestRecordFor(config);
        chest.StartWait(AreRewardedAdsAvailable() ? TimeSpan.FromMinutes(SlotWaitMinutes(slot)) : TimeSpan.Zero);
        receivedChests[slot] = chest;
        UpdateChestUIAtIndex(slot);
        SlotsChanged();
        // Kept the moment it is given, not at the next save of something else.
        StoreNow();
        return true;
    }

    // An opened chest's record waits here for the next chest given (the first ones are made with the scene), so a
    // chest given at a level's end makes no record; the clock's listener is made once for all of them.
    private readonly Stack<ReceivedChest> spareChests = new();
    private Action<ReceivedChest>? clockMoved;

    /// <summary>The rarity entries a kept record has room for: a recipe names each rarity once at most.</summary>
    private const int RarityRoom = 8;

    private ReceivedChest ChestRecordFor(ChestConfig config)
    {
        ReceivedChest chest;
        if (spareChests.TryPop(out var spare))
        {
            chest = spare;
            chest.Become(config);
        }
        else chest = new ReceivedChest(config);
        chest.ClockMoved = clockMoved ??= OnClockMoved;
        return chest;
    }

    public int SlotWaitMinutes(int slot) =>
        slot >= 0 && slot < slotUnlockMinutes.Length ? slotUnlockMinutes[slot] : FallbackUnlockMinutes;

    public ReceivedChest? GetChest(int index) => index >= 0 && index < receivedChests.Count ? receivedChests[index] : null;

    public bool IsChestReady(int index) => GetChest(index)?.IsReady() ?? false;

    /// <summary>What is left of a slot's wait, never below zero nor above the slot's own wait, whatever the clock did.</summary>
    public TimeSpan GetTimeLeft(int index)
    {
        var chest = GetChest(index);
        if (chest is null || chest.IsReady()) return TimeSpan.Zero;
        return chest.Remaining();
    }

    /// <summary>A moved clock is stored at once, so a restart does not count the move as waited.</summary>
    private void OnClockMoved(ReceivedChest chest)
    {
        Log.Warning($"{LogSource} The clock was {(chest.ClockWentBack ? "set back" : "moved on faster than time passed")}; the {chest.chestRarity} chest still waits {ChestCardUI.FormatTime(chest.Remaining())}, as it did.");
        StoreNow();
    }

    /// <summary>Skips a slot's wait (a watched ad): the chest is ready now.</summary>
    public void UnlockNow(int index)
    {
        if (GetChest(index) is not { } chest) return;
        chest.Unlock();
        StoreNow();
    }

    public Sprite? GetChestSprite(ItemRarity rarity) => rarity switch
    {
        ItemRarity.Uncommon => uncommonChestSprite,
        ItemRarity.Rare => rareChestSprite,
        ItemRarity.Epic => epicChestSprite,
        ItemRarity.Legendary => legendaryChestSprite,
        _ => commonChestSprite,
    };

    public void UpdateChestUI()
    {
        for (int i = 0; i < chestCards.Count; i++) UpdateChestUIAtIndex(i);
    }

    public void UpdateChestUIAtIndex(int index)
    {
        if (index < 0 || index >= chestCards.Count || !chestCards[index]) return;
        var chest = GetChest(index);
        if (chest is null) chestCards[index].InitChest(null, ItemRarity.Common, index);
        else chestCards[index].InitChest(GetChestSprite(chest.chestRarity), chest.chestRarity, index);
    }

    public void ClearAllChests()
    {
        receivedChests.Clear();
        FitSlots();
        UpdateChestUI();
        SlotsChanged();
        StoreNow();
    }

    public void PrepareChestOnMap(ChestConfig? config) => currentChestOnMap = config;

    // ---- opening ----

    /// <summary>Opens a slot's chest (readiness is the card's to test): the slot empties and the items are revealed.</summary>
    public void OpenChestAtIndex(int index)
    {
        var chest = GetChest(index);
        if (chest is null) return;
        if (IsBusy)
        {
            Log.Info($"{LogSource} A chest is being opened; slot {index + 1} keeps its chest.");
            return;
        }
        receivedChests[index] = null;
        UpdateChestUIAtIndex(index);
        SlotsChanged();
        GenerateItems(chest.minItems, chest.maxItems, chest.itemFilter);
        spareChests.Push(chest);
        // The emptied slot and the items it gave are stored together, so a quit loses neither.
        WritePendingItems(0);
        StoreNow();
        Reveal();
    }

    /// <summary>The chest the hero reached on the road: its recipe is opened and the level waits until its last item is taken.</summary>
    public void OpenChestOnMap(ISublevelController? controller)
    {
        sublevelController = controller;
        var config = currentChestOnMap;
        currentChestOnMap = null;
        if (config is null)
        {
            Log.Warning($"{LogSource} No chest was prepared on the road; the event goes on without one.");
            FinishQueue();
            return;
        }
        OpenChest(config);
    }

    /// <summary>Generates a recipe's items and reveals them.</summary>
    public void OpenChest(ChestConfig? config)
    {
        if (config is null) return;
        if (IsBusy)
        {
            Log.Warning($"{LogSource} A chest is being opened; the {config.chestRarity} chest is not opened.");
            return;
        }
        GenerateItems(config.minItems, config.maxItems, config.itemFilter);
        WritePendingItems(0);
        StoreNow();
        Reveal();
    }

    /// <summary>The map chest event: the story level's map chest is opened for the hero.</summary>
    public void StartMapChest(ISublevelController controller, ChestConfig? levelChest)
    {
        currentChestOnMap ??= levelChest;
        OpenChestOnMap(controller);
    }

    /// <summary>The gear reward of a won challenge fight, revealed and received like a chest.</summary>
    public void OpenPVPReward(ISublevelController? controller)
    {
        sublevelController = controller;
        var pvp = PVP.instance;
        if (!pvp)
        {
            Log.Error($"{LogSource} PVP instance not found!");
            EndEmptyReward();
            return;
        }
        var rewards = pvp!.GetRewardItemsFromEquipmentItems();
        if (rewards.Count == 0)
        {
            Log.Warning($"{LogSource} No PVP reward items available!");
            EndEmptyReward();
            return;
        }
        currentChestItems.Clear();
        currentChestItems.AddRange(rewards);
        WritePendingItems(0);
        StoreNow();
        Reveal();
    }

    private void EndEmptyReward()
    {
        currentChestItems.Clear();
        var controller = sublevelController;
        sublevelController = null;
        if (Exists(controller)) controller!.CompleteSublevelEvent(true);
        else Listeners.Raise(OnFinishOpeningChest, LogSource);
    }

    private void GenerateItems(int minItems, int maxItems, ItemFilter? filter)
    {
        TakeBackSoldItems();
        currentChestItems.Clear();
        // Items a quit left untaken come with the next chest opened before they were offered again.
        currentChestItems.AddRange(waitingItems);
        waitingItems.Clear();
        int count = GameRandom.Range(minItems, Math.Max(minItems, maxItems) + 1);
        bool weaponFirst = false;
        var equipment = equipmentManager ? equipmentManager!.playerEquipment : null;
        if (equipment && equipment!.IsSlotEmpty(EquipmentSlot.Weapon) && itemsDatabase)
        {
            var weapon = itemsDatabase!.GetItemByFilterForSlot(filter, EquipmentSlot.Weapon);
            if (weapon is not null)
            {
                currentChestItems.Add(weapon);
                drawnItems.Add(weapon);
                weaponFirst = true;
            }
        }
        int more = Math.Max(0, weaponFirst ? count - 1 : count);
        if (!itemsDatabase)
        {
            Log.Error($"{LogSource} No item database in the scene; the chest is empty.");
            return;
        }
        for (int i = 0; i < more; i++)
        {
            var item = itemsDatabase!.GetItemByFilter(filter);
            if (item is null) continue;
            currentChestItems.Add(item);
            drawnItems.Add(item);
        }
    }

    // The records this chest drew, and those done with: its items sold and the worn ones its items replaced.
    // No one holds those once the next chest opens (the receiving and its cards are done with them), so they
    // are handed back then, to be drawn again.
    private readonly List<ItemEntity> drawnItems = new(), soldItems = new();
    private Equipment? wornGear;
    private ItemEntity? replacedItem;

    private void NoteSold(ItemEntity item)
    {
        if (drawnItems.Contains(item)) NoteDone(item);
    }

    private void NoteDone(ItemEntity item)
    {
        if (!soldItems.Contains(item)) soldItems.Add(item);
    }

    // The worn item an equip of the chest's item takes off.
    private void OnUnequipped(ItemEntity item, EquipmentSlot slot)
    {
        if (IsReceivingFromChest && isItemReceivingInProgress) replacedItem = item;
    }

    private void TakeBackSoldItems()
    {
        if (itemsDatabase)
            foreach (var item in soldItems) itemsDatabase!.TakeBack(item);
        soldItems.Clear();
        drawnItems.Clear();
    }

    /// <summary>
    /// Where the items a quit left untaken may be offered again without meeting a fight (the boot: the menu,
    /// its tab bar showing); when unset, at once.
    /// </summary>
    public Func<bool>? canOfferWaitingItems;

    // Items of a chest left untaken by a quit, read back at start, until they are offered again.
    private readonly List<ItemEntity> waitingItems = new();

    private void Reveal()
    {
        if (chestUI)
        {
            chestUI!.ShowPanel(currentChestItems);
            return;
        }
        Log.Warning($"{LogSource} No chest reveal panel; the items go straight to the receiving panel.");
        OnStartReceivingItemsFromChest();
    }

    // ---- receiving ----

    /// <summary>The reveal's Continue: the items go one by one to the equip-or-sell panel. A second call while it runs is ignored.</summary>
    public void OnStartReceivingItemsFromChest()
    {
        if (IsReceivingFromChest) return;
        currentItemIndex = 0;
        IsReceivingFromChest = true;
        (receiving is not null && receiving.IsFreeFor(this) ? receiving : receiving = new Receiving(this)).Queue().Start();
    }

    public bool IsFirstChestItem() => IsReceivingFromChest && currentItemIndex == 0;

    public bool IsLastChestItem() => IsReceivingFromChest && currentItemIndex >= currentChestItems.Count - 1;

    // The queue runs in a kept body made with the manager: a chest's receiving makes nothing for it.
    private Receiving? receiving;

    public ChestManager() => receiving = new Receiving(this);

    /// <summary>The items go to the receiving panel one by one, each once the one before was taken or sold.</summary>
    internal sealed class Receiving(ChestManager chests) : KeptRoutine(chests)
    {
        private bool waiting;

        public Receiving Queue()
        {
            Begin();
            waiting = false;
            return this;
        }

        protected override bool Step()
        {
            while (true)
            {
                if (waiting)
                {
                    if (chests.isItemReceivingInProgress) return Yield(null);
                    waiting = false;
                    chests.currentItemIndex++;
                }
                if (chests.currentItemIndex >= chests.currentChestItems.Count)
                {
                    chests.FinishQueue();
                    return false;
                }
                chests.isItemReceivingInProgress = true;
                if (chests.equipmentManager) chests.equipmentManager!.OpenReceiveItemFromChestPanel(chests.currentChestItems[chests.currentItemIndex]);
                else
                {
                    Log.Error($"{LogSource} No equipment manager in the scene; the chest's items cannot be received.");
                    chests.isItemReceivingInProgress = false;
                }
                waiting = true;
            }
        }
    }

    private void FinishQueue()
    {
        IsReceivingFromChest = false;
        isItemReceivingInProgress = false;
        currentChestItems.Clear();
        // What was sold stays noted until the next chest; what was drawn is no longer in the queue.
        drawnItems.Clear();
        currentItemIndex = 0;
        ClearPendingItems();
        Listeners.Raise(OnFinishOpeningChest, LogSource);
        var controller = sublevelController;
        sublevelController = null;
        if (Exists(controller)) controller!.CompleteSublevelEvent(true);
    }

    private void OnItemReceived(bool equipped)
    {
        if (!IsReceivingFromChest || !isItemReceivingInProgress) return;
        isItemReceivingInProgress = false;
        if (!equipped && currentItemIndex < currentChestItems.Count) NoteSold(currentChestItems[currentItemIndex]);
        if (equipped && replacedItem is not null && wornGear && !wornGear!.HasItemEquipped(replacedItem)) NoteDone(replacedItem);
        replacedItem = null;
        // Written before the save's own listener flushes this receipt, so the taken item leaves the
        // pending list in the same write that stores it as worn.
        WritePendingItems(currentItemIndex + 1);
        if (!SaveLoad.instance) StoredSettings.Save();
    }

    // ---- the save ----

    /// <summary>The slots as records, in kept records filled in place: they hold until the next call.</summary>
    public List<ReceivedChestSaveData> GetReceivedChestsForSave()
    {
        FitSlots();
        saveRecords.Clear();
        foreach (var chest in receivedChests)
        {
            if (keptRecords.Count == saveRecords.Count) keptRecords.Add(new ReceivedChestSaveData());
            var record = keptRecords[saveRecords.Count];
            record.hasChest = chest is not null;
            record.chestRarity = chest?.chestRarity ?? default;
            record.itemFilter = chest is null ? emptySlotFilter : chest.itemFilter;
            record.minItems = chest?.minItems ?? 0;
            record.maxItems = chest?.maxItems ?? 0;
            if (chest is not null) chest.FillTimes(record);
            else record.ClearTimes();
            saveRecords.Add(record);
        }
        return saveRecords;
    }

    private readonly List<ReceivedChestSaveData> saveRecords = new();
    private readonly List<ReceivedChestSaveData> keptRecords = new();
    // An empty slot's filter, as a new record has it; only ever written out.
    private readonly ItemFilter emptySlotFilter = new();

    public void LoadReceivedChestsFromSave(List<ReceivedChestSaveData> saved)
    {
        receivedChests.Clear();
        FitSlots();
        for (int i = 0; i < saved.Count && i < maxChestCount; i++)
        {
            var record = saved[i];
            if (record is null || !record.hasChest) continue;
            var filter = record.itemFilter ?? new ItemFilter();
            filter.rarityFilters ??= new();
            filter.allowedWeaponTypes ??= new();
            filter.rarityFilters.RemoveAll(static r => r is null);
            receivedChests[i] = new ReceivedChest
            {
                chestRarity = Enum.IsDefined(record.chestRarity) ? record.chestRarity : ItemRarity.Common,
                itemFilter = filter,
                minItems = Math.Max(0, record.minItems),
                maxItems = Math.Max(Math.Max(0, record.minItems), record.maxItems),
                unlockTimeUtc = record.unlockTimeUtc ?? string.Empty,
                readTimeUtc = record.readTimeUtc ?? string.Empty,
                latestTimeUtc = record.latestTimeUtc ?? string.Empty,
                waitLength = TimeSpan.FromMinutes(SlotWaitMinutes(i)),
                ClockMoved = clockMoved ??= OnClockMoved,
            };
        }
        UpdateChestUI();
        SlotsChanged();
    }

    // The items still to take, in a kept record with kept rows, written through one buffer: a taken item makes no text.
    private readonly PendingChestSaveData pendingRecord = new();
    private readonly List<EquipmentSlotData> pendingRows = new();
    private readonly RecordWriter pendingWriter = new();
    // Made with the manager: a method group's delegate is made at its first use, the first chest opened in play.
    private readonly Action<System.Text.Json.Utf8JsonWriter, PendingChestSaveData> writePending = MetaRecordJson.Write;

    /// <summary>
    /// Makes the kept rows of a chest of this many items, the stored entry of its record and the records of its
    /// items, while the scene is built, so drawing and storing its items makes none.
    /// </summary>
    public void PrepareRecords(int items)
    {
        currentChestItems.EnsureCapacity(items);
        drawnItems.EnsureCapacity(items);
        soldItems.EnsureCapacity(items);
        SavedItem.Reserve(pendingRows, pendingRecord.items, items);
        StoredSettings.Reserve(PendingItemsKey);
        // The first chests find little sold or replaced to draw into (the first one's items put on keep their
        // records): two chests' worth are made now, beside the one a fight's loot is drawn into.
        if (itemsDatabase) itemsDatabase!.KeepSpareItems(2 * items + 1);
        // A record for each slot, and room for every record to come back at once (the save's chests opened too).
        spareChests.EnsureCapacity(2 * maxChestCount);
        while (spareChests.Count < maxChestCount) spareChests.Push(ReceivedChest.Spare(RarityRoom));
        clockMoved ??= OnClockMoved;
    }

    internal void WritePendingItems(int from)
    {
        var items = pendingRecord.items;
        items.Clear();
        for (int i = from; i < currentChestItems.Count; i++)
        {
            var item = currentChestItems[i];
            if (item.ItemData is not { } template) continue;
            if (pendingRows.Count == items.Count) pendingRows.Add(new EquipmentSlotData());
            items.Add(SavedItem.Fill(pendingRows[items.Count], item, template));
        }
        if (items.Count == 0) StoredSettings.DeleteKey(PendingItemsKey);
        else pendingWriter.Store(PendingItemsKey, pendingRecord, writePending);
    }

    private static void ClearPendingItems()
    {
        if (!StoredSettings.HasKey(PendingItemsKey)) return;
        StoredSettings.DeleteKey(PendingItemsKey);
        StoreNow();
    }

    // Items of a chest left half taken by a quit come back, revealed again once the save has dressed the hero.
    private void ResumePendingItems()
    {
        if (StoredSettings.HasKey(PendingItemsKey)) StartRoutine(ResumeNextFrame());
    }

    private IEnumerator ResumeNextFrame()
    {
        yield return null;
        if (IsBusy) yield break;
        string text = StoredSettings.GetString(PendingItemsKey, "");
        if (!SaveJson.TryRead<PendingChestSaveData>(text, out var data, out _, out var problem, MetaJson.Save) || data!.items is null)
        {
            Log.Error($"{LogSource} The items of an opened chest could not be read ({problem ?? "no list"}); they are kept under {PendingItemsKey}_Unreadable.");
            StoredSettings.SetString(PendingItemsKey + "_Unreadable", text);
            StoredSettings.DeleteKey(PendingItemsKey);
            StoredSettings.Save();
            yield break;
        }
        foreach (var entry in data.items)
        {
            var item = RestoreItem(entry);
            if (item is not null) waitingItems.Add(item);
        }
        if (waitingItems.Count == 0)
        {
            ClearPendingItems();
            yield break;
        }
        // Never over a fight: a level started first (a first start's intro) keeps them for the menu,
        // or for the next chest it opens, which takes them along.
        while (canOfferWaitingItems is { } ready && !ready()) yield return null;
        while (IsBusy) yield return null;
        if (waitingItems.Count == 0) yield break;
        currentChestItems.AddRange(waitingItems);
        waitingItems.Clear();
        Log.Info($"{LogSource} {currentChestItems.Count} item(s) of an opened chest were not taken yet; they are offered again.");
        Reveal();
    }

    private ItemEntity? RestoreItem(EquipmentSlotData? entry)
    {
        var template = entry is null || !itemsDatabase ? null : itemsDatabase!.GetItemByUniqueID(entry.itemID);
        if (template is null)
        {
            Log.Warning($"{LogSource} A chest item's template '{entry?.itemID}' is unknown; it is left out.");
            return null;
        }
        return SavedItem.Restore(itemsDatabase!, template, entry!, LogSource);
    }

    private static void StoreNow()
    {
        var save = SaveLoad.instance;
        if (save) save!.Save();
        else StoredSettings.Save();
    }

    private void SlotsChanged()
    {
        if (menuNavigatorUI is not null) menuNavigatorUI.RefreshAttentionIcons();
        Listeners.Raise(OnSlotsChanged, LogSource);
    }

    private void FitSlots()
    {
        if (receivedChests.Count > maxChestCount) receivedChests.RemoveRange(maxChestCount, receivedChests.Count - maxChestCount);
        while (receivedChests.Count < maxChestCount) receivedChests.Add(null);
    }

    private static bool Exists(ISublevelController? controller) => EngineObject.Exists(controller);
}
