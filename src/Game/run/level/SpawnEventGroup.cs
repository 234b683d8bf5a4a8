namespace Brakmoor.Run;

/// <summary>One day of a node: the events of which one is drawn, uniformly, when the node starts.</summary>
public sealed class SpawnEventGroup
{
    public List<EventReference?> possibleEvents = new();
}
