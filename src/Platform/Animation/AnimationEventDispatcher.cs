using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Animation;

/// <summary>
/// Delivers clip events to the animated object's components that take them by name
/// (<see cref="IAnimationEventReceiver"/>). Receivers are looked up once per name, so a hit frame
/// costs one delegate call.
/// </summary>
internal sealed class AnimationEventDispatcher
{
    private readonly GameObject owner;
    private readonly Dictionary<string, Action<AnimationEvent>[]> receivers = new();
    private int componentsSeen = -1;

    public AnimationEventDispatcher(GameObject owner) => this.owner = owner;

    public void Fire(AnimationEvent e)
    {
        if (e.Callback is not null)
        {
            Run(e.Callback, e);
            return;
        }
        if (string.IsNullOrEmpty(e.FunctionName)) return;
        // A component added or removed since the last look-up may change who receives what.
        if (owner.componentsVersion != componentsSeen)
        {
            receivers.Clear();
            componentsSeen = owner.componentsVersion;
        }
        if (!receivers.TryGetValue(e.FunctionName, out var list))
        {
            list = Find(e.FunctionName);
            receivers[e.FunctionName] = list;
            if (list.Length == 0)
                Log.Warning($"[Animator] '{e.FunctionName}' event on '{owner.Name}' has no receiver");
        }
        for (int i = 0; i < list.Length; i++) Run(list[i], e);
    }

    private Action<AnimationEvent>[] Find(string name)
    {
        var found = new List<Action<AnimationEvent>>();
        foreach (var receiver in owner.GetComponents<IAnimationEventReceiver>())
            if (receiver.HandlerFor(name) is { } handler) found.Add(handler);
        return found.ToArray();
    }

    private void Run(Action call, AnimationEvent e)
    {
        try { call(); }
        catch (Exception ex) { Log.Error($"Exception in animation event '{e.FunctionName}' on '{owner.Name}': {ex}"); }
    }

    private void Run(Action<AnimationEvent> call, AnimationEvent e)
    {
        try { call(e); }
        catch (Exception ex) { Log.Error($"Exception in animation event '{e.FunctionName}' on '{owner.Name}': {ex}"); }
    }
}
