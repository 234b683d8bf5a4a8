using System.Text.Json.Serialization;

namespace Brakmoor.Meta;

/// <summary>
/// One authored building of the village. Its <see cref="Id"/> is the suffix of the stored flag, so it is
/// written into the content and never changes. Prices and incomes are percentages of the next stat
/// upgrade's price, so the village keeps pace with the hero.
/// </summary>
public sealed class BuildingData
{
    public int Id;
    /// <summary>Internal name: analytics, log lines, and the shown name when <see cref="displayName"/> is empty.</summary>
    public string buildingName = "";
    public string displayName = "";
    /// <summary>Sprite of the info panel and the result cards.</summary>
    public string buildingIcon = "";
    /// <summary>Sprite of the building standing in the village picture.</summary>
    public string picture = "";
    public string description = "";
    public int goldCost;
    /// <summary>Settlers the wallet must hold to build; they are not taken.</summary>
    public int peopleCost;
    public int goldIncome = 1;
    /// <summary>Settler capacity added while built.</summary>
    public int peopleIncome = 1;
    /// <summary>Ids of the buildings that must stand first; empty requires nothing.</summary>
    public int[]? requiredBuildings;
    /// <summary>Where the building stands in the village picture, from its centre, in canvas units.</summary>
    public float[] position = [0f, 0f];

    /// <summary>The buildings of <see cref="requiredBuildings"/>, resolved at load; null makes the building never buildable.</summary>
    [JsonIgnore] public BuildingData?[]? requirements;

    public string GetDisplayName() => string.IsNullOrEmpty(displayName) ? buildingName : displayName;
}
