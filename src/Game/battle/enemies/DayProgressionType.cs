namespace Brakmoor.Battle;

/// <summary>The curve of the enemy day multiplier. Stored as an int.</summary>
public enum DayProgressionType
{
    Linear = 0,
    IncreasingSin = 1,
    Exponential = 2,
}
