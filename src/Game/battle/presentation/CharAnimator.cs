using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// Drives one character rig's animator: the fight events of the character it belongs to become
/// triggers and booleans, the poses and gestures are offered by name, and the rig's children are
/// put back as they were when the character is revived. The attack clips carry the hit frame that
/// lands the pending attack.
/// </summary>
public sealed class CharAnimator : Component, IHeroRig
{
    /// <summary>The hero's character animator, as the player facade holds it.</summary>
    public static CharAnimator? OfPlayer() => PlayerFunctions.GetPlayerRig() as CharAnimator;

    private const string LogSource = "CharAnimator";

    /// <summary>Raised with 0 when the player's rig plays a scripted weapon attack.</summary>
    public event Action<float>? OnKillAndLoot { add => killAndLoot.Add(value); remove => killAndLoot.Remove(value); }
    // A list that subscribing and unsubscribing reuse: the rig's sounds listen again after every enable.
    private readonly EventList<float> killAndLoot = new();

    /// <summary>Raised after the rig's children were put back on a revive, before the animator runs again.</summary>
    public event Action? OnSnapshotRestored;

    public bool IsPlayer;
    public GameObject? targetCharacter;
    public Animator? animator;

    public string attackMeleeTrigger = "AttackMelee";
    public string attackRangedTrigger = "AttackRanged";
    public string throwTrigger = "Throw";
    public string hitTrigger = "Hit";
    public string deathTrigger = "Death";
    public string dodgeTrigger = "Dodge";
    public string tradeTrigger = "Trade";
    public string stunTrigger = "Stun";
    public string reviveTrigger = "Revive";
    public string moveBool = "Move";
    public string SpreadHandsBool = "SpreadHands";
    public string isDeadBool = "IsDead";
    public string isLayBool = "Lay";
    public string smileTrigger = "Smile";
    public string evilSmileTrigger = "EvilSmile";

    public Health? health;
    public Combat? combat;
    public StatusEffectManager? statusEffectManager;
    public BodyDamageManager? bodyDamageManager;
    public bool cacheTransformsOnAwake = true;
    public readonly List<TransformData> cachedTransforms = new();

    private bool started;

    public GameObject? TargetCharacter => targetCharacter;

    /// <summary>One child's pose and own active flag, as taken for the revive.</summary>
    public readonly struct TransformData
    {
        public readonly Transform transform;
        public readonly Vector3 localPosition;
        public readonly Quaternion localRotation;
        public readonly Vector3 localScale;
        public readonly bool wasActive;

        public TransformData(Transform t)
        {
            transform = t;
            localPosition = t.LocalPosition;
            localRotation = t.LocalRotation;
            localScale = t.LocalScale;
            wasActive = t.GameObject.ActiveSelf;
        }

        public void Restore()
        {
            if (transform == null) return;
            transform.LocalPosition = localPosition;
            transform.LocalRotation = localRotation;
            transform.LocalScale = localScale;
            if (transform.GameObject.ActiveSelf != wasActive) transform.GameObject.SetActive(wasActive);
        }
    }

    protected override void Awake()
    {
        if (cacheTransformsOnAwake) CacheBodyPartTransforms();
    }

    protected override void Start()
    {
        started = true;
        if (targetCharacter != null) TakeLinks();
        Subscribe();
    }

    protected override void OnEnable()
    {
        // The first enable comes before the links are taken.
        if (started) Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        UnregisterStatusEffectManager();
    }

    private void TakeLinks()
    {
        health = targetCharacter!.GetComponent<Health>();
        combat = targetCharacter.GetComponent<Combat>();
    }

    // The undos of what Subscribe subscribed to, released by Unsubscribe; room for all six.
    private readonly Subscriptions listeners = new(6);
    // Made once (a copy makes its own), so that subscribing again after each enable allocates nothing.
    private Action<float>? onAttackAnimation, onGetHit, onCritOrAbilityHit;
    private Action? onDeath, onRevive;

