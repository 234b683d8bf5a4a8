namespace Brakmoor.Platform.Animation;

/// <summary>
/// A component on an animated object that takes clip events by the name the clip gives them
/// (content files name them, so the names stay as they are written there).
/// </summary>
public interface IAnimationEventReceiver
{
    /// <summary>What runs for the event of this name, or null when this component takes no such event. Asked once per name.</summary>
    Action<AnimationEvent>? HandlerFor(string functionName);
}
