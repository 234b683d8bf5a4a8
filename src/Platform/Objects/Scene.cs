using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Objects;

/// <summary>
/// The one world of objects. Keeps creation (scene) order for callbacks, runs the lifecycle,
/// defers destruction to the end of the frame and reloads while keeping objects marked to survive.
/// </summary>
public sealed class Scene
{
    private static Scene? active;

    /// <summary>The scene new objects join and lookups search.</summary>
    public static Scene Active
    {
        get => active ??= new Scene("Default");
        set => active = value;
    }

    private readonly List<GameObject> roots = new();
    private readonly List<Component> components = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Target, double At)> delayedDestroy = new();
    private Component[] buffer = new Component[64];
    private int buildDepth;
    private long nextSequence;
    private bool componentsDirty;
    private Action? pendingReload;
    private bool reloadPending;

    public Scene(string name)
    {
        Name = name;
        Routines = new RoutineScheduler();
        Invokes = new InvokeScheduler();
    }

    public string Name { get; }

    public RoutineScheduler Routines { get; }

    public InvokeScheduler Invokes { get; }

    /// <summary>Raised after a reload has rebuilt the scene.</summary>
    public event Action? Loaded;

    public IReadOnlyList<GameObject> Roots => roots;

    public bool IsBuilding => buildDepth > 0;

    /// <summary>Starts a batch of object creation: wake-ups wait until <see cref="EndBuild"/>,
    /// so that every Awake of the batch runs after all of its objects exist and are wired.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0) return;
        if (--buildDepth > 0) return;
        // Awake (and OnEnable) in scene order; Start waits for the next frame's start phase.
        // Taken out first: an Awake may build a batch of its own.
        var batch = pendingAwake.ToArray();
        pendingAwake.Clear();
        foreach (var c in batch)
            if (!c.destroyed && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    /// <summary>Builds a batch of objects in one go (see <see cref="BeginBuild"/>).</summary>
    public void Build(Action build)
    {
        BeginBuild();
        try { build(); }
        finally { EndBuild(); }
    }

    internal void Register(GameObject go)
    {
        go.sequence = nextSequence++;
        roots.Add(go);
    }

    internal void AddRoot(GameObject go)
    {
        if (!go.destroyed && !roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void ComponentAdded(Component c)
    {
        c.GameObject.componentsVersion++;
        c.sequence = nextSequence++;
        components.Add(c);
        if (buildDepth > 0) pendingAwake.Add(c);
        else if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, Callback.Awake);
            if (c.destroyed) return;
        }
        if (c.Enabled && !c.enabledCalled && c.GameObject.ActiveInHierarchy)
        {
            c.enabledCalled = true;
            Call(c, Callback.OnEnable);
            if (!c.started) pendingStart.Add(c);
        }
    }

    private void Sleep(Component c)
    {
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, Callback.OnDisable);
            c.RunDisableUndos();
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || buildDepth > 0 && !c.awoken) return;
        if (c.Enabled) Wake(c);
        else Sleep(c);
    }

    /// <summary>Calls OnEnable/OnDisable down a subtree whose activity in the hierarchy changed.</summary>
    internal void ActivationChanged(GameObject go, bool wasActive)
    {
        bool now = go.ActiveInHierarchy;
        if (now == wasActive) return;
        Cascade(go.Transform, now, true);
    }

    private void Cascade(Transform t, bool becameActive, bool isRoot)
    {
        var go = t.GameObject;
        // A child with its own flag off was inactive before and stays so; the object that
        // changed may have just turned its own flag off, so it is always visited.
        if (!isRoot && !go.ActiveSelf) return;
        var list = go.components;
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            if (becameActive)
            {
                if (buildDepth > 0 && !c.awoken) continue; // woken when the build ends
                Wake(c);
            }
            else
            {
                Sleep(c);
                c.StopAllRoutines();
            }
        }
        for (int i = 0; i < t.children.Count; i++) Cascade(t.children[i], becameActive, false);
    }

    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        int n = CopyToBuffer(pendingStart);
        pendingStart.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (c.started || c.destroyed || !c.IsActiveAndEnabled) continue;
            c.started = true;
            Call(c, Callback.Start);
        }
    }

    internal void RunUpdates(bool late)
    {
        int n = components.Count;
        var cb = late ? Callback.LateUpdate : Callback.Update;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.started || c.destroyed || !c.enabledCalled) continue;
            Call(c, cb);
        }
    }

    private int CopyToBuffer(List<Component> list)
    {
        if (buffer.Length < list.Count) buffer = new Component[Math.Max(list.Count, buffer.Length * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) delayedDestroy.Add((obj, Time.SecondsAsDouble + delay));
        else if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    /// <summary>End of frame: carries out the destructions asked for during the frame.</summary>
    internal void EndOfFrame()
    {
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].At <= Time.SecondsAsDouble)
            {
                destroyQueue.Add(delayedDestroy[i].Target);
                delayedDestroy.RemoveAt(i);
            }
        }
        // Destroying may queue more (OnDestroy handlers); run until the queue is empty.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (componentsDirty)
        {
            components.RemoveAll(static c => c.destroyed);
            componentsDirty = false;
        }
        if (reloadPending)
        {
            var build = pendingReload;
            reloadPending = false;
            pendingReload = null;
            Reload(build);
        }
    }

    /// <summary>
    /// Reloads once the frame is over, so that a button or routine that asks for it finishes its
    /// own work before its object is gone. A second request in the same frame replaces the first.
    /// </summary>
    public void ReloadAtEndOfFrame(Action? build = null)
    {
        pendingReload = build;
        reloadPending = true;
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                go.Transform.DetachForDestroy();
                roots.Remove(go);
                break;
            case Transform t:
                Log.Error($"Can't destroy the transform of '{t.Name}'; destroy its game object instead.");
                return;
            case Component c:
                DestroyComponent(c);
                c.GameObject.components.Remove(c);
                c.GameObject.componentsVersion++;
                break;
        }
        componentsDirty = true;
    }

    private void DestroyTree(GameObject go)
    {
        var list = go.components;
        for (int i = 1; i < list.Count; i++) DestroyComponent(list[i]);
        var kids = go.Transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i].GameObject);
        go.Transform.destroyed = true;
        go.destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        Sleep(c);
        c.StopAllRoutines();
        Invokes.Cancel(c, null);
        if (c.awoken) Call(c, Callback.OnDestroy);
        c.RunDisableUndos();
        c.RunDestroyUndos();
        c.destroyed = true;
    }

    /// <summary>Destroys everything not kept across loads, clears static references to what was destroyed,
    /// then runs the builder (if any) as one batch.</summary>
    public void Reload(Action? build = null)
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var r = roots[i];
            if (!r.keepOnLoad) DestroyNow(r);
        }
        destroyQueue.Clear();
        delayedDestroy.RemoveAll(static d => d.Target.destroyed);
        pendingStart.RemoveAll(static c => c.destroyed);
        pendingAwake.RemoveAll(static c => c.destroyed);
        // Left to the end of the frame: a reload may come from inside the update walk.
        componentsDirty = true;
        Routines.RemoveDead();
        StaticReferences.ClearDestroyed();
        if (build is not null) Build(build);
        Loaded?.Invoke();
    }

    /// <summary>Destroys every object, kept ones too (end of a test or of the game).</summary>
    public void Teardown()
    {
        reloadPending = false;
        pendingReload = null;
        for (int i = roots.Count - 1; i >= 0; i--) DestroyNow(roots[i]);
        roots.Clear();
        components.Clear();
        pendingAwake.Clear();
        pendingStart.Clear();
        destroyQueue.Clear();
        delayedDestroy.Clear();
        Routines.RemoveDead();
        StaticReferences.ClearDestroyed();
    }

    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var r in roots)
            {
                if (r.Name != parts[0] || !r.ActiveInHierarchy) continue;
                var t = parts.Length == 1 ? r.Transform : r.Transform.Find(parts[1]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var r in roots)
        {
            var found = FindIn(r.Transform, name, byTag: false);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Depth first among active objects, by name or by tag.</summary>
    private static GameObject? FindIn(Transform t, string text, bool byTag)
    {
        if (!t.GameObject.ActiveSelf) return null;
        if ((byTag ? t.GameObject.Tag : t.GameObject.Name) == text) return t.GameObject;
        for (int i = 0; i < t.children.Count; i++)
        {
            var f = FindIn(t.children[i], text, byTag);
            if (f is not null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var found = FindIn(r.Transform, tag, byTag: true);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components on active objects, whether enabled or not (inactive objects only when asked for).</summary>
    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var c in components)
        {
            if (c.destroyed || c is not T t) continue;
            if (includeInactive || c.GameObject.ActiveInHierarchy) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c.destroyed || c is not T t) continue;
            if (includeInactive || c.GameObject.ActiveInHierarchy) list.Add(t);
        }
        return list;
    }

    /// <summary>Sends an application event (pause, focus, quit) to every awake component.</summary>
    public void BroadcastApplicationPause(bool paused) => Broadcast(paused ? Callback.Pause : Callback.Resume);
    public void BroadcastApplicationFocus(bool focused) => Broadcast(focused ? Callback.FocusGained : Callback.FocusLost);
    public void BroadcastApplicationQuit() => Broadcast(Callback.Quit);

    private void Broadcast(Callback cb)
    {
        int n = CopyToBuffer(components);
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (!c.destroyed && c.awoken && c.IsActiveAndEnabled) Call(c, cb);
        }
    }

    internal enum Callback { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy, Pause, Resume, FocusGained, FocusLost, Quit }

    /// <summary>Runs one callback; an exception is logged with the object's name and the frame goes on.</summary>
    internal static void Call(Component c, Callback cb)
    {
        try
        {
            switch (cb)
            {
                case Callback.Awake: c.Awake(); break;
                case Callback.OnEnable: c.OnEnable(); break;
                case Callback.Start: c.Start(); break;
                case Callback.Update: c.Update(); break;
                case Callback.LateUpdate: c.LateUpdate(); break;
                case Callback.OnDisable: c.OnDisable(); break;
                case Callback.OnDestroy: c.OnDestroy(); break;
                case Callback.Pause: c.OnApplicationPause(true); break;
                case Callback.Resume: c.OnApplicationPause(false); break;
                case Callback.FocusGained: c.OnApplicationFocus(true); break;
                case Callback.FocusLost: c.OnApplicationFocus(false); break;
                case Callback.Quit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Exception in {c.GetType().Name}.{cb} on '{SafeName(c)}': {e}");
        }
    }

    /// <summary>Runs any action for a component under the same guard.</summary>
    public void Guard(Component c, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"Exception in {c.GetType().Name} on '{SafeName(c)}': {e}"); }
    }

    private static string SafeName(Component c)
    {
        try { return c.Name; }
        catch { return "?"; }
    }
}
