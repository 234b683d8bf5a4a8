namespace Brakmoor.Platform.Animation;

public sealed class AnimatorStateRecord
{
    public string name = "";
    /// <summary>Name of a clip of the same file; empty for a state without motion.</summary>
    public string clip = "";
    public float speed = 1f;
}
