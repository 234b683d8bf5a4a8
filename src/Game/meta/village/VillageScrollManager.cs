using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Meta;

/// <summary>
/// Drags the village picture with one finger, lets it coast after a flick, keeps it within bounds worked
/// out from the picture and window sizes, and glides it to the centre or to a building. The coasting
/// speed decays once per frame while each step is scaled to 60 frames a second, so a slower frame rate
/// coasts further, as the picture always did. Everything runs in real time, so a paused game still scrolls.
/// </summary>
public sealed class VillageScrollManager : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float VELOCITY_THRESHOLD_SQR = 0.01f;
    public const float BOUNDARY_TOLERANCE = 0.1f;
    public const float BOUNDARY_EPSILON = 1f;
    public const float CENTER_LERP_SPEED = 8f;
    public const float CENTER_THRESHOLD_SQR = 0.01f;
    /// <summary>The pointer id of the mouse, the desktop's one finger.</summary>
    public const int MousePointer = 0;

    public RectTransform? scrollContent;
    public RectTransform? viewport;
    public float dragSensitivity = 1f;
    public bool useInertia = true;
    public float inertiaDecay = 0.95f;
    public bool useBoundaries = true;
    public Vector2 lastPointerPosition;
    public Vector2 velocity;
    public bool hasInertia;
    public int activePointerId = -1;
    public Vector2 minPosition, maxPosition;
    public int frameCounter;
    public bool boundariesCalculated;
    public bool isLerping;
    public Vector2 lerpTargetPosition;

    public Vector2 Position => scrollContent?.AnchoredPosition ?? Vector2.Zero;

    protected override void Awake()
    {
        scrollContent ??= Transform as RectTransform;
        viewport ??= Transform.Parent as RectTransform;
        if (scrollContent is not null) scrollContent.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnEnable()
    {
        frameCounter = 0;
        boundariesCalculated = false;
    }

    protected override void Update()
    {
        if (!boundariesCalculated)
        {
            frameCounter++;
            if (frameCounter > 1)
            {
                RecalculateBoundaries();
                boundariesCalculated = true;
            }
        }
        float dt = Time.RealDeltaTime;
        if (isLerping) LerpStep(dt);
        else if (hasInertia) CoastStep(dt);
    }

    public void RecalculateBoundaries()
    {
        if (viewport is null || scrollContent is null)
        {
            minPosition = maxPosition = Vector2.Zero;
            return;
        }
        var c = scrollContent.Rect.Size;
        var v = viewport.Rect.Size;
        var p = scrollContent.Pivot;
        float ex = MathF.Max(0f, c.X - v.X), ey = MathF.Max(0f, c.Y - v.Y);
        minPosition = new Vector2(-ex * p.X - BOUNDARY_EPSILON, -ey * p.Y - BOUNDARY_EPSILON);
        maxPosition = new Vector2(ex * (1f - p.X) + BOUNDARY_EPSILON, ey * (1f - p.Y) + BOUNDARY_EPSILON);
    }

    // ---- dragging ----

    public void BeginDrag(int pointerId, Vector2 position)
    {
        if (activePointerId != -1) return;
        hasInertia = false;
        isLerping = false;
        activePointerId = pointerId;
        velocity = Vector2.Zero;
        lastPointerPosition = position;
    }

    public void Drag(int pointerId, Vector2 position)
    {
        if (pointerId != activePointerId || scrollContent is null) return;
        var step = (position - lastPointerPosition) * dragSensitivity;
        var next = scrollContent.AnchoredPosition + step;
        if (useBoundaries) next = Clamp(next);
        scrollContent.AnchoredPosition = next;
        velocity = step;
        lastPointerPosition = position;
    }

    public void EndDrag(int pointerId, Vector2 position)
    {
        if (pointerId != activePointerId) return;
        hasInertia = useInertia && velocity.LengthSquared() > VELOCITY_THRESHOLD_SQR;
        activePointerId = -1;
    }

    // The mouse speaks in window pixels; the picture moves in canvas units, so it stays under the finger at any window size.
    void IBeginDragHandler.OnBeginDrag(PointerEventData e) => BeginDrag(MousePointer, ToCanvas(e.Position));
    void IDragHandler.OnDrag(PointerEventData e) => Drag(MousePointer, ToCanvas(e.Position));
    void IEndDragHandler.OnEndDrag(PointerEventData e) => EndDrag(MousePointer, ToCanvas(e.Position));

    private Vector2 ToCanvas(Vector2 screen)
    {
        float scale = scrollContent?.Canvas?.RootCanvas.ScaleFactor ?? 1f;
        // Screen y grows downwards, canvas y upwards.
        return scale > 0f ? new Vector2(screen.X, -screen.Y) / scale : new Vector2(screen.X, -screen.Y);
    }

    // ---- coasting ----

    private void CoastStep(float dt)
    {
        if (scrollContent is null) return;
        velocity *= inertiaDecay;
        if (velocity.LengthSquared() < VELOCITY_THRESHOLD_SQR)
        {
            hasInertia = false;
            velocity = Vector2.Zero;
            return;
        }
        var next = scrollContent.AnchoredPosition + velocity * (dt * 60f);
        if (useBoundaries)
        {
            next = Clamp(next);
            if (MathF.Abs(next.X - minPosition.X) < BOUNDARY_TOLERANCE || MathF.Abs(next.X - maxPosition.X) < BOUNDARY_TOLERANCE
                || MathF.Abs(next.Y - minPosition.Y) < BOUNDARY_TOLERANCE || MathF.Abs(next.Y - maxPosition.Y) < BOUNDARY_TOLERANCE)
            {
                hasInertia = false;
                velocity = Vector2.Zero;
            }
        }
        scrollContent.AnchoredPosition = next;
    }

    // ---- gliding ----

    public void LerpToCenter() => StartLerp(Vector2.Zero);

    /// <summary>Glides so that the rectangle comes to the picture's origin, the middle of the window.</summary>
    public void LerpToBuilding(RectTransform? building)
    {
        if (building is null || scrollContent is null) return;
        // The rectangle's pivot, in the picture's own units around its pivot.
        if (!scrollContent.ScreenPointToLocal(building.LocalToScreen(Vector2.Zero), out var local)) return;
        var target = -local;
        if (useBoundaries) target = Clamp(target);
        StartLerp(target);
    }

    public void StartLerp(Vector2 target)
    {
        lerpTargetPosition = target;
        isLerping = true;
        hasInertia = false;
        velocity = Vector2.Zero;
    }

    private void LerpStep(float dt)
    {
        if (scrollContent is null) return;
        var d = lerpTargetPosition - scrollContent.AnchoredPosition;
        if (d.LengthSquared() < CENTER_THRESHOLD_SQR)
        {
            scrollContent.AnchoredPosition = lerpTargetPosition;
            isLerping = false;
            return;
        }
        float t = Math.Clamp(dt * CENTER_LERP_SPEED, 0f, 1f);
        scrollContent.AnchoredPosition += d * t;
    }

    public void ResetPosition()
    {
        if (scrollContent is null) return;
        scrollContent.AnchoredPosition = Vector2.Zero;
        hasInertia = false;
        isLerping = false;
        velocity = Vector2.Zero;
    }

    private Vector2 Clamp(Vector2 p) =>
        new(Math.Clamp(p.X, minPosition.X, maxPosition.X), Math.Clamp(p.Y, minPosition.Y, maxPosition.Y));
}
