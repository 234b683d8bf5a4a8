/*
 * Counts the owner's consecutive attacks on one target and turns the count into a damage bonus.
 * Execute updates the count, then ApplyComboBonus swaps the old bonus for the new one, with
 * comboStats recording what is currently in the owner's layer. A different target restarts the
 * count at 1; a missing or dead target, an upgrade or a Reset takes it to 0. Update also watches
 * for the target dying between attacks.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Abilities;

/// <summary>A running count of hits on one target; its damage bonus sits in the owner's ability layer.</summary>
public sealed class ComboMasterInstance : AbilityInstance
{
    public GameObject? lastTarget;
    public int currentComboCount;
    /// <summary>The bonus in the owner's ability layer now; null when there is none.</summary>
    public StatsContainer? comboStats;

    // The bonus is written into and taken back with these two, kept: a combo's hits make nothing.
    private readonly StatsContainer applied = new(), undo = new();

    public override void Initialize(GameObject owner)
    {
        base.Initialize(owner);
        var combat = ownerCombat;
        if (combat == null) return;
        combat.OnAttackWithResult += OnOwnerAttackComplete;
        OnRelease(() => combat.OnAttackWithResult -= OnOwnerAttackComplete);
    }

    public override bool CanActivate(AbilityContext context) => true;

    public override void Execute(AbilityContext context)
    {
        var target = context.target;
        if (target == null || IsDeadCharacter(target))
        {
            ResetCombo();
            return;
        }
        if (!ReferenceEquals(target, lastTarget))
        {
            ResetCombo();
            lastTarget = target;
            currentComboCount = 1;
        }
        else
        {
            currentComboCount++;
        }
        ApplyComboBonus();
        // The first hit earns no bonus, so it is not announced as an activation.
        if (currentComboCount > 1) InvokeAbilityActivated();
        InvokeChargesChanged(currentComboCount);
    }

    public void ApplyComboBonus()
    {
        // Must come before applied is cleared: comboStats points to that same container, and the
        // amount to take back is read from it.
        RemoveComboBonus();
        var stats = ownerStats?.GetStats();
        if (stats is null) return;
        var tier = CurrentTierData;
        // Counts hits after the first, in percent. With value1 0.1, value2 1.5 and intValue1 10,
        // the fourth hit gives 30, and from the sixth on the value2 cap holds it at 50.
        float bonus = MathF.Min(tier.value1 * (Math.Min(currentComboCount, tier.intValue1) - 1), tier.value2 - 1f) * 100f;
        if (bonus <= 0f) return;
        applied.Clear();
        applied.SetStat(StatType.Damage, bonus);
        comboStats = applied;
        stats.AddAbilityBonusStats(applied);
    }

    /// <summary>
    /// The layer is only added to, so the bonus is taken back by adding its negative. Setting
    /// comboStats to null keeps a second call from subtracting it twice.
    /// </summary>
    public void RemoveComboBonus()
    {
        var stats = ownerStats?.GetStats();
        if (stats is null || comboStats is null) return;
        undo.Clear();
        undo.SetStat(StatType.Damage, -comboStats.GetStat(StatType.Damage));
        stats.AddAbilityBonusStats(undo);
        comboStats = null;
    }

    public void ResetCombo()
    {
        if (currentComboCount > 0) RemoveComboBonus();
        lastTarget = null;
        currentComboCount = 0;
        InvokeChargesChanged(0);
    }

    public override void Update()
    {
        if (lastTarget != null && IsDeadCharacter(lastTarget)) ResetCombo();
    }

    /// <summary>
    /// Reports the count again once the attack is complete; the count itself changes only in
    /// Execute and ResetCombo.
    /// </summary>
    public void OnOwnerAttackComplete(AttackResult result) => InvokeChargesChanged(currentComboCount);


    public override float GetProgress()
    {
        int target = CurrentTierData.intValue1;
        // Capped at 1 because the count goes on rising past intValue1.
        return target <= 0 ? 0f : MathF.Min(ChargeFraction.Of(currentComboCount, target), 1f);
    }

    public override int GetCurrentCharges() => currentComboCount;

    public override int GetMaxCharges() => CurrentTierData.intValue1;

    public override void OnUpgraded() => ResetCombo();

    public override void Reset()
    {
        base.Reset();
        ResetCombo();
    }
}
