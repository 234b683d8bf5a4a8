using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Animation;

/// <summary>
/// Delivers clip events to the animated object's components that take them by name
/// (<see cref="IAnimationEventReceiver"/>). Receivers are looked up once per name, so a hit frame
/// costs one delegate call, and kept while the object's receivers stay the same ones: a component
/// of another kind added to the object (an opponent being dressed) looks nothing up again.
/// </summary>
internal sealed class AnimationEventDispatcher
{
    private sealed class Entry
    {
        public required Action<AnimationEvent>[] Handlers;
        public bool Warned;
    }

    private readonly GameObject owner;
    private readonly Dictionary<string, Entry> entries = new();
    // The receivers the entries were asked of, in the object's order.
    private readonly List<IAnimationEventReceiver> askedOf = new();
    private readonly List<Action<AnimationEvent>> found = new();
    private int componentsSeen = -1;

    public AnimationEventDispatcher(GameObject owner) => this.owner = owner;

    public bool IsFor(GameObject go) => ReferenceEquals(owner, go);

    /// <summary>Looks up now the receivers of every named event the clips fire.</summary>
    public void Prepare(IReadOnlyList<AnimationClip> clips)
    {
        CheckReceivers();
        for (int c = 0; c < clips.Count; c++)
        {
            var events = clips[c].Events;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Callback is null && !string.IsNullOrEmpty(e.FunctionName) && !entries.ContainsKey(e.FunctionName))
                    entries[e.FunctionName] = Find(e.FunctionName);
            }
        }
    }

    /// <summary>Starts over as a new dispatcher would: the receivers are checked again and a name without one is reported again.</summary>
    public void Forget()
    {
        componentsSeen = -1;
        foreach (var (_, entry) in entries) entry.Warned = false;
    }

    public void Fire(AnimationEvent e)
    {
        if (e.Callback is not null)
        {
            Run(e.Callback, e);
            return;
        }
        if (string.IsNullOrEmpty(e.FunctionName)) return;
        CheckReceivers();
        if (!entries.TryGetValue(e.FunctionName, out var entry))
        {
            entry = Find(e.FunctionName);
            entries[e.FunctionName] = entry;
        }
        if (entry.Handlers.Length == 0 && !entry.Warned)
        {
            entry.Warned = true;
            Log.Warning($"[Animator] '{e.FunctionName}' event on '{owner.Name}' has no receiver");
        }
        var handlers = entry.Handlers;
        for (int i = 0; i < handlers.Length; i++) Run(handlers[i], e);
    }

    // A component added or removed since the last look-up may change who receives what.
    private void CheckReceivers()
    {
        if (owner.componentsVersion == componentsSeen) return;
        componentsSeen = owner.componentsVersion;
        if (SameReceivers())
        {
            // As a fresh look-up would, a name without a receiver is reported again.
            foreach (var (_, entry) in entries) entry.Warned = false;
            return;
        }
        entries.Clear();
        askedOf.Clear();
        var components = owner.components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].destroyed && components[i] is IAnimationEventReceiver r) askedOf.Add(r);
    }

    private bool SameReceivers()
    {
        var components = owner.components;
        int n = 0;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].destroyed || components[i] is not IAnimationEventReceiver r) continue;
            if (n >= askedOf.Count || !ReferenceEquals(askedOf[n], r)) return false;
            n++;
        }
        return n == askedOf.Count;
    }

    private Entry Find(string name)
    {
        found.Clear();
        for (int i = 0; i < askedOf.Count; i++)
            if (askedOf[i].HandlerFor(name) is { } handler) found.Add(handler);
        return new Entry { Handlers = found.ToArray() };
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
