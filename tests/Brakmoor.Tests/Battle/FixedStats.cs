/*
 * Holds a stats object that tests may write to directly, initialises it on Awake and answers stat
 * queries straight from it.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Battle;

/// <summary>A plain stats holder for test opponents.</summary>
public sealed class FixedStats : Component, IStatsHolder
{
    public Stats stats = new();

    protected override void Awake() => stats.Initialize();

    public Stats GetStats() => stats;

    public float GetFinalStat(StatType type) => stats.GetFinalStat(type);
}
