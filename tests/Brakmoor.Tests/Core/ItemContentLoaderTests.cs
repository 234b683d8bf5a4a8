/*
 * Loads the shipped item content through ItemContentLoader and checks both that it comes in
 * without an error and that a broken copy is reported by file and field. The Faults rows feed one
 * theory: each names a content file, an edit to its JSON and the text expected in the report, and
 * ContentCopy applies the edit and runs the load. Errors are collected rather than thrown, so the
 * tests read them from the loaded content. Sprite names are checked by a separate call, which
 * needs the art loaded first and writes to a collector of its own.
 */
using System.Text.Json.Nodes;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Core;

public class ItemContentLoaderTests
{
    [Fact]
    public void Shipped_item_content_loads_without_a_fault()
    {
        var content = ItemContentLoader.Load();

        Assert.Empty(content.errors.Errors);
        Assert.NotNull(content.balanceTable);
        // Walks the enum instead of a fixed list, so a rarity added later without a colour entry
        // fails here.
        Assert.All(Enum.GetValues<ItemRarity>(), r => Assert.Contains(content.rarityColors, c => c.rarity == r));
        Assert.Contains(content.items, i => i.equipmentSlot == EquipmentSlot.Weapon && i.weaponType == WeaponType.Melee);
        Assert.Contains(content.items, i => i.equipmentSlot == EquipmentSlot.Weapon && i.weaponType == WeaponType.Ranged);
        Assert.All(content.predefinedDrops, d => Assert.Contains(d, content.items));
    }

    [Fact]
    public void Level_filters_reach_the_levels_of_the_first_chapter()
    {
        var content = ItemContentLoader.Load();
        // Level 1 has an entry in the shipped filters and level 999 has none, so the second level
        // shows that a level without an entry keeps a null filter.
        var chapter = new ChapterData { levels = [new LevelData { levelNumber = 1 }, new LevelData { levelNumber = 999 }] };

        ChaptersSceneBuilder.ApplyLevelFilters(content, 1, chapter);

        Assert.NotEmpty(chapter.levels[0].levelItemFilter!.rarityFilters);
        Assert.Null(chapter.levels[1].levelItemFilter);
    }

    [Fact]
    public void Every_item_sprite_is_in_the_art()
    {
        using var host = new HeadlessHost();
        // CheckSprites asks SpriteLibrary.Contains, so the art has to be in the library before it
        // runs; a count of 0 stops the test here instead of reporting the sprite names as missing.
        Assert.True(SpriteLibrary.LoadFolder(Path.Combine(ContentLoader.Root, "art")) > 0);
        var content = ItemContentLoader.Load();
        // Changed in memory after the load, so only the CheckSprites call below can notice it.
        content.items[2].dressedSprite = "Items/Nothing/Dressed";
        var errors = new ContentErrors();

        ItemContentLoader.CheckSprites(content, SpriteLibrary.Contains, errors);

        // Compares the whole list, so the one planted name must be the only error; that is what
        // proves the other checked sprites are present.
        Assert.Equal(["items/items.json: items[2].dressedSprite: no sprite named 'Items/Nothing/Dressed' in the art"], errors.Errors);
    }

