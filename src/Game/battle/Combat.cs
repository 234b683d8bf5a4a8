using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// The attack maker of one character. An attack is computed when it starts (damage, bleed bonus,
/// critical roll, accuracy, the attacker's healing), kept pending so that listeners can change it,
/// and landed on the target's <see cref="Health"/> at the hit frame.
/// </summary>
public sealed class Combat : Component, IPendingAttack
{
    private const string LogSource = "Combat";

    public IStatsHolder? statsHolder;
    public Health? health;
    public AttackResult? pendingAttack;
    // Made with the character, so that its first attack of a fight allocates nothing either.
    private AttackResult? spareResult = new();

    /// <summary>Multiplies every attack of this side; the battle sets it for each fight (challenge fights
    /// strike harder) and puts it back to 1 when the fight ends.</summary>
    public float fightDamageFactor = 1f;

    // Strikes computed while the pending attack's own listeners run (an ability's extra strikes);
    // they land right after it instead of pushing it out of the slot.
    private readonly List<AttackResult> strikesBesidePending = new();
    private int computingDepth;

    /// <summary>True while the pending attack itself lands, not the strikes computed beside it.</summary>
    public bool IsLandingPendingAttack { get; private set; }

    // Kept as lists that subscribing and unsubscribing reuse: the rig, its sounds and the turn follow each fight.
    private readonly EventList<float> attack = new();
    private readonly EventList<AttackResult> attackWithResult = new();
    private readonly EventList<float> attackAnimation = new();
    private readonly EventList hitAnimationEvent = new();

    public event Action<float>? OnAttack { add => attack.Add(value); remove => attack.Remove(value); }
    public event Action<AttackResult>? OnAttackWithResult { add => attackWithResult.Add(value); remove => attackWithResult.Remove(value); }
    public event Action<float>? OnAttackAnimation { add => attackAnimation.Add(value); remove => attackAnimation.Remove(value); }
    public event Action? OnHitAnimationEvent { add => hitAnimationEvent.Add(value); remove => hitAnimationEvent.Remove(value); }

    protected override void Awake()
    {
        statsHolder = GetComponent<IStatsHolder>();
        health = GetComponent<Health>();
    }

    public AttackResult? PerformAttack(GameObject? target) => PerformAttack(target, 1f, true, false);

    public AttackResult? PerformAttack(GameObject? target, float damageMultiplier, bool triggerAbilities) =>
        PerformAttack(target, damageMultiplier, triggerAbilities, false);

    /// <summary>Computes an attack on the target and keeps it pending; null when the target has no health.</summary>
    public AttackResult? PerformAttack(GameObject? target, float damageMultiplier, bool triggerAbilities, bool isAbilityDamage)
    {
        var targetHealth = target == null ? null : target.GetComponent<Health>();
        if (targetHealth == null) return null;

        float damage = StatsCalculator.GetDamage(FinalStat(StatType.Damage)) * damageMultiplier;
        damage *= fightDamageFactor;

        int stacks = targetHealth.GetBleedStacksFromAttacker(GameObject);
        if (stacks > 0) damage += StatsCalculator.CalculateBleedDamageBonus(damage, stacks, FinalStat(StatType.Bleed));

        float critChance = StatsCalculator.GetCritChance(FinalStat(StatType.CritChance));
        float accuracy = StatsCalculator.GetAccuracy(FinalStat(StatType.Accuracy));
        float healing = StatsCalculator.GetHealingAmount(FinalStat(StatType.Healing));
        bool isCritical = StatsCalculator.RollCriticalHit(critChance);
        if (isCritical) damage = StatsCalculator.ApplyCriticalDamage(damage);

        var result = spareResult ?? new AttackResult();
        spareResult = null;
        result.damage = damage;
        result.isCritical = isCritical;
        result.appliesBleed = true;
        result.healingReceived = healing;
        result.accuracy = accuracy;
        result.totalAbilityDuration = 0f;
        result.triggersAbilities = triggerAbilities;
        result.abilitiesProcessed = false;
        result.isAbilityDamage = isAbilityDamage;
        result.targetHealth = targetHealth;
        result.attackerHealth = health;
        result.attacker = GameObject;
        result.target = target;
        result.bleedStacksUsed = stacks;

        if (computingDepth > 0 && pendingAttack is not null)
        {
            strikesBesidePending.Add(result);
        }
        else
        {
            pendingAttack = result;
            strikesBesidePending.Clear();
        }

        computingDepth++;
        try
        {
            attackAnimation.Raise(result.damage, LogSource);
            if (triggerAbilities)
            {
                attackWithResult.Raise(result, LogSource);
                // Read again: the listeners above may have changed the attack.
                attack.Raise(result.damage, LogSource);
            }
        }
        finally
        {
            computingDepth--;
        }
        return result;
    }

    /// <summary>
    /// Gives back an attack its caller is done with (landed, its abilities run), to be computed again as the
    /// next one, so that a fight's turns allocate nothing. One still waiting to land is kept as it is.
    /// </summary>
    public void Reuse(AttackResult result)
    {
        if (ReferenceEquals(result, pendingAttack) || strikesBesidePending.Contains(result)) return;
        spareResult = result;
    }

    /// <summary>Lands the pending attack (and any strikes computed beside it) on its target.</summary>
    public void ApplyPendingDamage()
    {
        var attack = pendingAttack;
        if (attack is null) return;
        pendingAttack = null;

        // An attacker that died before its hit frame lands nothing and says nothing.
        if (health != null && health.IsDead())
        {
            strikesBesidePending.Clear();
            return;
        }

        IsLandingPendingAttack = true;
        try { Land(attack); }
        finally { IsLandingPendingAttack = false; }
        for (int i = 0; i < strikesBesidePending.Count; i++) Land(strikesBesidePending[i]);
        strikesBesidePending.Clear();

        hitAnimationEvent.Raise(LogSource);
    }

    private void Land(AttackResult attack)
    {
        var target = attack.targetHealth;
        if (target != null)
        {
            target.TakeDamage(attack.damage, attack.accuracy, attack.isCritical, attack.isAbilityDamage);
            // Dodged or not, the stack is added; a target this hit killed takes none.
            if (attack.appliesBleed && attack.attacker is not null) target.ApplyBleed(attack.attacker, 1);
        }
        if (attack.healingReceived > 0f && health != null) health.Heal(attack.healingReceived, false);
    }

    public void ClearPendingAttack()
    {
        pendingAttack = null;
        strikesBesidePending.Clear();
    }

    public bool HasPendingAttack() => pendingAttack is not null;

    private float FinalStat(StatType type) => statsHolder?.GetFinalStat(type) ?? 0f;
}
