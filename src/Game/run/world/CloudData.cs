using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>A drifting cloud and its speed.</summary>
public sealed class CloudData
{
    public GameObject? cloudObject;
    public float speed;
}
