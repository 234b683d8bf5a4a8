namespace Brakmoor.Meta;

/// <summary>The kind of a village event; only the filter reads it.</summary>
public enum EventImpactType
{
    Positive = 0,
    Negative = 1,
    Neutral = 2,
}
