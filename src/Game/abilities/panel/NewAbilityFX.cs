using System.Collections;
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Abilities;

/// <summary>A gained ability's icon flying from the panel into its slot of the ability row, in real time.</summary>
public sealed class NewAbilityFX : Component
{
    public const float EndScale = 0.7f;

    public Image? abilityIconImage;
    public float delayBeforeMove = 0.7f;
    public float moveDuration = 0.5f;

    public Vector2 initialPosition;
    public Vector3 initialScale = Vector3.One;

    private RectTransform rect = null!;
    private Routine? activeCoroutine;

    public event Action? OnAnimationComplete;

    protected override void Awake()
    {
        rect = Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();
        initialPosition = rect.AnchoredPosition;
        initialScale = rect.LocalScale;
    }

    protected override void OnDisable()
    {
        StopRoutine(activeCoroutine);
        activeCoroutine = null;
    }

    public static float EaseOutCubic(float t) => 1f - (1f - t) * (1f - t) * (1f - t);

    public void PlayFX(string? icon, AbilityHUDSlot? targetSlot)
    {
        if (abilityIconImage != null && icon is not null && SpriteLibrary.Contains(icon)) abilityIconImage.Sprite = SpriteLibrary.Get(icon);
        StopRoutine(activeCoroutine);
        GameObject.SetActive(true);
        activeCoroutine = StartRoutine(Flight(targetSlot));
    }

    private IEnumerator Flight(AbilityHUDSlot? slot)
    {
        yield return Wait.RealSeconds(delayBeforeMove);
        if (slot == null)
        {
            activeCoroutine = null;
            Rest();
            yield break;
        }
        var target = TargetOf(slot);
        var start = rect.AnchoredPosition;
        float elapsed = 0f;
        while (elapsed < moveDuration)
        {
            yield return null;
            elapsed += Time.RealDeltaTime;
            float e = EaseOutCubic(Math.Clamp(elapsed / moveDuration, 0f, 1f));
            rect.AnchoredPosition = start + (target - start) * e;
            rect.LocalScale = initialScale * (1f + (EndScale - 1f) * e);
        }
        rect.AnchoredPosition = target;
        rect.LocalScale = initialScale * EndScale;
        activeCoroutine = null;
        Rest();
        Listeners.Raise(OnAnimationComplete, nameof(NewAbilityFX));
    }

    // The slot's place on the screen, in the overlay's parent space.
    private Vector2 TargetOf(AbilityHUDSlot slot)
    {
        var slotRect = slot.Transform as RectTransform;
        var space = rect.ParentRect;
        if (slotRect == null || space == null || !space.ScreenPointToLocal(slotRect.LocalToScreen(Vector2.Zero), out var local)) return rect.AnchoredPosition;
        return local;
    }

    private void Rest()
    {
        rect.AnchoredPosition = initialPosition;
        rect.LocalScale = initialScale;
        GameObject.SetActive(false);
    }
}
