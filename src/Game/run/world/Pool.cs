using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>A pool set in the scene: a tag, its template and how many copies are made ready.</summary>
public sealed class Pool
{
    public string tag = string.Empty;
    public GameObject? prefab;
    public int initialSize;
}
