using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Abilities;

/// <summary>A companion's blow on the battle's current enemy: a share of the owner's damage, as ability damage.</summary>
internal static class CompanionStrike
{
    /// <summary>The living current enemy of a running fight, or null.</summary>
    public static Health? Target()
    {
        var battle = BattleController.instance;
        if (battle == null || !battle.battleActive) return null;
        var enemy = battle.GetCurrentEnemy();
        if (enemy == null) return null;
        var health = enemy.GetComponent<Health>();
        return health != null && !health.IsDead() ? health : null;
    }

    public static void Deal(Health target, IStatsHolder? ownerStats, float factor)
    {
        if (ownerStats is null) return;
        target.TakeDamage(factor * StatsCalculator.GetDamage(ownerStats.GetFinalStat(StatType.Damage)), 1f, false, true);
    }
}
