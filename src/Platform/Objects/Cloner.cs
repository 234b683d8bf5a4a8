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
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            switch (value)
            {
                case null:
                    break;
                case Delegate:
                    f.SetValue(target, null);
                    break;
                case EngineObject eo:
                    if (map.TryGetValue(eo, out var r)) f.SetValue(target, r);
                    break;
                case Array arr:
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var re)) copy.SetValue(re, i);
                    f.SetValue(target, copy);
                    break;
                case IList list when f.FieldType.IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                        newList.Add(item is EngineObject e2 && map.TryGetValue(e2, out var r2) ? r2 : item);
                    f.SetValue(target, newList);
                    break;
            }
        }
    }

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
