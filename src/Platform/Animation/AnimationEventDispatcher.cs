using System.Reflection;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Animation;

/// <summary>
/// Delivers clip events to the animated object's components by method name. Receivers are looked
/// up once per name, so a hit frame costs one delegate call.
/// </summary>
internal sealed class AnimationEventDispatcher
{
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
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
        foreach (var c in owner.GetComponents<Component>())
        {
            for (var type = c.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                var plain = type.GetMethod(name, Methods | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (plain is not null)
                {
                    var call = (Action)Delegate.CreateDelegate(typeof(Action), c, plain);
                    found.Add(_ => call());
                    break;
                }
                var withEvent = type.GetMethod(name, Methods | BindingFlags.DeclaredOnly, [typeof(AnimationEvent)]);
                if (withEvent is not null)
                {
                    found.Add((Action<AnimationEvent>)Delegate.CreateDelegate(typeof(Action<AnimationEvent>), c, withEvent));
                    break;
                }
            }
        }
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
