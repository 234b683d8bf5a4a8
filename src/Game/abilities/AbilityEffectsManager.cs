/*
 * Awake builds a lookup from effectMappings, and every later request goes through MappingOf, which
 * yields null for an unmapped ability so that the request does nothing. A timed show runs as a
 * routine that hides its object at the end, while a permanent one stays up until HideEffect. Both
 * first cancel the timer still pending on the same object. Mappings added to the list after Awake
 * are not picked up.
 */
using System.Collections;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>
/// The scene's ability effects: hidden objects mapped to ability assets by identity, shown for a time
/// (replaying their "Play" animation), shown until hidden (the minion), animated or hidden on request.
/// </summary>
public sealed class AbilityEffectsManager : Component
{
    public const string PlayTrigger = "Play";

    private static AbilityEffectsManager? instance;

    public static AbilityEffectsManager? Instance => instance;

    public readonly List<AbilityEffectMapping> effectMappings = new();
    public float defaultEffectDuration = 0.5f;

    private readonly Dictionary<AbilityData, AbilityEffectMapping> effectsMap = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the shown object, not the ability: two abilities mapped to one object share a
    /// single timer, and the later show replaces the earlier.
    /// </summary>
    private Dictionary<GameObject, Routine>? activeEffectCoroutines;

    protected override void Awake()
    {
        // A refused duplicate stops here with an empty map, so its lookups find nothing.
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyObject)) return;
        activeEffectCoroutines = new Dictionary<GameObject, Routine>(ReferenceEqualityComparer.Instance);
        effectsMap.Clear();
        foreach (var mapping in effectMappings)
        {
            if (mapping?.abilityData is null || mapping.effectObject == null) continue;
            // The first mapping of an asset wins.
            effectsMap.TryAdd(mapping.abilityData, mapping);
        }
        foreach (var mapping in effectsMap.Values) mapping.effectObject!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    public void ShowEffect(AbilityData? abilityData, float duration)
    {
        var mapping = MappingOf(abilityData);
        if (mapping is null) return;
        var effect = mapping.effectObject!;
        // Without this, the earlier routine would wake during the new show, hide the object too
        // soon and remove the new routine's entry.
        StopDisplay(effect);
        // The first positive value wins: a duration of -1 with a customDuration of 0 gives the
        // default 0.5, and with a customDuration of 2 gives 2.
        float seconds = duration > 0f ? duration : mapping.customDuration > 0f ? mapping.customDuration : defaultEffectDuration;
        var routine = StartRoutine(TimedShow(effect, seconds));
        if (routine is { } running) activeEffectCoroutines![effect] = running;
    }

    public void ShowEffectPermanent(AbilityData? abilityData)
    {
        var mapping = MappingOf(abilityData);
        if (mapping is null) return;
        var effect = mapping.effectObject!;
        StopDisplay(effect);
        effect.SetActive(true);
        ResetAnimator(effect);
    }

    public void TriggerEffectAnimation(AbilityData? abilityData, string triggerName)
    {
        var effect = MappingOf(abilityData)?.effectObject;
        // A trigger is dropped, not queued, while the effect is hidden.
        if (effect == null || !effect.ActiveSelf) return;
        var animator = effect.GetComponent<Animator>();
        if (animator != null) animator.SetTrigger(triggerName);
    }

    public void HideEffect(AbilityData? abilityData)
    {
        var effect = MappingOf(abilityData)?.effectObject;
        if (effect == null) return;
        StopDisplay(effect);
        effect.SetActive(false);
    }

    public GameObject? GetEffect(AbilityData? abilityData) => MappingOf(abilityData)?.effectObject;

    /// <summary>
    /// Checks the key alone, so it can be true while GetEffect returns null because the mapped
    /// object is gone.
    /// </summary>
    public bool HasEffect(AbilityData? abilityData) => abilityData is not null && effectsMap.ContainsKey(abilityData);

    private AbilityEffectMapping? MappingOf(AbilityData? abilityData) =>
        abilityData is not null && effectsMap.TryGetValue(abilityData, out var mapping) && mapping.effectObject != null ? mapping : null;

    private IEnumerator TimedShow(GameObject effect, float seconds)
    {
        effect.SetActive(true);
        var animator = ResetAnimator(effect);
        if (animator != null) animator.SetTrigger(PlayTrigger);
        yield return Wait.Seconds(seconds);
        effect.SetActive(false);
        // Reached only when the show runs its full time; a stopped show has its entry removed by
        // StopDisplay.
        activeEffectCoroutines?.Remove(effect);
    }

    /// <summary>
    /// Cancels the timer but leaves the object's visibility as it was, so each caller sets that
    /// itself.
    /// </summary>
    private void StopDisplay(GameObject effect)
    {
        if (activeEffectCoroutines is null || !activeEffectCoroutines.Remove(effect, out var running)) return;
        StopRoutine(running);
    }

    private static Animator? ResetAnimator(GameObject effect)
    {
        var animator = effect.GetComponent<Animator>();
        if (animator == null) return null;
        animator.Rebind();
        animator.Update(0f);
        return animator;
    }
}
