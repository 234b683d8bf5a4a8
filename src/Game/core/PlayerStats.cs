using Brakmoor.Battle;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>
/// The player's stats holder: owns the layered stats, keeps the maximum health in step with them,
/// and resets the character between levels.
/// </summary>
public sealed class PlayerStats : Component, IStatsHolder
{
    public Stats stats = new();
    public Health? health;
    public Combat? combat;
    public ICharAnimator? charAnimator;

    protected override void Awake()
    {
        health ??= GetComponent<Health>();
        combat ??= GetComponent<Combat>();
        charAnimator ??= GetComponentInChildren<ICharAnimator>(true);
        stats.Initialize();
        stats.OnStatsChanged += OnStatsChanged;
    }

    protected override void Start()
    {
        if (health != null) health.UpdateMaxHealth();
    }

    protected override void OnDestroy()
    {
        stats.OnStatsChanged -= OnStatsChanged;
    }

    private void OnStatsChanged()
    {
        if (health != null) health.UpdateMaxHealth();
    }

    public Stats GetStats() => stats;

    public float GetFinalStat(StatType type) => stats.GetFinalStat(type);

    public float GetBaseStat(StatType type) => stats.GetBaseStat(type);

    public void AddToBaseStat(StatType type, float value) => stats.AddToBaseStat(type, value);

    public void AddBonusStats(StatsContainer bonusStats) => stats.AddBonusStats(bonusStats);

    public void AddAbilityBonusStats(StatsContainer bonusStats) => stats.AddAbilityBonusStats(bonusStats);

    public void ClearBonusStats() => stats.ClearBonusStats();

    public void ClearAbilityBonusStats() => stats.ClearAbilityBonusStats();

    /// <summary>Full health as a reset, no bleed, no pending attack and no ability bonuses.</summary>
    public void ResetPlayer()
    {
        if (health != null)
        {
            health.HealToFull(reset: true, isImmediate: true, isCampsiteHeal: false);
            health.ClearAllBleed();
        }
        if (combat != null) combat.ClearPendingAttack();
        stats.ClearAbilityBonusStats();
    }

    public void ResetAnimation()
    {
        if (charAnimator is not null && IsPresent(charAnimator)) charAnimator.ResetToIdle();
    }

    // An animator that is a destroyed component counts as missing.
    internal static bool IsPresent(object animator) => animator is not Component c || c != null;
}
