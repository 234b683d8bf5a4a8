using System.Text.Json.Serialization;

namespace Brakmoor.Meta;

/// <summary>
/// One authored village event: a short story with two options, each of which may gain or lose gold
/// (a percentage of the next stat upgrade's price), gain or lose settlers, and destroy a building,
/// a random one or the option's own action building.
/// </summary>
public sealed class VillageEvent
{
    /// <summary>Stable name of the event, kept in the save while the event waits.</summary>
    public string id = "";
    public string eventName = "";
    public EventImpactType impactType = EventImpactType.Positive;

    public string optionOneIcon = "";
    public string optionOneName = "";
    public int optionOneGoldChange;
    public int optionOneGoldChance = 100;
    public int optionOneSurvivorsChange;
    public int optionOneSurvivorsChance = 100;
    public bool optionOneCanDestroyBuilding;
    public int optionOneBuildingDestroyChance = 100;
    /// <summary>Id of the building option one may destroy; 0 for none.</summary>
    public int optionOneActionBuilding;

    public string optionTwoIcon = "";
    public string optionTwoName = "";
    public int optionTwoGoldChange;
    public int optionTwoGoldChance = 100;
    public int optionTwoSurvivorsChange;
    public int optionTwoSurvivorsChance = 100;
    public bool optionTwoCanDestroyBuilding;
    public int optionTwoBuildingDestroyChance = 100;
    public int optionTwoActionBuilding;

    /// <summary>The action buildings, resolved at load.</summary>
    [JsonIgnore] public BuildingData? optionOneActionBuildingData;
    [JsonIgnore] public BuildingData? optionTwoActionBuildingData;

    public string EventName => eventName;
    public EventImpactType ImpactType => impactType;

    /// <summary>Index 0 gives option one, 1 option two, any other none.</summary>
    public EventOption? GetOption(int index) => index switch
    {
        0 => one is { } o && o.Copies(optionOneIcon, optionOneName, optionOneGoldChange, optionOneGoldChance, optionOneSurvivorsChange,
                optionOneSurvivorsChance, optionOneCanDestroyBuilding, optionOneBuildingDestroyChance, optionOneActionBuildingData)
            ? o
            : one = new EventOption(optionOneIcon, optionOneName, optionOneGoldChange, optionOneGoldChance, optionOneSurvivorsChange,
                optionOneSurvivorsChance, optionOneCanDestroyBuilding, optionOneBuildingDestroyChance, optionOneActionBuildingData),
        1 => two is { } t && t.Copies(optionTwoIcon, optionTwoName, optionTwoGoldChange, optionTwoGoldChance, optionTwoSurvivorsChange,
                optionTwoSurvivorsChance, optionTwoCanDestroyBuilding, optionTwoBuildingDestroyChance, optionTwoActionBuildingData)
            ? t
            : two = new EventOption(optionTwoIcon, optionTwoName, optionTwoGoldChange, optionTwoGoldChance, optionTwoSurvivorsChange,
                optionTwoSurvivorsChance, optionTwoCanDestroyBuilding, optionTwoBuildingDestroyChance, optionTwoActionBuildingData),
        _ => null,
    };

    // The options as last asked for, made again only when a field they copy has changed since: asked for at every
    // card shown and every choice, they are made once, with the scene (KeepOptions).
    private EventOption? one, two;

    /// <summary>Makes both options now, so that the card shown at a level's end makes none.</summary>
    public void KeepOptions()
    {
        GetOption(0);
        GetOption(1);
    }

    public bool HasBuildingDestructionOption() =>
        optionOneCanDestroyBuilding || optionTwoCanDestroyBuilding || optionOneActionBuildingData is not null || optionTwoActionBuildingData is not null;

    public bool HasSurvivorPenaltyOption() => optionOneSurvivorsChange < 0 || optionTwoSurvivorsChange < 0;
}
