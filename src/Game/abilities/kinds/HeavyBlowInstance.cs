/*
 * Counts attacks up to intValue1, then rewrites the next attack's result in place while it is
 * still being computed. CanActivate lets every dispatch through, so Execute alone decides between
 * charging and striking, from isCharged and the frame of the previous call. With intValue1 at 3,
 * attacks in three separate frames charge it and a fourth in a later frame is multiplied and
 * empties the count.
 */
using Brakmoor.Battle;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>Run inside the attack computation: one charge per attack (one per frame at most), then one multiplied attack.</summary>
public sealed class HeavyBlowInstance : AbilityInstance
{
    public int currentCharges;
    public bool isCharged;
    public int lastExecuteFrame = -1;

    public override bool CanActivate(AbilityContext context) => true;

    public override void Execute(AbilityContext context)
    {
        int frame = Time.FrameCount;
        // The previous frame must be read before it is overwritten, as both same-frame checks
        // below compare against it.
        int previous = lastExecuteFrame;
        lastExecuteFrame = frame;
        var tier = CurrentTierData;
        if (!isCharged)
        {
            if (frame == previous) return;
            currentCharges++;
            InvokeChargesChanged(currentCharges);
            // The attack that completes the charge is not multiplied.
            if (currentCharges >= tier.intValue1) isCharged = true;
            return;
        }

        var attack = context.attackResult;
        if (attack is not null)
        {
            attack.damage *= tier.value1;
            attack.isAbilityDamage = true;
            var targetHealth = attack.target != null ? attack.target.GetComponent<Battle.Health>() : null;
            if (targetHealth != null) targetHealth.TriggerHeavyBlowEvent((int)attack.damage);
            ShowEffect();
        }
        // Charges are spent, and the activation announced, only by the first call of a frame.
        if (frame == previous) return;
        InvokeAbilityActivated();
        currentCharges = 0;
        isCharged = false;
        InvokeChargesChanged(0);
    }

    public override float GetProgress() => ChargeFraction.Of(currentCharges, CurrentTierData.intValue1);

    public override int GetCurrentCharges() => currentCharges;

    public override int GetMaxCharges() => CurrentTierData.intValue1;

    public override void OnUpgraded()
    {
        currentCharges = 0;
        isCharged = false;
    }

    public override void Reset()
    {
        base.Reset();
        OnUpgraded();
    }
}
