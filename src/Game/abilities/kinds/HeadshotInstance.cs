/*
 * Splits an execution into a gate, CanActivate, and a two-step routine, Execution, with a fixed
 * pause between the attack animation and the killing damage. Execute does not start the routine
 * itself but hands it over through the context's executionCoroutine. The first Step plays the
 * animation and yields; the second deals the damage and finishes.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>Against a wounded target: the hero's attack, a pause, then the target's whole remaining health as ability damage.</summary>
public sealed class HeadshotInstance : ChanceAbilityInstance
{
    public const float HEADSHOT_EFFECT_DURATION = 0.5f;

    private static readonly WaitForSeconds EffectWait = new(HEADSHOT_EFFECT_DURATION);

    // The execution runs in a kept body: a firing makes nothing for it once warm.
    private Execution? execution;

    public override bool CanActivate(AbilityContext context)
    {
        var health = LivingHealthOf(context.target);
        if (health is null) return false;
        // The roll comes first, so it is made even against a target too healthy to execute. value2
        // is a fraction: at 0.2, a target at 20% health qualifies and one at 21% does not.
        return RollChance() && health.GetHealthPercent() <= CurrentTierData.value2;
    }

    public override void Execute(AbilityContext context)
    {
        InvokeAbilityActivated();
        Log.Info($"[Headshot] 💀 HEADSHOT! Executing enemy below {CurrentTierData.value2 * 100f}% health");
        if (execution is null || !execution.IsFreeFor(BodyOwner)) execution = new Execution(this);
        context.executionCoroutine = execution.Of(context.target);
    }

    private sealed class Execution(HeadshotInstance headshot) : KeptRoutine(headshot.BodyOwner)
    {
        private GameObject? target;
        private bool paused;

        public Execution Of(GameObject? at)
        {
            Begin();
            (target, paused) = (at, false);
            return this;
        }

        protected override bool Step()
        {
            if (!paused)
            {
                paused = true;
                headshot.ShowEffect();
                PlayerFunctions.PlayAttackAnimation();
                return Yield(EffectWait);
            }
            // The target can die during the pause, so its health is looked up again here, and a
            // null ends the routine without event or damage.
            var health = LivingHealthOf(target);
            target = null;
            if (health is null) return false;
            health.TriggerHeadshotEvent();
            health.TakeDamage(health.GetCurrentHealth(), 1f, false, true);
            return false;
        }
    }

    public override float GetExecutionDuration(AbilityContext context) => HEADSHOT_EFFECT_DURATION;
}
