using Brakmoor.Meta;

namespace Brakmoor.Run;

/// <summary>
/// The level's chest event: the chests open the running level's map chest for the hero. The run hands
/// the chests the level's chest, so the chests need know nothing of the run.
/// </summary>
public sealed class MapChestEvent(ChestManager chests, ChaptersManager? chapters) : ISublevelEventHandler
{
    /// <summary>The chests that open the map chest.</summary>
    public ChestManager Chests => chests;

    public void StartEvent(SublevelController controller, SublevelEvent sublevelEvent)
    {
        if (!chests) return;
        var level = chapters ? chapters!.GetCurrentLevel() : null;
        chests.StartMapChest(controller, level?.mapChestConfig);
    }
}
