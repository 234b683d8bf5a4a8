using Brakmoor.Platform;

namespace Brakmoor.Core;

/// <summary>The display colour of one rarity.</summary>
public sealed class RarityColor
{
    public ItemRarity rarity;
    public Color color = Color.White;
}
