/*
 * Start and OnEnable both end in the walk clip, and Update then swaps walk and idle by the
 * player's distance without moving the enemy. PlayHit1 starts a chain of routines: MoveTo carries
 * the enemy out, AfterLunge waits, and PlayIdle starts a second MoveTo back to originalPosition.
 * While isMovingForAttack is set, Update leaves the clips alone. While isDead is set, the walk,
 * idle and hit calls do nothing, until OnEnable or ResetAnimationState clears it.
 */
using System.Collections;
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>
/// Drives an enemy drawn as a skeleton by itself: it walks until the player is near, idles, lunges
/// forward on its hit animation and comes back, and plays its death. No other game code calls it.
/// </summary>
public sealed class EnemySpineAnimationController : Component
{
    public string idleAnimation = "idle";
    public string walkAnimation = "walk";
    public string hit1Animation = "hit1";
    public string deathAnimation = "death";
    public bool loopIdle = true;
    public bool loopWalk = true;
    public float stopDistance = 10f;
    public bool checkDistance = true;
    public float hit1TransitionDuration = 0.1f;
    public float deathTransitionDuration = 0.15f;
    public float attackMoveDistance = 1f;
    /// <summary>
    /// Added along +X whichever way the enemy faces; only the Z part of the lunge follows the
    /// facing.
    /// </summary>
    public float attackMoveRightDistance = 0.3f;
    public float attackMoveSpeed = 5f;
    public float returnMoveSpeed = 3f;
    public float returnDelaySeconds = 0.5f;

    public SkeletonAnimation? skeletonAnimation;
    public bool isDead;
    public TrackEntry? currentTrackEntry;
    /// <summary>
    /// Where a lunge starts and its return ends, taken again at each new lunge. A value at zero
    /// counts as not recorded.
    /// </summary>
    public Vector3 originalPosition;
    /// <summary>
    /// True from the start of a lunge until PlayIdle starts the way back; the return itself runs
    /// with it false.
    /// </summary>
    public bool isMovingForAttack;
    public Transform? playerTransform;
    public bool isWalking;

    private bool started;

    protected override void Awake()
    {
        FindSkeleton();
        if (skeletonAnimation == null) Log.Error($"[EnemySpineAnimationController] No skeletal animation component found on {Name} or its children.");
    }

    protected override void Start()
    {
        started = true;
        SetMixes();
        originalPosition = Transform.Position;
        if (playerTransform == null) playerTransform = GameObject.Find("Player")?.Transform;
        if (playerTransform == null)
        {
            Log.Warning("Player not found in scene. Distance-based animation will be disabled for " + Name);
            // Without a player Update has nothing to measure, so the walk clip started below stays
            // until another call changes it.
            checkDistance = false;
        }
        PlayWalk();
    }

    protected override void OnEnable()
    {
        // The first enable comes before Start, which sets the scene up itself.
        if (!started) return;
        FindSkeleton();
        if (skeletonAnimation != null) skeletonAnimation.Initialize();
        if (originalPosition.LengthSquared() < 1e-10f) originalPosition = Transform.Position;
        SetMixes();
        // Must be cleared before PlayWalk, which returns at once while it is set.
        isDead = false;
        isMovingForAttack = false;
        PlayWalk();
        if (playerTransform == null) playerTransform = GameObject.Find("Player")?.Transform;
    }

    private void FindSkeleton()
    {
        if (skeletonAnimation == null) skeletonAnimation = GetComponentInChildren<SkeletonAnimation>(true);
    }

    private void SetMixes()
    {
        var data = skeletonAnimation?.Data;
        if (data is null) return;
        Mix(data, idleAnimation, walkAnimation, 0.2f);
        Mix(data, walkAnimation, idleAnimation, 0.2f);
        Mix(data, idleAnimation, hit1Animation, hit1TransitionDuration);
        Mix(data, hit1Animation, idleAnimation, hit1TransitionDuration);
        Mix(data, walkAnimation, hit1Animation, hit1TransitionDuration);
        Mix(data, hit1Animation, walkAnimation, hit1TransitionDuration);
        Mix(data, idleAnimation, deathAnimation, deathTransitionDuration);
        Mix(data, walkAnimation, deathAnimation, deathTransitionDuration);
        Mix(data, hit1Animation, deathAnimation, deathTransitionDuration);
    }

    private static void Mix(SkeletonData data, string from, string to, float seconds)
    {
        // A pair with a missing clip is skipped, so a skeleton lacking one animation still gets
        // the mixes among its others.
        if (data.FindAnimation(from) is not null && data.FindAnimation(to) is not null) data.SetMix(from, to, seconds);
    }

