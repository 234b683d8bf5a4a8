/*
 * Stores a pose relative to the parent and works out the world pose on every read by walking up
 * the parents, so moving a parent moves its descendants without touching them. World setters go
 * the other way, through the parent's inverse, and store local values. A parent link has two
 * sides, the parent field here and the parent's children list, which must change together; a
 * transform without a parent is listed by its scene as a root instead. SetParent keeps these in
 * step, while SetParentRaw and DetachForDestroy do only part of that work.
 */
using System.Numerics;

namespace Brakmoor.Platform.Objects;

/// <summary>
/// Position, rotation and scale in a parent hierarchy. Left-handed, X right, Y up, Z forward;
/// Euler angles in degrees apply Z first, then X, then Y, about the parent's axes.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> children = new();

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalised on every write, as the matrix and the inverse rotation expect unit length and
        // repeated products drift away from it.
        set { localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.ToEuler(localRotation);
        set => LocalRotation = Euler.FromEuler(value);
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set { localPosition = parent is null ? value : parent.InverseTransformPoint(value); Changed(); }
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Concatenate(localRotation, parent.Rotation);
        set
        {
            var v = Quaternion.Normalize(value);
            // Concatenate applies its first argument first, so world is local then parent, and
            // undoing the parent's turn comes last here.
            localRotation = parent is null ? v : Quaternion.Normalize(Quaternion.Concatenate(v, Quaternion.Inverse(parent.Rotation)));
            Changed();
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.ToEuler(Rotation);
        set => Rotation = Euler.FromEuler(value);
    }

    /// <summary>The product of the scales up the hierarchy (ignores skew from rotated, unevenly scaled parents).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Local-to-world matrix in System.Numerics' row-vector form (v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost factor acts first: scale, rotate, move, then the
            // parent. At scale 2 and position (1,0,0), the local point (1,0,0) lands on (3,0,0).
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parent is null ? m : m * parent.LocalToWorldMatrix;
        }
    }

    /// <summary>
    /// A zero scale anywhere up the chain leaves no inverse; identity then makes
    /// InverseTransformPoint return the world point unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Raised after this transform's local pose changes (not its parents').</summary>
    internal int version;

    /// <summary>
    /// Counts changes to this transform's own pose or parent only, so anything kept from a world
    /// pose must watch the ancestors' versions too.
    /// </summary>
    private void Changed() => version++;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>
    /// Scale and rotation apply but translation does not; TransformDirection applies rotation alone
    /// and so keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the local axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Euler.FromEuler(eulerDegrees);
        // The order picks the axes: the new turn after the current rotation is about the world's
        // axes, before it about the local ones.
        if (worldSpace) Rotation = Quaternion.Concatenate(Rotation, q);
        else LocalRotation = Quaternion.Concatenate(q, localRotation);
    }

    /// <summary>Rotates about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        // Swings the offset from the point, then turns the transform by the same angle. Around the
        // origin, 90 degrees about Y takes (1,0,0) to (0,0,-1). The axis needs a non-zero length.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Concatenate(Rotation, q);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves under a new parent; with worldPositionStays the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        // A loop in the hierarchy would make every walk up the parents endless, so a new parent
        // that is this transform or lies below it is refused before anything changes.
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, this))
            {
                Log.Error($"Cannot parent '{Name}' under its own child '{newParent!.Name}'.");
                return;
            }
        }
        // Activity and world pose are read before the link changes, since afterwards they would be
        // worked out through the new parent.
        var wasActive = GameObject.ActiveInHierarchy;
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        parent?.children.Remove(this);
        if (parent is null) GameObject.Scene?.RemoveRoot(GameObject);
        parent = newParent;
        if (parent is null) GameObject.Scene?.AddRoot(GameObject);
        else parent.children.Add(this);

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                // World scale is divided by the new parent's, axis by axis: 2 under a parent of 4
                // is stored as 0.5. Under rotated, unevenly scaled parents this is only
                // approximate.
                localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
            else localScale = worldScale;
        }
        Changed();
        if (wasActive != GameObject.ActiveInHierarchy) GameObject.Scene?.ActivationChanged(GameObject, wasActive);
    }

    /// <summary>
    /// A parent scale of zero cannot be divided out, so the world value is kept as the local one.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>
    /// Leaves the scene's root list and the version alone.
    /// </summary>
    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    public int GetSiblingIndex() => parent is null ? GameObject.Scene?.RootIndex(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        // Removed first, so the index counts the other siblings: with three children the clamp
        // allows 0 to 2, and int.MaxValue lands last.
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names joined by '/'.</summary>
    public Transform? Find(string path)
    {
        // Read part by part in place: an animator binds its rig through this when it first plays.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t.children)
            {
                // Names must match exactly, and the first match in sibling order is taken without
                // going back: if two children are named "a", "a/b" searches only the first.
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Copies the local pose of another transform (used when cloning).</summary>
    internal void CopyLocalPose(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        Changed();
    }

    /// <summary>
    /// Only links: no removal from an earlier parent or the scene's roots, no loop check and no
    /// activation notice, so the caller must pass a transform that is in no list yet. The local
    /// pose stays as it is.
    /// </summary>
    internal void SetParentRaw(Transform? newParent)
    {
        parent = newParent;
        parent?.children.Add(this);
    }
}
