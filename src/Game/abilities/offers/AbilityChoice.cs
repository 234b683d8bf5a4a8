namespace Brakmoor.Abilities;

/// <summary>One offered card: a new ability, or the next tier of one the hero has.</summary>
public sealed class AbilityChoice
{
    public AbilityData abilityData = null!;
    public bool isUpgrade;

    /// <summary>The equipped tier index, or −1 for a new ability.</summary>
    public int currentTier = -1;

    /// <summary>The tier the choice leads to.</summary>
    public int nextTier;

    public string GetDisplayName() => isUpgrade ? $"{abilityData.abilityName} (Tier {nextTier + 1})" : abilityData.abilityName + " (NEW)";

    public string GetDescription() => abilityData.GetTierDescription(nextTier);
}
