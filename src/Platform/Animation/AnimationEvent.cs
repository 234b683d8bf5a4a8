namespace Brakmoor.Platform.Animation;

/// <summary>
/// A call at a chosen time of a clip: either a callback given in code or a method of this name on a
/// component of the animated object (no parameter, or one <see cref="AnimationEvent"/>).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, Action? callback = null)
    {
        Time = time;
        FunctionName = functionName;
        Callback = callback;
    }

    public float Time { get; }
    public string FunctionName { get; }
    public Action? Callback { get; }
    public string StringParameter { get; init; } = "";
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
}
