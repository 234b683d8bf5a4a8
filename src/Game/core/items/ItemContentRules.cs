/*
 * Describes the item files and the balance table as rule trees, which Register hands to the
 * content catalogue under the paths that ItemContentLoader loads. The small builder methods make
 * the parts that several files share, such as the rarity rule. The rules look at the JSON of one
 * file at a time, so whatever ties files or fields together is left to the checks in
 * ItemContentLoader.
 */
using System.Text.Json;
using Brakmoor.Platform.Content;

namespace Brakmoor.Core;

/// <summary>
/// The rules of the item files and the item balance table: every field there, every number in the
/// range the rolls stay sane in, one row per rarity, slot and id.
/// </summary>
public static class ItemContentRules
{
    /// <summary>Levels and iterations an item is rolled for stay far below this.</summary>
    private const int MaxLevel = 100_000;

    /// <summary>
    /// Adds one rule per path. A new item file needs its path in ItemContentLoader and an entry
    /// here.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        // Asks for at least one item and no repeated id. The form of the id, the match of slot and
        // weapon type and a template for every slot are checked by CheckItems.
        catalog.Add(ItemContentLoader.ItemsFile, ContentRule.Object()
            .Field("items", ContentRule.List(Item(), minCount: 1).Unique("uniqueID", "the id")));
        // Unique forbids a second row for a rarity and EveryRarity forbids a missing one; together
        // they ask for exactly one row each.
        catalog.Add(ItemContentLoader.RarityColorsFile, ContentRule.Object()
            .Field("rarityColors", ContentRule.List(ContentRule.Object()
                    .Field("rarity", Rarity())
                    .Field("color", ContentRule.Colour()))
                .Unique("rarity", "the rarity")
                .Where(EveryRarity)));
        // Bounds each number by itself. That a chapter and level pair comes only once is checked
        // by CheckLevelFilters.
        catalog.Add(ItemContentLoader.LevelFiltersFile, ContentRule.Object()
            .Field("levels", ContentRule.List(ContentRule.Object()
                .Field("chapter", ContentRule.Int(1, 1000))
                .Field("levelNumber", ContentRule.Int(1, MaxLevel))
                .Field("levelItemFilter", Filter()))));
        // Any text passes here, because the templates are in another file; ResolveDrops finds the
        // ids that match none.
        catalog.Add(ItemContentLoader.PredefinedDropsFile, ContentRule.Object()
            .Field("dropItems", ContentRule.List(ContentRule.Text())));
        catalog.Add(ItemContentLoader.BalanceTableFile, BalanceTable());
    }

    /// <summary>A loot filter: a chance per rarity, and the weapon types allowed (none listed: all).</summary>
    public static ContentRule Filter() => ContentRule.Object()
        .Field("rarityFilters", ContentRule.List(ContentRule.Object()
                .Field("rarity", Rarity())
                .Field("chance", ContentRule.Number(0, 100)))
            .Unique("rarity", "the rarity"))
        .Field("allowedWeaponTypes", ContentRule.List(ContentRule.OneOf<WeaponType>("weapon type", WeaponType.None)).Unique(null, "the weapon type"));

    /// <summary>
    /// Shared by templates, colours and loot filters, so all three accept the same rarities.
    /// </summary>
    private static ContentRule Rarity() => ContentRule.OneOf<ItemRarity>("rarity");

    /// <summary>
    /// The slot rule names None as the value to leave out, but the weapon type rule does not: items
    /// that are not weapons must carry the type None.
    /// </summary>
    private static ContentRule Item() => ContentRule.Object()
        .Field("uniqueID", ContentRule.Text())
        .Field("itemName", ContentRule.Text())
        .Field("description", ContentRule.Text())
        .Field("rarity", Rarity())
        .Field("equipmentSlot", ContentRule.OneOf<EquipmentSlot>("wearable slot", EquipmentSlot.None))
        .Field("weaponType", ContentRule.OneOf<WeaponType>("weapon type"))
        .Field("minimumAppearIteration", ContentRule.Int(0, MaxLevel))
        .Field("icon", ContentRule.Text())
        .Field("itemInHand", ContentRule.Text())
        .Field("dressedSprite", ContentRule.Text());

    /// <summary>
    /// Returns the message for the first rarity without a row, or null when the list is complete.
    /// With two rarities missing, the second shows up only once the first is added.
    /// </summary>
    private static string? EveryRarity(JsonElement list)
    {
        // Holds the numbers as long, the type TryGetInt64 gives, so the enum values are cast to
        // long before they are compared.
        var given = new HashSet<long>();
        // Rows that are not objects or have no rarity are passed over here; the rule for the row
        // itself covers those.
        foreach (var row in list.EnumerateArray())
            if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("rarity", out var r) && r.TryGetInt64(out long n)) given.Add(n);
        // Goes through the enum and not a fixed list, so a newly added rarity needs a colour at
        // once.
        foreach (var rarity in Enum.GetValues<ItemRarity>())
            if (!given.Contains((long)rarity)) return $"no colour for the rarity {rarity}";
        return null;
    }

    /// <summary>
    /// Bounds an author may set without a roll overflowing or vanishing: percentages within 0 to 100,
    /// shifts within the stat ranges, growth per level below 100 times the base.
    /// </summary>
    private static ContentRule BalanceTable() => ContentRule.Object()
        .Field("previewMaxLevel", ContentRule.Int(1, MaxLevel))
        .Field("preScaleMinShiftBase", ContentRule.Number(0, 1000))
        .Field("maxPercentShiftBase", ContentRule.Number(0, 1))
        .Field("postScaleAbsoluteFloor", ContentRule.Number(0, 1000))
        .Field("baseStatTransfers", ContentRule.Int(0, 9))
        .Field("statJitterRange", ContentRule.Int(0, 1000))
        .Field("iterationJitterMax", ContentRule.Int(0, 1000))
        .Field("iterationJitterRampIteration", ContentRule.Int(1, MaxLevel))
        .Field("chanceTradeoff", ContentRule.Int(0, 100))
        .Field("chanceOneEqual", ContentRule.Int(0, 100))
        .Field("chanceBothEqual", ContentRule.Int(0, 100))
        .Field("chanceBothHigher", ContentRule.Int(0, 100))
        .Field("chanceBothLower", ContentRule.Int(0, 100))
        .Field("preScaleMinShiftBonus", ContentRule.Number(0, 1000))
        .Field("maxPercentShiftBonus", ContentRule.Number(0, 1))
        .Field("bonusStatTransfers", ContentRule.Int(0, 9))
        .Field("bonusBaseAtIterationStart", ContentRule.Number(0, 100))
        .Field("bonusBaseAtIterationEnd", ContentRule.Number(0, 100))
        .Field("bonusBaseMaxIteration", ContentRule.Int(1, MaxLevel))
        .Field("slotConfigs", ContentRule.List(ContentRule.Object()
                .Field("slot", ContentRule.OneOf<EquipmentSlot>("wearable slot", EquipmentSlot.None))
                .Field("baseStats", StatsRules.Record())
                .Field("startMultiplier", ContentRule.Number(0.01, 100))
                .Field("damageIncreasePerLevel", ContentRule.Number(0, 100)))
            .Unique("slot", "the slot"));
}
