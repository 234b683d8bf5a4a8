/*
 * Turns the JSON item files into objects and checks them against each other. Load reads the
 * templates first, because the balance table's rows and the predefined drops are checked against
 * them. Read turns a file or parse error into an entry of a shared error list and gives null; the
 * check methods add their own entries to the same list. Content faults do not throw, and faulty
 * entries may stay in the result, so a caller must look at its errors. LoadBalanceTable is a
 * separate path that reads the table alone and keeps a good one in a static field.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Brakmoor.Platform;

namespace Brakmoor.Core;

/// <summary>
/// Reads and checks the item content under content/items. Every fault names its file and field,
/// so broken content is refused at start instead of rolling zero-stat or unsaveable items in play.
/// </summary>
public static partial class ItemContentLoader
{
    public const string ItemsFile = "items.json";
    public const string RarityColorsFile = "rarity-colors.json";
    public const string BalanceTableFile = ItemBalanceTable.ResourcePath + ".json";
    public const string LevelFiltersFile = "level-filters.json";
    public const string PredefinedDropsFile = "predefined-drops.json";

    /// <summary>
    /// Filled only by a load without errors, so after a failure the next call reads the file and
    /// logs its faults again. Callers share this one object, and a change made to it is seen by
    /// them all.
    /// </summary>
    private static ItemBalanceTable? cachedTable;

    /// <summary>The folder of the shipped item content, beside the game's binaries.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "items");

    /// <summary>The balance table at the resource path "ItemBalanceTable", loaded once; null with a warning when absent or broken.</summary>
    public static ItemBalanceTable? LoadBalanceTable()
    {
        if (cachedTable is not null) return cachedTable;
        var errors = new List<string>();
        var table = ReadBalanceTable(DefaultDirectory, errors);
        // A table that was read but broke a rule is refused as a whole here, whereas Load leaves
        // such a table in its result beside the errors.
        if (table is null || errors.Count > 0)
        {
            foreach (var e in errors) Log.Error(e);
            Log.Warning($"[ItemBalanceTable] No valid balance table found at the resource path \"{ItemBalanceTable.ResourcePath}\".");
            return null;
        }
        return cachedTable = table;
    }

    /// <summary>Reads every item file of <paramref name="directory"/>; faults are logged and listed in the result.</summary>
    public static ItemContent Load(string directory)
    {
        var content = new ItemContent();
        // This is the result's own list, so whatever the steps below add to it is returned with
        // the content.
        var errors = content.errors;

        var itemsFile = Read(directory, ItemsFile, JsonContext.Default.ItemsDocument, errors);
        // When the file could not be read, the field keeps the value ItemContent gave it; the
        // later steps still run, so one start reports the faults of all the files.
        if (itemsFile is not null) content.items = CheckItems(itemsFile.items, errors);

        content.balanceTable = ReadBalanceTable(directory, errors);
        if (content.balanceTable is not null) CheckRowsCoverTemplates(content.balanceTable, content.items, errors);

        var colors = Read(directory, RarityColorsFile, JsonContext.Default.RarityColorsDocument, errors);
        if (colors is not null) content.rarityColors = CheckColors(colors.rarityColors, errors);

        var filters = Read(directory, LevelFiltersFile, JsonContext.Default.LevelFiltersDocument, errors);
        if (filters is not null) content.levelFilters = CheckLevelFilters(filters.levels, errors);

        var drops = Read(directory, PredefinedDropsFile, JsonContext.Default.PredefinedDropsDocument, errors);
        // Must come after the templates are loaded: the drops become references to the same Item
        // objects, not copies.
        if (drops is not null) content.predefinedDrops = ResolveDrops(drops.dropItems, content.items, errors);

        foreach (var e in errors) Log.Error(e);
        return content;
    }

    /// <summary>
    /// Null means that the document could not be had and that an error has already been added, so
    /// callers need only test for null. Exceptions other than the three kinds caught here pass
    /// through to the caller.
    /// </summary>
    private static T? Read<T>(string directory, string file, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info, List<string> errors)
        where T : class
    {
        string path = Path.Combine(directory, file);
        try
        {
            var doc = JsonSerializer.Deserialize(File.ReadAllText(path), info);
            // Only a file holding the JSON literal null gets here with a null document; a file of
            // zero length makes the parser throw and is reported by the catch below.
            if (doc is null) errors.Add($"[ItemContent] {file}: the file is empty.");
            return doc;
        }
        catch (JsonException e)
        {
            // The exception's path points at the failing field, such as $.items[3].rarity; without
            // one the root sign $ is named.
            errors.Add($"[ItemContent] {file}: {e.Path ?? "$"}: {e.Message}");
        }
        catch (IOException e)
        {
            // A missing file or folder ends here too, as both of their exceptions derive from
            // IOException.
            errors.Add($"[ItemContent] {file}: cannot be read: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            // This exception does not derive from IOException, so it needs a catch of its own.
            errors.Add($"[ItemContent] {file}: cannot be read: {e.Message}");
        }
        return null;
    }

    private static ItemBalanceTable? ReadBalanceTable(string directory, List<string> errors)
    {
        var table = Read(directory, BalanceTableFile, JsonContext.Default.ItemBalanceTable, errors);
        if (table is null) return null;
        CheckTable(table, errors);
        // Runs after CheckTable, which fills in missing lists and stats and removes empty rows, so
        // it works on the repaired table.
        table.OnEnable();
        return table;
    }

    private static string At(string file, string field) => $"[ItemContent] {file}: {field}";

    /// <summary>
    /// Leaves out only empty entries. A template with a fault is reported and still kept, so one
    /// run can list several faults of the same item, and the slot checks at the end count it as
    /// well.
    /// </summary>
    private static List<Item> CheckItems(List<Item?>? items, List<string> errors)
    {
        var result = new List<Item>();
        if (items is null || items.Count == 0)
        {
            errors.Add($"{At(ItemsFile, "items")}: no item templates.");
            return result;
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            string f = $"items[{i}]";
            if (item is null)
            {
                errors.Add($"{At(ItemsFile, f)}: empty entry.");
                continue;
            }
            // Ids are the save's link to a template: a generated or repeated id would lose the player's gear.
            if (!IsCanonicalGuid(item.uniqueID)) errors.Add($"{At(ItemsFile, f + ".uniqueID")}: \"{item.uniqueID}\" is not a lowercase 8-4-4-4-12 id.");
            else if (!ids.Add(item.uniqueID)) errors.Add($"{At(ItemsFile, f + ".uniqueID")}: \"{item.uniqueID}\" is used twice.");
            RequireText(item.itemName, f + ".itemName", errors);
            RequireText(item.description, f + ".description", errors);
            RequireText(item.icon, f + ".icon", errors);
            RequireText(item.itemInHand, f + ".itemInHand", errors);
            RequireText(item.dressedSprite, f + ".dressedSprite", errors);
            // An enum field can hold a number that no member has, so the value is tested before
            // anything relies on it.
            if (!Enum.IsDefined(item.rarity)) errors.Add($"{At(ItemsFile, f + ".rarity")}: {(int)item.rarity} is not a rarity.");
            if (!Enum.IsDefined(item.equipmentSlot) || item.equipmentSlot == EquipmentSlot.None)
                errors.Add($"{At(ItemsFile, f + ".equipmentSlot")}: {(int)item.equipmentSlot} is not a wearable slot.");
            bool weapon = item.equipmentSlot == EquipmentSlot.Weapon;
            // The two sides are equal just in the bad cases: a weapon slot with type None (true
            // and true), or another slot with a weapon type (false and false). A non-weapon slot
            // with None gives false and true, and passes.
            if (!Enum.IsDefined(item.weaponType) || weapon == (item.weaponType == WeaponType.None))
                errors.Add($"{At(ItemsFile, f + ".weaponType")}: {(int)item.weaponType} does not fit the slot {item.equipmentSlot} (weapons are melee or ranged, the rest none).");
            if (item.minimumAppearIteration < 0) errors.Add($"{At(ItemsFile, f + ".minimumAppearIteration")}: {item.minimumAppearIteration} is below 0.");
            result.Add(item);
        }
        // Depends on the numbering of EquipmentSlot: wearable slots run upward from Weapon and lie
        // below None. A slot numbered above None would go unchecked.
        for (var slot = EquipmentSlot.Weapon; slot < EquipmentSlot.None; slot++)
        {
            bool any = false, first = false;
            foreach (var item in result)
            {
                if (item.equipmentSlot != slot) continue;
                any = true;
                // Both 0 and 1 count as available from the first cycle, and one such template is
                // enough for the slot.
                first |= item.minimumAppearIteration <= 1;
            }
            if (!any) errors.Add($"{At(ItemsFile, "items")}: no template for the slot {slot}.");
            // The first drop of a new player is always a weapon, so one must be there from the first cycle.
            else if (slot == EquipmentSlot.Weapon && !first) errors.Add($"{At(ItemsFile, "items")}: no weapon drops in the first cycle.");
        }
        return result;
    }

    private static void RequireText(string? text, string field, List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(text)) errors.Add($"{At(ItemsFile, field)}: must not be empty.");
    }

    /// <summary>
    /// Parsing alone also accepts upper-case letters. Writing the value back gives lowercase, so an
    /// id starting "ABCD" parses but comes back as "abcd" and is refused. This leaves one spelling
    /// per id, which the exact comparisons in CheckItems and ResolveDrops need.
    /// </summary>
    private static bool IsCanonicalGuid(string? id) =>
        id is not null && Guid.TryParseExact(id, "D", out var g) && g.ToString("D") == id;

    /// <summary>
    /// Reports numbers out of range but does not correct them. What it changes is only what is
    /// missing: a null row list or null base stats are replaced, and null rows are removed.
    /// </summary>
    private static void CheckTable(ItemBalanceTable t, List<string> errors)
    {
        void Range(string field, float value, float min, float max)
        {
            // NaN compares false with both ends and would slip past the two comparisons, so
            // finiteness is tested first. Both ends themselves are allowed.
            if (!float.IsFinite(value) || value < min || value > max)
                errors.Add($"{At(BalanceTableFile, field)}: {value} is outside {min} to {max}.");
        }
        Range(nameof(t.previewMaxLevel), t.previewMaxLevel, 5, 200);
        Range(nameof(t.preScaleMinShiftBase), t.preScaleMinShiftBase, 0, 10);
        Range(nameof(t.maxPercentShiftBase), t.maxPercentShiftBase, 0, 0.3f);
        Range(nameof(t.postScaleAbsoluteFloor), t.postScaleAbsoluteFloor, 0, 10);
        Range(nameof(t.baseStatTransfers), t.baseStatTransfers, 1, 5);
        Range(nameof(t.statJitterRange), t.statJitterRange, 0, 10);
        Range(nameof(t.iterationJitterMax), t.iterationJitterMax, 0, 5);
        Range(nameof(t.iterationJitterRampIteration), t.iterationJitterRampIteration, 1, 200);
        // The five chances are each held to 0 to 100 on their own; no rule is set here for their
        // sum.
        Range(nameof(t.chanceTradeoff), t.chanceTradeoff, 0, 100);
        Range(nameof(t.chanceOneEqual), t.chanceOneEqual, 0, 100);
        Range(nameof(t.chanceBothEqual), t.chanceBothEqual, 0, 100);
        Range(nameof(t.chanceBothHigher), t.chanceBothHigher, 0, 100);
        Range(nameof(t.chanceBothLower), t.chanceBothLower, 0, 100);
        Range(nameof(t.preScaleMinShiftBonus), t.preScaleMinShiftBonus, 0, 10);
        Range(nameof(t.maxPercentShiftBonus), t.maxPercentShiftBonus, 0, 0.3f);
        Range(nameof(t.bonusStatTransfers), t.bonusStatTransfers, 1, 5);
        // An upper end of float.MaxValue leaves only two demands: the value must be finite and not
        // negative.
        Range(nameof(t.bonusBaseAtIterationStart), t.bonusBaseAtIterationStart, 0, float.MaxValue);
        Range(nameof(t.bonusBaseAtIterationEnd), t.bonusBaseAtIterationEnd, 0, float.MaxValue);
        Range(nameof(t.bonusBaseMaxIteration), t.bonusBaseMaxIteration, 1, int.MaxValue);

        t.slotConfigs ??= new List<SlotBalanceConfig>();
        var seen = new HashSet<EquipmentSlot>();
        for (int i = 0; i < t.slotConfigs.Count; i++)
        {
            var row = t.slotConfigs[i];
            string f = $"slotConfigs[{i}]";
            if (row is null)
            {
                errors.Add($"{At(BalanceTableFile, f)}: empty entry.");
                continue;
            }
            if (!Enum.IsDefined(row.slot)) errors.Add($"{At(BalanceTableFile, f + ".slot")}: {(int)row.slot} is not a slot.");
            else if (!seen.Add(row.slot)) errors.Add($"{At(BalanceTableFile, f + ".slot")}: {row.slot} has a second row, which would never be read.");
            Range(f + ".startMultiplier", row.startMultiplier, 0, float.MaxValue);
            Range(f + ".damageIncreasePerLevel", row.damageIncreasePerLevel, 0, float.MaxValue);
            // A row without base stats gets an empty container, so the loop below can read from
            // it.
            row.baseStats ??= new StatsContainer();
            // Walks the enum by number, so a stat is checked only when its value lies between
            // Damage and Bleed.
            for (var s = StatType.Damage; s <= StatType.Bleed; s++)
                Range($"{f}.baseStats.{s.ToString().ToLowerInvariant()}", row.baseStats.GetStat(s), 0, float.MaxValue);
        }
        // Empty rows go only after the loop, so the row numbers in the messages match those in the
        // file.
        t.slotConfigs.RemoveAll(r => r is null);
    }

    private static void CheckRowsCoverTemplates(ItemBalanceTable table, List<Item> items, List<string> errors)
    {
        // Limits the report to one error per slot: ten templates of a slot without a row give one
        // message, not ten.
        var reported = new HashSet<EquipmentSlot>();
        foreach (var item in items)
            if (table.GetConfigForSlot(item.equipmentSlot) is null && reported.Add(item.equipmentSlot))
                errors.Add($"{At(BalanceTableFile, "slotConfigs")}: no row for the slot {item.equipmentSlot}, whose items would roll no stats.");
    }

    /// <summary>
    /// Drops an entry whose rarity or colour cannot be used, unlike CheckItems, which keeps faulty
    /// templates. A second colour for a rarity is reported but stays in the list, behind the first.
    /// </summary>
    private static List<RarityColor> CheckColors(List<ColorEntry?>? entries, List<string> errors)
    {
        var result = new List<RarityColor>();
        var seen = new HashSet<ItemRarity>();
        entries ??= new List<ColorEntry?>();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            string f = $"rarityColors[{i}]";
            if (e is null) { errors.Add($"{At(RarityColorsFile, f)}: empty entry."); continue; }
            if (!Enum.IsDefined(e.rarity)) { errors.Add($"{At(RarityColorsFile, f + ".rarity")}: {(int)e.rarity} is not a rarity."); continue; }
            // The rarity is marked as seen before its colour is parsed, so an entry with an
            // unreadable colour gives one error and is not reported again below as missing.
            if (!seen.Add(e.rarity)) errors.Add($"{At(RarityColorsFile, f + ".rarity")}: {e.rarity} has a second colour, which would never be shown.");
            if (!Color.TryParseHex(e.color, out var c)) { errors.Add($"{At(RarityColorsFile, f + ".color")}: \"{e.color}\" is not a #RRGGBB colour."); continue; }
            result.Add(new RarityColor { rarity = e.rarity, color = c });
        }
        foreach (var r in Enum.GetValues<ItemRarity>())
            if (!seen.Contains(r)) errors.Add($"{At(RarityColorsFile, "rarityColors")}: no colour for {r}.");
        return result;
    }

    /// <summary>
    /// Keeps faulty levels and leaves out only empty ones. Missing filters and lists are replaced
    /// by empty ones, so code that reads the result can walk them without null tests.
    /// </summary>
    private static List<ItemLevelFilter> CheckLevelFilters(List<ItemLevelFilter?>? levels, List<string> errors)
    {
        var result = new List<ItemLevelFilter>();
        // The key is the pair, so level 1 may appear once in each chapter.
        var seen = new HashSet<(int, int)>();
        levels ??= new List<ItemLevelFilter?>();
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            string f = $"levels[{i}]";
            if (l is null) { errors.Add($"{At(LevelFiltersFile, f)}: empty entry."); continue; }
            if (l.chapter < 1 || l.levelNumber < 1) errors.Add($"{At(LevelFiltersFile, f)}: chapter {l.chapter}, level {l.levelNumber} must both be 1 or more.");
            else if (!seen.Add((l.chapter, l.levelNumber))) errors.Add($"{At(LevelFiltersFile, f + ".levelNumber")}: chapter {l.chapter} level {l.levelNumber} is given twice.");
            l.levelItemFilter ??= new ItemFilter();
            l.levelItemFilter.rarityFilters ??= new List<RarityFilter>();
            l.levelItemFilter.allowedWeaponTypes ??= new List<WeaponType>();
            var rarities = l.levelItemFilter.rarityFilters;
            // Weights are relative and need not add up to 1 or 100: 3 and 1 pass with a total of
            // 4. A negative or non-finite weight is reported and not added, so 0 and -2 leave the
            // total at 0 and give two errors. An empty list also ends at 0 and is refused.
            float total = 0f;
            for (int k = 0; k < rarities.Count; k++)
            {
                var r = rarities[k];
                string rf = $"{f}.levelItemFilter.rarityFilters[{k}]";
                if (r is null) { errors.Add($"{At(LevelFiltersFile, rf)}: empty entry."); continue; }
                if (!Enum.IsDefined(r.rarity)) errors.Add($"{At(LevelFiltersFile, rf + ".rarity")}: {(int)r.rarity} is not a rarity.");
                if (!float.IsFinite(r.chance) || r.chance < 0f) errors.Add($"{At(LevelFiltersFile, rf + ".chance")}: {r.chance} must be a weight of 0 or more.");
                else total += r.chance;
            }
            // Removed after the loop, so that k still names the entry's place in the file.
            rarities.RemoveAll(r => r is null);
            if (total <= 0f) errors.Add($"{At(LevelFiltersFile, f + ".levelItemFilter.rarityFilters")}: no rarity has a weight above 0.");
            var weapons = l.levelItemFilter.allowedWeaponTypes;
            // An empty list passes without an error, unlike the rarity list above.
            for (int k = 0; k < weapons.Count; k++)
                if (!Enum.IsDefined(weapons[k])) errors.Add($"{At(LevelFiltersFile, $"{f}.levelItemFilter.allowedWeaponTypes[{k}]")}: {(int)weapons[k]} is not a weapon type.");
            result.Add(l);
        }
        return result;
    }

    /// <summary>
    /// Keeps the order of the file and allows the same id more than once. An unknown id is reported
    /// and skipped, so the drops after it move up one place.
    /// </summary>
    private static List<Item> ResolveDrops(List<string?>? ids, List<Item> items, List<string> errors)
    {
        var result = new List<Item>();
        ids ??= new List<string?>();
        for (int i = 0; i < ids.Count; i++)
        {
            // Takes the first template with the id, which decides the outcome when CheckItems has
            // reported a repeated one.
            var item = items.Find(t => t.uniqueID == ids[i]);
            if (item is null) errors.Add($"{At(PredefinedDropsFile, $"dropItems[{i}]")}: no template has the id \"{ids[i]}\".");
            else result.Add(item);
        }
        return result;
    }

    /// <summary>
    /// The root object of items.json. The field's name is the JSON name, so renaming it would make
    /// the array read as null. Public fields are filled only because JsonContext sets
    /// IncludeFields. Elements are nullable because a JSON array can hold null, which CheckItems
    /// reports by its index.
    /// </summary>
    internal sealed class ItemsDocument
    {
        public List<Item?>? items;
    }

    internal sealed class ColorEntry
    {
        public ItemRarity rarity;
        /// <summary>
        /// Kept as text so that a bad colour is reported by CheckColors with its entry, instead of
        /// failing the parse of the whole file.
        /// </summary>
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
    /// Holds only ids; ResolveDrops exchanges them for the loaded templates.
    /// </summary>
    internal sealed class PredefinedDropsDocument
    {
        public List<string?>? dropItems;
    }

    [JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(ItemsDocument))]
    [JsonSerializable(typeof(RarityColorsDocument))]
    [JsonSerializable(typeof(LevelFiltersDocument))]
    [JsonSerializable(typeof(PredefinedDropsDocument))]
    [JsonSerializable(typeof(ItemBalanceTable))]
    internal sealed partial class JsonContext : JsonSerializerContext
    {
    }
}
