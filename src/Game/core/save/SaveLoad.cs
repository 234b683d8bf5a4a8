using System.Globalization;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Core;

/// <summary>
/// The player's progress in the stored settings: the worn items, the progress (upgrade counter, base
/// stats, gold, settlers, deaths, cycles), the chests, the level index and the village's buildings.
/// Everything is read once when the save is created, before it listens to anything; from then on every change worth
/// keeping rewrites all records and reaches the disk in one flush, so the stored parts never mix two saves.
/// A record that does not read is kept under a copy key before anything is written over it.
/// </summary>
public sealed class SaveLoad : Component
{
    /// <summary>The main tutorial, told what the player does here; the boot hands it over.</summary>
    public ITutorialGuide? tutorial;

    public const string EQUIPMENT_SAVE_KEY = "PlayerEquipment";
    public const string PROGRESS_SAVE_KEY = "PlayerProgress";
    public const string CHEST_SAVE_KEY = "PlayerChests";
    public const string CURRENT_LEVEL_KEY = "CurrentLevelIndex";
    public const string VILLAGE_BUILDINGS_KEY = "VillageBuildings";

    /// <summary>An unreadable record is kept under its key plus this (then "2", "3", … when taken).</summary>
    public const string UnreadableSuffix = "_Unreadable";
    public const int MaxKeptCopies = 10;

    private const string LogSource = "[SaveLoad]";

    public static SaveLoad? instance;

    // Wired by the scene's builder; any left unset are looked up when the save is created, hidden objects included.
    public Equipment? equipment;
    public ItemsDatabase? itemsDatabase;
    public FullStatsPanel? statsPanel;
    public PlayerStats? playerStats;
    public Economic? economic;
    public IFight? battle;
    public PlayerFunctions? player;
    public IChapterProgress? chapters;
    public EquipmentManager? equipmentManager;
    /// <summary>The chest manager; without one the stored chests stay as they are.</summary>
    public IChestSave? chestManager;

    // Records whose unreadable text could not be kept: they are never written over.
    private readonly HashSet<string> heldRecords = new(StringComparer.Ordinal);
    private EquipmentManager? subscribedLoot;
    private Economic? subscribedWallet;
    private bool subscribed;

    public bool IsSubscribed => subscribed;

