namespace Brakmoor.Core;

/// <summary>A component that owns a character's stats; fights read characters only through it.</summary>
public interface IStatsHolder
{
    Stats GetStats();

    float GetFinalStat(StatType type);
}
