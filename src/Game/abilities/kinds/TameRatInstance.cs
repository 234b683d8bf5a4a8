/*
 * Keeps a running count against a single enemy and turns it into a companion that strikes
 * alongside the owner. Execute does the counting and calls ActivateRat at the tier's threshold;
 * from then on OnPlayerAttacked arms a countdown that Update runs down to PerformRatAttack. Losing
 * the enemy, through death, a null target or a switch to another, goes through ResetForNewEnemy,
 * which dismisses the rat and drops any pending bite. Initialize must run first, since it hooks
 * the attack event.
 */
using Brakmoor.Battle;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>
/// The rat lives under the owner's rig at "Body/PlayerFXHolder/RatFX-" (its animator on "Rat/Holder"):
/// it comes out after enough dispatches against one enemy and bites a moment after each attack.
/// </summary>
public sealed class TameRatInstance : AbilityInstance
{
    public const float ATTACK_DELAY = 1.2f;
    public const string HolderPath = "Body/PlayerFXHolder";
    public const string RatObjectName = "RatFX-";
    public const string AnimatorPath = "Rat/Holder";
    public const string ShowTrigger = "show";
    public const string AttackTrigger = "attack";
    public const string HideTrigger = "hide";

    public GameObject? currentEnemy;
    public int currentCharges;
    public bool isRatActive;
    public GameObject? ratFxObject;
    public Animator? ratAnimator;
    /// <summary>
    /// Seconds left until the bite; it only counts down while isWaitingToAttack is true.
    /// </summary>
    public float attackDelayTimer;
    public bool isWaitingToAttack;

    public override void Initialize(GameObject owner)
    {
        base.Initialize(owner);
        // Held in a local so that the undo unhooks the same object that was hooked, even if
        // ownerCombat changes later.
        var combat = ownerCombat;
        if (combat == null) return;
        combat.OnAttackWithResult += OnPlayerAttacked;
        OnRelease(() => combat.OnAttackWithResult -= OnPlayerAttacked);
        // A revive puts the rig's flags back as they were taken: the rat shows again if it is out.
        var rig = owner.GetComponent<CharAnimator>();
        if (rig == null) return;
        rig.OnSnapshotRestored += ReassertRat;
        OnRelease(() => rig.OnSnapshotRestored -= ReassertRat);
    }

    /// <summary>
    /// Works both ways: it also hides a rat that the restored flags brought back after it was
    /// dismissed.
    /// </summary>
    private void ReassertRat()
    {
        if (ratFxObject != null && ratFxObject.ActiveSelf != isRatActive) ratFxObject.SetActive(isRatActive);
    }

    /// <summary>
    /// No roll or condition here, because Execute itself has to see a dispatch in order to count
    /// it.
    /// </summary>
    public override bool CanActivate(AbilityContext context) => true;

    public override void Execute(AbilityContext context)
    {
        var target = context.target;
        if (target == null || IsDeadCharacter(target))
        {
            ResetForNewEnemy();
            return;
        }
        if (!ReferenceEquals(target, currentEnemy))
        {
            ResetForNewEnemy();
            currentEnemy = target;
            currentCharges = 1;
            InvokeChargesChanged(1);
        }
        else if (!isRatActive)
        {
            currentCharges++;
            InvokeChargesChanged(currentCharges);
        }
        // With intValue1 at 3, the first dispatch on an enemy sets 1, the second 2, and the third
        // reaches 3 and brings the rat out. Counting then stops until a reset.
        if (currentCharges >= CurrentTierData.intValue1 && !isRatActive) ActivateRat();
    }

    public void ActivateRat()
    {
        if (isRatActive) return;
        // Set before the lookup and whatever it finds: without a rat object on the rig, the bites
        // still deal their damage, only unseen.
        isRatActive = true;
        InvokeAbilityActivated();
        FindRatObjects();
        if (ratFxObject != null) ratFxObject.SetActive(true);
        if (ratAnimator != null) ratAnimator.SetTrigger(ShowTrigger);
    }

    public void FindRatObjects()
    {
        // A found rat is kept; one not found is looked for again at the next activation.
        if (ratFxObject != null || owner == null) return;
        var holder = owner.Transform.Find(HolderPath);
        var rat = holder?.Find(RatObjectName);
        if (rat is null) return;
        ratFxObject = rat.GameObject;
        var animated = rat.Find(AnimatorPath);
        ratAnimator = animated?.GameObject.GetComponent<Animator>();
    }

    public void OnPlayerAttacked(AttackResult result)
    {
        if (!isRatActive) return;
        isWaitingToAttack = true;
        // Another attack restarts the wait instead of queuing a second bite: attacks at 0 s and 1
        // s give one bite, at about 2.2 s.
        attackDelayTimer = ATTACK_DELAY;
    }

    public override void Update()
    {
        // Checked before the countdown, so a bite due this frame is cancelled if the counted enemy
        // has died.
        if (currentEnemy != null && IsDeadCharacter(currentEnemy)) ResetForNewEnemy();
        if (!isWaitingToAttack) return;
        attackDelayTimer -= Time.DeltaTime;
        if (attackDelayTimer > 0f) return;
        isWaitingToAttack = false;
        PerformRatAttack();
    }

    public void PerformRatAttack()
    {
        if (ratAnimator != null) ratAnimator.SetTrigger(AttackTrigger);
        // Chosen at the moment of the bite, not taken from currentEnemy; with no target the
        // animation still plays but nothing is dealt.
        var target = CompanionStrike.Target();
        if (target is not null) CompanionStrike.Deal(target, ownerStats, CurrentTierData.value1);
    }

    public void ResetForNewEnemy()
    {
        DismissRat();
        currentEnemy = null;
        currentCharges = 0;
        isWaitingToAttack = false;
        attackDelayTimer = 0f;
        InvokeChargesChanged(0);
    }

    public void DismissRat()
    {
        if (!isRatActive) return;
        isRatActive = false;
        if (ratAnimator != null) ratAnimator.SetTrigger(HideTrigger);
        if (ratFxObject != null) ratFxObject.SetActive(false);
    }


    public override float GetProgress() => isRatActive ? 1f : ChargeFraction.Of(currentCharges, CurrentTierData.intValue1);

    /// <summary>
    /// Current and maximum both read 0 while the rat is out, when GetProgress reports a full 1.
    /// </summary>
    public override int GetCurrentCharges() => isRatActive ? 0 : currentCharges;

    public override int GetMaxCharges() => isRatActive ? 0 : CurrentTierData.intValue1;

    /// <summary>
    /// The count starts over, as the new tier may bring another threshold.
    /// </summary>
    public override void OnUpgraded() => ResetForNewEnemy();

    public override void Reset()
    {
        base.Reset();
        ResetForNewEnemy();
        // DismissRat returns early when the rat is not marked active, so an object left showing is
        // hidden here.
        if (ratFxObject != null && ratFxObject.ActiveSelf) ratFxObject.SetActive(false);
    }

    // A cleared rat goes back into hiding.
    protected override void OnReleased() => DismissRat();
}
