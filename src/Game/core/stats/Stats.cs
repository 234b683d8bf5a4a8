using System.Text.Json.Serialization;
using Brakmoor.Platform;

namespace Brakmoor.Core;

/// <summary>
/// A character's layered stats: base, equipment bonus and ability bonus, summed into final values
/// that are recomputed on the first read after a change; each recomputation raises <see cref="OnStatsChanged"/>.
/// </summary>
public sealed class Stats
{
    public StatsContainer baseStats = new();
    public StatsContainer bonusStats = new();
    [JsonIgnore] private StatsContainer abilityBonusStats = new();
    [JsonIgnore] private StatsContainer? cachedFinalStats;
    [JsonIgnore] private bool isDirty = true;

    // Kept as a list that subscribing and unsubscribing reuse: the pages first shown in play follow these stats making nothing.
    [JsonIgnore] private readonly EventList statsChanged = new();
    public event Action? OnStatsChanged { add => statsChanged.Add(value); remove => statsChanged.Remove(value); }

    /// <summary>Fresh final cache and ability layer, then an immediate recomputation; base and equipment stay.</summary>
    public void Initialize()
    {
        // Emptied in place: only these stats hold the two, and an opponent set up for each fight then makes nothing.
        cachedFinalStats ??= new StatsContainer();
        abilityBonusStats.Clear();
        RecalculateStats();
    }

    public StatsContainer GetBaseStats() => baseStats;

    public StatsContainer GetBonusStats() => bonusStats;

    public float GetBaseStat(StatType type) => baseStats.GetStat(type);

    public void SetBaseStat(StatType type, float value)
    {
        baseStats.SetStat(type, value);
        isDirty = true;
    }

    public void AddToBaseStat(StatType type, float value)
    {
        baseStats.SetStat(type, baseStats.GetStat(type) + value);
        isDirty = true;
    }

    public void MarkDirty() => isDirty = true;

    public float GetFinalStat(StatType type)
    {
        if (isDirty || cachedFinalStats is null) RecalculateStats();
        return cachedFinalStats!.GetStat(type);
    }

    /// <summary>A copy of the final values; changing it changes nothing.</summary>
    public StatsContainer GetFinalStats()
    {
        if (isDirty || cachedFinalStats is null) RecalculateStats();
        return cachedFinalStats!.Clone();
    }

    public void AddBonusStats(StatsContainer bonus)
    {
        bonusStats.AddStats(bonus);
        isDirty = true;
    }

    public void AddAbilityBonusStats(StatsContainer bonus)
    {
        abilityBonusStats.AddStats(bonus);
        isDirty = true;
    }

    public void ClearBonusStats()
    {
        bonusStats.Clear();
        isDirty = true;
    }

    public void ClearAbilityBonusStats()
    {
        abilityBonusStats.Clear();
        isDirty = true;
    }

    /// <summary>The power score: each final stat truncated toward zero, then summed.</summary>
    public int GetSumStats()
    {
        int sum = 0;
        for (int i = 0; i <= (int)StatType.Bleed; i++) sum += (int)MathF.Truncate(GetFinalStat((StatType)i));
        return sum;
    }

    private void RecalculateStats()
    {
        // Summed in place: a change of stats in a fight makes no container.
        var final = cachedFinalStats ??= new StatsContainer();
        final.SetValues(baseStats);
        final.AddStats(bonusStats);
        final.AddStats(abilityBonusStats);
        // Cleared before the event so that listeners read the new values without recomputing.
        isDirty = false;
        statsChanged.Raise("Stats");
    }
}
