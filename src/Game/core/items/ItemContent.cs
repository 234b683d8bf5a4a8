using Brakmoor.Platform.Content;

namespace Brakmoor.Core;

/// <summary>The loaded item content: templates, rarity colours, the balance table, level filters and the scripted first drops.</summary>
public sealed class ItemContent
{
    public List<Item> items = new();
    public List<RarityColor> rarityColors = new();
    public ItemBalanceTable? balanceTable;
    public List<ItemLevelFilter> levelFilters = new();
    public List<Item> predefinedDrops = new();

    /// <summary>Every fault found, each naming its file and field; the game does not start while any is left.</summary>
    public ContentErrors errors = new();

    public bool IsValid => !errors.HasErrors;

    public ItemFilter? GetLevelItemFilter(int chapter, int levelNumber)
    {
        foreach (var f in levelFilters)
            if (f.chapter == chapter && f.levelNumber == levelNumber) return f.levelItemFilter;
        return null;
    }
}
