using Brakmoor.Battle;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>On a critical hit, a burst fixed at the firing that lands one delay later, beside the fight's own pace.</summary>
public sealed class FireballInstance : ChanceAbilityInstance
{
    public const float DEFAULT_DAMAGE_DELAY = 0.2f;

    // The bursts in the air run in kept bodies, one per burst still flying: a firing makes nothing once warm.
    private readonly List<Burst> bursts = new(1);

    public override bool CanActivate(AbilityContext context) => context.isCritical && RollChance();

    public override void Execute(AbilityContext context)
    {
        InvokeAbilityActivated();
        var tier = CurrentTierData;
        float amount = tier.value2 * context.damage * tier.intValue1;
        ShowEffect();
        var burst = KeptRoutine.FreeIn(bursts, BodyOwner);
        if (burst is null) bursts.Add(burst = new Burst(BodyOwner));
        // The target is taken now: the dispatch's context is another's once it is over.
        StartEffect(burst.Of(context.target, amount, Delay(tier)));
    }

    private sealed class Burst(Component owner) : KeptRoutine(owner)
    {
        private GameObject? target;
        private float amount, delay;
        private bool waited;

        public Burst Of(GameObject? at, float damage, float after)
        {
            Begin();
            (target, amount, delay, waited) = (at, damage, after, false);
            return this;
        }

        protected override bool Step()
        {
            if (!waited)
            {
                waited = true;
                return Yield(Wait.Seconds(delay));
            }
            var at = target;
            target = null;
            var health = at != null ? at.GetComponent<Health>() : null;
            if (health != null) health.TakeDamage(amount, 1f, false, true);
            return false;
        }
    }

    private static float Delay(AbilityTier tier) => tier.value3 > 0f ? tier.value3 : DEFAULT_DAMAGE_DELAY;

    public override float GetExecutionDuration(AbilityContext context) => Delay(CurrentTierData);
}
