namespace Brakmoor.Run;

/// <summary>Which painted side of a scenery object turns towards the road.</summary>
public enum ObjectSideFacingCenter
{
    LeftSideFacesCenter = 0,
    RightSideFacesCenter = 1,
    Random = 2,
}
