using Brakmoor.Battle;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>A series of bolts, each one gap after the last, beside the fight's own pace; a dead target ends it.</summary>
public sealed class LightningInstance : ChanceAbilityInstance
{
    public const float DEFAULT_DELAY_BETWEEN_BOLTS = 0.3f;

    // The series still striking run in kept bodies, one each: a firing makes nothing once warm.
    private readonly List<Bolts> series = new(1);

    public override bool CanActivate(AbilityContext context) => RollChance();

    public override void Execute(AbilityContext context)
    {
        InvokeAbilityActivated();
        var tier = CurrentTierData;
        ShowEffect();
        var bolts = KeptRoutine.FreeIn(series, BodyOwner);
        if (bolts is null) series.Add(bolts = new Bolts(BodyOwner));
        // The target is taken now: the dispatch's context is another's once it is over.
        StartEffect(bolts.Of(context.target, tier.intValue1, tier.value2 * context.damage, Gap(tier)));
    }

    private sealed class Bolts(Component owner) : KeptRoutine(owner)
    {
        private GameObject? target;
        private int count, struck;
        private float damage, gap;
        private object? wait;
        private bool begun;

        public Bolts Of(GameObject? at, int bolts, float each, float apart)
        {
            Begin();
            (target, count, damage, gap, struck, begun, wait) = (at, bolts, each, apart, 0, false, null);
            return this;
        }

        protected override bool Step()
        {
            if (!begun)
            {
                begun = true;
                wait = Wait.Seconds(gap);
                return count > 0 ? Yield(wait) : End();
            }
            var health = LivingHealthOf(target);
            if (health is null) return End();
            health.TakeDamage(damage, 1f, false, true);
            return ++struck < count ? Yield(wait) : End();
        }

        private bool End()
        {
            (target, wait) = (null, null);
            return false;
        }
    }

    private static float Gap(AbilityTier tier) => tier.value3 > 0f ? tier.value3 : DEFAULT_DELAY_BETWEEN_BOLTS;

    public override float GetExecutionDuration(AbilityContext context)
    {
        var tier = CurrentTierData;
        return Gap(tier) * tier.intValue1;
    }
}
