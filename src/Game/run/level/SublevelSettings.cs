namespace Brakmoor.Run;

/// <summary>The content of one node: one group of possible events per day, and the pacing of their arrival.</summary>
public sealed class SublevelSettings
{
    /// <summary>Sprite name of the node's icon on the strip; empty for the first event's icon.</summary>
    public string icon = string.Empty;

    public List<SpawnEventGroup?> spawnEvents = new();

    /// <summary>Seconds between the end of one event and the arrival of the next.</summary>
    public float respawnDelay = 3f;

    /// <summary>World distance from the hero at which an arriving event stops the world.</summary>
    public float stopDistance = 3f;

    /// <summary>The node's own icon, else the icon of the first group's first event (whatever is drawn at run time).</summary>
    public string? GetIcon()
    {
        if (!string.IsNullOrEmpty(icon)) return icon;
        if (spawnEvents.Count == 0) return null;
        var first = spawnEvents[0];
        if (first is null || first.possibleEvents.Count == 0) return null;
        var ev = first.possibleEvents[0]?.GetResolvedEvent();
        return ev?.icon;
    }
}
