namespace Brakmoor.Core;

/// <summary>The hero's authored starting stats (the base layer a new player fights with) and the stat table.</summary>
public sealed class PlayerContent
{
    public StatsContainer baseStats = new();

    /// <summary>Read from its own file; the rows of the stats panels in their order.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public List<StatData> statTable = new();
}
