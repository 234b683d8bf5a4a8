/*
 * Runs on the owner's own events more than on dispatches: Initialize hooks hits taken and attacks
 * made, and registers the matching unhooks for release. A hit adds a charge and, at the full
 * count, fires Execute directly from the handler. While the buff lasts, OnOwnerAttack adds the
 * extra strikes and Update runs the clock down to EndBuff.
 */
using Brakmoor.Battle;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>Counts every plain hit taken; at the count, a timed buff adds extra strikes to each attack.</summary>
public sealed class RageInstance : AbilityInstance
{
    public int currentCharges;
    public float buffTimeRemaining;
    public bool isBuffActive;
    public int additionalStrikes;

    public override void Initialize(GameObject owner)
    {
        base.Initialize(owner);
        // Held in a local so that the release handler unhooks from the same object that was
        // hooked.
        var health = ownerHealth;
        if (health != null)
        {
            health.OnGetHit += OnOwnerTakeDamage;
            OnRelease(() => health.OnGetHit -= OnOwnerTakeDamage);
        }
        var combat = ownerCombat;
        if (combat != null)
        {
            combat.OnAttackWithResult += OnOwnerAttack;
            OnRelease(() => combat.OnAttackWithResult -= OnOwnerAttack);
        }
    }

    public void OnOwnerTakeDamage(float damage)
    {
        // Hits taken during the buff earn no charge towards the next one.
        if (isBuffActive) return;
        currentCharges++;
        InvokeChargesChanged(currentCharges);
        if (CanActivate(Unused)) Execute(Unused);
    }

    // The kind reads nothing of the context: one blank one serves every hit taken, which then makes nothing.
    private static readonly AbilityContext Unused = new();

    public override bool CanActivate(AbilityContext context) => currentCharges >= CurrentTierData.intValue1 && !isBuffActive;

    public override void Execute(AbilityContext context)
    {
        var tier = CurrentTierData;
        buffTimeRemaining = tier.value1;
        isBuffActive = true;
        // intValue2 is the total per attack, the owner's own strike included: 3 gives 2 extra.
        additionalStrikes = tier.intValue2 - 1;
        currentCharges = 0;
        InvokeChargesChanged(0);
        InvokeAbilityActivated();
    }

    public override void Update()
    {
        if (!isBuffActive) return;
        buffTimeRemaining -= Time.DeltaTime;
        // Reported before the end check, so the last value sent for a buff that runs out is zero
        // or slightly below.
        InvokeCooldownChanged(buffTimeRemaining);
        if (buffTimeRemaining <= 0f) EndBuff();
    }

    /// <summary>The extra strikes are computed beside the attack that brought them and land right after it.</summary>
    public void OnOwnerAttack(AttackResult result)
    {
        // An attack whose result has triggersAbilities off brings no extra strikes, which keeps
        // such attacks from multiplying further.
        if (!isBuffActive || additionalStrikes <= 0 || result is null || !result.triggersAbilities) return;
        var target = GetCurrentTarget();
        // The current enemy may be gone or already dead, in which case the extra strikes are
        // skipped.
        if (LivingHealthOf(target) is null || ownerCombat == null) return;
        for (int i = 0; i < additionalStrikes; i++) ownerCombat.PerformAttack(target, 1f, false);
    }

    public GameObject? GetCurrentTarget()
    {
        var battle = BattleController.instance;
        return battle != null ? battle.GetCurrentEnemy() : null;
    }

    private void EndBuff()
    {
        // The leftover time is not cleared here; GetProgress ignores it once the buff is off, and
        // Execute sets it anew.
        isBuffActive = false;
        additionalStrikes = 0;
    }

    public override void OnUpgraded()
    {
        // An upgrade cuts a running buff short and discards the charges gathered so far.
        EndBuff();
        currentCharges = 0;
    }

    public override float GetProgress() =>
        isBuffActive ? ChargeFraction.Of(buffTimeRemaining, CurrentTierData.value1) : ChargeFraction.Of(currentCharges, CurrentTierData.intValue1);

    public override int GetCurrentCharges() => currentCharges;

    public override int GetMaxCharges() => CurrentTierData.intValue1;

    public override void Reset()
    {
        base.Reset();
        EndBuff();
        currentCharges = 0;
        buffTimeRemaining = 0f;
    }
}
