/*
 * Opens a popup describing an ability at its current tier, placed above the slot that was tapped.
 * ShowAbilityInfo fills in the text and position before activating the object, and
 * CloseAbilityInfo, wired to the button by Init, deactivates it again.
 */
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Abilities;

/// <summary>The small popup over the ability row with the current tier's description.</summary>
public sealed class AbilityInfoUI : Component
{
    public Button? closeButton;
    public Label? abilityDescriptionText;
    public RectTransform? uiTransform;
    public Animator? myAnim;

    protected override void Awake() => Init();

    public void Init()
    {
        if (closeButton != null)
        {
            // Removed before being added, so that running Init again still leaves one listener and
            // one closing sound per tap.
            closeButton.OnClick.RemoveListener(CloseAbilityInfo);
            closeButton.OnClick.AddListener(CloseAbilityInfo);
        }
    }

    public void ShowAbilityInfo(AbilityInstance? ability, RectTransform? parent)
    {
        if (ability is null) return;
        // Puts the animator back to its starting state, so a reopened popup does not carry on from
        // where it was.
        if (myAnim != null) myAnim.Rebind();
        if (abilityDescriptionText != null) abilityDescriptionText.Text = ability.abilityData.GetTier(ability.currentTier).description;
        var popup = uiTransform;
        // If any of these is missing, the popup still opens, at its previous position.
        if (parent != null && popup != null && popup.ParentRect is { } space)
        {
            // Over the slot: the slot's x in the popup's parent space, the popup's own y.
            if (space.ScreenPointToLocal(parent.LocalToScreen(Vector2.Zero), out var slotAt))
                popup.AnchoredPosition = new Vector2(slotAt.X, popup.AnchoredPosition.Y);
        }
        GameObject.SetActive(true);
    }

    public void CloseAbilityInfo()
    {
        GameObject.SetActive(false);
        var sounds = SoundsManager.instance;
        if (sounds != null) sounds.PlaySound(SoundsManager.SoundId.ItemCard);
    }
}
