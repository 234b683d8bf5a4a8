/*
 * Moves through three states: gathering charges, ready, and buffed. OnChargeGained fills the count
 * and marks it ready, a later Execute adds the critical bonus, and each critical dispatch after
 * that uses up one guaranteed hit until the bonus is taken back. The bonus lives in the owner's
 * shared stats, so hasActiveCritBuff records whether this instance currently owes a removal.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Abilities;

/// <summary>Gathers a charge per attack; once ready, the next dispatch lifts the critical chance to its cap for a number of critical hits.</summary>
public sealed class MasteryInstance : AbilityInstance
{
    public enum State
    {
        GatheringCharges = 0,
        ReadyToActivate = 1,
        CritBuffActive = 2,
    }

    public const float CRIT_BUFF_AMOUNT = 1000f;

    public State currentState;
    public int currentCharges;
    public int critHitsRemaining;
    public bool hasActiveCritBuff;

    public override void Initialize(GameObject owner)
    {
        base.Initialize(owner);
        currentState = State.GatheringCharges;
        currentCharges = 0;
        critHitsRemaining = 0;
        hasActiveCritBuff = false;
    }

    public override void OnChargeGained()
    {
        // Charges arriving while ready or buffed are dropped, not saved for the next round.
        if (currentState != State.GatheringCharges) return;
        currentCharges++;
        InvokeChargesChanged(currentCharges);
        if (currentCharges >= CurrentTierData.intValue1) currentState = State.ReadyToActivate;
    }

    /// <summary>
    /// While buffed, only a critical dispatch passes, so a plain one does not use up a guaranteed
    /// hit.
    /// </summary>
    public override bool CanActivate(AbilityContext context) =>
        currentState == State.ReadyToActivate || (currentState == State.CritBuffActive && context.isCritical);

    public override void Execute(AbilityContext context)
    {
        if (currentState == State.ReadyToActivate) ActivateMastery();
        else if (currentState == State.CritBuffActive && context.isCritical) ConsumeGuaranteedCrit();
    }

    public void ActivateMastery()
    {
        currentState = State.CritBuffActive;
        currentCharges = 0;
        critHitsRemaining = GuaranteedHits;
        ApplyCritBuff();
        InvokeChargesChanged(0);
        InvokeAbilityActivated();
    }

    public void ConsumeGuaranteedCrit()
    {
        if (currentState != State.CritBuffActive) return;
        critHitsRemaining--;
        // With value1 at 3, the third critical hit brings the count to 0, removes the bonus and
        // starts gathering from zero.
        if (critHitsRemaining <= 0)
        {
            RemoveCritBuff();
            currentState = State.GatheringCharges;
            currentCharges = 0;
        }
        InvokeChargesChanged(GetCurrentCharges());
    }

    public void ApplyCritBuff()
    {
        var stats = ownerStats?.GetStats();
        if (stats is null) return;
        // Taking back an earlier bonus first keeps two from stacking, since a removal subtracts
        // the amount only once.
        RemoveCritBuff();
        stats.AddAbilityBonusStats(CritBonus(CRIT_BUFF_AMOUNT));
        hasActiveCritBuff = true;
    }

    public void RemoveCritBuff()
    {
        // The flag makes a repeated removal harmless; without it a second call would push the
        // critical chance below its true value.
        if (!hasActiveCritBuff) return;
        ownerStats?.GetStats().AddAbilityBonusStats(CritBonus(-CRIT_BUFF_AMOUNT));
        hasActiveCritBuff = false;
    }

    // Written afresh for each change and added by value: the buff's start and end make nothing.
    private readonly StatsContainer critBonus = new();

    /// <summary>
    /// Returns the same container on each call, so a result is good only until the next call
    /// overwrites it.
    /// </summary>
    private StatsContainer CritBonus(float amount)
    {
        critBonus.Clear();
        critBonus.SetStat(StatType.CritChance, amount);
        return critBonus;
    }

    /// <summary>
    /// The cast drops the fraction: a value1 of 2.9 gives 2 hits.
    /// </summary>
    private int GuaranteedHits => (int)CurrentTierData.value1;

    public override int GetCurrentCharges() => currentState == State.CritBuffActive ? critHitsRemaining : currentCharges;

    /// <summary>
    /// While buffed the current count means hits left, not charges, and -1 is returned in place of
    /// a charge maximum.
    /// </summary>
    public override int GetMaxCharges() => currentState == State.CritBuffActive ? -1 : CurrentTierData.intValue1;

    public override float GetProgress() =>
        currentState == State.CritBuffActive ? ChargeFraction.Of(critHitsRemaining, GuaranteedHits) : ChargeFraction.Of(currentCharges, CurrentTierData.intValue1);

    public override void OnUpgraded() => BackToGathering();

    public override void Reset()
    {
        base.Reset();
        BackToGathering();
    }

    /// <summary>
    /// The bonus is removed before the state is cleared, so an upgrade or reset in mid-buff leaves
    /// nothing behind in the owner's stats.
    /// </summary>
    private void BackToGathering()
    {
        RemoveCritBuff();
        currentState = State.GatheringCharges;
        currentCharges = 0;
        critHitsRemaining = 0;
    }
}
