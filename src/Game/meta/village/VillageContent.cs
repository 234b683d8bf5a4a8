namespace Brakmoor.Meta;

/// <summary>The village's authored content: its buildings in village order and its events.</summary>
public sealed class VillageContent
{
    public List<BuildingData> buildings = new();
    public List<VillageEvent> events = new();

    public BuildingData? Building(int id) => buildings.Find(b => b.Id == id);
}
