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

    // The blink runs frame by frame: first the wait, then the fade; a hit allocates nothing.
    private bool waiting, fading;
    private float delayLeft, elapsed;
    private bool subscribed;

    public bool IsBlinking => waiting || fading;

    protected override void Awake()
    {
        if (hitEffectCanvasGroup != null) hitEffectCanvasGroup.Alpha = 0f;
    }

    protected override void OnEnable()
    {
        if (health == null || subscribed) return;
        health.OnGetHit += OnPlayerHit;
        UndoOnDisable(() => health.OnGetHit -= OnPlayerHit);
        health.OnCritWithDamage += OnPlayerHit;
        UndoOnDisable(() => health.OnCritWithDamage -= OnPlayerHit);
        subscribed = true;
    }

    protected override void OnDisable()
    {
        waiting = fading = false;
        if (!subscribed || health == null) return;
        subscribed = false;
    }

    public void OnPlayerHit(float damage)
    {
        if (damage <= 0f || hitEffectCanvasGroup == null || !GameObject.ActiveInHierarchy) return;
        // An interrupted blink keeps its alpha until the new one shows.
        fading = false;
        waiting = showDelay > 0f;
        delayLeft = showDelay;
        if (!waiting) Show();
    }

    private void Show()
    {
        waiting = false;
        fading = true;
        elapsed = 0f;
        hitEffectCanvasGroup!.Alpha = 1f;
    }

    protected override void Update()
    {
        if (waiting)
        {
            delayLeft -= Time.DeltaTime;
            if (delayLeft <= 0f) Show();
            return;
        }
        if (!fading || hitEffectCanvasGroup == null) return;
        elapsed += Time.DeltaTime;
        if (elapsed >= effectDuration)
        {
            hitEffectCanvasGroup.Alpha = 0f;
            fading = false;
            return;
        }
        hitEffectCanvasGroup.Alpha = 1f - Math.Min(Math.Max(elapsed / effectDuration, 0f), 1f);
    }
}
