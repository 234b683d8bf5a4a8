/*
 * Flies one icon across the overlay. PlayFX sets the sprite, switches the object on and starts the
 * Flight routine, which waits, measures the way to the slot, moves a step a frame and calls Rest
 * to put the icon back and switch it off. The routine works on this component's fields, and
 * activeCoroutine holds the run under way so that a new PlayFX or a disable can stop it.
 * OnAnimationComplete follows a finished flight only, not one cut short or one without a slot.
 */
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

    public NewAbilityFX() => flight = new Flight(this);

    protected override void OnDisable()
    {
        StopRoutine(activeCoroutine);
        activeCoroutine = null;
    }

    /// <summary>
    /// Fast at first and slow at the end: t = 0.5 already gives 1 - 0.125 = 0.875. The caller keeps
    /// t within 0 to 1.
    /// </summary>
    public static float EaseOutCubic(float t) => 1f - (1f - t) * (1f - t) * (1f - t);

    public void PlayFX(string? icon, AbilityHUDSlot? targetSlot)
    {
        if (abilityIconImage != null && icon is not null && SpriteLibrary.Contains(icon)) abilityIconImage.Sprite = SpriteLibrary.Get(icon);
        StopRoutine(activeCoroutine);
        // Switched on before the start, since Rest left the object off and a routine needs an
        // active one to run on.
        GameObject.SetActive(true);
        activeCoroutine = (flight is not null && flight.IsFreeFor(this) ? flight : flight = new Flight(this)).To(targetSlot).Start();
    }

    // The flight runs in a kept body made with the icon: a gained ability's flight makes nothing.
    private Flight? flight;

    /// <summary>After its delay the icon moves to the slot over the move's time, a step a frame, easing out and shrinking; then it rests.</summary>
    internal sealed class Flight(NewAbilityFX fx) : KeptRoutine(fx)
    {
        private AbilityHUDSlot? slot;
        private Vector2 start, target;
        private float elapsed;
        private int phase;

        public Flight To(AbilityHUDSlot? into)
        {
            Begin();
            (slot, phase) = (into, 0);
            return this;
        }

        protected override bool Step()
        {
            var rect = fx.rect;
            while (true)
            {
                switch (phase)
                {
                    case 0:
                        phase = 1;
                        return Yield(Wait.RealSeconds(fx.delayBeforeMove));
                    case 1:
                        if (slot == null)
                        {
                            // Cleared before Rest, whose switching off brings on OnDisable: that
                            // would otherwise stop this routine in the middle of its own step.
                            fx.activeCoroutine = null;
                            fx.Rest();
                            return false;
                        }
                        // Measured after the delay, so the flight heads for where the slot is by
                        // then.
                        target = fx.TargetOf(slot);
                        slot = null;
                        start = rect.AnchoredPosition;
                        elapsed = 0f;
                        phase = 3;
                        continue;
                    case 2:
                        elapsed += Time.RealDeltaTime;
                        // With the default times, 0.25 s of 0.5 s gives e = 0.875: the icon is
                        // 87.5% of the way and its scale factor is 1 - 0.3 * 0.875 = 0.7375.
                        float e = EaseOutCubic(Math.Clamp(elapsed / fx.moveDuration, 0f, 1f));
                        rect.AnchoredPosition = start + (target - start) * e;
                        rect.LocalScale = fx.initialScale * (1f + (EndScale - 1f) * e);
                        phase = 3;
                        continue;
                    default:
                        // Checked before the first move, so a move time of zero or less lands at
                        // once and never reaches the division above.
                        if (elapsed < fx.moveDuration)
                        {
                            phase = 2;
                            return Yield(null);
                        }
                        rect.AnchoredPosition = target;
                        rect.LocalScale = fx.initialScale * EndScale;
                        fx.activeCoroutine = null;
                        fx.Rest();
                        Listeners.Raise(fx.OnAnimationComplete, nameof(NewAbilityFX));
                        return false;
                }
            }
        }
    }

    // The slot's place on the screen, in the overlay's parent space.
    private Vector2 TargetOf(AbilityHUDSlot slot)
    {
        var slotRect = slot.Transform as RectTransform;
        var space = rect.ParentRect;
        // A missing rect or a failed conversion gives the icon's own place: it then shrinks where
        // it is, and the flight still completes.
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
