using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>One placed scenery object: where it stands on the drum and the pool tag it was taken under.</summary>
public sealed class SpawnedObjectData
{
    public GameObject? spawnedObject;
    public float angleInDegrees;
    public float height;
    public string poolTag = string.Empty;
    public bool isRareObject;
}
