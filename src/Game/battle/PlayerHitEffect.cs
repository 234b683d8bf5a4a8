/*
 * A plain or critical hit from health starts one coroutine that waits showDelay, sets the overlay
 * to full alpha and fades it linearly to zero. A further hit restarts the whole sequence, delay
 * included. Subscriptions last from OnEnable to OnDisable, and health must be linked before the
 * enable.
 */
using System.Collections;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Battle;

/// <summary>Blinks a screen overlay a moment after the player is struck (plainly or critically), fading it out.</summary>
public sealed class PlayerHitEffect : Component
{
    public Health? health;
    public CanvasGroup? hitEffectCanvasGroup;
    public float showDelay = 0.3f;
    public float effectDuration = 0.5f;

    private Routine? blinkCoroutine;
    private WaitForSeconds? delayWait;
    private bool subscribed;

    protected override void Awake()
    {
        if (hitEffectCanvasGroup != null) hitEffectCanvasGroup.Alpha = 0f;
    }

    protected override void OnEnable()
    {
        if (health == null || subscribed) return;
        health.OnGetHit += OnPlayerHit;
        health.OnCritWithDamage += OnPlayerHit;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        // The flag pairs each removal with an earlier subscription and lets the next enable
        // subscribe again.
        if (!subscribed || health == null) return;
        health.OnGetHit -= OnPlayerHit;
        health.OnCritWithDamage -= OnPlayerHit;
        subscribed = false;
    }

    public void OnPlayerHit(float damage)
    {
        if (damage <= 0f || hitEffectCanvasGroup == null || !GameObject.ActiveInHierarchy) return;
        StopRoutine(blinkCoroutine);
        blinkCoroutine = StartRoutine(BlinkEffect());
    }

    private IEnumerator BlinkEffect()
    {
        var group = hitEffectCanvasGroup!;
        // An interrupted blink keeps its alpha until the new one shows.
        if (showDelay > 0f)
        {
            // The wait is reused between blinks and remade only when showDelay has changed.
            if (delayWait is null || delayWait.Duration != showDelay) delayWait = new WaitForSeconds(showDelay);
            yield return delayWait;
        }
        group.Alpha = 1f;
        float elapsed = 0f;
        while (elapsed < effectDuration)
        {
            // Yielding before time is added leaves the overlay at full alpha until the next frame;
            // with the default 0.5 s, 0.125 s elapsed gives alpha 0.75.
            yield return null;
            elapsed += Time.DeltaTime;
            group.Alpha = 1f - Math.Min(Math.Max(elapsed / effectDuration, 0f), 1f);
        }
        // An effectDuration of zero or less skips the loop, so this line is what clears the
        // overlay then.
        group.Alpha = 0f;
        blinkCoroutine = null;
    }
}
