namespace Brakmoor.Run;

/// <summary>The buildings by the road: each look has its house (outside) and its room (inside), by interior id.</summary>
public static class InteriorLooks
{
    /// <summary>Abandoned house, sunken hall, keep tower, challenge arena.</summary>
    public const int Count = 4;

    public static string Room(int id) => "Interior/Room" + id;

    public static string House(int id) => "Interior/House" + id;
}
