using Brakmoor.Battle;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Abilities;

/// <summary>Counts plain hits with damage; at the count, the following hits of any kind land as 0.</summary>
public sealed class AdrenalineInstance : AbilityInstance
{
    public int currentCharges;
    public int blocksRemaining;
    public bool isActive;

    public override void Initialize(GameObject owner)
    {
        base.Initialize(owner);
        var health = ownerHealth;
        if (health == null) return;
        health.OnGetHit += OnOwnerTakeDamage;
        OnRelease(() => health.OnGetHit -= OnOwnerTakeDamage);
        health.OnModifyIncomingDamage += ModifyIncomingDamage;
        OnRelease(() => health.OnModifyIncomingDamage -= ModifyIncomingDamage);
    }

    public void OnOwnerTakeDamage(float damage)
    {
        if (damage <= 0f || isActive) return;
        currentCharges++;
        InvokeChargesChanged(currentCharges);
        if (CanActivate(Unused)) Execute(Unused);
    }

    // The kind reads nothing of the context: one blank one serves every hit taken, which then makes nothing.
    private static readonly AbilityContext Unused = new();

    public override bool CanActivate(AbilityContext context) => currentCharges >= CurrentTierData.intValue1 && !isActive;

    public override void Execute(AbilityContext context)
    {
        isActive = true;
        currentCharges = 0;
        blocksRemaining = CurrentTierData.intValue2;
        InvokeChargesChanged(blocksRemaining);
    }

    /// <summary>In the owner's incoming chain, after dodge and armour: a block takes the whole hit.</summary>
    public float ModifyIncomingDamage(float damage)
    {
        if (!isActive || blocksRemaining <= 0) return damage;
        blocksRemaining--;
        InvokeChargesChanged(blocksRemaining);
        InvokeAbilityActivated();
        if (ownerHealth != null) ownerHealth.TriggerAdrenalineBlockEvent(damage);
        if (blocksRemaining == 0) isActive = false;
        return 0f;
    }

    public override void OnUpgraded()
    {
        isActive = false;
        blocksRemaining = 0;
        currentCharges = 0;
    }

    public override float GetProgress() =>
        isActive ? ChargeFraction.Of(blocksRemaining, CurrentTierData.intValue2) : ChargeFraction.Of(currentCharges, CurrentTierData.intValue1);

    public override int GetCurrentCharges() => isActive ? blocksRemaining : currentCharges;

    public override int GetMaxCharges() => isActive ? CurrentTierData.intValue2 : CurrentTierData.intValue1;

    public override void Reset()
    {
        base.Reset();
        currentCharges = 0;
        blocksRemaining = 0;
        isActive = false;
    }
}
