namespace Brakmoor.Platform.Rendering;

/// <summary>How sprites of one layer and order are put far to near.</summary>
public enum TransparencySortMode
{
    /// <summary>Perspective cameras by distance, orthographic ones by view depth.</summary>
    Default = 0,
    Perspective = 1,
    Orthographic = 2,
    /// <summary>By the position along the camera's sort axis; larger is farther.</summary>
    CustomAxis = 3,
}
