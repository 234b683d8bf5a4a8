using System.Collections;
using System.Reflection;

namespace Brakmoor.Platform.Objects;

/// <summary>
/// Copies a game object with its children. Component fields are copied; references to objects
/// inside the copied hierarchy are pointed at their copies; lists and arrays are copied, not shared;
/// event subscriptions are not carried over.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    private static readonly Func<object, object> memberwiseClone = typeof(object)
        .GetMethod(nameof(MemberwiseClone), BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var src = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only game objects and components can be cloned.", nameof(original)),
        };
        var scene = Scene.Active;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        scene.BeginBuild();
        try
        {
            copy = CloneTree(src, scene, map);
            if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays);
            else if (src.Transform.Parent is not null)
            {
                copy.Transform.Position = src.Transform.Position;
                copy.Transform.Rotation = src.Transform.Rotation;
            }
            foreach (var pair in map)
                if (pair.Value is Component comp) Remap(comp, map);
        }
        finally
        {
            scene.EndBuild();
        }
        return original is GameObject ? (T)(EngineObject)copy : (T)map[original];
    }

    private static GameObject CloneTree(GameObject src, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.Name, scene) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) go.SetActive(false);
        if (src.Transform.GetType() != typeof(Transform))
        {
            var t = (Transform)go.AddComponent(src.Transform.GetType());
            CopyDerivedFields(src.Transform, t);
        }
        go.Transform.CopyLocalPose(src.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            if (c.destroyed) continue;
            var cc = (Component)c.CloneShallow();
            cc.ResetForClone(go);
            map[c] = cc;
            go.components.Add(cc);
            scene.ComponentAdded(cc);
        }
        foreach (var child in src.Transform.children)
        {
            if (child.GameObject.destroyed) continue;
            var cg = CloneTree(child.GameObject, scene, map);
            scene.RemoveRoot(cg);
            cg.Transform.SetParentRaw(go.Transform);
        }
        return go;
    }

    private static void CopyDerivedFields(Transform from, Transform to)
    {
        for (var t = from.GetType(); t is not null && t != typeof(Transform); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(to, f.GetValue(from));
    }

    private static void Remap(object target, Dictionary<EngineObject, EngineObject> map)
    {
        // One copy per original plain object, so that two fields sharing one list still share its copy.
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null) continue;
            var copy = CopyValue(value, map, copies);
            if (!ReferenceEquals(copy, value)) f.SetValue(target, copy);
        }
    }

    /// <summary>
    /// What a field of the copy holds: in-hierarchy objects point at their copies, containers and
    /// serializable records are copied (the copy must not share mutable state with the original),
    /// subscriptions are dropped, anything else is shared.
    /// </summary>
    private static object? CopyValue(object value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copies)
    {
        switch (value)
        {
            case string or Type:
                return value;
            case Delegate:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var r) ? r : eo;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (copies.TryGetValue(value, out var done)) return done;
        switch (value)
        {
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                copies[value] = copy;
                if (!type.GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item) copy.SetValue(CopyValue(item, map, copies), i);
                return copy;
            }
            case IList list when IsGeneric(type, typeof(List<>)):
            {
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                copies[value] = copy;
                foreach (var item in list) copy.Add(item is null ? null : CopyValue(item, map, copies));
                return copy;
            }
            case IDictionary dict when IsGeneric(type, typeof(Dictionary<,>)):
            {
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                copies[value] = copy;
                foreach (DictionaryEntry e in dict) copy[CopyValue(e.Key, map, copies)!] = e.Value is null ? null : CopyValue(e.Value, map, copies);
                return copy;
            }
            case IEnumerable set when IsGeneric(type, typeof(HashSet<>)):
            {
                // HashSet<T>(IEnumerable<T>) takes the original's elements as they are.
                var copy = Activator.CreateInstance(type, set)!;
                copies[value] = copy;
                return copy;
            }
        }
        if (!type.IsDefined(typeof(SerializableAttribute), false)) return value;
        var record = memberwiseClone(value);
        copies[value] = record;
        foreach (var f in FieldsOf(type))
        {
            var v = f.GetValue(record);
            if (v is null) continue;
            var c = CopyValue(v, map, copies);
            if (!ReferenceEquals(c, v)) f.SetValue(record, c);
        }
        return record;
    }

    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly || !f.FieldType.IsValueType) list.Add(f);
            var arr = list.ToArray();
            fieldCache[type] = arr;
            return arr;
        }
    }
}