    public bool HasAnimation(string name) => skeletonAnimation?.FindAnimation(name) is not null;

    public void PlayAnimation(string name, bool loop)
    {
        if (skeletonAnimation == null) return;
        // A missing clip leaves the current one playing and currentTrackEntry unchanged.
        if (!HasAnimation(name))
        {
            Log.Warning("Animation '" + name + "' not found on " + Name + ".");
            return;
        }
        currentTrackEntry = skeletonAnimation.SetAnimation(0, name, loop);
    }

    public void PlayIdle()
    {
        if (isDead) return;
        isWalking = false;
        PlayAnimation(idleAnimation, loopIdle);
        if (!isMovingForAttack) return;
        // When AfterLunge makes this call, the stop ends that routine too, but this method still
        // runs to its end. The return has to start after the stop, or it would be stopped with the
        // rest.
        StopAllRoutines();
        StartRoutine(MoveTo(originalPosition, returnMoveSpeed, null));
        isMovingForAttack = false;
    }

    public void PlayWalk()
    {
        if (isDead) return;
        isWalking = true;
        PlayAnimation(walkAnimation, loopWalk);
    }

    /// <summary>The attack: the hit animation, and a lunge toward the facing side unless one is under way.</summary>
    public void PlayHit1()
    {
        if (isDead) return;
        PlayAnimation(hit1Animation, false);
        if (isMovingForAttack) return;
        // Ends a return still under way, so that two MoveTo routines don't both write the
        // position.
        StopAllRoutines();
        originalPosition = Transform.Position;
        float scaleX = skeletonAnimation != null ? skeletonAnimation.ScaleX : 1f;
        // With ScaleX 1 and the default distances the target is 1 back on Z and 0.3 along X, about
        // 1.04 away, reached in roughly 0.2 seconds at speed 5.
        float d = scaleX > 0f ? -attackMoveDistance : attackMoveDistance;
        var target = originalPosition + Vector3.UnitZ * d + Vector3.UnitX * attackMoveRightDistance;
        isMovingForAttack = true;
        StartRoutine(MoveTo(target, attackMoveSpeed, AfterLunge()));
    }

    private IEnumerator AfterLunge()
    {
        yield return Wait.Seconds(returnDelaySeconds);
        PlayIdle();
    }

    private IEnumerator MoveTo(Vector3 target, float speed, IEnumerator? then)
    {
        while (true)
        {
            var here = Transform.Position;
            if (Vector3.Distance(here, target) <= 0.01f)
            {
                Transform.Position = target;
                break;
            }
            float step = speed * Time.DeltaTime;
            var toTarget = target - here;
            float length = toTarget.Length();
            // Landing on the target when the step would reach it prevents overshoot. At speed 5 a
            // 0.02 second frame moves 0.1, so a remaining 0.05 ends exactly there. The division is
            // never by zero, as length is above 0.01 here.
            Transform.Position = step >= length ? target : here + toTarget / length * step;
            yield return null;
        }
        // Runs only after arrival, so the delay in AfterLunge counts from the end of the lunge.
        if (then is not null) yield return then;
    }

    public void PlayDeath()
    {
        isDead = true;
        PlayAnimation(deathAnimation, false);
    }

    public void FlipCharacter(bool flipX)
    {
        // Sets the sign PlayHit1 reads for its direction: -1 sends the next lunge toward +Z.
        if (skeletonAnimation != null) skeletonAnimation.ScaleX = flipX ? -1f : 1f;
    }

    public void SetAnimationSpeed(float speed)
    {
        if (skeletonAnimation != null) skeletonAnimation.TimeScale = speed;
    }

    public void ResetAnimationState()
    {
        isDead = false;
        isMovingForAttack = false;
        isWalking = false;
        // Stopped before the position is put back, or a running MoveTo would go on moving the
        // enemy from there.
        StopAllRoutines();
        if (originalPosition.LengthSquared() >= 1e-10f) Transform.Position = originalPosition;
        PlayWalk();
    }

    protected override void Update()
    {
        if (isDead || !checkDistance || playerTransform == null || isMovingForAttack) return;
        float distance = Vector3.Distance(Transform.Position, playerTransform.Position);
        // Testing isWalking sets a clip only when the limit is crossed, not restarting it each
        // frame. With the default limit, a distance of exactly 10 idles and 10.1 walks.
        if (distance <= stopDistance && isWalking) PlayIdle();
        else if (distance > stopDistance && !isWalking) PlayWalk();
    }
}
