namespace Brakmoor.Run;

/// <summary>One dressing set for the location spawner: the names of the scenery templates it places.</summary>
public sealed class SublevelVisualSettings
{
    public string[] locationPrefabs = [];
}
