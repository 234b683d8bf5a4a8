/*
 * Cloning makes two passes inside one scene build. CloneTree first walks the source depth first,
 * making the copies and recording each original beside its copy in a shared map. Instantiate then
 * places the new root and uses the finished map to remap the fields of the copied components
 * before the build ends.
 */
namespace Brakmoor.Platform.Objects;

/// <summary>
/// Copies a game object with its children. Component fields are copied; references to objects
/// inside the copied hierarchy are pointed at their copies; lists and arrays are copied, not shared;
/// event subscriptions are not carried over (<see cref="ObjectCopy"/> says field by field).
/// </summary>
internal static class Cloner
{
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
            var fields = new ObjectCopy(map);
            // Runs only once the whole tree is mapped, since a field may point to an object cloned
            // later.
            foreach (var pair in map)
                if (pair.Value is Component comp) fields.Remap(comp);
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
            ObjectCopy.CarryTransformFields(src.Transform, go.ReplaceTransform(ObjectCopy.NewTransformLike(src.Transform)));
        go.Transform.CopyLocalPose(src.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        // Starts at 1 because the transform was copied and mapped above.
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            if (c.destroyed) continue;
            var cc = (Component)c.CloneShallow();
            // The shallow copy still carries the original's owner, lifecycle flags, routine chain
            // and undos.
            cc.ResetForClone(go);
            map[c] = cc;
            go.components.Add(cc);
            scene.ComponentAdded(cc);
        }
        foreach (var child in src.Transform.children)
        {
            if (child.GameObject.destroyed) continue;
            var cg = CloneTree(child.GameObject, scene, map);
            // The recursive call leaves the child registered as a scene root, so that entry goes
            // before it is parented.
            scene.RemoveRoot(cg);
            cg.Transform.SetParentRaw(go.Transform);
        }
        return go;
    }
}
