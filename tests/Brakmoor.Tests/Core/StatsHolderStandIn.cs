using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Core;

/// <summary>A bare stats owner for the player object in tests.</summary>
public sealed class StatsHolderStandIn : Component, IStatsHolder
{
    public Stats stats = new();

    public Stats GetStats() => stats;

    public float GetFinalStat(StatType type) => stats.GetFinalStat(type);
}
