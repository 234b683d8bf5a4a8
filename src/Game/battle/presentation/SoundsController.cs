using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>
/// One character's own voice: a random one-shot of a per-character set when it attacks, is hit
/// (plainly, critically, by an ability) or dies, and on request when it smiles, trades or sets off a
/// trigger. One-shots overlap; the hit sounds are followed by a haptic pulse.
/// </summary>
public sealed class SoundsController : Component
{
    public AudioSource? audioSource;
    public float activateTriggerClipsVolume = 1f;
    public AudioClip[] activateTriggerClips = [];
    public float tradeClipsVolume = 1f;
    public AudioClip[] tradeClips = [];
    public float smileClipsVolume = 1f;
    public AudioClip[] smileClips = [];
    public Health? health;
    public Combat? combat;
    public float attackClipsVolume = 1f;
    public AudioClip[] attackClips = [];
    public float rangedAttackClipsVolume = 1f;
    public AudioClip[] rangedAttackClips = [];
    public float rangedAttackSoundDelay = 0.3f;
    public float getHitClipsVolume = 1f;
    public AudioClip[] getHitClips = [];
    public float criticalHitClipsVolume = 1f;
    public AudioClip[] criticalHitClips = [];
    public float abilityHitClipsVolume = 1f;
    public AudioClip[] abilityHitClips = [];
    public float deathClipsVolume = 1f;
    public AudioClip[] deathClips = [];
    public CharAnimator? cachedCharAnimator;

    private static int seeds;
    // Its own generator: which grunt is heard must not move the fight's shared draws.
    private readonly XorShiftRandomSource pick = new(++seeds);

    /// <summary>Numbers the controllers' generators from the first again, so a fresh start picks as the last one did.</summary>
    public static void ResetSeeds() => seeds = 0;
    private WaitForSeconds? cachedRangedDelay;
    private Action? playRangedAttackSound;
    private bool started;
    private Combat? subscribedCombat;
    private Health? subscribedHealth;
    private CharAnimator? subscribedAnimator;

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (cachedRangedDelay is null || cachedRangedDelay.Duration != rangedAttackSoundDelay) cachedRangedDelay = new WaitForSeconds(rangedAttackSoundDelay);
        started = true;
        Subscribe();
    }

    // Listening starts when the scene starts, so that the character's own parts are all there.
    protected override void OnEnable()
    {
        if (started) Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    // The undos of what Subscribe subscribed to, released by Unsubscribe; room for all six.
    private readonly Subscriptions listeners = new(6);
    // Made once (a copy makes its own), so that subscribing again after each enable allocates nothing.
    private Action<float>? onAttackAnimation, onGetHit, onCriticalHit, onAbilityHit;
    private Action? onDeath;

    // Made with the controller: an opponent's rig first starts in play, at its first showing, and then
    // subscribes without making them (a copy makes its own at its start; the wait is shared, as it only holds a time).
    public SoundsController()
    {
        onAttackAnimation = OnAttackAnimation;
        onGetHit = OnGetHit;
        onCriticalHit = OnCriticalHit;
        onAbilityHit = OnAbilityHit;
        onDeath = OnDeath;
        cachedRangedDelay = new WaitForSeconds(rangedAttackSoundDelay);
    }

    private void Subscribe()
    {
        Unsubscribe();
        if (combat == null || health == null)
        {
            var animator = GetComponent<CharAnimator>();
            if (animator != null)
            {
                cachedCharAnimator = animator;
                var target = animator.TargetCharacter;
                if (target != null)
                {
                    if (combat == null) combat = target.GetComponent<Combat>();
                    if (health == null) health = target.GetComponent<Health>();
                }
            }
        }
        // The scripted attacks (a kill in an encounter, the headshot) are heard after every enable, not only the first.
        if (cachedCharAnimator != null)
        {
            subscribedAnimator = cachedCharAnimator;
            subscribedAnimator.OnKillAndLoot += onAttackAnimation ??= OnAttackAnimation;
            listeners.Add(subscribedAnimator, onAttackAnimation, static (s, h) => s.OnKillAndLoot -= h);
        }
        if (combat != null)
        {
            subscribedCombat = combat;
            subscribedCombat.OnAttackAnimation += onAttackAnimation ??= OnAttackAnimation;
            listeners.Add(subscribedCombat, onAttackAnimation, static (s, h) => s.OnAttackAnimation -= h);
        }
        if (health != null)
        {
            subscribedHealth = health;
            subscribedHealth.OnGetHit += onGetHit ??= OnGetHit;
            listeners.Add(subscribedHealth, onGetHit, static (s, h) => s.OnGetHit -= h);
            subscribedHealth.OnCritWithDamage += onCriticalHit ??= OnCriticalHit;
            listeners.Add(subscribedHealth, onCriticalHit, static (s, h) => s.OnCritWithDamage -= h);
            subscribedHealth.OnAbilityHit += onAbilityHit ??= OnAbilityHit;
            listeners.Add(subscribedHealth, onAbilityHit, static (s, h) => s.OnAbilityHit -= h);
            subscribedHealth.OnDeath += onDeath ??= OnDeath;
            listeners.Add(subscribedHealth, onDeath, static (s, h) => s.OnDeath -= h);
        }
    }

    private void Unsubscribe()
    {
        subscribedAnimator = null;
        subscribedCombat = null;
        subscribedHealth = null;
        listeners.Release();
    }

    public void OnAttackAnimation(float damage)
    {
        if (audioSource == null) return;
        if (cachedCharAnimator != null && cachedCharAnimator.IsPlayer && rangedAttackClips.Length > 0
            && PlayerFunctions.GetCurrentWeaponType() == WeaponType.Ranged)
        {
            if (rangedAttackSoundDelay > 0f)
                StartRoutine(cachedRangedDelay ??= new WaitForSeconds(rangedAttackSoundDelay), playRangedAttackSound ??= PlayRangedAttackSound);
            else PlayRangedAttackSound();
            return;
        }
        Play(attackClips, attackClipsVolume);
    }

    public void PlayRangedAttackSound() => Play(rangedAttackClips, rangedAttackClipsVolume);

    public void OnGetHit(float damage) => PlayAndPulse(getHitClips, getHitClipsVolume);

    public void OnCriticalHit(float damage) => PlayAndPulse(criticalHitClips, criticalHitClipsVolume);

    public void OnAbilityHit(float damage) => PlayAndPulse(abilityHitClips, abilityHitClipsVolume);

    public void OnDeath() => Play(deathClips, deathClipsVolume);

    public void OnEnemyHit_MoralChoice() => OnGetHit(0f);

    public void OnEnemyDeath_MoralChoice() => OnDeath();

    public void PlaySmileSound() => Play(smileClips, smileClipsVolume);

    public void PlayTradeSound() => Play(tradeClips, tradeClipsVolume);

    public void PlayActivateTriggerSound() => Play(activateTriggerClips, activateTriggerClipsVolume);

    private void PlayAndPulse(AudioClip[] set, float volume)
    {
        if (!Play(set, volume)) return;
        var settings = SettingsPanel.instance;
        if (settings) settings!.Vibrate();
    }

    /// <summary>One random clip of the set, over whatever plays; false when nothing could play.</summary>
    private bool Play(AudioClip[] set, float volume)
    {
        if (audioSource == null || set.Length == 0) return false;
        var clip = set[pick.NextInt(0, set.Length)];
        audioSource.PlayOneShot(clip, volume);
        return true;
    }
}
