namespace Brakmoor.Core;

/// <summary>How a stat bonus of a shown item compares with the same bonus of the item it is set against.</summary>
public enum ComparisonType
{
    Higher = 0,
    Lower = 1,
    Equal = 2,
}
