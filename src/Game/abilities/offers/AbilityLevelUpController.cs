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

    public List<AbilityChoice> GenerateAbilityChoices()
    {
        var choices = new List<AbilityChoice>();
        var manager = playerAbilityManager;
        if (manager == null) return choices;
        var upgradable = GetUpgradableAbilities(manager);
        var candidates = new List<AbilityData>(upgradable.Count + allAvailableAbilities.Count);
        foreach (var instance in upgradable) candidates.Add(instance.abilityData);
        candidates.AddRange(GetNewAbilities(manager));
        if (candidates.Count == 0) return choices;

        // One draw per candidate in candidate order, sorted stably: equal draws keep the order.
        var keys = new float[candidates.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = GameRandom.Value;
        var order = Enumerable.Range(0, candidates.Count).OrderBy(i => keys[i]).ToList();
        int take = Math.Min(choicesPerLevelUp, candidates.Count);
        for (int k = 0; k < take; k++)
        {
            var asset = candidates[order[k]];
            var equipped = order[k] < upgradable.Count ? upgradable[order[k]] : null;
            choices.Add(equipped is null
                ? new AbilityChoice { abilityData = asset, isUpgrade = false, currentTier = -1, nextTier = 0 }
                : new AbilityChoice { abilityData = asset, isUpgrade = true, currentTier = equipped.currentTier, nextTier = equipped.currentTier + 1 });
        }
        return choices;
    }

    private static List<AbilityInstance> GetUpgradableAbilities(AbilityManager manager)
    {
        var upgradable = new List<AbilityInstance>();
        foreach (var instance in manager.GetAllAbilities())
            if (instance.CanUpgrade()) upgradable.Add(instance);
        return upgradable;
    }

    private List<AbilityData> GetNewAbilities(AbilityManager manager)
    {
        var fresh = new List<AbilityData>();
        if (manager.GetAbilityCount() >= AbilityManager.MAX_ABILITIES) return fresh;
        int level = PlayerFunctions.GetCurrentLevel();
        foreach (var asset in allAvailableAbilities)
            if (asset is not null && manager.GetAbilityInstance(asset) is null && asset.minLevel <= level) fresh.Add(asset);
        return fresh;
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
