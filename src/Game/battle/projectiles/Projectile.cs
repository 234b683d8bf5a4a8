/*
 * Moves a pooled object along an arc, then keeps it active while its particle trail finishes.
 * OnObjectSpawn resets a reused copy when the pool hands it out, and Launch must follow to set the
 * path and start the flight. Update then runs Fly or PlayOutImpact according to two flags; Arrive
 * switches from the first to the second, or returns the object at once when it has no trail. Both
 * phases count in elapsedTime, which restarts at zero for each.
 */
using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>
/// A thrown knife or molotov, for show only: it flies in an arc to its target, spinning, hides on
/// arrival while its trail plays out, and goes back to the pool; a molotov leaves smoke behind.
/// </summary>
public sealed class Projectile : Component, IPooledObject
{
    public float flightDuration = 0.8f;
    public float arcHeight = 2f;
    public float impactFXDuration = 0.5f;
    public bool isMolotov;
    public Transform? bodyTransform;
    public float spinSpeed = 720f;
    public ParticleSystem? fxParticleSystem;

    public Vector3 startPosition, targetPosition;
    public float elapsedTime;
    public bool isFlying, isPlayingImpactFX;
    public Transform? targetTransform;

    private float inverseDuration, arcMultiplier;
    private Transform? fxOriginalParent, fxTransform;
    private bool hasBody, hasFX;

    /// <summary>The pool it goes back to; without one it is destroyed on its return.</summary>
    public ObjectPool? pool;

    protected override void Awake()
    {
        hasBody = bodyTransform != null;
        hasFX = fxParticleSystem != null;
        if (hasFX)
        {
            fxTransform = fxParticleSystem!.Transform;
            fxOriginalParent = fxTransform.Parent;
        }
        // A duration of zero or less gives infinity, so the first frame with any elapsed time
        // arrives at once.
        inverseDuration = flightDuration > 0f ? 1f / flightDuration : float.PositiveInfinity;
        // (1 - t) * t peaks at 0.25 halfway, so the factor 4 makes the peak equal arcHeight: a
        // height of 2 gives 8 here, and 0.25 * 8 = 2 at t = 0.5.
        arcMultiplier = 4f * arcHeight;
    }

    public void OnObjectSpawn()
    {
        if (hasBody) bodyTransform!.GameObject.SetActive(true);
        if (hasFX && fxTransform != null)
        {
            fxTransform.SetParent(fxOriginalParent, false);
            fxTransform.LocalPosition = Vector3.Zero;
            fxTransform.LocalRotation = Quaternion.Identity;
        }
        // The pool's ring can hand out a copy still in flight; clearing both flags stops Update
        // from carrying on the old throw.
        isFlying = false;
        isPlayingImpactFX = false;
    }

    /// <summary>Flies from the start to the target object, following it; without one straight ahead.</summary>
    public void Launch(Vector3 start, GameObject? targetObject)
    {
        startPosition = start;
        if (targetObject != null)
        {
            targetTransform = targetObject.Transform;
            targetPosition = targetTransform.Position;
        }
        else
        {
            targetTransform = null;
            targetPosition = start + new Vector3(0f, 0f, 5f);
        }
        Transform.Position = start;
        elapsedTime = 0f;
        isFlying = true;
        isPlayingImpactFX = false;
        if (hasFX) fxParticleSystem!.Play();
    }

    protected override void Update()
    {
        if (isFlying) Fly();
        else if (isPlayingImpactFX) PlayOutImpact();
    }

    private void Fly()
    {
        float dt = Time.DeltaTime;
        elapsedTime += dt;
        float t = elapsedTime * inverseDuration;
        if (t >= 1f)
        {
            Arrive();
            return;
        }
        // A target gone mid-flight leaves the last place it was seen.
        if (targetTransform != null) targetPosition = targetTransform.Position;
        // The start stays fixed while the end may move each frame, so the path bends towards a
        // moving target and still ends on time.
        var p = startPosition + (targetPosition - startPosition) * Math.Clamp(t, 0f, 1f);
        p.Y += (1f - t) * t * arcMultiplier;
        Transform.Position = p;
        if (hasBody) bodyTransform!.Rotate(new Vector3(0f, 0f, spinSpeed * dt));
    }

    private void Arrive()
    {
        isFlying = false;
        // Only the body is hidden; the object itself stays active so that Update can time the
        // trail.
        if (hasBody) bodyTransform!.GameObject.SetActive(false);
        if (!hasFX)
        {
            ReturnToPool();
            return;
        }
        elapsedTime = 0f;
        isPlayingImpactFX = true;
    }

    private void PlayOutImpact()
    {
        elapsedTime += Time.DeltaTime;
        if (elapsedTime < impactFXDuration) return;
        isPlayingImpactFX = false;
        fxParticleSystem!.Stop();
        ReturnToPool();
    }

    private void ReturnToPool()
    {
        // A pool set on this component goes before the scene's one.
        var owner = pool != null ? pool : ObjectPool.Instance;
        if (isMolotov && owner != null)
        {
            // The smoke is taken before this object is switched off, at the place where the flight
            // left it.
            var smoke = owner.SpawnFromPool(PoolTag.SmokeFX, Transform.Position, Quaternion.Identity);
            if (smoke != null) owner.StartSmokeReturn(smoke);
        }
        if (owner != null) owner.ReturnToPool(GameObject);
        else Destroy(GameObject);
    }
}
