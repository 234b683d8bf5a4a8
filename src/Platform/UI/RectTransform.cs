using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>
/// A UI rectangle under a canvas: anchors in its parent's rectangle (0..1), a pivot (0..1), a
/// position of the pivot from the anchors and a size beyond the anchors' span. Canvas units grow
/// up and right, as the game's layout numbers do; screen points are pixels from the top left.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Stretches to fill the parent: anchors at its corners, no size beyond them.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>The rectangle around the pivot in its own units.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (RootCanvasOf(this) is { } root) return root.CanvasSize;
            return ParentSize() * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) whatever the anchors' span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var span = ParentSize() * (AnchorMax - AnchorMin);
        var d = SizeDelta;
        if (axis == 0) d.X = size - span.X;
        else d.Y = size - span.Y;
        SizeDelta = d;
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    private Vector2 ParentSize() => ParentRect?.Size ?? new Vector2(Screen.Width, Screen.Height);

    /// <summary>The canvas this rectangle is drawn by (the nearest one above, itself included).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = this; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    private static Canvas? RootCanvasOf(RectTransform rt)
    {
        var c = rt.GameObject.GetComponent<Canvas>();
        return c is not null && c.IsRootCanvas ? c : null;
    }

    /// <summary>Where its pivot is and how much it is scaled, in canvas units of the root canvas.</summary>
    internal void GetFrame(out Vector2 pivot, out Vector2 scale)
    {
        if (RootCanvasOf(this) is { } root || ParentRect is null)
        {
            var size = Size;
            pivot = size * Pivot;
            scale = Vector2.One;
            return;
        }
        var parent = ParentRect;
        parent.GetFrame(out var pp, out var ps);
        var pr = parent.Rect;
        var lo = pr.Min + pr.Size * AnchorMin;
        var hi = pr.Min + pr.Size * AnchorMax;
        var local = lo + (hi - lo) * Pivot + AnchoredPosition;
        pivot = pp + ps * local;
        scale = ps * new Vector2(LocalScale.X, LocalScale.Y);
    }

    /// <summary>Its corners in root canvas units (y up).</summary>
    internal Rect CanvasRect
    {
        get
        {
            GetFrame(out var p, out var s);
            var r = Rect;
            var a = p + s * r.Min;
            var b = p + s * r.Max;
            return Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    private float ScaleFactor => Canvas?.RootCanvas.ScaleFactor ?? 1f;

    /// <summary>Its rectangle on the screen in pixels from the top left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float k = ScaleFactor;
            return new Rect(r.X * k, Screen.Height - r.YMax * k, r.Width * k, r.Height * k);
        }
    }

    /// <summary>Screen corners: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = ScreenRect;
        corners[0] = new Vector2(r.XMin, r.YMax);
        corners[1] = new Vector2(r.XMin, r.YMin);
        corners[2] = new Vector2(r.XMax, r.YMin);
        corners[3] = new Vector2(r.XMax, r.YMax);
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>A screen point in this rectangle's own units around its pivot (y up). False when it is scaled to nothing.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        GetFrame(out var p, out var s);
        float k = ScaleFactor;
        var canvas = new Vector2(screen.X / k, (Screen.Height - screen.Y) / k);
        if (MathF.Abs(s.X) < 1e-6f || MathF.Abs(s.Y) < 1e-6f)
        {
            local = Vector2.Zero;
            return false;
        }
        local = (canvas - p) / s;
        return true;
    }

    /// <summary>A point of this rectangle's units (around its pivot) on the screen.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        GetFrame(out var p, out var s);
        float k = ScaleFactor;
        var c = p + s * local;
        return new Vector2(c.X * k, Screen.Height - c.Y * k);
    }
}
