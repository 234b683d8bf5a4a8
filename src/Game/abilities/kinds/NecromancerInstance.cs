/*
 * Alternates between gathering charges and a raised minion that lasts for a set number of the
 * owner's attacks. Execute raises it and subscribes to the owner's attack event; from then on
 * OnPlayerAttacked drives the strikes and the countdown, without further dispatches. DismissMinion
 * is the common way out, whether the attacks run out, the ability is upgraded or reset, or the
 * instance is released.
 */
using Brakmoor.Battle;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Abilities;

/// <summary>The minion is the ability's effect object: shown while raised, animated at each strike, hidden when it leaves.</summary>
public sealed class NecromancerInstance : AbilityInstance
{
    public const int DEFAULT_MINION_ATTACKS = 10;

    public int currentCharges;
    public bool isMinionActive;
    public int minionAttacksRemaining;

    // The minion hears the owner's attacks only while it is raised.
    private readonly Subscriptions attacks = new();

    public override void OnChargeGained()
    {
        // No charges build up while the minion is out, so the next one needs a full count after it
        // leaves.
        if (isMinionActive) return;
        currentCharges++;
        InvokeChargesChanged(currentCharges);
    }

    public override bool CanActivate(AbilityContext context) => currentCharges >= CurrentTierData.intValue1 && !isMinionActive;

    public override void Execute(AbilityContext context)
    {
        minionAttacksRemaining = MinionAttacks;
        isMinionActive = true;
        InvokeAbilityActivated();
        var effects = AbilityEffectsManager.Instance;
        if (effects != null) effects.ShowEffectPermanent(abilityData);
        currentCharges = 0;
        InvokeChargesChanged(0);
        SubscribeToPlayerAttacks();
    }

    /// <summary>
    /// An intValue2 of 0 or less falls back to 10 attacks.
    /// </summary>
    private int MinionAttacks => CurrentTierData.intValue2 > 0 ? CurrentTierData.intValue2 : DEFAULT_MINION_ATTACKS;

    public void SubscribeToPlayerAttacks()
    {
        if (ownerCombat == null) return;
        // Dropping any earlier subscription first keeps one handler attached; two would strike
        // twice and count down twice per attack.
        attacks.Release();
        ownerCombat.OnAttackWithResult += OnPlayerAttacked;
        attacks.Add(ownerCombat, combat => combat.OnAttackWithResult -= OnPlayerAttacked);
    }

    public void UnsubscribeFromPlayerAttacks() => attacks.Release();

    /// <summary>While the owner's attack is computed, so the minion strikes before the owner's own hit lands.</summary>
    public void OnPlayerAttacked(AttackResult result)
    {
        if (!isMinionActive) return;
        PerformMinionAttack();
        // The attack is counted even when PerformMinionAttack found no target and did nothing.
        // With 10 attacks, the tenth brings this to 0 and dismisses the minion.
        minionAttacksRemaining--;
        if (minionAttacksRemaining <= 0) DismissMinion();
    }

    public void PerformMinionAttack()
    {
        var target = CompanionStrike.Target();
        if (target is null) return;
        var effects = AbilityEffectsManager.Instance;
        if (effects != null) effects.TriggerEffectAnimation(abilityData, AbilityEffectsManager.PlayTrigger);
        CompanionStrike.Deal(target, ownerStats, CurrentTierData.value1);
    }

    public void DismissMinion()
    {
        // Lets upgrade, reset and release call this freely: with no minion out, nothing is hidden
        // or unsubscribed.
        if (!isMinionActive) return;
        isMinionActive = false;
        minionAttacksRemaining = 0;
        UnsubscribeFromPlayerAttacks();
        var effects = AbilityEffectsManager.Instance;
        if (effects != null) effects.HideEffect(abilityData);
    }

    public bool IsMinionActive() => isMinionActive;

    public int GetMinionAttacksRemaining() => minionAttacksRemaining;

    /// <summary>
    /// The bar fills with charges, then drains with the minion's attacks: 4 left of 10 is a
    /// fraction of 4 to 10.
    /// </summary>
    public override float GetProgress() =>
        isMinionActive ? ChargeFraction.Of(minionAttacksRemaining, MinionAttacks) : ChargeFraction.Of(currentCharges, CurrentTierData.intValue1);

    public override int GetCurrentCharges() => currentCharges;

    public override int GetMaxCharges() => CurrentTierData.intValue1;

    public override void OnUpgraded()
    {
        // The minion goes first, as charges are refused while it is active.
        DismissMinion();
        currentCharges = 0;
    }

    public override void Reset()
    {
        base.Reset();
        OnUpgraded();
    }

    // A cleared necromancer takes its minion with it and hears no more attacks.
    protected override void OnReleased()
    {
        DismissMinion();
        attacks.Release();
    }
}
