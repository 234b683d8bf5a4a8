namespace Brakmoor.Core;

/// <summary>The loot recipe authored for one level of a chapter.</summary>
public sealed class ItemLevelFilter
{
    public int chapter = 1;
    public int levelNumber;
    public ItemFilter levelItemFilter = new();
}
