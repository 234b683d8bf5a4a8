namespace Brakmoor.Platform.Objects;

/// <summary>A named object in the scene with a transform and an ordered list of components.</summary>
public sealed class GameObject : EngineObject
{
    private string name;
    private bool activeSelf = true;
    internal readonly List<Component> components = new();
    /// <summary>Bumped whenever a component joins or leaves, so caches of receivers know to look again.</summary>
    internal int componentsVersion;
    internal bool keepOnLoad;
    internal long sequence;

    public GameObject(string name = "GameObject") : this(name, Scene.Active) { }

    public GameObject(string name, Scene scene)
    {
        this.name = name;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        scene.Register(this);
    }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; private set; }

    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        if (was != ActiveInHierarchy) Scene?.ActivationChanged(this, was);
    }

    /// <summary>Adds a component; outside a scene build it wakes at once when the object is active.
    /// Adding a Transform subtype (a UI rect) replaces the plain transform in place.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        if (c is Transform t) return (T)(Component)ReplaceTransform(t);
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        Scene?.ComponentAdded(c);
    }

    internal Transform ReplaceTransform(Transform t)
    {
        var old = Transform;
        if (old.GetType() == t.GetType()) return old;
        t.Attach(this);
        t.CopyLocalPose(old);
        var oldParent = old.Parent;
        int index = old.GetSiblingIndex();
        var kids = new List<Transform>(old.children);
        old.children.Clear();
        old.DetachForDestroy();
        if (oldParent is not null)
        {
            t.SetParentRaw(oldParent);
            oldParent.children.Remove(t);
            oldParent.children.Insert(Math.Min(index, oldParent.children.Count), t);
        }
        foreach (var k in kids) k.SetParentRaw(t);
        components[0] = t;
        Transform = t;
        old.destroyed = true;
        return t;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.destroyed && c is T t) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>How many live components it has, its transform among them, counted without a list.</summary>
    public int ComponentCount
    {
        get
        {
            int n = 0;
            foreach (var c in components)
                if (!c.destroyed) n++;
            return n;
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth first from this object; inactive objects only when asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => FindInChildren<T>(Transform, includeInactive);

    private static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var go = t.GameObject;
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        var found = go.GetComponent<T>();
        if (found is not null) return found;
        for (int i = 0; i < t.children.Count; i++)
        {
            var r = FindInChildren<T>(t.children[i], includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(Transform, includeInactive, list);
        return list.ToArray();
    }

    /// <summary>The same, into a list the caller keeps (emptied first), so a repeated walk allocates nothing.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(Transform, includeInactive, results);
    }

    internal static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> into) where T : class
    {
        var go = t.GameObject;
        if (!includeInactive && !go.ActiveInHierarchy) return;
        foreach (var c in go.components)
            if (!c.destroyed && c is T x) into.Add(x);
        for (int i = 0; i < t.children.Count; i++) CollectInChildren(t.children[i], includeInactive, into);
    }

    /// <summary>This object first, then its parents upward.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active root-level-or-nested object with this name, or a '/' path from a root.</summary>
    public static GameObject? Find(string name) => Scene.Active.Find(name);

    public static GameObject? FindWithTag(string tag) => Scene.Active.FindWithTag(tag);
}
