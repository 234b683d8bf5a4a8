using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Physics;

namespace Brakmoor.Platform.Animation;

/// <summary>
/// The properties a set of clips drives below one root, resolved once: clips sample into value
/// buffers, buffers blend, and one buffer is written back. Values not driven by a clip fall back to
/// the pose found when binding. Limbs handed to physics or detached from the rig are left alone.
/// Binding again starts over in the same tables, so a rig bound once while the scene is built binds
/// for its first play without allocating.
/// </summary>
internal sealed class RigBinding
{
    private sealed class TransformSlots
    {
        public required Transform Target;
        public Rigidbody2D? Body;
        public readonly int[] Slots = [-1, -1, -1, -1, -1, -1, -1, -1, -1];
        public Vector3 DefaultEuler;
    }

    private sealed class ColorSlots
    {
        public required IColorTarget Target;
        public readonly int[] Slots = [-1, -1, -1, -1];
    }

    private readonly record struct ActiveSlot(GameObject Target, int Slot);

    private readonly Transform root;
    private readonly List<TransformSlots> transforms = new();
    private readonly List<ColorSlots> colors = new();
    private readonly Stack<TransformSlots> spareTransforms = new();
    private readonly Stack<ColorSlots> spareColors = new();
    private readonly List<ActiveSlot> actives = new();
    private readonly Dictionary<(string, AnimationProperty), int> slots = new();
    private readonly List<AnimationProperty> slotKinds = new();
    private readonly List<float> defaultList = new();
    private readonly Dictionary<AnimationClip, int[]> clipSlots = new(ReferenceEqualityComparer.Instance);
    // The last binding's clip maps, reused by the next one.
    private readonly Dictionary<AnimationClip, int[]> kept = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> reported = new();
    private float[] defaults = [];
    private bool quiet;

    public RigBinding(Transform root) => this.root = root;

    /// <summary>Whether this binding is for that root (a copied animator must not keep its original's).</summary>
    public bool IsFor(Transform t) => ReferenceEquals(root, t);

    public int SlotCount => defaults.Length;

    /// <summary>Some curve named a path or colour that was not there when binding.</summary>
    public bool HasMissing => reported.Count > 0;

    public float[] NewBuffer() => new float[defaults.Length];

    /// <summary>A value buffer of the rig's size: the one given when it fits, else a new one.</summary>
    public float[] Buffer(float[] current) => current.Length == defaults.Length ? current : new float[defaults.Length];

    /// <summary>
    /// Resolves the clips' curves against the rig as it is now and takes its pose as the defaults,
    /// forgetting any earlier binding. Quiet, nothing missing is reported (the scene may still be
    /// in the making).
    /// </summary>
    public void Bind(IEnumerable<AnimationClip> clips, bool quiet = false)
    {
        Clear();
        this.quiet = quiet;
        if (clips is IReadOnlyList<AnimationClip> list)
        {
            for (int c = 0; c < list.Count; c++) BindClip(list[c]);
        }
        else
        {
            foreach (var clip in clips) BindClip(clip);
        }
        if (defaults.Length != defaultList.Count) defaults = new float[defaultList.Count];
        defaultList.CopyTo(defaults);
        // Room to start over in, so that binding again allocates nothing.
        spareTransforms.EnsureCapacity(transforms.Count + spareTransforms.Count);
        spareColors.EnsureCapacity(colors.Count + spareColors.Count);
        kept.EnsureCapacity(clipSlots.Count);
        this.quiet = false;
    }

    private void BindClip(AnimationClip? clip)
    {
        if (clip is null || clipSlots.ContainsKey(clip)) return;
        var map = kept.Remove(clip, out var old) && old.Length == clip.Curves.Count ? old : new int[clip.Curves.Count];
        for (int i = 0; i < map.Length; i++) map[i] = SlotFor(clip.Curves[i], clip.Name);
        clipSlots[clip] = map;
    }

    private void Clear()
    {
        foreach (var g in transforms)
        {
            Array.Fill(g.Slots, -1);
            spareTransforms.Push(g);
        }
        foreach (var g in colors)
        {
            Array.Fill(g.Slots, -1);
            spareColors.Push(g);
        }
        transforms.Clear();
        colors.Clear();
        actives.Clear();
        slots.Clear();
        slotKinds.Clear();
        defaultList.Clear();
        kept.Clear();
        foreach (var (clip, map) in clipSlots) kept[clip] = map;
        clipSlots.Clear();
        reported.Clear();
    }