    /// <summary>
    /// Each edit breaks one thing, and the expected text gives the place to be blamed. With a
    /// repeated value the later entry is named: items[1] takes the id of items[0], and the report
    /// points at items[1].uniqueID. A value of the wrong JSON type, such as "rare" for a number, is
    /// reported with a path starting at $ instead. Some rows stop at the field, others include the
    /// message, so rewording those messages means changing the rows too.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> Faults => new()
    {
        { ItemContentLoader.ItemsFile, n => n["items"]![1]!["uniqueID"] = n["items"]![0]!["uniqueID"]!.GetValue<string>(), "items/items.json: items[1].uniqueID" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["uniqueID"] = "", "items/items.json: items[0].uniqueID" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["uniqueID"] = "2EEDF6F7-1B9F-4D6B-A6A9-13133805F074", "items/items.json: items[0].uniqueID" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["weaponType"] = 0, "items/items.json: items[0].weaponType" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["equipmentSlot"] = 8, "items/items.json: items[0].equipmentSlot" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["icon"] = " ", "items/items.json: items[0].icon" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["rarity"] = "rare", "items/items.json: at $.items[0].rarity" },
        { ItemContentLoader.BalanceTableFile, n => n["maxPercentShiftBase"] = 0.5, "resources/ItemBalanceTable.json: maxPercentShiftBase" },
        { ItemContentLoader.BalanceTableFile, n => n["slotConfigs"]![1]!["slot"] = 0, "resources/ItemBalanceTable.json: slotConfigs[1].slot" },
        { ItemContentLoader.BalanceTableFile, n => n["slotConfigs"]![0]!["baseStats"]!["damage"] = -1, "resources/ItemBalanceTable.json: slotConfigs[0].baseStats.damage" },
        { ItemContentLoader.RarityColorsFile, n => n["rarityColors"]![2]!["color"] = "blue", "items/rarity-colors.json: rarityColors[2].color" },
        { ItemContentLoader.LevelFiltersFile, n => n["levels"]![0]!["levelItemFilter"]!["rarityFilters"]![0]!["chance"] = -5, "items/level-filters.json: levels[0].levelItemFilter.rarityFilters[0].chance" },
        { ItemContentLoader.LevelFiltersFile, n => n["levels"]![1] = null, "items/level-filters.json: levels[1]: empty entry" },
        { ItemContentLoader.LevelFiltersFile, n => n["levels"]![0]!["chapter"] = 0, "items/level-filters.json: levels[0]: chapter 0, level 1 must both be 1 or more" },
        { ItemContentLoader.LevelFiltersFile, n => n["levels"]![1]!["levelNumber"] = 1, "items/level-filters.json: levels[1].levelNumber: chapter 1 level 1 is given twice" },
        { ItemContentLoader.LevelFiltersFile, n => n["levels"]![0]!["levelItemFilter"]!["rarityFilters"]![1] = null, "items/level-filters.json: levels[0].levelItemFilter.rarityFilters[1]: empty entry" },
        { ItemContentLoader.LevelFiltersFile, n => n["levels"]![0]!["levelItemFilter"]!["rarityFilters"]![0]!["rarity"] = 9, "items/level-filters.json: levels[0].levelItemFilter.rarityFilters[0].rarity: value 9 is not a rarity" },
        { ItemContentLoader.LevelFiltersFile, n => n["levels"]![0]!["levelItemFilter"]!["rarityFilters"] = new JsonArray(new JsonObject { ["rarity"] = 0, ["chance"] = 0 }),
            "items/level-filters.json: levels[0].levelItemFilter.rarityFilters: no rarity has a weight above 0" },
        { ItemContentLoader.LevelFiltersFile, n => n["levels"]![0]!["levelItemFilter"]!["allowedWeaponTypes"] = new JsonArray(99), "items/level-filters.json: levels[0].levelItemFilter.allowedWeaponTypes[0]: value 99 is not a weapon type" },
        { ItemContentLoader.PredefinedDropsFile, n => n["dropItems"]![0] = "00000000-0000-0000-0000-000000000000", "items/predefined-drops.json: dropItems[0]" },
    };

    /// <summary>
    /// The load is handed over as a callback because it can find the fault only once breakIt has
    /// been applied to the content.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_its_file_and_field(string file, Action<JsonNode> breakIt, string expected) =>
        ContentCopy.AssertFaultIsNamed(file, breakIt, expected, () => ItemContentLoader.Load().errors);

    [Fact]
    public void A_missing_file_is_reported_by_name() =>
        ContentCopy.AssertMissingFileIsNamed(ItemContentLoader.RarityColorsFile, errors => ItemContentLoader.Load(errors).errors);

    [Fact]
    public void Content_without_a_first_cycle_weapon_is_refused()
    {
        using var dir = new ContentCopy();
        // Slot 0 is the weapon slot, and every weapon has to be moved to cycle 4, since a single
        // one left in the first cycle would keep the error from being raised.
        dir.Edit(ItemContentLoader.ItemsFile, n =>
        {
            foreach (var item in n["items"]!.AsArray())
                if (item!["equipmentSlot"]!.GetValue<int>() == 0) item["minimumAppearIteration"] = 4;
        });

        var content = ItemContentLoader.Load(new ContentErrors());

        Assert.Contains("items/items.json: items: no weapon drops in the first cycle", content.errors.Errors);
    }
}