    // Made with the rig: an opponent's rig first starts in play, at its first showing, and then subscribes
    // without making them (a copy makes its own at its start).
    public CharAnimator()
    {
        onAttackAnimation = OnAttackAnimation;
        onGetHit = OnGetHit;
        onCritOrAbilityHit = OnCritOrAbilityHit;
        onDeath = OnDeath;
        onRevive = OnRevive;
    }

    private void Subscribe()
    {
        // Asked by the kept undos, not a flag: a copy gets none of them and so listens on its own.
        if (listeners.Any) return;
        if (combat != null)
        {
            combat.OnAttackAnimation += onAttackAnimation ??= OnAttackAnimation;
            listeners.Add(combat, onAttackAnimation, static (s, h) => s.OnAttackAnimation -= h);
        }
        if (health != null)
        {
            health.OnGetHit += onGetHit ??= OnGetHit;
            listeners.Add(health, onGetHit, static (s, h) => s.OnGetHit -= h);
            health.OnCritWithDamage += onCritOrAbilityHit ??= OnCritOrAbilityHit;
            listeners.Add(health, onCritOrAbilityHit, static (s, h) => s.OnCritWithDamage -= h);
            health.OnAbilityHit += onCritOrAbilityHit;
            listeners.Add(health, onCritOrAbilityHit, static (s, h) => s.OnAbilityHit -= h);
            health.OnDeath += onDeath ??= OnDeath;
            listeners.Add(health, onDeath, static (s, h) => s.OnDeath -= h);
            health.OnRevive += onRevive ??= OnRevive;
            listeners.Add(health, onRevive, static (s, h) => s.OnRevive -= h);
        }
    }

    private void Unsubscribe()
    {
        listeners.Release();
    }

    /// <summary>Follows another character; no caller in the game, kept for rigs made at run time.</summary>
    public void SetTarget(GameObject? target)
    {
        Unsubscribe();
        targetCharacter = target;
        health = null;
        combat = null;
        if (target == null) return;
        TakeLinks();
        Subscribe();
    }

    public void RegisterStatusEffectManager(StatusEffectManager? manager)
    {
        if (manager == null) return;
        if (statusEffectManager != null) statusEffectManager.OnStunApplied -= OnStunApplied;
        statusEffectManager = manager;
        manager.OnStunApplied += OnStunApplied;
    }

    public void UnregisterStatusEffectManager()
    {
        if (statusEffectManager != null) statusEffectManager.OnStunApplied -= OnStunApplied;
        statusEffectManager = null;
    }

    // The rig's walk, kept: the snapshot is taken at every wake.
    private readonly List<Transform> walk = new();

    /// <summary>Every transform below this object, inactive ones too, in hierarchy order.</summary>
    public void CacheBodyPartTransforms()
    {
        cachedTransforms.Clear();
        GetComponentsInChildren(true, walk);
        foreach (var t in walk)
            if (!ReferenceEquals(t, Transform)) cachedTransforms.Add(new TransformData(t));
        walk.Clear();
    }

    /// <summary>
    /// Sizes the snapshot's lists for the rig now (a rig made with the scene), so that its first wake, in play,
    /// takes the poses without allocating. Nothing is taken.
    /// </summary>
    public void PrepareSnapshot()
    {
        GetComponentsInChildren(true, walk);
        cachedTransforms.EnsureCapacity(walk.Count);
        walk.Clear();
    }

    private bool HasAnimator => animator != null;

    private bool PlayerHoldsRangedWeapon => IsPlayer && PlayerFunctions.GetCurrentWeaponType() == WeaponType.Ranged;

    private void OnAttackAnimation(float damage)
    {
        if (!HasAnimator) return;
        if (PlayerHoldsRangedWeapon)
        {
            animator!.ResetTrigger(attackMeleeTrigger);
            animator.ResetTrigger(hitTrigger);
            animator.SetTrigger(attackRangedTrigger);
            return;
        }
        if (IsPlayer) animator!.ResetTrigger(attackRangedTrigger);
        animator!.ResetTrigger(hitTrigger);
        animator.SetTrigger(attackMeleeTrigger);
    }

