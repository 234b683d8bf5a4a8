using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Platform.UI;

/// <summary>
/// Draws a rig of world sprites (a character built from body-part renderers) flat in its rectangle, seen
/// straight on, in the order the world would draw them: a figure on a page. The rig lives under a canvas,
/// so the world's camera leaves it to this image.
/// </summary>
public sealed class RigImage : Graphic
{
    /// <summary>The rig's root; its origin stands at <see cref="Origin"/> of the rectangle.</summary>
    public Transform? Rig { get; set; }

    /// <summary>How many of the rig's units the rectangle's height holds.</summary>
    public float UnitsTall { get; set; } = 1.5f;

    /// <summary>Where the rig's origin sits in the rectangle (0..1 on each side; the feet at the bottom middle by default).</summary>
    public Vector2 Origin { get; set; } = new(0.5f, 0f);

    private Part[] parts = new Part[32];
    private int count;
    private static readonly Comparison<Part> Order = Compare;

    public RigImage() => RaycastTarget = false;

    internal override void Paint(DrawList list, float alpha, float scaleFactor)
    {
        var rig = Rig;
        if (rig is null || UnitsTall <= 0f) return;
        var tint = FinalColor(alpha);
        if (tint.A <= 0f) return;
        var rt = RectTransform;
        var r = rt.Rect;
        var toRig = rig.WorldToLocalMatrix;
        count = 0;
        Collect(rig, in toRig);
        parts.AsSpan(0, count).Sort(Order);

        float k = r.Height / UnitsTall;
        var at = new Vector2(r.XMin + Origin.X * r.Width, r.YMin + Origin.Y * r.Height);
        var map = rt.Mapping;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref parts[i];
            var s = p.Renderer;
            var sprite = s.Sprite!;
            var size = sprite.WorldSize;
            float x0 = -sprite.Pivot.X * size.X, x1 = x0 + size.X;
            float y0 = -sprite.Pivot.Y * size.Y, y1 = y0 + size.Y;
            if (s.FlipX) (x0, x1) = (-x0, -x1);
            if (s.FlipY) (y0, y1) = (-y0, -y1);
            ref var c = ref list.Add();
            c.Kind = DrawCommandKind.Quad;
            c.Sprite = sprite;
            c.P0 = map.Map(Place(x0, y1, p.ToRig, at, k));
            c.P1 = map.Map(Place(x0, y0, p.ToRig, at, k));
            c.P2 = map.Map(Place(x1, y0, p.ToRig, at, k));
            c.P3 = map.Map(Place(x1, y1, p.ToRig, at, k));
            c.T0 = new Vector2(0f, 0f); c.T1 = new Vector2(0f, 1f); c.T2 = new Vector2(1f, 1f); c.T3 = new Vector2(1f, 0f);
            c.Color = s.Color * tint;
            c.Fog = Color.Clear;
            c.Flash = Color.Clear;
        }
    }

    private static Vector2 Place(float x, float y, Matrix4x4 toRig, Vector2 at, float k)
    {
        var q = Vector3.Transform(new Vector3(x, y, 0f), toRig);
        return new Vector2(at.X + q.X * k, at.Y + q.Y * k);
    }

    // Every shown sprite renderer below the root (the root's own active flag is the page's to set).
    private void Collect(Transform t, in Matrix4x4 toRig)
    {
        var go = t.GameObject;
        if (go.destroyed || (t != Rig && !go.ActiveSelf)) return;
        var comps = go.components;
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i] is not SpriteRenderer s || !s.Enabled || s.destroyed || s.Sprite is null || s.Color.A <= 0f) continue;
            var m = t.LocalToWorldMatrix * toRig;
            if (count == parts.Length) Array.Resize(ref parts, count * 2);
            parts[count] = new Part(s, m, s.SortingLayerValue, s.SortingOrder, m.M43, count);
            count++;
        }
        for (int i = 0; i < t.children.Count; i++) Collect(t.children[i], in toRig);
    }

    internal readonly record struct Part(SpriteRenderer Renderer, Matrix4x4 ToRig, int Layer, int OrderInLayer, float Depth, int Sequence);

    // As the world sorts: layer, order in layer, then the farther first.
    private static int Compare(Part a, Part b)
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.OrderInLayer != b.OrderInLayer) return a.OrderInLayer.CompareTo(b.OrderInLayer);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.Sequence.CompareTo(b.Sequence);
    }
}
