using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;

namespace Brakmoor.Platform.UI;

/// <summary>
/// A UI rectangle under a canvas: anchors in its parent's rectangle (0..1), a pivot (0..1), a
/// position of the pivot from the anchors and a size beyond the anchors' span. Canvas units grow
/// up and right, as the game's layout numbers do; screen points are pixels from the top left.
/// </summary>
public sealed class RectTransform : Transform, IUIRectSource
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

    /// <summary>
    /// Maps its own units (around its pivot) to root canvas units: its scale, then its turn about
    /// the screen's axis (Z, counter-clockwise), then its place in the parent, then the parent's.
    /// </summary>
    internal Matrix3x2 LocalToCanvas
    {
        get
        {
            if (RootCanvasOf(this) is not null || ParentRect is null)
                return Matrix3x2.CreateTranslation(Size * Pivot);
            var parent = ParentRect;
            var pr = parent.Rect;
            var lo = pr.Min + pr.Size * AnchorMin;
            var hi = pr.Min + pr.Size * AnchorMax;
            var local = lo + (hi - lo) * Pivot + AnchoredPosition;
            var m = Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y);
            float z = LocalEulerAngles.Z;
            if (z != 0f) m *= Matrix3x2.CreateRotation(z * MathF.PI / 180f);
            return m * Matrix3x2.CreateTranslation(local) * parent.LocalToCanvas;
        }
    }

    /// <summary>Its bounds in root canvas units (y up); the bounding box when turned.</summary>
    internal Rect CanvasRect
    {
        get
        {
            var m = LocalToCanvas;
            var r = Rect;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
            return Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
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

    /// <summary>Screen corners: bottom left, top left, top right, bottom right (turned with it).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = LocalToScreen(new Vector2(r.XMin, r.YMin));
        corners[1] = LocalToScreen(new Vector2(r.XMin, r.YMax));
        corners[2] = LocalToScreen(new Vector2(r.XMax, r.YMax));
        corners[3] = LocalToScreen(new Vector2(r.XMax, r.YMin));
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>A screen point in this rectangle's own units around its pivot (y up). False when it is scaled to nothing.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        float k = ScaleFactor;
        var canvas = new Vector2(screen.X / k, (Screen.Height - screen.Y) / k);
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse))
        {
            local = Vector2.Zero;
            return false;
        }
        local = Vector2.Transform(canvas, inverse);
        return true;
    }

    /// <summary>A point of this rectangle's units (around its pivot) on the screen.</summary>
    public Vector2 LocalToScreen(Vector2 local) => CanvasToScreen(Vector2.Transform(local, LocalToCanvas));

    /// <summary>A root canvas point in this rectangle's own units.</summary>
    internal Vector2 CanvasToLocal(Vector2 canvas) =>
        Matrix3x2.Invert(LocalToCanvas, out var inverse) ? Vector2.Transform(canvas, inverse) : Vector2.Zero;

    /// <summary>Maps its own units straight to screen pixels, for drawing.</summary>
    /// <summary>A flight aimed at a rectangle follows it while it moves (an inventory slot, a counter).</summary>
    public bool TryGetCanvasRect(out Vector2 center, out Vector2 size)
    {
        var r = CanvasRect;
        center = r.Center;
        size = r.Size;
        return !destroyed;
    }

    internal CanvasMapping Mapping => new(LocalToCanvas, ScaleFactor, Screen.Height);

    internal Vector2 CanvasToScreen(Vector2 canvas)
    {
        float k = ScaleFactor;
        return new Vector2(canvas.X * k, Screen.Height - canvas.Y * k);
    }
}
