using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Boot;

/// <summary>The camera and the turning ground the world rides on.</summary>
public sealed record WorldParts(Camera Camera, Transform Ground, GroundCylinderRenderer Drum);
