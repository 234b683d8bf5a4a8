using Brakmoor.Core;

namespace Brakmoor.Meta;

/// <summary>A chest recipe: its rarity (its picture and label, not its items'), the loot filter and how many items.</summary>
public sealed class ChestConfig
{
    public ItemRarity chestRarity = ItemRarity.Common;
    public ItemFilter itemFilter = new();
    public int minItems = 3;

    /// <summary>The most items, inclusive.</summary>
    public int maxItems = 5;
}
