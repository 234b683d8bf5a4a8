namespace Brakmoor.Platform.Animation;

public sealed class AnimatorTransitionRecord
{
    /// <summary>A state name, or "*" for any state.</summary>
    public string from = "";
    public string to = "";
    public List<AnimatorConditionRecord> conditions = new();
    /// <summary>Normalised exit time; below 0 means none.</summary>
    public float exitTime = -1f;
    public float duration;
    public float offset;
    public bool canTransitionToSelf = true;
}
