using Brakmoor.Platform.Objects;

namespace Brakmoor.Abilities;

/// <summary>
/// The row of ability slots on the fight screen: slot i shows the i-th equipped ability. Abilities
/// just gained through the selection panel stay without their icon until their flights arrive; a
/// take-all holds back several at once, so none reappears early.
/// </summary>
public sealed class AbilityHUD : Component
{
    public AbilityManager? abilityManager;
    public AbilityHUDSlot[] abilitySlots = [];
    public AbilityInfoUI? abilityInfoUI;

    // With room for a whole row: the first gain held back makes none.
    private readonly HashSet<AbilityData> delayedAbilities = new(AbilityManager.MAX_ABILITIES, ReferenceEqualityComparer.Instance);
    private AbilityManager? subscribed;

    /// <summary>True while some just-chosen icon is held back.</summary>
    public bool shouldDelayNextRefresh => delayedAbilities.Count > 0;

    protected override void Start()
    {
        if (abilityManager == null) abilityManager = FindObjectOfType<AbilityManager>(true);
        if (abilityManager != null)
        {
            subscribed = abilityManager;
            subscribed.OnAbilityAdded += OnAbilityChanged;
            UndoOnDestroy(subscribed, s => s.OnAbilityAdded -= OnAbilityChanged);
            subscribed.OnAbilityUpgraded += OnAbilityChanged;
            UndoOnDestroy(subscribed, s => s.OnAbilityUpgraded -= OnAbilityChanged);
            subscribed.OnAbilitiesReset += OnAbilitiesReset;
            UndoOnDestroy(subscribed, s => s.OnAbilitiesReset -= OnAbilitiesReset);
        }
        RefreshUI();
    }

    public bool IsHeldBack(AbilityData? abilityData) => abilityData is not null && delayedAbilities.Contains(abilityData);

    public void PrepareForDelayedRefresh(AbilityData? abilityData)
    {
        if (abilityData is not null) delayedAbilities.Add(abilityData);
    }

    public void CompleteDelayedRefresh()
    {
        delayedAbilities.Clear();
        RefreshUI();
    }

    public void ShowAbilityAtIndex(int index)
    {
        if (index < 0 || index >= abilitySlots.Length || abilitySlots[index] == null || abilityManager == null) return;
        if (index < abilityManager.GetAbilityCount()) abilitySlots[index].ShowIconOnly();
    }

    public void RefreshUI()
    {
        if (abilityManager == null) return;
        // Read in place: the row is set again at each gain, upgrade and flight's landing.
        var abilities = abilityManager.equippedAbilities;
        for (int i = 0; i < abilitySlots.Length; i++)
        {
            var slot = abilitySlots[i];
            if (slot == null) continue;
            if (i < abilities.Count)
            {
                slot.SetAbility(abilities[i], abilityInfoUI);
                if (IsHeldBack(abilities[i].abilityData)) slot.HideIconOnly();
                slot.Show();
            }
            else
            {
                slot.Clear();
                slot.Hide();
            }
        }
    }

    private void OnAbilityChanged(AbilityInstance ability) => RefreshUI();

    private void OnAbilitiesReset() => RefreshUI();
}
