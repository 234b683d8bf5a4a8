using System.Runtime.CompilerServices;

namespace Brakmoor.Platform.Objects;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so a reference kept to it reads as missing, as scene code expects.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    public abstract string Name { get; set; }

    /// <summary>
    /// Whether a reference still points at something: set and, for a scene object, not destroyed. The
    /// same check as comparing with null, for references held through an interface, where the
    /// comparison cannot see that the object is gone.
    /// </summary>
    public static bool Exists(object? reference) => reference is EngineObject o ? !o.destroyed : reference is not null;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && destroyed;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame, or after a delay in game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Scene.Active.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, for teardown and editor-like tools.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        Scene.Active.DestroyNow(obj);
    }

    /// <summary>Keeps a root object and its children alive across the scene reload.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go is null) return;
        go.Transform.Root.GameObject.keepOnLoad = true;
    }

    /// <summary>Clones a game object (or the object of a component) with its children, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scene.Active.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Scene.Active.FindObjectsOfType<T>(includeInactive);

    internal object CloneShallow() => MemberwiseClone();
}
