using System.Collections.Concurrent;
using System.ComponentModel;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brakmoor.Platform.Objects;

/// <summary>
/// What a field of a copied component holds: in-hierarchy objects point at their copies, containers
/// and serializable records are copied (the copy must not share mutable state with the original),
/// subscriptions are dropped, anything else is shared. The field-by-field code is generated at build
/// time for every component and record (Brakmoor.Platform.Generators) and registered here when its
/// assembly loads; no field is read by reflection.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class ObjectCopy
{
    private static readonly ConcurrentDictionary<Type, Action<Component, ObjectCopy>> componentFields = new();
    private static readonly ConcurrentDictionary<Type, Action<object, ObjectCopy>> recordFields = new();
    private static readonly ConcurrentDictionary<Type, (Func<Transform>? create, Action<Transform, Transform> fields)> transforms = new();
    private static readonly ConcurrentDictionary<Assembly, bool> assemblies = new();

    private readonly Dictionary<EngineObject, EngineObject> map;
    // One copy per original plain object within a component, so that two fields sharing one list still share its copy.
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    internal ObjectCopy(Dictionary<EngineObject, EngineObject> map) => this.map = map;

    /// <summary>Says that the assembly's copy code is registered, so a type of it with nothing registered has nothing to copy.</summary>
    public static void RegisterAssembly(Assembly assembly) => assemblies[assembly] = true;

    /// <summary>The copy of the fields a component type declares, run on the copy.</summary>
    public static void RegisterComponent(Type type, Action<Component, ObjectCopy> fields) => componentFields[type] = fields;

    /// <summary>The copy of a [Serializable] record's fields, run on its shallow copy.</summary>
    public static void RegisterRecord(Type type, Action<object, ObjectCopy> fields) => recordFields[type] = fields;

    /// <summary>A transform type: how to make a blank one (for a type that can be made) and how to carry over the fields it declares.</summary>
    public static void RegisterTransform(Type type, Func<Transform>? create, Action<Transform, Transform> fields) => transforms[type] = (create, fields);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = nameof(MemberwiseClone))]
    private static extern object ShallowCopy(object original);

    /// <summary>Points the copy's fields (still the original's values) at what the copy must hold.</summary>
    internal void Remap(Component copy)
    {
        copies.Clear();
        for (var t = copy.GetType(); t is not null && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
        {
            if (componentFields.TryGetValue(t, out var fields)) fields(copy, this);
            else CheckGenerated(t);
        }
    }

    /// <summary>A blank transform of the original's type.</summary>
    internal static Transform NewTransformLike(Transform original)
    {
        var type = original.GetType();
        if (!transforms.TryGetValue(type, out var made) || made.create is null)
            throw new InvalidOperationException($"A {type.Name} cannot be copied: its type has no generated copy.");
        return made.create();
    }

    /// <summary>Carries over the fields the original's transform type declares, as they are.</summary>
    internal static void CarryTransformFields(Transform original, Transform copy)
    {
        for (var t = original.GetType(); t is not null && t != typeof(Transform); t = t.BaseType)
        {
            if (transforms.TryGetValue(t, out var own)) own.fields(original, copy);
            else CheckGenerated(t);
        }
    }

    private static void CheckGenerated(Type type)
    {
        if (!assemblies.ContainsKey(type.Assembly))
            Log.Error($"[Instantiate] {type.Name} is copied without its fields: {type.Assembly.GetName().Name} does not run the object copy generator.");
    }

    public T? Engine<T>(T? value) where T : EngineObject =>
        value is not null && map.TryGetValue(value, out var copy) ? (T)copy : value;

    public T[]? Array<T>(T[]? value, Func<ObjectCopy, T, T>? item)
    {
        if (value is null) return null;
        if (copies.TryGetValue(value, out var done)) return (T[])done;
        var copy = (T[])value.Clone();
        copies[value] = copy;
        if (item is not null)
            for (int i = 0; i < copy.Length; i++)
                if (copy[i] is { } x) copy[i] = item(this, x);
        return copy;
    }

    public List<T>? List<T>(List<T>? value, Func<ObjectCopy, T, T>? item)
    {
        if (value is null) return null;
        if (value.GetType() != typeof(List<T>)) return (List<T>?)Any(value);
        if (copies.TryGetValue(value, out var done)) return (List<T>)done;
        // The copy has the room its original was given, so its first use in play grows nothing either.
        var copy = new List<T>(value.Capacity);
        copies[value] = copy;
        foreach (var x in value) copy.Add(item is null || x is null ? x : item(this, x));
        return copy;
    }

    public Dictionary<TKey, TValue>? Dictionary<TKey, TValue>(Dictionary<TKey, TValue>? value,
        Func<ObjectCopy, TKey, TKey>? key, Func<ObjectCopy, TValue, TValue>? item) where TKey : notnull
    {
        if (value is null) return null;
        if (value.GetType() != typeof(Dictionary<TKey, TValue>)) return (Dictionary<TKey, TValue>?)Any(value);
        if (copies.TryGetValue(value, out var done)) return (Dictionary<TKey, TValue>)done;
        // The comparer comes along: a copy that looked keys up differently would be another dictionary.
        var copy = new Dictionary<TKey, TValue>(value.Comparer);
        copies[value] = copy;
        foreach (var (k, v) in value)
            copy[key is null ? k : key(this, k)] = item is null || v is null ? v : item(this, v);
        return copy;
    }

    /// <summary>A set is copied with its elements as they are.</summary>
    public HashSet<T>? Set<T>(HashSet<T>? value)
    {
        if (value is null) return null;
        if (value.GetType() != typeof(HashSet<T>)) return (HashSet<T>?)Any(value);
        if (copies.TryGetValue(value, out var done)) return (HashSet<T>)done;
        var copy = new HashSet<T>(value, value.Comparer);
        copies[value] = copy;
        return copy;
    }

    public Queue<T>? Queue<T>(Queue<T>? value, Func<ObjectCopy, T, T>? item)
    {
        if (value is null) return null;
        if (value.GetType() != typeof(Queue<T>)) return (Queue<T>?)Any(value);
        if (copies.TryGetValue(value, out var done)) return (Queue<T>)done;
        var copy = new Queue<T>(value.Count);
        copies[value] = copy;
        foreach (var x in value) copy.Enqueue(item is null || x is null ? x : item(this, x));
        return copy;
    }

    public Stack<T>? Stack<T>(Stack<T>? value, Func<ObjectCopy, T, T>? item)
    {
        if (value is null) return null;
        if (value.GetType() != typeof(Stack<T>)) return (Stack<T>?)Any(value);
        if (copies.TryGetValue(value, out var done)) return (Stack<T>)done;
        var copy = new Stack<T>(value.Count);
        copies[value] = copy;
        // A stack lists top first; pushing bottom first keeps its order.
        var items = value.ToArray();
        for (int i = items.Length - 1; i >= 0; i--) copy.Push(item is null || items[i] is null ? items[i] : item(this, items[i]));
        return copy;
    }

    /// <summary>A field whose type does not say what it holds: decided by what it holds now.</summary>
    public object? Any(object? value)
    {
        switch (value)
        {
            case null or string or Type:
                return value;
            case Delegate:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var r) ? r : eo;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (copies.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            copies[value] = copy;
            if (copy is object?[] items)
                for (int i = 0; i < items.Length; i++)
                    if (items[i] is { } x) items[i] = Any(x);
            return copy;
        }
        if (recordFields.TryGetValue(type, out var fields))
        {
            var record = ShallowCopy(value);
            copies[value] = record;
            fields(record, this);
            return record;
        }
        if (type == typeof(object))
        {
            var copy = new object();
            copies[value] = copy;
            return copy;
        }
        return value;
    }
}
