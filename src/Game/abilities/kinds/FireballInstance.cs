using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>On a critical hit, a burst fixed at the firing that lands one delay later, beside the fight's own pace.</summary>
public sealed class FireballInstance : ChanceAbilityInstance
{
    public const float DEFAULT_DAMAGE_DELAY = 0.2f;

    public override bool CanActivate(AbilityContext context) => context.isCritical && RollChance();

    public override void Execute(AbilityContext context)
    {
        InvokeAbilityActivated();
        var tier = CurrentTierData;
        float amount = tier.value2 * context.damage * tier.intValue1;
        ShowEffect();
        StartEffect(Burst(context, amount, Delay(tier)));
    }

    private static IEnumerator Burst(AbilityContext context, float amount, float delay)
    {
        yield return Wait.Seconds(delay);
        var health = context.target != null ? context.target.GetComponent<Health>() : null;
        if (health != null) health.TakeDamage(amount, 1f, false, true);
    }

    private static float Delay(AbilityTier tier) => tier.value3 > 0f ? tier.value3 : DEFAULT_DAMAGE_DELAY;

    public override float GetExecutionDuration(AbilityContext context) => Delay(CurrentTierData);
}
