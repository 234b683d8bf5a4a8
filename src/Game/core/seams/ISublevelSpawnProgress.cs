namespace Brakmoor.Core;

/// <summary>How far the running sublevel has got, which refines the level of items found there. The sublevel controller implements it.</summary>
public interface ISublevelSpawnProgress
{
    /// <summary>Events of the running sublevel placed so far.</summary>
    int SpawnedEventCount { get; }

    /// <summary>Events in the running sublevel.</summary>
    int TotalEventCount { get; }
}
