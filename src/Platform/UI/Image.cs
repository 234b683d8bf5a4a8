/*
 * Draws a sprite or plain colour by adding commands to a DrawList, and reports the sprite's pixel
 * size to layout. Paint works out the final colour and rectangle, then picks one route: a filled
 * image goes to PaintRadial or PaintLinear, a sliced one with a border to PaintSliced, and the
 * rest become a single rectangle. The routes work in the rectangle's own units, with y growing
 * upwards, and CanvasMapping converts their points. Texture v runs the other way, from 0 at the
 * top, so each partial route flips it.
 */
using System.Numerics;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Platform.UI;

/// <summary>
/// A sprite (or a plain colour) in its rectangle: simple, nine-sliced, or filled by an amount
/// horizontally, vertically or around its centre (timers and cooldowns).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Scales a sliced sprite's border (1: one sprite pixel per canvas unit).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;
    public bool PreserveAspect { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        // Kept within 0 to 1, so the paint code never cuts past the rectangle or sweeps beyond a
        // full turn.
        set => fillAmount = Mathf.Clamp01(value);
    }

    public void SetSprite(string name) => Sprite = SpriteLibrary.Get(name);

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SetSizeWithCurrentAnchors(0, Sprite.Width);
        RectTransform.SetSizeWithCurrentAnchors(1, Sprite.Height);
    }

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float PreferredWidth => Sprite?.Width ?? 0f;
    public float PreferredHeight => Sprite?.Height ?? 0f;
    /// <summary>
    /// Negative means no flexibility, so the image itself asks for no share of spare room.
    /// </summary>
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;

    internal override void Paint(DrawList list, float alpha, float scaleFactor)
    {
        var color = FinalColor(alpha);
        if (color.A <= 0f) return;
        var rt = RectTransform;
        var map = rt.Mapping;
        var r = rt.Rect;
        if (PreserveAspect && Sprite is not null) r = FitAspect(r, Sprite.Width / (float)Sprite.Height);
        if (Type == ImageType.Filled)
        {
            if (fillAmount <= 0f) return;
            if (FillMethod == FillMethod.Radial360) PaintRadial(list, map, r, color);
            else PaintLinear(list, map, r, color);
            return;
        }
        // A sliced image without a sprite or border has nothing to slice and is stretched as one
        // rectangle below.
        if (Type == ImageType.Sliced && Sprite is not null && Sprite.Border != Vector4.Zero)
        {
            PaintSliced(list, map, r, color);
            return;
        }
        map.AddRect(list, r.XMin, r.YMin, r.XMax, r.YMax, color, Sprite);
    }

    /// <summary>
    /// Returns the largest centred rectangle of the given width-to-height ratio inside r: for 200
    /// by 100 and ratio 1, the width becomes 100 and x moves in by 50.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / MathF.Max(r.Height, 1e-4f) > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        float h = r.Width / MathF.Max(aspect, 1e-4f);
        return new Rect(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }

    private void PaintLinear(DrawList list, CanvasMapping map, Rect r, Color color)
    {
        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        float u0 = 0f, u1 = 1f, v0 = 0f, v1 = 1f;
        if (FillMethod == FillMethod.Horizontal)
        {
            // Position and texture are cut by the same share, so the picture is uncovered rather
            // than squeezed: at 0.25 from the right, the last quarter shows u from 0.75 to 1.
            if (FillOrigin == 1) { x0 = x1 - r.Width * fillAmount; u0 = 1f - fillAmount; }
            else { x1 = x0 + r.Width * fillAmount; u1 = fillAmount; }
        }
        else
        {
            // Texture rows run from the top: the bottom origin keeps the picture's lower rows.
            if (FillOrigin == 1) { y0 = y1 - r.Height * fillAmount; v1 = fillAmount; }
            else { y1 = y0 + r.Height * fillAmount; v0 = 1f - fillAmount; }
        }
        map.AddRect(list, x0, y0, x1, y1, color, Sprite, u0, v0, u1, v1);
    }

    /// <summary>A fan from the centre through the rectangle's corners, exact at its straight edges.</summary>
    private void PaintRadial(DrawList list, CanvasMapping map, Rect r, Color color)
    {
        var c = r.Center;
        float hw = r.Width / 2f, hh = r.Height / 2f;
        if (hw <= 0f || hh <= 0f) return;
        // Degrees run counter-clockwise from the right, so a clockwise fill needs a negative
        // sweep.
        float start = (FillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        float sweep = 360f * fillAmount * (FillClockwise ? -1f : 1f);
        float cornerBase = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        Span<float> corners = [cornerBase, 180f - cornerBase, 180f + cornerBase, 360f - cornerBase];
        // How far along the sweep each corner lies; the ones it passes become fan points, in order.
        Span<float> along = stackalloc float[4];
        int m = 0;
        foreach (var corner in corners)
        {
            // Distance from the start to the corner in the sweep's direction, 0 to 360. Corners
            // within a thousandth of a degree of either end are dropped, as they would only add a
            // sliver.
            float d = sweep < 0f ? Mathf.Repeat(start - corner, 360f) : Mathf.Repeat(corner - start, 360f);
            if (d > 1e-3f && d < MathF.Abs(sweep) - 1e-3f) along[m++] = d;
        }
        along[..m].Sort();
        // Room for the start, at most four corners and the end. In a square, a clockwise quarter
        // from the bottom gives -90, -135 and -180: two triangles meeting at the lower left
        // corner.
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = start;
        for (int i = 0; i < m; i++) angles[n++] = sweep < 0f ? start - along[i] : start + along[i];
        angles[n++] = start + sweep;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(c, hw, hh, angles[i]);
            var b = EdgePoint(c, hw, hh, angles[i + 1]);
            ref var cmd = ref list.Add();
            cmd.Kind = DrawCommandKind.Quad;
            cmd.Sprite = Sprite;
            cmd.Color = color;
            // The fourth point repeats the third, folding the quad into a triangle.
            cmd.P0 = map.Map(c); cmd.P1 = map.Map(a); cmd.P2 = map.Map(b); cmd.P3 = cmd.P2;
            cmd.T0 = Uv(r, c); cmd.T1 = Uv(r, a); cmd.T2 = Uv(r, b); cmd.T3 = cmd.T2;
        }
    }

    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        // The ray stops at whichever side it meets first; a direction almost parallel to a side
        // ignores that side, which avoids dividing by zero.
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    private static Vector2 Uv(Rect r, Vector2 p) => new((p.X - r.X) / r.Width, 1f - (p.Y - r.Y) / r.Height);

    private void PaintSliced(DrawList list, CanvasMapping map, Rect r, Color color)
    {
        var s = Sprite!;
        var b = s.Border; // left, bottom, right, top in sprite pixels
        float k = MathF.Max(0.01f, PixelsPerUnitMultiplier);
        float left = b.X * k, bottom = b.Y * k, right = b.Z * k, top = b.W * k;
        // A rectangle smaller than the borders shrinks them evenly instead of overlapping.
        float fx = left + right > r.Width ? r.Width / (left + right) : 1f;
        // Borders of 30 and 30 in a height of 40 shrink by two thirds to 20 each.
        float fy = top + bottom > r.Height ? r.Height / (top + bottom) : 1f;
        left *= fx; right *= fx; top *= fy; bottom *= fy;
        Span<float> xs = [r.XMin, r.XMin + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bottom, r.YMax - top, r.YMax];
        // Texture cuts use the unscaled border, so resized corners still show their whole artwork.
        Span<float> us = [0f, b.X / s.Width, 1f - b.Z / s.Width, 1f];
        Span<float> vs = [1f, 1f - b.Y / s.Height, b.W / s.Height, 0f];
        // Columns or rows without size are skipped, such as the middle one once the borders have
        // shrunk to meet.
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j])
                    map.AddRect(list, xs[i], ys[j], xs[i + 1], ys[j + 1], color, s, us[i], vs[j + 1], us[i + 1], vs[j]);
    }
}
