using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>A series of bolts, each one gap after the last, beside the fight's own pace; a dead target ends it.</summary>
public sealed class LightningInstance : ChanceAbilityInstance
{
    public const float DEFAULT_DELAY_BETWEEN_BOLTS = 0.3f;

    public override bool CanActivate(AbilityContext context) => RollChance();

    public override void Execute(AbilityContext context)
    {
        InvokeAbilityActivated();
        var tier = CurrentTierData;
        ShowEffect();
        StartEffect(Bolts(context, tier.intValue1, tier.value2 * context.damage, Gap(tier)));
    }

    private static IEnumerator Bolts(AbilityContext context, int bolts, float damage, float gap)
    {
        var wait = Wait.Seconds(gap);
        for (int i = 0; i < bolts; i++)
        {
            yield return wait;
            var health = LivingHealthOf(context.target);
            if (health is null) yield break;
            health.TakeDamage(damage, 1f, false, true);
        }
    }

    private static float Gap(AbilityTier tier) => tier.value3 > 0f ? tier.value3 : DEFAULT_DELAY_BETWEEN_BOLTS;

    public override float GetExecutionDuration(AbilityContext context)
    {
        var tier = CurrentTierData;
        return Gap(tier) * tier.intValue1;
    }
}
