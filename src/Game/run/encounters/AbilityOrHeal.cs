using Brakmoor.Platform.Objects;
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>A campfire: the hero heals to full (swipe left) or takes an ability offer (swipe right).</summary>
public sealed class AbilityOrHeal : Encounter
{
    /// <summary>Seconds between the choice (or the offer's close) and the report.</summary>
    public const float ResumeDelay = 0.5f;

    public static AbilityOrHeal? instance;

    public Health? playerHealth;
    public AbilitySelectionPanel? abilitySelectionPanel;

    // Set while the offer this encounter asked for is on screen: the panel's other closes are not ours.
    private bool choosingAbility;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        base.Awake();
        if (abilitySelectionPanel != null)
        {
            abilitySelectionPanel.OnFinishedSelectionAbility += OnFinishAbilitySelection;
            UndoOnDestroy(() => abilitySelectionPanel.OnFinishedSelectionAbility -= OnFinishAbilitySelection);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singletons.Release(ref instance, this);
    }

    public void ShowPanel(SublevelController controller) => Open(controller);

    public override void Open(SublevelController controller)
    {
        sublevelController = controller;
        choosingAbility = false;
        ShowCard();
        SpreadHands(true);
    }

    protected override void OnSwipeLeft() => OnChooseHeal();

    protected override void OnSwipeRight() => OnChooseAbility();

    public void OnChooseHeal()
    {
        if (!IsOpen || choosingAbility) return;
        HideCard();
        if (playerHealth != null) playerHealth.HealToFull(false, false, true);
        SpreadHands(false);
        ResumeGameAfterDelay(ResumeDelay);
    }

    public void OnChooseAbility()
    {
        if (!IsOpen || choosingAbility) return;
        HideCard();
        choosingAbility = true;
        if (abilitySelectionPanel != null && abilitySelectionPanel.ShowAbilityChoices()) return;
        // Nothing left to offer: the hero goes on with neither.
        choosingAbility = false;
        SpreadHands(false);
        ResumeGameAfterDelay(ResumeDelay);
    }

    public void OnFinishAbilitySelection()
    {
        if (!choosingAbility) return;
        choosingAbility = false;
        ResumeGameAfterDelay(ResumeDelay);
    }

    public void ResumeGameAfterDelay(float delay)
    {
        resuming = TakeController();
        RunSequence(Wait.Seconds(delay), resume);
    }

    // The resume is a kept call on the controller taken for it: a campfire's close makes nothing.
    private readonly Action resume;
    private SublevelController? resuming;

    public AbilityOrHeal() => resume = Resume;

    private void Resume()
    {
        var controller = resuming;
        resuming = null;
        Report(controller);
    }

    public override void CloseEncounter()
    {
        base.CloseEncounter();
        choosingAbility = false;
        resuming = null;
    }
}
