using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>An opponent's stats holder: keeps its health in step with its stats and resets it for each fight.</summary>
public sealed class EnemyStats : Component, IStatsHolder
{
    public Stats stats = new();
    public int baseGoldReward = 10;
    public int baseExpReward = 5;
    public Health? health;
    public Combat? combat;
    /// <summary>The knocked-off clothing of every skin, put back with the reset.</summary>
    public ItemsLossManager?[] itemsLossManagers = [];

    private Stats? subscribed;
    // Made once (a copy makes its own): each fight's stats are followed with it.
    private Action? updateDerivedStats;

    // Made with the opponent, which first wakes in play: its wake follows its stats without making anything.
    public EnemyStats()
    {
        updateDerivedStats = UpdateDerivedStats;
        stats.Initialize();
    }

    protected override void Awake()
    {
        health ??= GetComponent<Health>();
        combat ??= GetComponent<Combat>();
        if (itemsLossManagers.Length == 0) itemsLossManagers = GetComponentsInChildren<ItemsLossManager>(true);
        // The health may wake after us; it must already read these stats for the maximum below.
        if (health != null) health!.statsHolder ??= this;
        stats ??= new Stats();
        stats.Initialize();
        Subscribe(stats);
        UpdateDerivedStats();
        ResetEnemy();
    }

    protected override void OnDestroy() => Subscribe(null);

    // The undo of the subscription to the stats followed now.
    private readonly Subscriptions followed = new(1);

    private void Subscribe(Stats? next)
    {
        followed.Release();
        subscribed = next;
        if (subscribed is null) return;
        subscribed.OnStatsChanged += updateDerivedStats ??= UpdateDerivedStats;
        followed.Add(subscribed, updateDerivedStats, static (s, h) => s.OnStatsChanged -= h);
    }

    public Stats GetStats() => stats;

    public float GetFinalStat(StatType type) => stats.GetFinalStat(type);

    /// <summary>Installs the stats of the coming fight; the layers of the last fight go with the old stats.</summary>
    public void Init(Stats newStats)
    {
        if (newStats is null)
        {
            Log.Warning($"[EnemyStats] Init on {Name} without stats; the old ones stay.");
            return;
        }
        health ??= GetComponent<Health>();
        Subscribe(null);
        stats = newStats;
        stats.Initialize();
        Subscribe(stats);
        UpdateDerivedStats();
        ResetEnemy();
    }

    /// <summary>Full heal as a revive, bleed cleared, clothing put back.</summary>
    public void ResetEnemy()
    {
        if (health == null)
        {
            Log.Warning("[EnemyStats] ResetEnemy called but Health component is null!");
            return;
        }
        health!.HealToFull(reset: true, isImmediate: false, isCampsiteHeal: false);
        health.ClearAllBleed();
        foreach (var loss in itemsLossManagers) if (loss != null) loss.ResetClothing();
    }

    public void UpdateDerivedStats()
    {
        if (health != null) health!.UpdateMaxHealth();
    }

    public void AddBonusStats(StatsContainer bonus) => stats.AddBonusStats(bonus);

    public void AddAbilityBonusStats(StatsContainer bonus) => stats.AddAbilityBonusStats(bonus);

    public void ClearBonusStats() => stats.ClearBonusStats();

    public void ClearAbilityBonusStats() => stats.ClearAbilityBonusStats();

    public int GetGoldReward(float playerLuck) => Mathf.RoundToInt(baseGoldReward * StatsCalculator.CalculateLootBonus(playerLuck));

    public int GetExpReward(float playerLuck) => Mathf.RoundToInt(baseExpReward * StatsCalculator.CalculateLootBonus(playerLuck));
}
