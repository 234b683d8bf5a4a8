using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Abilities;

/// <summary>
/// Builds the offers of up to three abilities (upgrades of those the hero has, then new ones his level
/// allows), applies the one picked, and clears the hero's abilities when a level or a challenge fight ends.
/// </summary>
public sealed class AbilityLevelUpController : Component
{
    public const Key DebugKey = Key.U;

    public AbilityManager? playerAbilityManager;
    public AbilitySelectionPanel? abilitySelectionPanel;
    public readonly List<AbilityData> allAvailableAbilities = new();
    public int choicesPerLevelUp = 3;

    /// <summary>The developer's U key; only the developer mode switches it on.</summary>
    public bool enableDebugKeys;

    private bool listening;

    protected override void OnEnable()
    {
        if (listening) return;
        LevelBus.LevelCompleted += OnLevelCompleted;
        UndoOnDisable(() => LevelBus.LevelCompleted -= OnLevelCompleted);
        LevelBus.PVPLevelCompleted += ClearAbilities;
        UndoOnDisable(() => LevelBus.PVPLevelCompleted -= ClearAbilities);
        LevelBus.PVPLevelLost += ClearAbilities;
        UndoOnDisable(() => LevelBus.PVPLevelLost -= ClearAbilities);
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        listening = false;
    }

    protected override void Update()
    {
        if (enableDebugKeys && Input.GetKeyDown(DebugKey) && abilitySelectionPanel != null) abilitySelectionPanel.ShowAbilityChoices();
    }

    // What an offer is built from, kept between offers, and the records of closed offers given back to be filled
    // again: a warm offer makes nothing.
    private readonly List<AbilityChoice> choices = new();
    private readonly List<AbilityChoice> spareChoices = new();
    private readonly List<AbilityInstance> upgradable = new();
    private readonly List<AbilityData> candidates = new();
    private readonly List<float> keys = new();
    private readonly List<int> order = new();

    /// <summary>The offer: the controller's own list, filled anew at each call.</summary>
    public List<AbilityChoice> GenerateAbilityChoices()
    {
        choices.Clear();
        var manager = playerAbilityManager;
        if (manager == null) return choices;
        GetUpgradableAbilities(manager, upgradable);
        candidates.Clear();
        foreach (var instance in upgradable) candidates.Add(instance.abilityData);
        AddNewAbilities(manager, candidates);
        if (candidates.Count == 0) return choices;

        // One draw per candidate in candidate order, sorted stably: equal draws keep the order.
        keys.Clear();
        order.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            keys.Add(GameRandom.Value);
            int at = order.Count;
            while (at > 0 && keys[order[at - 1]] > keys[i]) at--;
            order.Insert(at, i);
        }
        int take = Math.Min(choicesPerLevelUp, candidates.Count);
        for (int k = 0; k < take; k++)
        {
            var asset = candidates[order[k]];
            var equipped = order[k] < upgradable.Count ? upgradable[order[k]] : null;
            choices.Add(equipped is null
                ? Choice(asset, isUpgrade: false, currentTier: -1, nextTier: 0)
                : Choice(asset, isUpgrade: true, equipped.currentTier, equipped.currentTier + 1));
        }
        upgradable.Clear();
        candidates.Clear();
        return choices;
    }

    // Every field is set, so a record given back holds exactly what a new one would.
    private AbilityChoice Choice(AbilityData asset, bool isUpgrade, int currentTier, int nextTier)
    {
        AbilityChoice choice;
        if (spareChoices.Count == 0) choice = new AbilityChoice();
        else
        {
            choice = spareChoices[^1];
            spareChoices.RemoveAt(spareChoices.Count - 1);
        }
        (choice.abilityData, choice.isUpgrade, choice.currentTier, choice.nextTier) = (asset, isUpgrade, currentTier, nextTier);
        return choice;
    }

    /// <summary>Takes back a choice of a closed offer that nothing reads any more, for a later offer to fill.</summary>
    public void GiveBack(AbilityChoice? choice)
    {
        if (choice is null) return;
        // By reference, without the list's comparer, whose first use would make one.
        foreach (var spare in spareChoices)
            if (ReferenceEquals(spare, choice)) return;
        spareChoices.Add(choice);
    }

    /// <summary>
    /// Makes the room and records offers take, while the scene is built, once the pool is in: the first offer in
    /// play makes none. Two offers' worth: a picked choice is read until its icon has landed.
    /// </summary>
    public void PrepareOffers()
    {
        int most = allAvailableAbilities.Count + AbilityManager.MAX_ABILITIES;
        upgradable.EnsureCapacity(AbilityManager.MAX_ABILITIES);
        candidates.EnsureCapacity(most);
        keys.EnsureCapacity(most);
        order.EnsureCapacity(most);
        choices.EnsureCapacity(choicesPerLevelUp);
        spareChoices.EnsureCapacity(2 * choicesPerLevelUp);
        while (spareChoices.Count < 2 * choicesPerLevelUp) spareChoices.Add(new AbilityChoice());
    }

    private static void GetUpgradableAbilities(AbilityManager manager, List<AbilityInstance> upgradable)
    {
        upgradable.Clear();
        var equipped = manager.equippedAbilities;
        for (int i = 0; i < equipped.Count; i++)
            if (equipped[i].CanUpgrade()) upgradable.Add(equipped[i]);
    }

    private void AddNewAbilities(AbilityManager manager, List<AbilityData> fresh)
    {
        if (manager.GetAbilityCount() >= AbilityManager.MAX_ABILITIES) return;
        int level = PlayerFunctions.GetCurrentLevel();
        foreach (var asset in allAvailableAbilities)
            if (asset is not null && manager.GetAbilityInstance(asset) is null && asset.minLevel <= level) fresh.Add(asset);
    }

    public void SelectAbility(AbilityChoice? choice)
    {
        var manager = playerAbilityManager;
        if (choice?.abilityData is null || manager == null) return;
        if (choice.isUpgrade) manager.UpgradeAbility(choice.abilityData);
        else manager.AddAbility(choice.abilityData);
    }

    private void OnLevelCompleted(bool showReward) => ClearAbilities();

    private void ClearAbilities()
    {
        if (playerAbilityManager != null) playerAbilityManager.ResetAllAbilities();
    }
}
