using System.Collections;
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
        context.executionCoroutine = Throws(context, tier.intValue1, tier.value2 * context.damage, Gap(tier), FirstWait(tier));
    }

    private CharAnimator? FirstActiveAnimator()
    {
        foreach (var animator in owner!.GetComponentsInChildren<CharAnimator>())
            if (animator.IsActiveAndEnabled) return animator;
        return null;
    }

    private IEnumerator Throws(AbilityContext context, int throws, float damage, float gap, float firstWait)
    {
        yield return Wait.Seconds(firstWait);
        var gapWait = Wait.Seconds(gap);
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

    /// <summary>
    /// One throw in the air. With the hero's projectile spawner the hit waits for the thrown projectile
    /// (released by the throw animation) to arrive; without one it lands a fixed moment after the throw.
    /// </summary>
    private IEnumerator Flight()
    {
        if (cachedPlayerAnimator != null) cachedPlayerAnimator.PlayThrowManually();
        ShowEffect();
        if (spawner == null && owner != null) spawner = owner.GetComponentInChildren<ProjectileSpawner>(true);
        if (spawner == null)
        {
            yield return FlightWait;
            yield break;
        }
        launched = null;
        spawner.OnProjectileLaunched += OnLaunched;
        launchWatch.Add(spawner, s => s.OnProjectileLaunched -= OnLaunched);
        float waited = 0f;
        while (launched is null && waited < THROW_LIMIT)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        launchWatch.Release();
        waited = 0f;
        while (launched != null && launched.isFlying && waited < THROW_LIMIT)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        launched = null;
    }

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
