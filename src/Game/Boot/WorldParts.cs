using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>The camera, the turning ground the world rides on, and what dresses it for each level.</summary>
public sealed record WorldParts(Camera Camera, Transform Ground, GroundCylinderRenderer Drum)
{
    public CylinderObjectSpawner? Scenery { get; init; }
    public LocationSpawner? Locations { get; init; }
    public WeatherManager? Weather { get; init; }
    public SceneryCatalog? Templates { get; init; }
    public MobileFrustumCulling? Culling { get; init; }
}
