using System.Numerics;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// A rim around a figure made of several sprites, which keeps it apart from the scenery whatever
/// stands behind it: every sprite under this object is drawn in one solid colour, shifted a few
/// pixels in eight directions, before the figure's own sprites (which draw at higher orders in the
/// layer), so the rim runs around the whole figure and never between its parts. It follows the
/// parts that are showing and their fades.
/// </summary>
public sealed class OutlineRenderer : Renderer
{
    private static readonly Vector2[] Directions =
    [
        new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    public Color OutlineColor { get; set; } = Color.FromHex("#FFF4DEE6");

    /// <summary>Width of the rim in pixels of the screen (the reference canvas on the desktop).</summary>
    public float Width { get; set; } = 5f;

    internal override void Draw(DrawList list, in CameraView view)
    {
        if (Width <= 0f || OutlineColor.A <= 0f) return;
        var t = Transform;
        for (int i = 0; i < t.children.Count; i++) DrawParts(t.children[i], list, in view);
    }

    private void DrawParts(Transform t, DrawList list, in CameraView view)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.destroyed) return;
        var comps = go.components;
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] is SpriteRenderer { Enabled: true, destroyed: false } part) DrawRim(part, list, in view);
        for (int i = 0; i < t.children.Count; i++) DrawParts(t.children[i], list, in view);
    }

    private void DrawRim(SpriteRenderer part, DrawList list, in CameraView view)
    {
        int first = list.Count;
        part.Draw(list, in view);
        int last = list.Count;
        // The part's picture only gives the shape: the flash at full covers it in the rim's colour.
        var tint = Color.White.WithAlpha(OutlineColor.A * part.Color.A);
        var solid = OutlineColor.WithAlpha(1f);
        for (int d = 1; d < Directions.Length; d++)
            for (int i = first; i < last; i++)
            {
                var copy = list[i];
                Shift(ref copy, Directions[d] * Width);
                list.Add() = copy;
            }
        for (int i = first; i < last; i++) Shift(ref list[i], Directions[0] * Width);
        for (int i = first; i < list.Count; i++)
        {
            ref var c = ref list[i];
            c.Color = tint;
            c.Fog = Color.Clear;
            c.Flash = solid;
        }
    }

    private static void Shift(ref DrawCommand c, Vector2 by)
    {
        c.P0 += by;
        c.P1 += by;
        c.P2 += by;
        c.P3 += by;
    }
}