    /// <summary>
    /// Loads when created: the scene makes the save last, so every other part is awake, and every part then
    /// starts on the loaded values (the counters show the saved gold rather than counting up to it).
    /// </summary>
    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        ReserveSlotRecords();
        FindCollaborators();
        Load();
    }

    /// <summary>Listens only after the load, so the load's own currency events save nothing.</summary>
    protected override void Start() => Subscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        Singletons.Release(ref instance, this);
    }

    // ---- save ----

    public void Save() => Save(false);

    /// <summary>Rewrites every record and flushes once. The argument only matches the level's completion event.</summary>
    public void Save(bool showReward)
    {
        WriteEquipment();
        WriteProgress();
        WriteChests();
        if (Seam.Live(chapters) is { } progress) StoredSettings.SetInt(CURRENT_LEVEL_KEY, progress.SavedLevelIndex);
        StoredSettings.Save();
    }

    private void OnItemReceived(bool equipped) => Save();

    // A level's end is a point the player comes back to: the game waits until it is on disk.
    private void SaveAtLevelEnd() => SaveAtLevelEnd(false);

    private void SaveAtLevelEnd(bool showReward)
    {
        Save(showReward);
        StoredSettings.Flush();
    }

    private void OnCurrencyChanged(CurrencyChangedEventArgs args) => Save();

    // Every save fills the same records and writes them through one buffer: a save makes a new text
    // only for a record that changed.
    private readonly RecordWriter records = new();
    private readonly EquipmentSaveData equipmentRecord = new();
    private readonly List<EquipmentSlotData> slotRecords = new();

    // A row for every slot, made with the save: wearing more gear makes none.
    private void ReserveSlotRecords() => SavedItem.Reserve(slotRecords, equipmentRecord.equippedItems, (int)EquipmentSlot.None + 1);
    private readonly PlayerProgressSaveData progressRecord = new();
    private readonly ChestSaveData chestRecord = new();
    private readonly List<ReceivedChestSaveData> noChests = new();

    private void WriteEquipment()
    {
        if (!equipment) return;
        var worn = equipmentRecord.equippedItems;
        worn.Clear();
        for (var slot = EquipmentSlot.Weapon; slot <= EquipmentSlot.None; slot++)
        {
            var item = equipment!.GetEquippedItem(slot);
            if (item?.ItemData is not { } template) continue;
            if (slotRecords.Count == worn.Count) slotRecords.Add(new EquipmentSlotData());
            var record = SavedItem.Fill(slotRecords[worn.Count], item, template);
            record.slot = slot;
            worn.Add(record);
        }
        WriteRecord(EQUIPMENT_SAVE_KEY, equipmentRecord);
    }

    private void WriteProgress()
    {
        if (!statsPanel || !playerStats || !economic) return;
        var data = progressRecord;
        data.upgradeId = statsPanel!.upgradeId;
        data.baseStats.SetValues(playerStats!.GetStats().GetBaseStats());
        data.gold = economic!.gold;
        data.settlers = economic.settlers;
        data.deathCount = Seam.Live(battle)?.DeathCount ?? 0;
        data.cyclesCount = player ? player!.iterationsCount : 0;
        WriteRecord(PROGRESS_SAVE_KEY, data);
    }

    private void WriteChests()
    {
        if (!Exists(chestManager)) return;
        chestRecord.receivedChests = chestManager!.GetReceivedChestsForSave() ?? noChests;
        WriteRecord(CHEST_SAVE_KEY, chestRecord);
    }

    private void WriteRecord(string key, PlayerProgressSaveData record)
    {
        if (!heldRecords.Contains(key)) records.Store(key, record);
    }

    private void WriteRecord(string key, EquipmentSaveData record)
    {
        if (!heldRecords.Contains(key)) records.Store(key, record);
    }

    private void WriteRecord(string key, ChestSaveData record)
    {
        if (!heldRecords.Contains(key)) records.Store(key, record);
    }

    // ---- load ----

    private void Load()
    {
        LoadEquipment();
        LoadProgress();
        LoadChests();
    }

    private void LoadEquipment()
    {
        if (!equipment || !itemsDatabase || !TryReadRecord<EquipmentSaveData>(EQUIPMENT_SAVE_KEY, out var data, out _)) return;
        if (data!.equippedItems is null) return;
        equipment!.UnequipAll();
        foreach (var entry in data.equippedItems)
        {
            if (entry is null) continue;
            var template = itemsDatabase!.GetItemByUniqueID(entry.itemID);
            if (template is null)
            {
                Log.Warning($"{LogSource} Item template not found with ID: {entry.itemID} for slot: {entry.slot}");
                continue;
            }
            equipment.EquipItem(SavedItem.Restore(itemsDatabase!, template, entry, LogSource));
        }
    }

    private void LoadProgress()
    {
        if (!statsPanel || !playerStats || !economic || !TryReadRecord<PlayerProgressSaveData>(PROGRESS_SAVE_KEY, out var data, out var present)) return;
        statsPanel!.upgradeId = data!.upgradeId;
        // A record without its stats keeps the hero's authored ones instead of zeroing him.
        if (present.Contains(nameof(PlayerProgressSaveData.baseStats)))
        {
            var stats = playerStats!.GetStats();
            foreach (var type in Enum.GetValues<StatType>()) stats.SetBaseStat(type, data.baseStats.GetStat(type));
            // Read at once, so the health and the stat rows follow the loaded values now.
            stats.GetFinalStats();
        }
        economic!.LoadGold(data.gold);
        economic.LoadSettlers(data.settlers);
        if (Seam.Live(battle) is { } fight) fight.DeathCount = data.deathCount;
        if (player) player!.iterationsCount = Math.Max(1, data.cyclesCount);
    }

    private void LoadChests()
    {
        if (!Exists(chestManager) || !TryReadRecord<ChestSaveData>(CHEST_SAVE_KEY, out var data, out _)) return;
        if (data!.receivedChests is not null) chestManager!.LoadReceivedChestsFromSave(data.receivedChests);
    }

    /// <summary>The stored record; false when there is none or it does not read, in which case its text is kept first.</summary>
    private bool TryReadRecord<T>(string key, out T? record, out HashSet<string> present) where T : class
    {
        record = null;
        present = new HashSet<string>();
        if (!StoredSettings.TryGetValue(key, out var stored)) return false;
        string problem;
        if (stored.Kind != StoredValueKind.String) problem = $"it holds a {stored.Kind}, not a record";
        else if (SaveJson.TryRead(stored.Text ?? "", out record, out present, out var why)) return true;
        else problem = why ?? "unreadable";
        KeepUnreadable(key, stored, problem);
        return false;
    }

    private void KeepUnreadable(string key, StoredValue stored, string problem)
    {
        string text = stored.Kind switch
        {
            StoredValueKind.Int => stored.Int.ToString(CultureInfo.InvariantCulture),
            StoredValueKind.Float => stored.Float.ToString("R", CultureInfo.InvariantCulture),
            _ => stored.Text ?? "",
        };
        for (int n = 1; n <= MaxKeptCopies; n++)
        {
            string copyKey = UnreadableCopyKey(key, n);
            if (StoredSettings.TryGetValue(copyKey, out var earlier))
            {
                if (earlier.Kind == StoredValueKind.String && earlier.Text == text)
                {
                    Log.Error($"{LogSource} The stored \"{key}\" could not be read ({problem}); it is already kept under \"{copyKey}\". That part starts from the scene's values.");
                    return;
                }
                continue;
            }
            StoredSettings.SetString(copyKey, text);
            Log.Error($"{LogSource} The stored \"{key}\" could not be read ({problem}); it is kept under \"{copyKey}\". That part starts from the scene's values.");
            return;
        }
        heldRecords.Add(key);
        Log.Error($"{LogSource} The stored \"{key}\" could not be read ({problem}) and {MaxKeptCopies} copies are already kept; it is left in place and not saved over.");
    }

    /// <summary>Where the n-th unreadable copy of a record is kept (n from 1).</summary>
    public static string UnreadableCopyKey(string key, int n) =>
        n <= 1 ? key + UnreadableSuffix : key + UnreadableSuffix + n.ToString(CultureInfo.InvariantCulture);

    // ---- level index ----

    /// <summary>The stored level index; 0 when none is stored or it is below 0.</summary>
    public int LoadCurrentLevel() => SavedLevelIndex();

    /// <summary>The level index kept in the save, before any save component exists.</summary>
    public static int SavedLevelIndex() => Math.Max(0, StoredSettings.GetInt(CURRENT_LEVEL_KEY, 0));

    public void SaveCurrentLevel(int levelIndex)
    {
        StoredSettings.SetInt(CURRENT_LEVEL_KEY, levelIndex);
        StoredSettings.Save();
    }

    public void ResetCurrentLevel() => SaveCurrentLevel(0);

    // ---- village buildings ----

    public static string BuildingKey(int id)
    {
        // The village asks for every spot's state on each gold change: each key is made once.
        lock (buildingKeys)
        {
            if (!buildingKeys.TryGetValue(id, out var key)) buildingKeys[id] = key = VILLAGE_BUILDINGS_KEY + id.ToString(CultureInfo.InvariantCulture);
            return key;
        }
    }

    private static readonly Dictionary<int, string> buildingKeys = new();

    public void BuildingBuilt(int id) => WriteBuilding(id, 1);

    public void DestroyBuilding(int id) => WriteBuilding(id, -1);

    public bool IsBuildingBuilt(int id) => StoredSettings.GetInt(BuildingKey(id), 0) == 1;

    public bool IsBuildingDestroyed(int id) => StoredSettings.GetInt(BuildingKey(id), 0) == -1;

    private static void WriteBuilding(int id, int state)
    {
        StoredSettings.SetInt(BuildingKey(id), state);
        StoredSettings.Save();
    }

    /// <summary>The progress reset's part for the main tutorial: back to its first step.</summary>
    public static void ResetTutorial(ITutorialGuide? tutorial)
    {
        if (tutorial is Component { } gone && !gone) return;
        tutorial?.ResetTutorial();
    }

    /// <summary>Deletes every stored setting and flushes.</summary>
    public void ClearSave()
    {
        ResetTutorial(tutorial);
        StoredSettings.DeleteAll();
        StoredSettings.Save();
    }

    // ---- wiring ----

    private void FindCollaborators()
    {
        // Unset by a builder: the singletons, each awake by now (the save is made last), and the scene's
        // stats page, player stats and chapter manager, which the save finds in the scene.
        if (!equipment) equipment = Equipment.instance;
        if (!itemsDatabase) itemsDatabase = ItemsDatabase.instance;
        if (!statsPanel) statsPanel = FindObjectOfType<FullStatsPanel>(true);
        if (!playerStats) playerStats = statsPanel && statsPanel!.playerStats ? statsPanel.playerStats : FindObjectOfType<PlayerStats>(true);
        if (!economic) economic = Economic.instance;
        if (!player) player = PlayerFunctions.instance;
        if (!equipmentManager) equipmentManager = EquipmentManager.instance;
        chestManager ??= FindObjectOfType<IChestSave>(true);
    }

    // The undos of what Subscribe subscribed to, released by Unsubscribe.
    private readonly Subscriptions listeners = new();

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        if (equipmentManager)
        {
            subscribedLoot = equipmentManager;
            subscribedLoot!.OnFinishItemReceiving += OnItemReceived;
            listeners.Add(subscribedLoot, s => s.OnFinishItemReceiving -= OnItemReceived);
        }
        FullStatsPanel.OnUpgradeStats += Save;
        listeners.Add(() => FullStatsPanel.OnUpgradeStats -= Save);
        LevelBus.OnLevelFinished += SaveAtLevelEnd;
        listeners.Add(() => LevelBus.OnLevelFinished -= SaveAtLevelEnd);
        LevelBus.LevelLost += SaveAtLevelEnd;
        listeners.Add(() => LevelBus.LevelLost -= SaveAtLevelEnd);
        LevelBus.LevelCompleted += SaveAtLevelEnd;
        listeners.Add(() => LevelBus.LevelCompleted -= SaveAtLevelEnd);
        if (economic)
        {
            subscribedWallet = economic;
            subscribedWallet!.OnGoldChanged += OnCurrencyChanged;
            listeners.Add(subscribedWallet, s => s.OnGoldChanged -= OnCurrencyChanged);
            subscribedWallet.OnSettlersChanged += OnCurrencyChanged;
            listeners.Add(subscribedWallet, s => s.OnSettlersChanged -= OnCurrencyChanged);
        }
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        subscribedLoot = null;
        subscribedWallet = null;
        listeners.Release();
    }
}
