namespace Brakmoor.Platform.Animation;

public sealed class AnimatorControllerRecord
{
    public string name = "";
    public List<AnimatorParameterRecord> parameters = new();
    public List<AnimatorStateRecord> states = new();
    /// <summary>The initial state; the first one when empty.</summary>
    public string defaultState = "";
    public List<AnimatorTransitionRecord> transitions = new();
}
