using System.Collections;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>
/// The throwing kinds (molotov, knife): after a first wait, a series of throws, each landing its
/// damage when its projectile arrives at the target, one gap apart; a dead target ends the series.
/// </summary>
public abstract class ThrowingAbilityInstance : ChanceAbilityInstance
{
    /// <summary>Seconds from a throw's start until its projectile reaches the target.</summary>
    public const float VISUAL_ANIMATION_DELAY = 0.3f;

    public const float DEFAULT_INITIAL_DELAY = 0.3f;

    private static readonly WaitForSeconds FlightWait = new(VISUAL_ANIMATION_DELAY);

    /// <summary>The gap between throws when the tier's value3 is not above 0.</summary>
    protected abstract float DefaultGap { get; }

    public override bool CanActivate(AbilityContext context) => RollChance();

    public override void Execute(AbilityContext context)
    {
        InvokeAbilityActivated();
        var tier = CurrentTierData;
        context.executionCoroutine = Throws(context, tier.intValue1, tier.value2 * context.damage, Gap(tier), FirstWait(tier));
    }

    private IEnumerator Throws(AbilityContext context, int throws, float damage, float gap, float firstWait)
    {
        yield return new WaitForSeconds(firstWait);
        var gapWait = new WaitForSeconds(gap);
        for (int i = 0; i < throws; i++)
        {
            if (LivingHealthOf(context.target) is null) yield break;
            yield return Flight();
            var health = LivingHealthOf(context.target);
            if (health is null) yield break;
            health.TakeDamage(damage, 1f, false, true);
            if (i < throws - 1) yield return gapWait;
        }
    }

    /// <summary>One throw in the air: the thrown effect flies to the target, and the hit lands on its arrival.</summary>
    private IEnumerator Flight()
    {
        ShowEffect();
        yield return FlightWait;
    }

    private float Gap(AbilityTier tier) => tier.value3 > 0f ? tier.value3 : DefaultGap;

    private static float FirstWait(AbilityTier tier) => tier.value4 > 0f ? tier.value4 : DEFAULT_INITIAL_DELAY;

    public override float GetExecutionDuration(AbilityContext context)
    {
        var tier = CurrentTierData;
        return Gap(tier) * (tier.intValue1 - 1) + (tier.value4 > 0f ? tier.value4 + VISUAL_ANIMATION_DELAY : 0.6f);
    }
}
