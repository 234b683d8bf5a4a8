using Brakmoor.Core;

namespace Brakmoor.Run;

/// <summary>An authored level. The level run fills in its map, look and chests.</summary>
public sealed class LevelData
{
    public string levelName = string.Empty;
    public int levelNumber;
    public ItemFilter? levelItemFilter;
    public PriceConfig? priceConfig;
}
