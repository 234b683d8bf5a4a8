using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>
/// Every item template of the game, and the loot draws: rarity by weight raised by luck, a template the
/// player's progress allows (preferring one not worn), the level jitter and the sublevel's progress.
/// </summary>
public class ItemsDatabase : Component
{
    public const float STOLEN_SLOT_BIAS = 0.33f;
    public const float LUCK_RARITY_FACTOR = 0.0005f;

    public static ItemsDatabase? instance;

    public Item[] items = [];
    public RarityColor[] rarityColors = [];
    public IChapterProgress? chaptersManager;
    public ItemBalanceTable? balanceTable;
    public EquipmentManager? equipmentManager;
    public ItemsPredefinedList? itemsPredefinedList;
    public bool isUsePredefinedItemsList;

    private static readonly List<RarityFilter> NoRarities = new();

    /// <summary>Fills the authored fields from the loaded item content.</summary>
    public void ApplyContent(ItemContent content)
    {
        if (content is null) return;
        items = content.items.ToArray();
        rarityColors = content.rarityColors.ToArray();
        balanceTable = content.balanceTable ?? balanceTable;
    }

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        KeepSpareItem();
        if (balanceTable is not null) return;
        balanceTable = ItemContentLoader.LoadBalanceTable();
        if (balanceTable is null)
            Log.Warning($"[ItemsDatabase] The balance table is neither assigned nor found among the loadable resources (\"{ItemBalanceTable.ResourcePath}\").");
    }

    protected override void OnDestroy() => Singletons.Release(ref instance, this);

    protected override void Start()
    {
        // A draw's candidates are at most every template: the first draw grows neither list.
        freshCandidates.EnsureCapacity(Templates.Length);
        allCandidates.EnsureCapacity(Templates.Length);
        if (equipmentManager == null) equipmentManager = EquipmentManager.instance;
        if (itemsPredefinedList == null) itemsPredefinedList = ItemsPredefinedList.instance;
        isUsePredefinedItemsList = itemsPredefinedList != null;
    }

    /// <summary>The loot of the running level.</summary>
    public ItemEntity? GetRandomItem()
    {
        var filter = GetCurrentLevelFilter();
        // Past the last level, or on a level authored without loot, the drop is Common rather than a failure.
        if (filter?.rarityFilters is null) Log.Warning("[ItemsDatabase] The current level has no item filter; the drop is Common.");
        var manager = Manager;
        if (manager is not null && manager.GetEquippedItem(EquipmentSlot.Weapon) is null)
            return GetItemByFilterForSlot(filter, EquipmentSlot.Weapon);
        if (isUsePredefinedItemsList && itemsPredefinedList != null)
        {
            var scripted = itemsPredefinedList.GetItemFromList(itemsPredefinedList.dropItems);
            if (scripted is not null) return CreateItemEntity(scripted);
        }
        return GetItemByFilter(filter);
    }

    /// <summary>A re-drop for a stolen slot, else a drop for the weakest worn slot, else a normal draw.</summary>
    public ItemEntity? GetItemByFilter(ItemFilter? filter) =>
        TryGetStolenSlotItem(filter) ?? TryGetLuckTargetedItem(filter) ?? Draw(filter, CurrentCycle, null);

    public ItemEntity? GetItemByFilterForSlot(ItemFilter? filter, EquipmentSlot slot) => Draw(filter, CurrentCycle, slot);

    public ItemEntity? GetItemByFilterForSlot(ItemFilter? filter, EquipmentSlot slot, int customIteration) => Draw(filter, customIteration, slot);

    public ItemEntity? CreateItemEntity(Item? itemTemplate, int? customIteration = null, int eventIndex = 0, int totalEvents = 0, ItemRarity? forcedRarity = null)
    {
        if (itemTemplate is null)
        {
            Log.Warning("[ItemsDatabase] Cannot create ItemEntity from null Item template");
            return null;
        }
        int level = customIteration ?? CurrentCycle;
        if (balanceTable is not null)
        {
            int jitter = balanceTable.GetIterationJitterRange(level);
            if (jitter > 0) level = Math.Max(1, level + GameRandom.Range(-jitter, jitter + 1));
        }
        float progress = eventIndex == 0 && totalEvents == 0 ? GetSublevelProgress()
            : totalEvents <= 0 ? 0f
            : eventIndex / (float)totalEvents;
        var rarity = forcedRarity ?? SelectRarityByWeight(GetCurrentLevelFilter()?.rarityFilters);
        if (spareItems.Count == 0) return new ItemEntity(itemTemplate, level, balanceTable, 0, -1f, progress, rarity);
        var spare = spareItems[^1];
        spareItems.RemoveAt(spareItems.Count - 1);
        return spare.Become(itemTemplate, level, balanceTable, progress, rarity);
    }

    /// <summary>
    /// Takes back an item no one holds any more (a chest's or a fight's item sold, or the worn one it replaced, once
    /// the chest or the receiving is done with): the next item drawn is made in its record rather than in a new one.
    /// Only what nothing refers to may come here.
    /// </summary>
    public void TakeBack(ItemEntity item)
    {
        if (!spareItems.Contains(item)) spareItems.Add(item);
    }

    /// <summary>Records taken back and not yet drawn again.</summary>
    public int SpareCount => spareItems.Count;

    // Taken-back records; a chest's worth fits without growing.
    private readonly List<ItemEntity> spareItems = new(SpareRoom);
    private const int SpareRoom = 16;

    /// <summary>
    /// Makes the next drawn item's records now, unless some are waiting: the loot of a won fight is drawn into them,
    /// so the frame it is won makes nothing. The item drawn keeps them; the next fight draws into a record taken back, or new ones made as it starts.
    /// </summary>
    public void KeepSpareItem() => KeepSpareItems(1);

    /// <summary>
    /// Makes records ahead until this many wait (a chest's worth, while the scene is built), so that the items
    /// drawn into them make nothing either.
    /// </summary>
    public void KeepSpareItems(int count)
    {
        count = Math.Min(count, SpareRoom);
        while (spareItems.Count < count) spareItems.Add(ItemEntity.Blank());
    }

    public Item? GetItemByUniqueID(string? uniqueID)
    {
        if (uniqueID is null) return null;
        foreach (var item in Templates)
            if (item is not null && string.Equals(item.UniqueID, uniqueID, StringComparison.Ordinal)) return item;
        return null;
    }

    public Color GetColorByRarity(ItemRarity rarity)
    {
        foreach (var entry in rarityColors ?? [])
            if (entry is not null && entry.rarity == rarity) return entry.color;
        return Color.White;
    }

    public int GetItemPrice(ItemEntity? itemEntity)
    {
        if (itemEntity?.ItemData is null) return 0;
        int basePrice = itemEntity.Rarity switch
        {
            ItemRarity.Common => 10,
            ItemRarity.Uncommon => 20,
            ItemRarity.Rare => 40,
            ItemRarity.Epic => 80,
            ItemRarity.Legendary => 150,
            _ => 0,
        };
        return basePrice + 5 * itemEntity.IterationNumber;
    }

    public Item? GetItemBySlot(EquipmentSlot slot)
    {
        foreach (var item in Templates)
            if (item is not null && item.equipmentSlot == slot) return item;
        return null;
    }

    /// <summary>A random template of the slot whose first cycle has come; any of the slot when none has.</summary>
    public Item? GetRandomItemTemplateBySlot(EquipmentSlot slot)
    {
        int cycle = CurrentCycle;
        var reached = freshCandidates;
        var later = allCandidates;
        reached.Clear();
        later.Clear();
        foreach (var item in Templates)
        {
            if (item is null || item.equipmentSlot != slot) continue;
            (item.minimumAppearIteration <= cycle ? reached : later).Add(item);
        }
        var picked = PickUniform(reached.Count > 0 ? reached : later);
        reached.Clear();
        later.Clear();
        return picked;
    }

    public ItemEntity? GetRandomItemWithoutFilters()
    {
        var all = allCandidates;
        all.Clear();
        foreach (var item in Templates)
            if (item is not null) all.Add(item);
        var template = PickUniform(all);
        all.Clear();
        return template is null ? null : CreateItemEntity(template);
    }

    /// <summary>A rarity by the list's weights, each raised by the player's luck in proportion to the rarity's rank.</summary>
    public ItemRarity SelectRarityByWeight(List<RarityFilter>? rarityFilters)
    {
        if (rarityFilters is null) return ItemRarity.Common;
        float k = PlayerFunctions.GetPlayerLuck() * LUCK_RARITY_FACTOR;
        float total = 0f;
        foreach (var f in rarityFilters)
            if (f is not null) total += Weight(f, k);
        float threshold = total * GameRandom.Value;
        float sum = 0f;
        foreach (var f in rarityFilters)
        {
            if (f is null) continue;
            sum += Weight(f, k);
            if (sum >= threshold) return f.rarity;
        }
        foreach (var f in rarityFilters)
            if (f is not null) return f.rarity;
        return ItemRarity.Common;
    }

    private static float Weight(RarityFilter f, float k) => f.chance * (k * (int)f.rarity + 1f);

    private ItemEntity? TryGetStolenSlotItem(ItemFilter? filter)
    {
        var manager = Manager;
        if (manager is null) return null;
        var slot = manager.GetStolenSlot();
        if (slot == EquipmentSlot.None || GameRandom.Value > STOLEN_SLOT_BIAS) return null;
        manager.ClearStolenSlot();
        return GetItemByFilterForSlot(filter, slot);
    }

    private ItemEntity? TryGetLuckTargetedItem(ItemFilter? filter)
    {
        var manager = Manager;
        if (PlayerFunctions.instance == null || manager is null) return null;
        float chance = PlayerFunctions.GetLuckBonusItemChance();
        if (chance <= 0f || GameRandom.Value > chance) return null;
        var slot = manager.GetLowestIterationEquippedSlot();
        return slot == EquipmentSlot.None ? null : GetItemByFilterForSlot(filter, slot);
    }

    private ItemEntity? Draw(ItemFilter? filter, int cycle, EquipmentSlot? slot)
    {
        var rarity = SelectRarityByWeight(filter?.rarityFilters ?? NoRarities);
        var equipment = Equipment.instance;
        var fresh = freshCandidates;
        var all = allCandidates;
        fresh.Clear();
        all.Clear();
        foreach (var item in Templates)
        {
            if (item is null || item.minimumAppearIteration > cycle) continue;
            if (slot is { } s && item.equipmentSlot != s) continue;
            all.Add(item);
            if (equipment == null || !equipment.HasItemDataEquipped(item)) fresh.Add(item);
        }
        var template = PickUniform(fresh.Count > 0 ? fresh : all);
        fresh.Clear();
        all.Clear();
        return template is null ? null : CreateItemEntity(template, cycle, 0, 0, rarity);
    }

    // The candidates of a draw, kept between draws: only the item drawn is new.
    private readonly List<Item> freshCandidates = new(), allCandidates = new();

    private Item?[] Templates => items ?? [];

    private static Item? PickUniform(List<Item> list) => list.Count == 0 ? null : list[GameRandom.Range(0, list.Count)];

    /// <summary>The running level's loot recipe; null past the last level or where a level has none.</summary>
    private ItemFilter? GetCurrentLevelFilter()
    {
        return Seam.Live(chaptersManager)?.CurrentItemFilter;
    }

    private EquipmentManager? Manager => equipmentManager != null ? equipmentManager : null;

    private static int CurrentCycle
    {
        get
        {
            var player = PlayerFunctions.instance;
            return player != null ? player.iterationsCount : 1;
        }
    }

    private static float GetSublevelProgress()
    {
        var sublevel = FindObjectOfType<ISublevelSpawnProgress>();
        if (sublevel is null || sublevel.TotalEventCount <= 0) return 0f;
        return sublevel.SpawnedEventCount / (float)sublevel.TotalEventCount;
    }
}
