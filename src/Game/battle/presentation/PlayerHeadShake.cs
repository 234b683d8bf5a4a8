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

    // The shake steps frame by frame: each place is held for one step of 1 / frequency seconds.
    private bool shaking;
    private float elapsed, stepLeft, step;
    private bool subscribed;

    public bool IsShaking => shaking;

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
        UndoOnDisable(() => playerHealth.OnGetHit -= TriggerShake);
        subscribed = true;
    }

    protected override void OnDisable()
    {
        shaking = false;
        if (!subscribed || playerHealth == null) return;
        subscribed = false;
    }

    public void UpdateShakeFrequency()
    {
        if (shakeFrequency > 0f) step = 1f / shakeFrequency;
    }

    /// <summary>A plain hit restarts the shake from where the view stands.</summary>
    public void TriggerShake(float damage)
    {
        if (damage <= 0f || !GameObject.ActiveInHierarchy || step <= 0f) return;
        shaking = true;
        elapsed = 0f;
        Place();
    }

    protected override void Update()
    {
        if (!shaking) return;
        stepLeft -= Time.DeltaTime;
        if (stepLeft > 0f) return;
        // The nominal step, so that the shake takes its places whatever the frame rate.
        elapsed += step;
        if (elapsed < shakeDuration) Place();
        else Settle();
    }

    private void Place()
    {
        float a = shakeFalloff.Evaluate(elapsed / shakeDuration) * shakeIntensity;
        float x = GameRandom.LooksRange(-a, a);
        float y = GameRandom.LooksRange(-a, a);
        shakeOffset = new Vector3(x, y, 0f);
        cameraTransform!.LocalPosition = originalPosition + shakeOffset;
        stepLeft = step;
    }

    private void Settle()
    {
        shaking = false;
        shakeOffset = Vector3.Zero;
        cameraTransform!.LocalPosition = originalPosition;
    }
}
