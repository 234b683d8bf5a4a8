namespace Brakmoor.Run;

/// <summary>The group of far scenery behind the turning ground.</summary>
public enum BackgroundType
{
    None = 0,
    Mountains = 1,
    Trees = 2,
    Rocks = 3,
    City = 4,
}