    /// <summary>The attack of the held weapon outside the fight's own turns (the headshot, a kill in an encounter).</summary>
    public void PlayAttackBasedOnWeapon()
    {
        if (!HasAnimator) return;
        animator!.SetTrigger(PlayerHoldsRangedWeapon ? attackRangedTrigger : attackMeleeTrigger);
        if (IsPlayer) killAndLoot.Raise(0f, LogSource);
    }

    private void OnGetHit(float damage)
    {
        if (!HasAnimator) return;
        animator!.ResetTrigger(attackMeleeTrigger);
        animator.ResetTrigger(attackRangedTrigger);
        animator.SetTrigger(damage > 0f ? hitTrigger : dodgeTrigger);
    }

    private void OnCritOrAbilityHit(float damage)
    {
        if (HasAnimator && damage > 0f) animator!.SetTrigger(hitTrigger);
    }

    private void OnStunApplied(int turns) => PlayStunManually();

    /// <summary>The death handler; also called for a stranger killed in an encounter.</summary>
    public void OnDeath()
    {
        if (!HasAnimator) return;
        if (bodyDamageManager != null) bodyDamageManager.ResetAllDamage();
        animator!.SetTrigger(deathTrigger);
        animator.SetBool(isDeadBool, true);
    }

    private void OnRevive()
    {
        if (!HasAnimator) return;
        RestoreSnapshot();
        animator!.Enabled = true;
    }

    /// <summary>Puts every child still there back as it was taken, knocked-off parts included.</summary>
    public void RestoreSnapshot()
    {
        if (cachedTransforms.Count == 0) return;
        if (animator != null) animator.Enabled = false;
        foreach (var entry in cachedTransforms) entry.Restore();
        Listeners.Raise(OnSnapshotRestored, LogSource);
    }

    public void OnSpreadHands(bool isSpreading)
    {
        if (HasAnimator) animator!.SetBool(SpreadHandsBool, isSpreading);
    }

    public void SetLay(bool state)
    {
        if (HasAnimator) animator!.SetBool(isLayBool, state);
    }

    public void Smile()
    {
        if (!HasAnimator) return;
        animator!.SetTrigger(smileTrigger);
        TryPlaySmileSound();
    }

    public void EvilSmile()
    {
        if (!HasAnimator) return;
        animator!.SetTrigger(evilSmileTrigger);
        TryPlaySmileSound();
    }

    public void PlayTradeManually()
    {
        if (!HasAnimator) return;
        animator!.SetTrigger(tradeTrigger);
        var sounds = GetComponent<SoundsController>();
        if (sounds != null) sounds.PlayTradeSound();
    }

    public void PlayThrowManually()
    {
        if (HasAnimator) animator!.SetTrigger(throwTrigger);
    }

    public void PlayStunManually()
    {
        if (HasAnimator) animator!.SetTrigger(stunTrigger);
    }

    public void PlayMoveManually(bool isMoving)
    {
        if (HasAnimator) animator!.SetBool(moveBool, isMoving);
    }

    /// <summary>The death panel's revive, after the full heal: up from the ground.</summary>
    public void PlayRevive()
    {
        if (!HasAnimator) return;
        animator!.SetBool(isDeadBool, false);
        animator.SetTrigger(reviveTrigger);
    }

    /// <summary>Standing at rest again: the held poses cleared, the machine at its start, body damage mended.</summary>
    public void ResetToIdle()
    {
        if (!HasAnimator) return;
        animator!.SetBool(isDeadBool, false);
        animator.SetBool(moveBool, false);
        animator.SetBool(SpreadHandsBool, false);
        animator.SetBool(isLayBool, false);
        animator.Rebind();
        animator.Update(0f);
        if (bodyDamageManager != null) bodyDamageManager.ResetAllDamage();
    }

    public void TryPlayHit()
    {
        var sounds = GetComponent<SoundsController>();
        if (sounds != null) sounds.OnEnemyHit_MoralChoice();
    }

    public void TryPlayDeath()
    {
        var sounds = GetComponent<SoundsController>();
        if (sounds != null) sounds.OnEnemyDeath_MoralChoice();
    }

    private void TryPlaySmileSound()
    {
        var sounds = GetComponent<SoundsController>();
        if (sounds != null) sounds.PlaySmileSound();
    }
}