    private int SlotFor(ClipCurve curve, string clipName)
    {
        var key = (curve.Path, curve.Property);
        if (slots.TryGetValue(key, out int slot)) return slot;
        var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
        if (target is null)
        {
            if (reported.Add(curve.Path) && !quiet)
                Log.Warning($"[Animator] Clip '{clipName}' on '{root.Name}' animates missing path '{curve.Path}'");
            return -1;
        }
        slot = defaultList.Count;
        float value;
        var p = curve.Property;
        if (p <= AnimationProperty.ScaleZ)
        {
            var group = TransformGroup(target);
            group.Slots[(int)p] = slot;
            value = ReadTransform(target, group, p);
        }
        else if (p <= AnimationProperty.ColorA)
        {
            var colorTarget = target.GameObject.GetComponent<IColorTarget>();
            if (colorTarget is null)
            {
                if (reported.Add(curve.Path + "#color") && !quiet)
                    Log.Warning($"[Animator] Clip '{clipName}' animates a colour at '{curve.Path}' on '{root.Name}', which has none");
                return -1;
            }
            var group = ColorGroup(colorTarget);
            int channel = p - AnimationProperty.ColorR;
            group.Slots[channel] = slot;
            var c = colorTarget.Color;
            value = channel switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };
        }
        else
        {
            actives.Add(new ActiveSlot(target.GameObject, slot));
            value = target.GameObject.ActiveSelf ? 1f : 0f;
        }
        slots[key] = slot;
        slotKinds.Add(p);
        defaultList.Add(value);
        return slot;
    }

    private TransformSlots TransformGroup(Transform t)
    {
        foreach (var g in transforms)
            if (ReferenceEquals(g.Target, t)) return g;
        var body = t.GameObject.GetComponent<Rigidbody2D>();
        TransformSlots group;
        if (spareTransforms.TryPop(out var spare))
        {
            spare.Target = t;
            spare.Body = body;
            spare.DefaultEuler = t.LocalEulerAngles;
            group = spare;
        }
        else group = new TransformSlots { Target = t, Body = body, DefaultEuler = t.LocalEulerAngles };
        transforms.Add(group);
        return group;
    }

    private ColorSlots ColorGroup(IColorTarget target)
    {
        foreach (var g in colors)
            if (ReferenceEquals(g.Target, target)) return g;
        ColorSlots group;
        if (spareColors.TryPop(out var spare))
        {
            spare.Target = target;
            group = spare;
        }
        else group = new ColorSlots { Target = target };
        colors.Add(group);
        return group;
    }

    private static float ReadTransform(Transform t, TransformSlots group, AnimationProperty p) => p switch
    {
        AnimationProperty.PositionX => t.LocalPosition.X,
        AnimationProperty.PositionY => t.LocalPosition.Y,
        AnimationProperty.PositionZ => t.LocalPosition.Z,
        AnimationProperty.RotationX => group.DefaultEuler.X,
        AnimationProperty.RotationY => group.DefaultEuler.Y,
        AnimationProperty.RotationZ => group.DefaultEuler.Z,
        AnimationProperty.ScaleX => t.LocalScale.X,
        AnimationProperty.ScaleY => t.LocalScale.Y,
        _ => t.LocalScale.Z,
    };

    /// <summary>Writes the clip's values at a clip-local time over the defaults.</summary>
    public void Sample(AnimationClip? clip, float time, float[] into)
    {
        Array.Copy(defaults, into, defaults.Length);
        if (clip is null || !clipSlots.TryGetValue(clip, out var map)) return;
        var curves = clip.Curves;
        for (int i = 0; i < map.Length; i++)
        {
            int s = map[i];
            if (s < 0) continue;
            var c = curves[i];
            into[s] = c.Property == AnimationProperty.Active ? c.Curve.EvaluateStep(time) : c.Curve.Evaluate(time);
        }
    }

    /// <summary>Mixes two poses: weight 0 is all <paramref name="from"/>, 1 all <paramref name="to"/>.</summary>
    public void Blend(float[] from, float[] to, float weight, float[] into)
    {
        for (int i = 0; i < defaults.Length; i++)
        {
            var kind = slotKinds[i];
            into[i] = kind switch
            {
                AnimationProperty.Active => weight < 0.5f ? from[i] : to[i],
                >= AnimationProperty.RotationX and <= AnimationProperty.RotationZ => LerpAngle(from[i], to[i], weight),
                _ => from[i] + (to[i] - from[i]) * weight,
            };
        }
    }

    public void ApplyDefaults() => Apply(defaults);

    public void Apply(float[] values)
    {
        for (int i = 0; i < transforms.Count; i++) ApplyTransform(transforms[i], values);
        for (int i = 0; i < colors.Count; i++)
        {
            var g = colors[i];
            if (g.Target is EngineObject eo && eo == null) continue;
            var c = g.Target.Color;
            var n = new Color(Pick(g.Slots[0], values, c.R), Pick(g.Slots[1], values, c.G), Pick(g.Slots[2], values, c.B), Pick(g.Slots[3], values, c.A));
            if (n != c) g.Target.Color = n;
        }
        for (int i = 0; i < actives.Count; i++)
        {
            var a = actives[i];
            if (a.Target == null || !Attached(a.Target.Transform)) continue;
            bool on = values[a.Slot] > 0.5f;
            if (a.Target.ActiveSelf != on) a.Target.SetActive(on);
        }
    }

    private void ApplyTransform(TransformSlots g, float[] values)
    {
        var t = g.Target;
        if (t == null || !Attached(t)) return;
        if (g.Body != null && g.Body.IsDynamic) return;
        var s = g.Slots;
        if (s[0] >= 0 || s[1] >= 0 || s[2] >= 0)
        {
            var p = t.LocalPosition;
            var n = new Vector3(Pick(s[0], values, p.X), Pick(s[1], values, p.Y), Pick(s[2], values, p.Z));
            if (n != p) t.LocalPosition = n;
        }
        if (s[3] >= 0 || s[4] >= 0 || s[5] >= 0)
        {
            var e = g.DefaultEuler;
            var q = Euler.FromEuler(Pick(s[3], values, e.X), Pick(s[4], values, e.Y), Pick(s[5], values, e.Z));
            if (q != t.LocalRotation) t.LocalRotation = q;
        }
        if (s[6] >= 0 || s[7] >= 0 || s[8] >= 0)
        {
            var sc = t.LocalScale;
            var n = new Vector3(Pick(s[6], values, sc.X), Pick(s[7], values, sc.Y), Pick(s[8], values, sc.Z));
            if (n != sc) t.LocalScale = n;
        }
    }

    // A limb knocked off (detached) belongs to the world now, not to the rig.
    private bool Attached(Transform t) => ReferenceEquals(t, root) || t.IsChildOf(root);

    private static float LerpAngle(float a, float b, float t)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return a + d * t;
    }

    private static float Pick(int slot, float[] values, float current) => slot >= 0 ? values[slot] : current;
}
