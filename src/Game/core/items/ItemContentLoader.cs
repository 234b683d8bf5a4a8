/*
 * Turns the item files into one ItemContent, collecting faults in a shared ContentErrors instead
 * of stopping at the first. Load reads the templates first, because the balance table's rows and
 * the scripted drops are then checked against them. Each file goes through a read and a Check or
 * Resolve method that also repairs nulls, so later code can walk the lists. Entries with faults
 * often stay in the result, so the error list decides whether the content is usable.
 * LoadBalanceTable is a separate, cached way to the table alone, and CheckSprites is a later pass
 * for a caller that has the art.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Content;

namespace Brakmoor.Core;

/// <summary>
/// Reads and checks the item content: the templates, colours, level filters and scripted drops under
/// items/, and the balance table at the resource key "ItemBalanceTable". Every fault names its file and
/// field, so broken content is refused at start instead of rolling zero-stat or unsaveable items in play.
/// </summary>
public static class ItemContentLoader
{
    /// <summary>
    /// These paths are used three ways: to load the file, to name it in a fault, and as the key
    /// under which ItemContentRules registers its rule.
    /// </summary>
    public const string ItemsFile = "items/items.json";
    public const string RarityColorsFile = "items/rarity-colors.json";
    public const string LevelFiltersFile = "items/level-filters.json";
    public const string PredefinedDropsFile = "items/predefined-drops.json";
    /// <summary>
    /// Built from the table's resource key, so faults and the catalogue rule name the path that
    /// belongs to the key LoadResource is given.
    /// </summary>
    public static readonly string BalanceTableFile = ContentLoader.ResourcePath(ItemBalanceTable.ResourcePath);

    /// <summary>
    /// Set only by LoadBalanceTable, and only for a table without faults. Load neither reads nor
    /// fills it.
    /// </summary>
    private static ItemBalanceTable? cachedTable;

    /// <summary>Forgets the table read, so the next load reads the content root as it is then.</summary>
    public static void ClearCache() => cachedTable = null;

    /// <summary>The balance table at the resource key "ItemBalanceTable", loaded once; null with a warning when absent or broken.</summary>
    public static ItemBalanceTable? LoadBalanceTable()
    {
        // A failed read is not remembered: each call after one reads the table again and warns
        // again.
        if (cachedTable is not null) return cachedTable;
        var errors = new ContentErrors();
        var table = ReadBalanceTable(errors);
        if (table is null || !errors.Report())
        {
            Log.Warning($"[ItemBalanceTable] No valid balance table found at the resource path \"{ItemBalanceTable.ResourcePath}\".");
            return null;
        }
        return cachedTable = table;
    }

    /// <summary>Reads every item file and logs the faults.</summary>
    public static ItemContent Load()
    {
        // The list stays attached to the returned content, which comes back even when faults were
        // found, so the caller has to ask IsValid before using it.
        var errors = new ContentErrors();
        var content = Load(errors);
        errors.Report();
        return content;
    }

    /// <summary>Reads every item file; faults go into <paramref name="errors"/>, for the caller to report with the rest of the content.</summary>
    public static ItemContent Load(ContentErrors errors)
    {
        // The content holds the caller's own list, not a copy, so IsValid also turns false for
        // faults the caller adds from other content.
        var content = new ItemContent { errors = errors };

        // A file that gives no document leaves the empty list of ItemContent in place, and loading
        // goes on so that one run can show the faults of the other files too.
        var itemsFile = ContentLoader.Load<ItemsDocument>(ItemsFile, errors, CoreJson.Options);
        if (itemsFile is not null) content.items = CheckItems(itemsFile.items, errors);

        content.balanceTable = ReadBalanceTable(errors);
        // Needs both the templates and the table, so it can only run once both are read.
        if (content.balanceTable is not null) CheckRowsCoverTemplates(content.balanceTable, content.items, errors);

        var colors = ContentLoader.Load<RarityColorsDocument>(RarityColorsFile, errors, CoreJson.Options);
        if (colors is not null) content.rarityColors = CheckColors(colors.rarityColors, errors);

        var filters = ContentLoader.Load<LevelFiltersDocument>(LevelFiltersFile, errors, CoreJson.Options);
        if (filters is not null) content.levelFilters = CheckLevelFilters(filters.levels, errors);

        var drops = ContentLoader.Load<PredefinedDropsDocument>(PredefinedDropsFile, errors, CoreJson.Options);
        // Ids are looked up in the checked templates, so this must stay after CheckItems; earlier,
        // every drop would count as unknown.
        if (drops is not null) content.predefinedDrops = ResolveDrops(drops.dropItems, content.items, errors);

        return content;
    }

    /// <summary>Every sprite an item names must exist in the art; <paramref name="spriteExists"/> asks the loaded art.</summary>
    public static void CheckSprites(ItemContent content, Func<string, bool> spriteExists, ContentErrors errors)
    {
        for (int i = 0; i < content.items.Count; i++)
        {
            var item = content.items[i];
            CheckSprite(item.icon, $"items[{i}].icon", spriteExists, errors);
            CheckSprite(item.itemInHand, $"items[{i}].itemInHand", spriteExists, errors);
            CheckSprite(item.dressedSprite, $"items[{i}].dressedSprite", spriteExists, errors);
        }
    }

    private static void CheckSprite(string name, string field, Func<string, bool> spriteExists, ContentErrors errors)
    {
        // A blank name is passed over because CheckItems has its own check for it; asking the art
        // as well would give a second fault for one mistake.
        if (!string.IsNullOrWhiteSpace(name)) errors.Check(spriteExists(name), ItemsFile, field, $"no sprite named '{name}' in the art");
    }

    /// <summary>
    /// Neither caches nor reports. A table with faults is still returned, so callers must look at
    /// the errors as well as at null.
    /// </summary>
    private static ItemBalanceTable? ReadBalanceTable(ContentErrors errors)
    {
        var table = ContentLoader.LoadResource<ItemBalanceTable>(ItemBalanceTable.ResourcePath, errors, CoreJson.Options);
        if (table is null) return null;
        // Goes before OnEnable because it replaces a missing row list and removes null rows, so
        // OnEnable runs on a list without holes.
        CheckTable(table, errors);
        table.OnEnable();
        return table;
    }

    /// <summary>
    /// Returns every entry that is not null, even one with faults, so that the checks on slots,
    /// rows and drops see the whole list and do not add misleading follow-up faults.
    /// </summary>
    private static List<Item> CheckItems(List<Item?>? items, ContentErrors errors)
    {
        var result = new List<Item>();
        const string file = ItemsFile;
        if (items is null || items.Count == 0)
        {
            errors.Add(file, "items", "no item templates");
            return result;
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            string f = $"items[{i}]";
            // Only an empty entry is skipped. For the rest, a repeated id is looked for only when
            // its form is right, so a malformed id gives one fault, not two.
            if (!errors.Check(item is not null, file, f, "empty entry")) continue;
            // Ids are the save's link to a template: a generated or repeated id would lose the player's gear.
            if (errors.Check(IsCanonicalGuid(item!.uniqueID), file, f + ".uniqueID", $"'{item.uniqueID}' is not a lowercase 8-4-4-4-12 id"))
                errors.Check(ids.Add(item.uniqueID), file, f + ".uniqueID", $"id '{item.uniqueID}' appears more than once");
            errors.CheckNotEmpty(item.itemName, file, f + ".itemName");
            errors.CheckNotEmpty(item.description, file, f + ".description");
            errors.CheckNotEmpty(item.icon, file, f + ".icon");
            errors.CheckNotEmpty(item.itemInHand, file, f + ".itemInHand");
            errors.CheckNotEmpty(item.dressedSprite, file, f + ".dressedSprite");
            errors.CheckDefined(item.rarity, file, f + ".rarity", "rarity");
            // None is a defined value of the enum, so the check for a defined value alone would
            // let it through.
            errors.Check(Enum.IsDefined(item.equipmentSlot) && item.equipmentSlot != EquipmentSlot.None, file, f + ".equipmentSlot",
                $"value {(int)item.equipmentSlot} is not a wearable slot");
            bool weapon = item.equipmentSlot == EquipmentSlot.Weapon;
            // The two sides must differ. A weapon slot with type None gives true != true, a fault;
            // another slot with type None gives false != true, which passes; another slot with a
            // ranged type gives false != false, a fault.
            errors.Check(Enum.IsDefined(item.weaponType) && weapon != (item.weaponType == WeaponType.None), file, f + ".weaponType",
                $"value {(int)item.weaponType} does not fit the slot {item.equipmentSlot} (weapons are melee or ranged, the rest none)");
            errors.Check(item.minimumAppearIteration >= 0, file, f + ".minimumAppearIteration", $"value {item.minimumAppearIteration} is below 0");
            result.Add(item);
        }
        // Walks the slots by number, so it relies on Weapon being the lowest and None coming after
        // every wearable slot. A slot added behind None would not be checked.
        for (var slot = EquipmentSlot.Weapon; slot < EquipmentSlot.None; slot++)
        {
            bool any = false, first = false;
            foreach (var item in result)
            {
                if (item.equipmentSlot != slot) continue;
                any = true;
                // One early template is enough for the slot; iterations 0 and 1 both count as the
                // first cycle.
                first |= item.minimumAppearIteration <= 1;
            }
            if (!any) errors.Add(file, "items", $"no template for the slot {slot}");
            // The first drop of a new player is always a weapon, so one must be there from the first cycle.
            else if (slot == EquipmentSlot.Weapon) errors.Check(first, file, "items", "no weapon drops in the first cycle");
        }
        return result;
    }

    /// <summary>
    /// Parsing alone also accepts capitals. Writing the id back gives the lowercase form, so an id
    /// with an 'A' in it parses but no longer equals its source and is refused.
    /// </summary>
    private static bool IsCanonicalGuid(string? id) =>
        id is not null && Guid.TryParseExact(id, "D", out var g) && g.ToString("D") == id;

    /// <summary>
    /// Checks the table and also changes it: missing lists and stats become empty ones and null
    /// rows go. ItemContentRules has its own bounds for the same fields, and they differ: a
    /// previewMaxLevel of 3 passes there but not here, a startMultiplier of 200 passes here but not
    /// there. A new range has to be set in both places.
    /// </summary>
    private static void CheckTable(ItemBalanceTable t, ContentErrors errors)
    {
        string file = BalanceTableFile;
        errors.CheckRange(t.previewMaxLevel, 5, 200, file, nameof(t.previewMaxLevel));
        errors.CheckRange(t.preScaleMinShiftBase, 0f, 10f, file, nameof(t.preScaleMinShiftBase));
        errors.CheckRange(t.maxPercentShiftBase, 0f, 0.3f, file, nameof(t.maxPercentShiftBase));
        errors.CheckRange(t.postScaleAbsoluteFloor, 0f, 10f, file, nameof(t.postScaleAbsoluteFloor));
        errors.CheckRange(t.baseStatTransfers, 1, 5, file, nameof(t.baseStatTransfers));
        errors.CheckRange(t.statJitterRange, 0, 10, file, nameof(t.statJitterRange));
        errors.CheckRange(t.iterationJitterMax, 0, 5, file, nameof(t.iterationJitterMax));
        errors.CheckRange(t.iterationJitterRampIteration, 1, 200, file, nameof(t.iterationJitterRampIteration));
        errors.CheckRange(t.chanceTradeoff, 0, 100, file, nameof(t.chanceTradeoff));
        errors.CheckRange(t.chanceOneEqual, 0, 100, file, nameof(t.chanceOneEqual));
        errors.CheckRange(t.chanceBothEqual, 0, 100, file, nameof(t.chanceBothEqual));
        errors.CheckRange(t.chanceBothHigher, 0, 100, file, nameof(t.chanceBothHigher));
        errors.CheckRange(t.chanceBothLower, 0, 100, file, nameof(t.chanceBothLower));
        errors.CheckRange(t.preScaleMinShiftBonus, 0f, 10f, file, nameof(t.preScaleMinShiftBonus));
        errors.CheckRange(t.maxPercentShiftBonus, 0f, 0.3f, file, nameof(t.maxPercentShiftBonus));
        errors.CheckRange(t.bonusStatTransfers, 1, 5, file, nameof(t.bonusStatTransfers));
        // With float.MaxValue or int.MaxValue as the upper end, only the lower bound matters for
        // ordinary values.
        errors.CheckRange(t.bonusBaseAtIterationStart, 0f, float.MaxValue, file, nameof(t.bonusBaseAtIterationStart));
        errors.CheckRange(t.bonusBaseAtIterationEnd, 0f, float.MaxValue, file, nameof(t.bonusBaseAtIterationEnd));
        errors.CheckRange(t.bonusBaseMaxIteration, 1, int.MaxValue, file, nameof(t.bonusBaseMaxIteration));

        t.slotConfigs ??= new List<SlotBalanceConfig>();
        var seen = new HashSet<EquipmentSlot>();
        for (int i = 0; i < t.slotConfigs.Count; i++)
        {
            var row = t.slotConfigs[i];
            string f = $"slotConfigs[{i}]";
            // Null rows are only skipped here and removed after the loop, so the index in each
            // fault stays the position in the file.
            if (!errors.Check(row is not null, file, f, "empty entry")) continue;
            if (errors.CheckDefined(row!.slot, file, f + ".slot", "slot"))
                errors.Check(seen.Add(row.slot), file, f + ".slot", $"{row.slot} has a second row, which would never be read");
            errors.CheckRange(row.startMultiplier, 0f, float.MaxValue, file, f + ".startMultiplier");
            errors.CheckRange(row.damageIncreasePerLevel, 0f, float.MaxValue, file, f + ".damageIncreasePerLevel");
            // Missing stats become an empty container, so the reads below have an object to ask.
            row.baseStats ??= new StatsContainer();
            // Covers the stats from Damage to Bleed by number. The name in the fault gets a small
            // first letter to look like the file's field: Damage in the first row becomes
            // slotConfigs[0].baseStats.damage.
            for (var s = StatType.Damage; s <= StatType.Bleed; s++)
                errors.CheckRange(row.baseStats.GetStat(s), 0f, float.MaxValue, file, $"{f}.baseStats.{char.ToLowerInvariant(s.ToString()[0])}{s.ToString()[1..]}");
        }
        t.slotConfigs.RemoveAll(r => r is null);
    }

    private static void CheckRowsCoverTemplates(ItemBalanceTable table, List<Item> items, ContentErrors errors)
    {
        // Keeps it to one fault per slot: three templates in a slot without a row add a single
        // line.
        var reported = new HashSet<EquipmentSlot>();
        foreach (var item in items)
            if (table.GetConfigForSlot(item.equipmentSlot) is null && reported.Add(item.equipmentSlot))
                errors.Add(BalanceTableFile, "slotConfigs", $"no row for the slot {item.equipmentSlot}, whose items would roll no stats");
    }

    private static List<RarityColor> CheckColors(List<ColorEntry?>? entries, ContentErrors errors)
    {
        const string file = RarityColorsFile;
        var result = new List<RarityColor>();
        var seen = new HashSet<ItemRarity>();
        // A missing list is treated as an empty one, and the last loop then reports every rarity
        // as lacking a colour.
        entries ??= new List<ColorEntry?>();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            string f = $"rarityColors[{i}]";
            if (!errors.Check(e is not null, file, f, "empty entry") || !errors.CheckDefined(e!.rarity, file, f + ".rarity", "rarity")) continue;
            // The rarity is noted before its colour is parsed, so a bad colour gives its own fault
            // and not a second one saying the rarity has none.
            errors.Check(seen.Add(e.rarity), file, f + ".rarity", $"{e.rarity} has a second colour, which would never be shown");
            if (!errors.Check(Color.TryParseHex(e.color, out var c), file, f + ".color", $"'{e.color}' is not a #RRGGBB colour")) continue;
            result.Add(new RarityColor { rarity = e.rarity, color = c });
        }
        foreach (var r in Enum.GetValues<ItemRarity>())
            errors.Check(seen.Contains(r), file, "rarityColors", $"no colour for {r}");
        return result;
    }

    private static List<ItemLevelFilter> CheckLevelFilters(List<ItemLevelFilter?>? levels, ContentErrors errors)
    {
        const string file = LevelFiltersFile;
        var result = new List<ItemLevelFilter>();
        var seen = new HashSet<(int, int)>();
        // Unlike the templates, a missing or empty list of levels is no fault.
        levels ??= new List<ItemLevelFilter?>();
        // A field's name is made only for a fault: the filters grow with the chapters.
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            if (l is null)
            {
                errors.Add(file, $"levels[{i}]", "empty entry");
                continue;
            }
            // The pair is recorded only when both numbers are in range, so two entries for chapter
            // 0 give two range faults and no duplicate.
            if (!(l.chapter >= 1 && l.levelNumber >= 1)) errors.Add(file, $"levels[{i}]", $"chapter {l.chapter}, level {l.levelNumber} must both be 1 or more");
            else if (!seen.Add((l.chapter, l.levelNumber))) errors.Add(file, $"levels[{i}].levelNumber", $"chapter {l.chapter} level {l.levelNumber} is given twice");
            // Gaps are filled in place so the loops below need no null checks. A level without a
            // filter still fails, since its empty rarity list adds up to 0.
            l.levelItemFilter ??= new ItemFilter();
            l.levelItemFilter.rarityFilters ??= new List<RarityFilter>();
            l.levelItemFilter.allowedWeaponTypes ??= new List<WeaponType>();
            var rarities = l.levelItemFilter.rarityFilters;
            float total = 0f;
            for (int k = 0; k < rarities.Count; k++)
            {
                var r = rarities[k];
                if (r is null)
                {
                    errors.Add(file, $"levels[{i}].levelItemFilter.rarityFilters[{k}]", "empty entry");
                    continue;
                }
                if (!Enum.IsDefined(r.rarity)) errors.CheckDefined(r.rarity, file, $"levels[{i}].levelItemFilter.rarityFilters[{k}].rarity", "rarity");
                // Chances are weights, so their sum need not be 100. Negative, infinite and NaN
                // values are reported and kept out of the total: 0 and -5 give a fault for -5 and
                // another for a total of 0.
                if (float.IsFinite(r.chance) && r.chance >= 0f) total += r.chance;
                else errors.Add(file, $"levels[{i}].levelItemFilter.rarityFilters[{k}].chance", $"value {r.chance} is not a weight of 0 or more");
            }
            // Removed only after the loop, so that k still matches the file in every fault.
            rarities.RemoveAll(r => r is null);
            if (!(total > 0f)) errors.Add(file, $"levels[{i}].levelItemFilter.rarityFilters", "no rarity has a weight above 0");
            var weapons = l.levelItemFilter.allowedWeaponTypes;
            for (int k = 0; k < weapons.Count; k++)
                if (!Enum.IsDefined(weapons[k])) errors.CheckDefined(weapons[k], file, $"levels[{i}].levelItemFilter.allowedWeaponTypes[{k}]", "weapon type");
            result.Add(l);
        }
        return result;
    }

    /// <summary>
    /// Keeps the order of the file, and an id given twice yields its template twice. Ids without a
    /// template are reported and left out. The result holds the same Item objects as the template
    /// list.
    /// </summary>
    private static List<Item> ResolveDrops(List<string?>? ids, List<Item> items, ContentErrors errors)
    {
        var result = new List<Item>();
        ids ??= new List<string?>();
        for (int i = 0; i < ids.Count; i++)
        {
            var item = items.Find(t => t.uniqueID == ids[i]);
            if (errors.Check(item is not null, PredefinedDropsFile, $"dropItems[{i}]", $"no template has the id '{ids[i]}'")) result.Add(item!);
        }
        return result;
    }

    /// <summary>
    /// The shape of the file as read. Lists and entries may be null here, so that the checks can
    /// report a gap by its field.
    /// </summary>
    internal sealed class ItemsDocument
    {
        public List<Item?>? items;
    }

    /// <summary>
    /// The colour stays text until CheckColors parses it, so a bad one becomes a fault with its own
    /// index.
    /// </summary>
    internal sealed class ColorEntry
    {
        public ItemRarity rarity;
        public string? color;
    }

    internal sealed class RarityColorsDocument
    {
        public List<ColorEntry?>? rarityColors;
    }

    internal sealed class LevelFiltersDocument
    {
        public List<ItemLevelFilter?>? levels;
    }

    /// <summary>
    /// Holds only ids; ResolveDrops turns them into templates.
    /// </summary>
    internal sealed class PredefinedDropsDocument
    {
        public List<string?>? dropItems;
    }
}
