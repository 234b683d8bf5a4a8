using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Abilities;

/// <summary>One offered card of the selection panel: icon, name, tier, description and a NEW or UPGRADE badge.</summary>
public sealed class AbilityChoiceUI : Component
{
    private const string LogSource = nameof(AbilityChoiceUI);

    public Image? abilityIcon;
    public Label? abilityNameText;
    public Label? tierText;
    public Label? descriptionText;
    public Button? selectButton;
    public GameObject? newBadge;
    public GameObject? upgradeBadge;
    public Animator? choiceAnimator;
    public string selectAnimationName = "Select";
    public string hideAnimationName = "Hide";
    public Image? firstRollImage;
    public string[] rolldSprites = [];

    public AbilityChoice? currentChoice;

    public event Action<AbilityChoice>? OnAbilitySelected;
    public event Action<AbilityChoiceUI>? OnAbilitySelectedWithUI;

    protected override void Awake() => Listen();

    // The click event listened to (a copy's button has its own), so that a card made with the scene listens
    // before its first showing, once.
    private UIEvent? listened;
    private Action? onSelect;

    /// <summary>Listens to its button now, if it does not yet: a card readied with the scene shows without subscribing.</summary>
    public void Listen()
    {
        if (selectButton == null || ReferenceEquals(listened, selectButton.OnClick)) return;
        listened = selectButton.OnClick;
        // Made here, not with the card: a copy's delegates are not carried over.
        selectButton.OnClick.AddListener(onSelect ??= OnSelectButtonClicked);
    }

    public void Setup(AbilityChoice choice)
    {
        currentChoice = choice;
        var data = choice.abilityData;
        if (abilityIcon != null)
        {
            bool hasIcon = SpriteLibrary.Contains(data.icon);
            abilityIcon.Sprite = hasIcon ? SpriteLibrary.Get(data.icon) : null;
            abilityIcon.Enabled = hasIcon;
        }
        if (abilityNameText != null) abilityNameText.Text = data.abilityName;
        if (tierText != null) tierText.Text = choice.isUpgrade ? $"Tier {choice.nextTier + 1}" : "Tier 1";
        if (descriptionText != null) descriptionText.Text = data.GetTierDescription(choice.nextTier);
        if (newBadge != null) newBadge.SetActive(!choice.isUpgrade);
        if (upgradeBadge != null) upgradeBadge.SetActive(choice.isUpgrade);
    }

    /// <summary>Makes room in the description for a text of this many letters, so its first showing lays out without allocating.</summary>
    public void ReserveDescription(int letters)
    {
        if (descriptionText != null) descriptionText.ReserveLetters(letters);
    }

    /// <summary>
    /// Takes back what an offer changed (the entrance, the pose of a pick or a hide, the locked button, the choice),
    /// as the template shows it, so that the panel can offer this card again as a copy made now.
    /// </summary>
    public void ResetTo(AbilityChoiceUI template)
    {
        currentChoice = template.currentChoice;
        if (selectButton != null && template.selectButton != null) selectButton.Interactable = template.selectButton.Interactable;
        TemplatePose.Copy(Transform, template.Transform);
        if (choiceAnimator == null || template.choiceAnimator == null) return;
        choiceAnimator.Rebind();
        choiceAnimator.Enabled = template.choiceAnimator.Enabled;
        choiceAnimator.UpdateMode = template.choiceAnimator.UpdateMode;
        TemplatePose.Copy(choiceAnimator.Transform, template.choiceAnimator.Transform);
    }

    public void SetRandomRollImage()
    {
        if (firstRollImage == null || rolldSprites.Length == 0) return;
        firstRollImage.SetSprite(rolldSprites[GameRandom.Range(0, rolldSprites.Length)]);
    }

    public void SetInteractable(bool interactable)
    {
        if (selectButton != null) selectButton.Interactable = interactable;
    }

    public void PlaySelectAnimation() => PlayState(selectAnimationName);

    public void PlayHideAnimation() => PlayState(hideAnimationName);

    private void PlayState(string state)
    {
        if (choiceAnimator == null) return;
        choiceAnimator.Enabled = true;
        choiceAnimator.Play(state);
    }

    public Animator? GetAnimator() => choiceAnimator;

    public AbilityChoice? GetAbilityChoice() => currentChoice;

    public void OnSelectButtonClicked()
    {
        var choice = currentChoice;
        if (choice is null) return;
        Listeners.Raise(OnAbilitySelected, choice, LogSource);
        Listeners.Raise(OnAbilitySelectedWithUI, this, LogSource);
        var sounds = SoundsManager.instance;
        if (sounds != null) sounds.PlaySound(SoundsManager.SoundId.Click);
    }
}
