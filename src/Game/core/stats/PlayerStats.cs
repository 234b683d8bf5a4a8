using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>
/// The player's stats holder: owns the layered stats, keeps the maximum health in step with them,
/// and resets the character between levels.
/// </summary>
public sealed class PlayerStats : Component, IStatsHolder
{
    public Stats stats = new();
    public IHitPoints? health;
    public IPendingAttack? combat;
    public IHeroRig? charAnimator;

    // Parts not set on the player are taken from its object, also when they were added after this one.
    private IHitPoints? OwnHealth => Seam.Live(health) ?? (health = GetComponent<IHitPoints>());
    private IPendingAttack? OwnCombat => Seam.Live(combat) ?? (combat = GetComponent<IPendingAttack>());

    protected override void Awake()
    {
        charAnimator ??= GetComponentInChildren<IHeroRig>(true);
        stats.Initialize();
        stats.OnStatsChanged += OnStatsChanged;
        UndoOnDestroy(() => stats.OnStatsChanged -= OnStatsChanged);
    }

    protected override void Start()
    {
        OwnHealth?.UpdateMaxHealth();
    }

    private void OnStatsChanged() => OwnHealth?.UpdateMaxHealth();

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
        var ownHealth = OwnHealth;
        if (ownHealth is not null)
        {
            ownHealth.HealToFull(reset: true, isImmediate: true, isCampsiteHeal: false);
            ownHealth.ClearAllBleed();
        }
        OwnCombat?.ClearPendingAttack();
        stats.ClearAbilityBonusStats();
    }

    public void ResetAnimation()
    {
        Seam.Live(charAnimator)?.ResetToIdle();
    }
}
