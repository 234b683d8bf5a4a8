/*
 * Each hit reported by playerHealth restarts one coroutine, which moves cameraTransform to random
 * offsets around the local position recorded in Awake and puts it back there at the end. Awake
 * must therefore run while the view is at rest. Hits are heard only between OnEnable and
 * OnDisable, and only if playerHealth was linked before the enable.
 */
using System.Collections;
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>Shakes the view (its own transform unless another is linked) when the player takes a plain hit.</summary>
public sealed class PlayerHeadShake : Component
{
    public Health? playerHealth;
    public Transform? cameraTransform;
    public float shakeDuration = 0.3f;
    public float shakeIntensity = 0.5f;
    public float shakeFrequency = 30f;
    public AnimationCurve shakeFalloff = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    public Vector3 originalPosition;
    public Vector3 shakeOffset;

    private Routine? shakeCoroutine;
    private WaitForSeconds? shakeWait;
    private bool subscribed;

    protected override void Awake()
    {
        cameraTransform ??= Transform;
        originalPosition = cameraTransform.LocalPosition;
        UpdateShakeFrequency();
        shakeOffset = Vector3.Zero;
    }

    protected override void OnEnable()
    {
        if (playerHealth == null || subscribed) return;
        playerHealth.OnGetHit += TriggerShake;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed || playerHealth == null) return;
        playerHealth.OnGetHit -= TriggerShake;
        subscribed = false;
    }

    public void UpdateShakeFrequency()
    {
        // The wait is cached, so call this again after changing shakeFrequency; zero or less keeps
        // the previous wait, and with none made TriggerShake ignores hits.
        if (shakeFrequency > 0f) shakeWait = new WaitForSeconds(1f / shakeFrequency);
    }

    public void TriggerShake(float damage)
    {
        if (damage <= 0f || !GameObject.ActiveInHierarchy || shakeWait is null) return;
        // Two running shakes would both write the position; a cut-off one leaves no drift, since
        // offsets start from originalPosition.
        StopRoutine(shakeCoroutine);
        shakeCoroutine = StartRoutine(ShakeRoutine());
    }

    private IEnumerator ShakeRoutine()
    {
        var target = cameraTransform!;
        float step = 1f / shakeFrequency;
        float elapsed = 0f;
        while (elapsed < shakeDuration)
        {
            // The falloff narrows the range over time: with the defaults it is ±0.5 at the start
            // and ±0.25 halfway, at 0.15 s.
            float a = shakeFalloff.Evaluate(elapsed / shakeDuration) * shakeIntensity;
            float x = GameRandom.Range(-a, a);
            float y = GameRandom.Range(-a, a);
            shakeOffset = new Vector3(x, y, 0f);
            target.LocalPosition = originalPosition + shakeOffset;
            yield return shakeWait;
            // The nominal step, so that the shake takes its positions whatever the frame rate.
            elapsed += step;
        }
        shakeOffset = Vector3.Zero;
        target.LocalPosition = originalPosition;
        shakeCoroutine = null;
    }
}
