/*
 * Moves Content.AnchoredPosition from drags and the wheel, then settles it once a frame in
 * LateUpdate. OnBeginDrag stores a starting point, OnDrag places the content relative to it, and
 * OnEndDrag hands the motion back to LateUpdate, which glides on with the Velocity it sampled
 * during the drag. Offset supplies the edge correction to these paths by comparing ContentBounds
 * with ViewBounds in the viewport's units.
 */
using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.UI;

/// <summary>
/// Drags its content inside a viewport, keeps it within bounds (springing back or clamped),
/// glides on after release with inertia, and reports the position as 0..1 per axis
/// (0 is left or bottom). Runs in real time so a paused game still scrolls.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private UIEvent<Vector2>? onValueChanged;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    /// <summary>
    /// The content's position at the end of the last LateUpdate, the base for both the drag speed
    /// and the change event.
    /// </summary>
    private Vector2 previousPosition;
    /// <summary>
    /// While true, LateUpdate neither springs nor glides, so it does not fight the pointer.
    /// </summary>
    private bool dragging;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;
    /// <summary>Seconds the spring takes to pull the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 40f;
    public Vector2 Velocity { get; set; }

    /// <summary>
    /// An event owned by another object is replaced by a new one, so listeners registered there are
    /// not called from here.
    /// </summary>
    public UIEvent<Vector2> OnValueChanged =>
        onValueChanged is not null && ReferenceEquals(onValueChanged.Owner, this) ? onValueChanged : onValueChanged = new UIEvent<Vector2>(this);

    /// <summary>
    /// Without a viewport the component's own transform serves, and the cast throws unless that is
    /// a RectTransform.
    /// </summary>
    private RectTransform View => Viewport ?? (RectTransform)Transform;

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !View.ScreenPointToLocal(eventData.Position, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null || !View.ScreenPointToLocal(eventData.Position, out var now)) return;
        // Measured from the start of the drag rather than added up per event, so rounding and edge
        // corrections do not accumulate.
        var target = contentStart + (now - pointerStart);
        // Offset expects a move relative to where the content is now, hence the subtraction;
        // adding the result puts the target exactly on the edge.
        var offset = Offset(target - Content.AnchoredPosition);
        target += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var view = ViewBounds().Size;
            // Pulled past the edge, the content follows less and less, like a rubber band.
            if (offset.X != 0f) target.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f) target.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(target);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        var delta = new Vector2(0f, -eventData.ScrollDelta * ScrollSensitivity);
        // A wheel step of 1 at sensitivity 40 gives -40 on Y, or +40 on X when vertical scrolling
        // is off.
        if (!Vertical) delta = new Vector2(-delta.Y, 0f);
        var target = Content.AnchoredPosition + delta;
        // Only clamped content is stopped here; elastic content may overshoot and is pulled back
        // by LateUpdate.
        if (MovementType == ScrollMovementType.Clamped) target += Offset(target - Content.AnchoredPosition);
        SetContentPosition(target);
    }

    /// <summary>
    /// Grows with the pull but stays below the view's size: 100 units past the edge of a 200 unit
    /// view shows as about 43. The sign follows the offset, which points back inside, so OnDrag
    /// subtracts it to go outside.
    /// </summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * MathF.Max(viewSize, 1f) * MathF.Sign(overStretch);

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Time.RealDeltaTime;
        var pos = Content.AnchoredPosition;
        var offset = Offset(Vector2.Zero);
        if (!dragging && dt > 0f)
        {
            var v = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float vel = axis == 0 ? v.X : v.Y;
                if (MovementType == ScrollMovementType.Elastic && off != 0f)
                {
                    // Critically damped spring back inside the bounds.
                    float k = 1f - MathF.Exp(-dt / MathF.Max(Elasticity, 0.01f) * 3f);
                    // With an elasticity of 0.1 and a frame of 1/60 s, k is about 0.39, so that
                    // share of the gap closes. Once less than half a unit would remain, the next
                    // line closes it all, since the exponential alone would only creep closer.
                    p += off * k;
                    if (MathF.Abs(off * (1f - k)) < 0.5f) p += off * (1f - k);
                    vel = 0f;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 falls to 135 after one second.
                    vel *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    p += vel * dt;
                }
                else vel = 0f;
                if (axis == 0) { pos.X = p; v.X = vel; } else { pos.Y = p; v.Y = vel; }
            }
            Velocity = v;
            if (MovementType == ScrollMovementType.Clamped) pos += Offset(pos - Content.AnchoredPosition);
            if (pos != Content.AnchoredPosition) SetContentPosition(pos);
        }
        if (dragging && Inertia && dt > 0f)
        {
            var fresh = (Content.AnchoredPosition - previousPosition) / dt;
            // Blending smooths uneven pointer moves, and a pointer held still lets the speed fade
            // before release. The cap at 1 keeps a long frame from overshooting the fresh speed.
            Velocity = Vector2.Lerp(Velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        // Compares positions, so moves made by other code are reported too. The position is stored
        // after the listeners run, so a move made by a listener raises no event of its own.
        if (Content.AnchoredPosition != previousPosition) OnValueChanged.Invoke(NormalizedPosition);
        previousPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// Keeps a switched-off axis where it is. SetNormalized writes the position directly and so can
    /// move such an axis.
    /// </summary>
    private void SetContentPosition(Vector2 p)
    {
        if (Content is null) return;
        var old = Content.AnchoredPosition;
        if (!Horizontal) p.X = old.X;
        if (!Vertical) p.Y = old.Y;
        Content.AnchoredPosition = p;
    }

    /// <summary>The viewport's rectangle in its own units.</summary>
    private Rect ViewBounds() => View.Rect;

    /// <summary>The content's rectangle in the viewport's units, grown to the view's size when smaller.</summary>
    private Rect ContentBounds(Vector2 delta)
    {
        if (Content is null) return default;
        var view = View;
        var m = Content.LocalToCanvas;
        var cr = Content.Rect;
        var p0 = view.CanvasToLocal(Vector2.Transform(cr.Min, m));
        var p1 = view.CanvasToLocal(Vector2.Transform(cr.Max, m));
        // Sorted again because a negative scale can swap the corners.
        var min = Vector2.Min(p0, p1) + delta;
        var max = Vector2.Max(p0, p1) + delta;
        var size = max - min;
        var viewSize = ViewBounds().Size;
        var pivot = Content.Pivot;
        // The pivot decides where small content rests: 100 units in a view of 300 with a Y pivot
        // of 1 grows by 200 downwards, which holds its top edge at the view's top.
        if (size.X < viewSize.X) { float e = viewSize.X - size.X; min.X -= e * pivot.X; max.X += e * (1f - pivot.X); }
        if (size.Y < viewSize.Y) { float e = viewSize.Y - size.Y; min.Y -= e * pivot.Y; max.Y += e * (1f - pivot.Y); }
        return Rect.MinMax(min, max);
    }

    /// <summary>How far the content moved by delta must move back to cover the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || Content is null) return Vector2.Zero;
        var view = ViewBounds();
        var c = ContentBounds(delta);
        var o = Vector2.Zero;
        if (Horizontal)
        {
            // For a view of 0..300, content at 20..520 gives -20 and content at -220..280 gives
            // +20. One test per side is enough, as ContentBounds is at least as large as the view.
            if (c.XMin > view.XMin) o.X = view.XMin - c.XMin;
            else if (c.XMax < view.XMax) o.X = view.XMax - c.XMax;
        }
        if (Vertical)
        {
            if (c.YMin > view.YMin) o.Y = view.YMin - c.YMin;
            else if (c.YMax < view.YMax) o.Y = view.YMax - c.YMax;
        }
        return o;
    }

    /// <summary>0..1 per axis: 0 shows the content's left or bottom edge, 1 its right or top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (Content is null) return 0f;
        var view = ViewBounds();
        var c = ContentBounds(Vector2.Zero);
        float viewMin = axis == 0 ? view.XMin : view.YMin, cMin = axis == 0 ? c.XMin : c.YMin;
        float range = (axis == 0 ? c.Width - view.Width : c.Height - view.Height);
        // With nothing to scroll the division would be meaningless, so the answer is just 0 or 1.
        if (range <= 0.001f) return viewMin > cMin + 0.001f ? 1f : 0f;
        // Content of 500 in a view of 300 has a range of 200; a lower edge 50 below the view's
        // gives 0.25. Content pulled past an edge reads below 0 or above 1.
        return (viewMin - cMin) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        value = Mathf.Clamp01(value);
        var view = ViewBounds();
        var c = ContentBounds(Vector2.Zero);
        float range = axis == 0 ? c.Width - view.Width : c.Height - view.Height;
        if (range <= 0f) return;
        // The inverse of GetNormalized: a value of 0.25 over a range of 200 wants the content's
        // minimum 50 before the view's.
        float wantMin = (axis == 0 ? view.XMin : view.YMin) - value * range;
        float shift = wantMin - (axis == 0 ? c.XMin : c.YMin);
        var p = Content.AnchoredPosition;
        // Positions are in the viewport's units; the content's parent is normally the viewport.
        if (axis == 0) p.X += shift; else p.Y += shift;
        Content.AnchoredPosition = p;
        // Stops the glide on both axes, even though one was set, so that inertia does not carry
        // the content away from the requested place.
        Velocity = Vector2.Zero;
    }
}
