using Brakmoor.Platform;

namespace Brakmoor.Meta;

/// <summary>
/// One option of a village event with its rolls. A chance p happens when a draw from [0, 100) is
/// below p, so 100 always happens and 0 never does.
/// </summary>
public sealed class EventOption(string icon, string name, int goldChange, int goldChance, int survivorsChange, int survivorsChance,
    bool canDestroyBuilding, int buildingDestroyChance, BuildingData? actionBuilding)
{
    public string Icon { get; } = icon;
    public string Name { get; } = name;
    public int GoldChange { get; } = goldChange;
    public int GoldChance { get; } = goldChance;
    public int SurvivorsChange { get; } = survivorsChange;
    public int SurvivorsChance { get; } = survivorsChance;
    public bool CanDestroyBuilding { get; } = canDestroyBuilding;
    public int BuildingDestroyChance { get; } = buildingDestroyChance;
    public BuildingData? ActionBuilding { get; } = actionBuilding;

    public bool HasGoldReward => GoldChange > 0;
    public bool HasGoldPenalty => GoldChange < 0;
    public bool HasSurvivorsReward => SurvivorsChange > 0;
    public bool HasSurvivorsPenalty => SurvivorsChange < 0;

    /// <summary>Whether the option names a building it may destroy, a random one or its own.</summary>
    public bool HasBuildingEffect => CanDestroyBuilding || ActionBuilding is not null;

    public bool WillReceiveGold() => GoldChange != 0 && Roll(GoldChance);

    public bool WillReceiveSurvivors() => SurvivorsChange != 0 && Roll(SurvivorsChance);

    public bool WillDestroyBuilding() => CanDestroyBuilding && Roll(BuildingDestroyChance);

    /// <summary>Whether this option holds exactly these values (an event's fields unchanged since it was made).</summary>
    public bool Copies(string icon, string name, int goldChange, int goldChance, int survivorsChange, int survivorsChance,
        bool canDestroyBuilding, int buildingDestroyChance, BuildingData? actionBuilding) =>
        Icon == icon && Name == name && GoldChange == goldChange && GoldChance == goldChance && SurvivorsChange == survivorsChange
        && SurvivorsChance == survivorsChance && CanDestroyBuilding == canDestroyBuilding && BuildingDestroyChance == buildingDestroyChance
        && ReferenceEquals(ActionBuilding, actionBuilding);

    /// <summary>One draw from [0, 100) against a chance in percent.</summary>
    public static bool Roll(int chance) => GameRandom.Range(0, 100) < chance;
}
