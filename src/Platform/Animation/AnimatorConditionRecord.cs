namespace Brakmoor.Platform.Animation;

public sealed class AnimatorConditionRecord
{
    /// <summary>An <see cref="AnimatorConditionMode"/> name; "If" by default.</summary>
    public string mode = "If";
    public string parameter = "";
    public float threshold;
}
