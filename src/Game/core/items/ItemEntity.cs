using Brakmoor.Platform;

namespace Brakmoor.Core;

/// <summary>A generated item: a template, an item level, event progress, a rarity and rolled stat bonuses.</summary>
public sealed class ItemEntity
{
    // Set once by a constructor, or again when a record no one holds any more (or one made ahead, Blank) is made into a new item (Become).
    private Item? itemData;
    private int iterationNumber;
    private float eventProgress;
    private ItemRarity generatedRarity;
    // Set by the roll (or left empty when there is nothing to roll): not made here only to be replaced.
    private StatsContainer statBonuses = null!;

    public ItemEntity(Item? _itemData, int customIteration, ItemBalanceTable? balanceTable = null, int bonusStatsCount = 0,
        float randomBonusBase = -1f, float customEventProgress = 0f, ItemRarity? forcedRarity = null)
    {
        Set(_itemData, customIteration, customEventProgress, forcedRarity);
        GenerateStats(balanceTable, bonusStatsCount, randomBonusBase, null);
    }

    private ItemEntity() => statBonuses = new StatsContainer();

    /// <summary>
    /// The records of an item not drawn yet, made ahead (while the scene is built, as a fight starts) and held by
    /// no one, so that the draw makes the item in them (<see cref="Become"/>) and allocates nothing.
    /// </summary>
    public static ItemEntity Blank() => new();

    /// <summary>
    /// This record, which no one holds any more (a sold item, a blank one), made into the item the constructor with the same
    /// values makes: the same draws, in the same order, its stats rolled into its own container.
    /// </summary>
    public ItemEntity Become(Item? _itemData, int customIteration, ItemBalanceTable? balanceTable, float customEventProgress, ItemRarity? forcedRarity)
    {
        Set(_itemData, customIteration, customEventProgress, forcedRarity);
        statBonuses.Clear();
        GenerateStats(balanceTable, 0, -1f, statBonuses);
        return this;
    }

    private void Set(Item? _itemData, int customIteration, float customEventProgress, ItemRarity? forcedRarity)
    {
        itemData = _itemData;
        iterationNumber = customIteration;
        // An unknown progress counts as none: it would turn every stat of the wearer into NaN.
        eventProgress = float.IsNaN(customEventProgress) ? 0f : Mathf.Clamp01(customEventProgress);
        if (customIteration <= 0)
        {
            Log.Warning($"[ItemEntity] Custom iteration was {customIteration}, clamped to 1 to avoid negative stats");
            iterationNumber = 1;
        }
        generatedRarity = forcedRarity ?? ItemRarity.Common;
    }

    /// <summary>An item at the player's current cycle with no event progress.</summary>
    public ItemEntity(Item? _itemData, ItemBalanceTable? balanceTable = null, int bonusStatsCount = 0, float randomBonusBase = -1f,
        ItemRarity? forcedRarity = null)
    {
        itemData = _itemData;
        var player = PlayerFunctions.instance;
        iterationNumber = player != null ? player.iterationsCount : 1;
        if (iterationNumber <= 0)
        {
            Log.Warning($"[ItemEntity] Iteration was {iterationNumber}, clamped to 1 to avoid negative stats");
            iterationNumber = 1;
        }
        generatedRarity = forcedRarity ?? ItemRarity.Common;
        GenerateStats(balanceTable, bonusStatsCount, randomBonusBase, null);
    }

    private ItemEntity(Item itemData, int iteration, float progress, ItemRarity rarity, StatsContainer bonuses)
    {
        this.itemData = itemData;
        iterationNumber = Math.Max(1, iteration);
        eventProgress = float.IsNaN(progress) ? 0f : Mathf.Clamp01(progress);
        generatedRarity = rarity;
        statBonuses = bonuses.Clone();
    }

    /// <summary>A saved item exactly as it was worn: nothing is drawn again, so a restart changes nothing.</summary>
    public static ItemEntity Restore(Item itemData, int iteration, float eventProgress, ItemRarity rarity, StatsContainer statBonuses) =>
        new(itemData, iteration, eventProgress, rarity, statBonuses);

    public Item? ItemData => itemData;
    public int IterationNumber => iterationNumber;
    public float EventProgress => eventProgress;
    public ItemRarity Rarity => generatedRarity;
    public StatsContainer StatBonuses => statBonuses;

    /// <summary>The level the stat formula uses: item level plus event progress.</summary>
    public float EffectiveIteration => eventProgress + iterationNumber;

    public EquipmentSlot EquipmentSlot => itemData?.equipmentSlot ?? EquipmentSlot.None;

    public void RecalculateStats(ItemBalanceTable? balanceTable, int bonusStatsCount = 0, float randomBonusBase = -1f)
    {
        if (balanceTable is null)
        {
            Log.Warning("[ItemEntity] Cannot recalculate stats: balance table is null.");
            return;
        }
        Roll(balanceTable, bonusStatsCount, randomBonusBase, null);
    }

    public void SetIteration(int newIteration, ItemBalanceTable? balanceTable, int bonusStatsCount = 0, float randomBonusBase = -1f)
    {
        iterationNumber = newIteration;
        RecalculateStats(balanceTable, bonusStatsCount, randomBonusBase);
    }

    // A kept container (a record's own, emptied) is rolled into; else each roll makes its own.
    private void GenerateStats(ItemBalanceTable? balanceTable, int bonusStatsCount, float randomBonusBase, StatsContainer? into)
    {
        if (itemData is null)
        {
            Log.Warning("[ItemEntity] ItemData is null. Cannot generate stats.");
            statBonuses = into ?? new();
            return;
        }
        balanceTable ??= ItemContentLoader.LoadBalanceTable();
        if (balanceTable is null)
        {
            Log.Error("[ItemEntity] No balance table available. Stats will remain empty.");
            statBonuses = into ?? new();
            return;
        }
        Roll(balanceTable, bonusStatsCount, randomBonusBase, into);
    }

    private void Roll(ItemBalanceTable table, int bonusStatsCount, float randomBonusBase, StatsContainer? into)
    {
        if (itemData is null) return;
        float level = EffectiveIteration;
        // The bonus base follows whole levels; the progress only lifts the multiplier.
        if (randomBonusBase < 0f) randomBonusBase = table.GetInterpolatedBonusBase((int)level);
        int count = bonusStatsCount + (generatedRarity >= ItemRarity.Uncommon ? (int)generatedRarity : 0);
        statBonuses = count <= 0
            ? table.CalculateItemStats(itemData.equipmentSlot, level, into ?? new StatsContainer())
            : table.CalculateItemStatsWithRandomBonus(itemData.equipmentSlot, level, randomBonusBase, count, into ?? new StatsContainer());
    }
}
