using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>Against a wounded target: the hero's attack, a pause, then the target's whole remaining health as ability damage.</summary>
public sealed class HeadshotInstance : ChanceAbilityInstance
{
    public const float HEADSHOT_EFFECT_DURATION = 0.5f;

    private static readonly WaitForSeconds EffectWait = new(HEADSHOT_EFFECT_DURATION);

    public override bool CanActivate(AbilityContext context)
    {
        var health = LivingHealthOf(context.target);
        if (health is null) return false;
        return RollChance() && health.GetHealthPercent() <= CurrentTierData.value2;
    }

    public override void Execute(AbilityContext context)
    {
        InvokeAbilityActivated();
        Log.Info($"[Headshot] 💀 HEADSHOT! Executing enemy below {CurrentTierData.value2 * 100f}% health");
        context.executionCoroutine = Execution(context);
    }

    private IEnumerator Execution(AbilityContext context)
    {
        ShowEffect();
        PlayerFunctions.PlayAttackAnimation();
        yield return EffectWait;
        var health = LivingHealthOf(context.target);
        if (health is null) yield break;
        health.TriggerHeadshotEvent();
        health.TakeDamage(health.GetCurrentHealth(), 1f, false, true);
    }

    public override float GetExecutionDuration(AbilityContext context) => HEADSHOT_EFFECT_DURATION;
}
