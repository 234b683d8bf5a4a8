using Brakmoor.Battle;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>
/// The throwing kinds (molotov, knife): after a first wait, a series of throws one gap apart, each
/// landing its damage when its projectile reaches the target; a dead target ends the series.
/// </summary>
public abstract class ThrowingAbilityInstance : ChanceAbilityInstance
{
    /// <summary>Seconds from a throw's start to its hit when no thrown projectile can be followed.</summary>
    public const float VISUAL_ANIMATION_DELAY = 0.3f;

    public const float DEFAULT_INITIAL_DELAY = 0.3f;

    /// <summary>How long a throw waits for its release, then for its projectile's arrival, before it lands anyway.</summary>
    public const float THROW_LIMIT = 1.5f;

    private static readonly WaitForSeconds FlightWait = new(VISUAL_ANIMATION_DELAY);

    /// <summary>The owner's first active character animator, found at the first throw that finds one.</summary>
    public CharAnimator? cachedPlayerAnimator;

    private ProjectileSpawner? spawner;
    private Projectile? launched;

    // Listens to the spawner for one throw's release only.
    private readonly Subscriptions launchWatch = new();

    /// <summary>The gap between throws when the tier's value3 is not above 0.</summary>
    protected abstract float DefaultGap { get; }

    protected abstract ProjectileType ThrownProjectile { get; }

    public override bool CanActivate(AbilityContext context) => RollChance();

    public override void Execute(AbilityContext context)
    {
        InvokeAbilityActivated();
        var tier = CurrentTierData;
        AbilityProjectileTracker.SetActiveProjectile(ThrownProjectile);
        if (cachedPlayerAnimator == null && owner != null) cachedPlayerAnimator = FirstActiveAnimator();
        if (throwing is null || !throwing.IsFreeFor(BodyOwner)) throwing = new Throws(this);
        context.executionCoroutine = throwing.Of(context.target, tier.intValue1, tier.value2 * context.damage, Gap(tier), FirstWait(tier));
    }

    // Looked through in a kept list: while the owner has no active animator, each throw looks again without making one.
    private readonly List<CharAnimator> animators = new();

    private CharAnimator? FirstActiveAnimator()
    {
        owner!.GetComponentsInChildren(false, animators);
        CharAnimator? found = null;
        foreach (var animator in animators)
            if (animator.IsActiveAndEnabled) { found = animator; break; }
        animators.Clear();
        return found;
    }

    // The series and each throw's flight run in kept bodies: a firing makes nothing for them once warm.
    private Throws? throwing;

    private sealed class Throws(ThrowingAbilityInstance ability) : KeptRoutine(ability.BodyOwner)
    {
        // Yielded only inside this series: over whenever the series can be taken again.
        private readonly Flight flight = new(ability);
        private GameObject? target;
        private int count, thrown;
        private float damage, gap, firstWait;
        private object? gapWait;
        private int phase;

        private const int First = 0, Top = 1, Landed = 2;

        public Throws Of(GameObject? at, int throws, float each, float apart, float first)
        {
            Begin();
            (target, count, damage, gap, firstWait, phase) = (at, throws, each, apart, first, First);
            return this;
        }

        protected override bool Step()
        {
            while (true)
            {
                switch (phase)
                {
                    case First:
                        (phase, thrown) = (Top, 0);
                        gapWait = null;
                        return Yield(Wait.Seconds(firstWait));
                    case Top:
                        gapWait ??= Wait.Seconds(gap);
                        if (thrown >= count || LivingHealthOf(target) is null) return End();
                        phase = Landed;
                        return Yield(flight.Taken());
                    default:
                    {
                        var health = LivingHealthOf(target);
                        if (health is null) return End();
                        health.TakeDamage(damage, 1f, false, true);
                        phase = Top;
                        if (thrown++ < count - 1) return Yield(gapWait);
                        continue;
                    }
                }
            }
        }

        private bool End()
        {
            (target, gapWait) = (null, null);
            return false;
        }
    }

    /// <summary>
    /// One throw in the air. With the hero's projectile spawner the hit waits for the thrown projectile
    /// (released by the throw animation) to arrive; without one it lands a fixed moment after the throw.
    /// </summary>
    private sealed class Flight(ThrowingAbilityInstance ability) : KeptRoutine(ability.BodyOwner)
    {
        private float waited;
        private int phase;

        private const int Throw = 0, Releasing = 1, Flying = 2, Over = 3;

        public Flight Taken()
        {
            Begin();
            phase = Throw;
            return this;
        }

        protected override bool Step()
        {
            var a = ability;
            switch (phase)
            {
                case Throw:
                    if (a.cachedPlayerAnimator != null) a.cachedPlayerAnimator.PlayThrowManually();
                    a.ShowEffect();
                    if (a.spawner == null && a.owner != null) a.spawner = a.owner.GetComponentInChildren<ProjectileSpawner>(true);
                    if (a.spawner == null)
                    {
                        phase = Over;
                        return Yield(FlightWait);
                    }
                    a.launched = null;
                    a.spawner.OnProjectileLaunched += a.onLaunched;
                    a.launchWatch.Add(a.spawner, a.onLaunched, StopLaunchWatch);
                    (waited, phase) = (0f, Releasing);
                    return Released();
                case Releasing:
                    waited += Time.DeltaTime;
                    return Released();
                case Flying:
                    waited += Time.DeltaTime;
                    return Landed();
                default:
                    return false;
            }
        }

        private bool Released()
        {
            var a = ability;
            if (a.launched is null && waited < THROW_LIMIT) return Yield(null);
            a.launchWatch.Release();
            (waited, phase) = (0f, Flying);
            return Landed();
        }

        private bool Landed()
        {
            var a = ability;
            if (a.launched != null && a.launched.isFlying && waited < THROW_LIMIT) return Yield(null);
            a.launched = null;
            phase = Over;
            return false;
        }
    }

    private static readonly Action<ProjectileSpawner, Action<Projectile>> StopLaunchWatch =
        Subscriptions.Kept<ProjectileSpawner, Action<Projectile>>(static (s, h) => s.OnProjectileLaunched -= h);

    private readonly Action<Projectile> onLaunched;

    protected ThrowingAbilityInstance() => onLaunched = OnLaunched;

    private void OnLaunched(Projectile projectile) => launched ??= projectile;

    protected override void OnReleased() => launchWatch.Release();

    private float Gap(AbilityTier tier) => tier.value3 > 0f ? tier.value3 : DefaultGap;

    private static float FirstWait(AbilityTier tier) => tier.value4 > 0f ? tier.value4 : DEFAULT_INITIAL_DELAY;

    public override float GetExecutionDuration(AbilityContext context)
    {
        var tier = CurrentTierData;
        return Gap(tier) * (tier.intValue1 - 1) + (tier.value4 > 0f ? tier.value4 + VISUAL_ANIMATION_DELAY : 0.6f);
    }
}
