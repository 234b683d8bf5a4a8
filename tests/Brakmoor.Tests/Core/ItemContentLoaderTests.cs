using System.Text.Json.Nodes;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Run;

namespace Brakmoor.Tests.Core;

public class ItemContentLoaderTests
{
    [Fact]
    public void Shipped_item_content_loads_without_a_fault()
    {
        var content = ItemContentLoader.Load(ItemContentLoader.DefaultDirectory);

        Assert.Empty(content.errors);
        Assert.NotNull(content.balanceTable);
        Assert.All(Enum.GetValues<ItemRarity>(), r => Assert.Contains(content.rarityColors, c => c.rarity == r));
        Assert.Contains(content.items, i => i.equipmentSlot == EquipmentSlot.Weapon && i.weaponType == WeaponType.Melee);
        Assert.Contains(content.items, i => i.equipmentSlot == EquipmentSlot.Weapon && i.weaponType == WeaponType.Ranged);
        Assert.All(content.predefinedDrops, d => Assert.Contains(d, content.items));
    }

    [Fact]
    public void Level_filters_reach_the_levels_of_the_first_chapter()
    {
        var content = ItemContentLoader.Load(ItemContentLoader.DefaultDirectory);
        var chapter = new ChapterData { levels = [new LevelData { levelNumber = 1 }, new LevelData { levelNumber = 999 }] };

        content.ApplyLevelFilters(1, chapter);

        Assert.NotEmpty(chapter.levels[0].levelItemFilter!.rarityFilters);
        Assert.Null(chapter.levels[1].levelItemFilter);
    }

    public static TheoryData<string, Action<JsonNode>, string> Faults => new()
    {
        { ItemContentLoader.ItemsFile, n => n["items"]![1]!["uniqueID"] = n["items"]![0]!["uniqueID"]!.GetValue<string>(), "items.json: items[1].uniqueID" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["uniqueID"] = "", "items.json: items[0].uniqueID" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["uniqueID"] = "2EEDF6F7-1B9F-4D6B-A6A9-13133805F074", "items.json: items[0].uniqueID" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["weaponType"] = 0, "items.json: items[0].weaponType" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["equipmentSlot"] = 8, "items.json: items[0].equipmentSlot" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["icon"] = " ", "items.json: items[0].icon" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["rarity"] = "rare", "items.json: $.items[0].rarity" },
        { ItemContentLoader.BalanceTableFile, n => n["maxPercentShiftBase"] = 0.5, "ItemBalanceTable.json: maxPercentShiftBase" },
        { ItemContentLoader.BalanceTableFile, n => n["slotConfigs"]![1]!["slot"] = 0, "ItemBalanceTable.json: slotConfigs[1].slot" },
        { ItemContentLoader.BalanceTableFile, n => n["slotConfigs"]![0]!["baseStats"]!["damage"] = -1, "ItemBalanceTable.json: slotConfigs[0].baseStats.damage" },
        { ItemContentLoader.RarityColorsFile, n => n["rarityColors"]![2]!["color"] = "blue", "rarity-colors.json: rarityColors[2].color" },
        { ItemContentLoader.LevelFiltersFile, n => n["levels"]![0]!["levelItemFilter"]!["rarityFilters"]![0]!["chance"] = -5, "level-filters.json: levels[0].levelItemFilter.rarityFilters[0].chance" },
        { ItemContentLoader.PredefinedDropsFile, n => n["dropItems"]![0] = "00000000-0000-0000-0000-000000000000", "predefined-drops.json: dropItems[0]" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_its_file_and_field(string file, Action<JsonNode> breakIt, string expected)
    {
        using var dir = new ContentCopy();
        dir.Edit(file, breakIt);
        using var log = new LogCapture();

        var content = ItemContentLoader.Load(dir.Path);

        Assert.False(content.IsValid);
        Assert.Contains(content.errors, e => e.Contains(expected, StringComparison.Ordinal));
        Assert.True(log.Contains(expected, LogLevel.Error));
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        using var dir = new ContentCopy();
        File.Delete(System.IO.Path.Combine(dir.Path, ItemContentLoader.RarityColorsFile));

        var content = ItemContentLoader.Load(dir.Path);

        Assert.Contains(content.errors, e => e.Contains("rarity-colors.json: cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Content_without_a_first_cycle_weapon_is_refused()
    {
        using var dir = new ContentCopy();
        dir.Edit(ItemContentLoader.ItemsFile, n =>
        {
            foreach (var item in n["items"]!.AsArray())
                if (item!["equipmentSlot"]!.GetValue<int>() == 0) item["minimumAppearIteration"] = 4;
        });

        var content = ItemContentLoader.Load(dir.Path);

        Assert.Contains(content.errors, e => e.Contains("no weapon drops in the first cycle", StringComparison.Ordinal));
    }

    private sealed class ContentCopy : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("brakmoor-items-").FullName;

        public ContentCopy()
        {
            foreach (var f in Directory.GetFiles(ItemContentLoader.DefaultDirectory))
                File.Copy(f, System.IO.Path.Combine(Path, System.IO.Path.GetFileName(f)));
        }

        public void Edit(string file, Action<JsonNode> edit)
        {
            string p = System.IO.Path.Combine(Path, file);
            var node = JsonNode.Parse(File.ReadAllText(p))!;
            edit(node);
            File.WriteAllText(p, node.ToJsonString());
        }

        public void Dispose() => Directory.Delete(Path, true);
    }
}
