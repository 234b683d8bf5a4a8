namespace Brakmoor.Run;

/// <summary>
/// Brings a node's events to the hero one at a time: it places each, dresses it (preparing the opponent
/// of a fight), starts it through <see cref="SublevelController.StartSublevelEvent"/> when it has
/// arrived, and after the last one calls <see cref="SublevelController.EndSublevel"/>.
/// </summary>
public interface ISubEventSpawner
{
    void SetRespawnDelay(float delay);

    void SetStopDistance(float distance);

    /// <summary>The drawn references, parallel to the events handed to <see cref="StartSpawning"/>; a building's look and inner event come from them.</summary>
    void SetEventReferences(List<EventReference> references);

    /// <summary>Places the first event at once.</summary>
    void StartSpawning(List<SublevelEvent> events);

    /// <summary>The event on the world is over: the next comes after the node's pause, or the node ends.</summary>
    void FinishCurrentSubEvent();

    /// <summary>Back to idle: nothing placed, nothing counted.</summary>
    void StopSpawning();

    /// <summary>The event last placed is a building whose inner event is a challenge fight.</summary>
    bool IsCurrentEventInteriorPvp();

    /// <summary>Events placed so far in the node.</summary>
    int GetCurrentEventIndex();

    int GetTotalEventsCount();
}
