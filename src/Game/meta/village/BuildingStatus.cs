namespace Brakmoor.Meta;

/// <summary>The state of one building spot; the spot's look follows it.</summary>
public enum BuildingStatus
{
    /// <summary>Not yet computed (a spot's value when created).</summary>
    None = 0,
    /// <summary>Not built and not buildable now.</summary>
    Unavailable = 1,
    /// <summary>Not built; the wallet lacks its gold price.</summary>
    NotEnoughResources = 2,
    /// <summary>Not built and buildable.</summary>
    Available = 3,
    Built = 4,
}
