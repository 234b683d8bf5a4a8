namespace Brakmoor.Core;

/// <summary>One rarity and its relative weight in a loot recipe.</summary>
public sealed class RarityFilter
{
    public ItemRarity rarity;
    public float chance;
}
