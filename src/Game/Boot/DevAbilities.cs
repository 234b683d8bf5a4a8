using Brakmoor.Abilities;
using Brakmoor.Platform;

namespace Brakmoor.Boot;

/// <summary>Developer mode only: abilities at hand to watch in a fight, and the offer opened at once.</summary>
public static class DevAbilities
{
    /// <summary>Charging abilities, so the row shows its counters from the first blows.</summary>
    public static readonly string[] FightSet = ["Heavy Blow", "Adrenaline", "Combo Master", "Bash"];

    public static void Equip(AbilitySceneParts parts, AbilityCatalog catalog)
    {
        var manager = parts.LevelUp.playerAbilityManager;
        if (manager == null) return;
        foreach (var name in FightSet)
        {
            var ability = catalog.Find(name);
            if (ability is null || !manager.AddAbility(ability)) Log.Warning($"[DevAbilities] {name} could not be equipped.");
        }
    }

    public static void OpenOffer(AbilitySceneParts parts)
    {
        if (!parts.Panel.ShowAbilityChoices()) Log.Warning("[DevAbilities] Nothing to offer.");
    }
}
