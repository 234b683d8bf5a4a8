using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// In fights without cards, each plain hit the character takes strikes one random part: a fixed
/// amount, or a share of the hit. Only parts the skin has and that are still whole are struck.
/// A revive mends every part.
/// </summary>
public sealed class BodyDamageRandom : Component
{
    private const string LogSource = "BodyDamageRandom";

    public BodyDamageManager? bodyDamageManager;
    public Health? health;
    public bool useFixedDamage = true;
    public float fixedBodyPartDamage = 50f;
    public float damageMultiplierToBodyParts = 0.3f;
    public bool isRandomDamageEnabled;

    // Each character's own, made with it: a static table would be made at the first blow of a fight.
    private readonly BodyDamageManager.BodyPart[] allBodyParts = Enum.GetValues<BodyDamageManager.BodyPart>();

    private readonly List<BodyDamageManager.BodyPart> availablePartsCache = new(10);
    private Health? listenedHealth;
    private bool listeningToHits;
    // Made once (a copy makes its own), so that listening again after each enable allocates nothing.
    private Action? onRevive;
    private Action<float>? onGetHit;

    // Made with the skin, which first wakes in play at its first showing: its first enable and its first
    // fight listen without making them (a copy makes its own then).
    public BodyDamageRandom()
    {
        onRevive = RestoreAllBodyParts;
        onGetHit = OnGetHit;
        ReserveUndos(onDestroy: 0, onDisable: 1);
    }

    protected override void OnEnable()
    {
        listenedHealth = health;
        if (listenedHealth != null)
        {
            listenedHealth.OnRevive += onRevive ??= RestoreAllBodyParts;
            UndoOnDisable(listenedHealth, onRevive, static (s, h) => s.OnRevive -= h);
        }
        ListenToHits(isRandomDamageEnabled);
    }

    protected override void OnDisable()
    {
        ListenToHits(false);
        listenedHealth = null;
    }

    public void SetRandomDamageEnabled(bool enabled)
    {
        if (isRandomDamageEnabled == enabled) return;
        isRandomDamageEnabled = enabled;
        if (IsActiveAndEnabled) ListenToHits(enabled);
    }

    // The undo of the hit subscription, while random damage listens.
    private readonly Subscriptions hitListener = new(1);

    private void ListenToHits(bool listen)
    {
        if (listen == listeningToHits) return;
        var target = listenedHealth ?? health;
        if (target == null) return;
        listeningToHits = listen;
        if (!listen)
        {
            hitListener.Release();
            return;
        }
        target.OnGetHit += onGetHit ??= OnGetHit;
        hitListener.Add(target, onGetHit, static (s, h) => s.OnGetHit -= h);
    }

    public void RestoreAllBodyParts()
    {
        if (bodyDamageManager != null) bodyDamageManager.RestoreAllBodyParts();
    }

    private void OnGetHit(float damage)
    {
        if (!isRandomDamageEnabled || bodyDamageManager == null) return;
        availablePartsCache.Clear();
        // A part the skin lacks would only waste the strike.
        foreach (var part in allBodyParts)
            if (bodyDamageManager.IsBodyPartConfigured(part) && !bodyDamageManager.IsBodyPartDestroyed(part)) availablePartsCache.Add(part);
        if (availablePartsCache.Count == 0) return;
        var struck = availablePartsCache[GameRandom.Range(0, availablePartsCache.Count)];
        bodyDamageManager.DamageBodyPart(struck, useFixedDamage ? fixedBodyPartDamage : damageMultiplierToBodyParts * damage, false);
    }

    public void DamageSpecificBodyPart(BodyDamageManager.BodyPart part, float damage)
    {
        if (bodyDamageManager != null) bodyDamageManager.DamageBodyPart(part, damage, false);
    }

    public void DamageAllBodyParts(float damage)
    {
        if (bodyDamageManager == null) return;
        foreach (var part in allBodyParts) bodyDamageManager.DamageBodyPart(part, damage, false);
    }
}
