namespace Brakmoor.Run;

/// <summary>The look of the turning ground.</summary>
public enum GroundType
{
    Forest = 0,
    Rocks = 1,
    Mine = 2,
    Highway = 3,
    TownRoad = 4,
    DirtRoad = 5,
    VillageRoad = 6,
}
