using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// The card of every two-way choice: dragged sideways it tilts and grows the feedback of the side
/// it moves towards; let go past the threshold it flies off and raises <see cref="OnSwipeLeft"/> or
/// <see cref="OnSwipeRight"/>, otherwise it raises <see cref="OnSwipeCancelled"/> and snaps back.
/// One decision per arming: after a swipe the card takes no drag until <see cref="ResetCard"/>,
/// <see cref="Initialize"/> or the next enabling, so a panel never gets two decisions from one card.
/// Distances are in the card's canvas units; the reference distance is half the canvas width,
/// measured again whenever the screen size changes.
/// </summary>
public sealed class SwipeDecisionUI : Component
{
    public const string TargetMissingError = "[SwipeDecisionUI] Swipe target not assigned!";

    /// <summary>Canvas units from its goal at which a flying card is back at rest.</summary>
    public const float ArrivalDistance = 10f;

    public RectTransform? swipeTarget;
    public bool useCurrentPosition;
    public RectTransform? dragArea;
    public float maxRotationAngle = 20f;
    public bool lockVerticalMovement = true;
    public float swipeThresholdPercent = 10f;
    public float flyOffSpeed = 15f;
    public float flyOffDistance = 2000f;
    public CanvasGroup? leftIndicator;
    public CanvasGroup? rightIndicator;
    public float minIndicatorAlpha;
    public float maxIndicatorAlpha = 1f;
    public Transform? leftArrow;
    public Transform? rightArrow;
    public float minArrowScale = 1f;
    public float maxArrowScale = 1.4f;
    public Transform? leftCard;
    public Transform? rightCard;
    public float minCardScale = 1f;
    public float maxCardScale = 1.4f;
    public bool scaleIndicators;
    public float minIndicatorScale = 0.8f;
    public float maxIndicatorScale = 1.2f;

    public event Action? OnSwipeLeft { add => swipeLeft.Add(value); remove => swipeLeft.Remove(value); }
    public event Action? OnSwipeRight { add => swipeRight.Add(value); remove => swipeRight.Remove(value); }
    public event Action? OnSwipeCancelled { add => swipeCancelled.Add(value); remove => swipeCancelled.Remove(value); }

    private const string LogSource = "SwipeDecisionUI";
    // Kept as lists that subscribing and unsubscribing reuse: the encounters and panels follow the cards they show.
    private readonly EventList swipeLeft = new();
    private readonly EventList swipeRight = new();
    private readonly EventList swipeCancelled = new();
    // Made with the card (a copy makes its own), so that arming the drag each time the card shows allocates nothing.
    private Action<PointerEventData>? onBeginDrag, onDrag, onEndDrag;

    public SwipeDecisionUI()
    {
        onBeginDrag = OnBeginDrag;
        onDrag = OnDrag;
        onEndDrag = OnEndDrag;
    }

    private Vector2 originalPosition;
    private Quaternion originalRotation = Quaternion.Identity;
    private bool isDragging;
    private bool isFlyingOff;
    private bool isArmed = true;
    private Vector2 flyOffTarget;
    private Canvas? canvas;
    private EventTrigger? eventTrigger;
    private bool feedbackRecorded;
    private Vector3 leftIndicatorOriginalScale = Vector3.One;
    private Vector3 rightIndicatorOriginalScale = Vector3.One;
    private Vector3 leftArrowOriginalScale = Vector3.One;
    private Vector3 rightArrowOriginalScale = Vector3.One;
    private Vector3 leftCardOriginalScale = Vector3.One;
    private Vector3 rightCardOriginalScale = Vector3.One;
    private float cachedScreenWidth;
    private float cachedScreenHeight;
    private float cachedMaxDragDistance;

    public bool IsDragging => isDragging;
    public bool IsFlyingOff => isFlyingOff;

    /// <summary>True until a swipe decides; <see cref="ResetCard"/> and <see cref="Initialize"/> arm it again.</summary>
    public bool IsArmed => isArmed;

    public Vector2 RestPosition => originalPosition;

    /// <summary>The reference distance D: half the canvas width in canvas units, as it is now.</summary>
    public float MaxDragDistance
    {
        get
        {
            RefreshReferenceDistance();
            return cachedMaxDragDistance;
        }
    }

    /// <summary>How far a release must go from the rest position to decide.</summary>
    public float SwipeThreshold => MaxDragDistance * swipeThresholdPercent * 0.01f;

    /// <summary>Runs when created: takes the rest pose and puts the feedback at rest.</summary>
    protected override void Awake()
    {
        canvas = GetComponentInParent<Canvas>(includeInactive: true);
        if (swipeTarget is null)
        {
            Log.Error(TargetMissingError);
            return;
        }
        if (useCurrentPosition) originalPosition = swipeTarget.AnchoredPosition;
        originalRotation = swipeTarget.LocalRotation;
        RecordFeedback();
        RefreshReferenceDistance();
    }

    /// <summary>Attaches the drag input and puts the card at rest, armed.</summary>
    protected override void OnEnable()
    {
        SetupDragHandlers();
        ResetCard();
    }

    /// <summary>Detaches the drag input; a flight stops because nothing updates it.</summary>
    protected override void OnDisable() => RemoveDragHandlers();

    /// <summary>Puts the card at a start position that becomes its rest position, and arms it.</summary>
    public void Initialize(Vector2 startPosition)
    {
        isArmed = true;
        if (swipeTarget is null) return;
        swipeTarget.AnchoredPosition = startPosition;
        originalPosition = startPosition;
        originalRotation = swipeTarget.LocalRotation;
        isDragging = false;
        ResetIndicators();
    }

    /// <summary>Replaces the card; its current pose becomes the rest pose.</summary>
    public void SetSwipeTarget(RectTransform? target)
    {
        swipeTarget = target;
        if (target is null) return;
        originalPosition = target.AnchoredPosition;
        originalRotation = target.LocalRotation;
        // A card created without a target took no feedback scales and attached no input yet.
        if (!feedbackRecorded) RecordFeedback();
        if (eventTrigger is null && IsActiveAndEnabled) SetupDragHandlers();
    }

    public void SetIndicators(CanvasGroup? left, CanvasGroup? right)
    {
        leftIndicator = left;
        rightIndicator = right;
        if (left is not null) leftIndicatorOriginalScale = left.Transform.LocalScale;
        if (right is not null) rightIndicatorOriginalScale = right.Transform.LocalScale;
        ResetIndicators();
    }

    public void SetSwipeThreshold(float percent) => swipeThresholdPercent = Mathf.Clamp(percent, 0f, 50f);

    /// <summary>Back to the rest pose, not dragging, not flying, and armed for one more decision.</summary>
    public void ResetCard()
    {
        if (swipeTarget is not null)
        {
            swipeTarget.AnchoredPosition = originalPosition;
            swipeTarget.LocalRotation = originalRotation;
            ResetIndicators();
        }
        isDragging = false;
        isFlyingOff = false;
        isArmed = true;
    }

    /// <summary>Back to the rest pose at once; leaves the arming as it is.</summary>
    public void ResetPosition()
    {
        if (swipeTarget is null) return;
        isFlyingOff = false;
        swipeTarget.AnchoredPosition = originalPosition;
        swipeTarget.LocalRotation = originalRotation;
        ResetIndicators();
    }

    public void OnBeginDrag(PointerEventData? eventData) => BeginDrag();

    public void OnDrag(PointerEventData? eventData)
    {
        if (eventData is not null) DragTo(eventData.Position);
    }

    public void OnEndDrag(PointerEventData? eventData) => Release();

    // A card that has decided, or is flying, takes no new drag.
    private void BeginDrag()
    {
        if (!isArmed || isFlyingOff) return;
        isDragging = true;
    }

    /// <summary>The drag step for a pointer at a screen point: the card's pivot follows it sideways.</summary>
    public void DragTo(Vector2 screenPosition)
    {
        if (!isDragging || swipeTarget is null) return;
        if (swipeTarget.ParentRect is not { } parent || !parent.ScreenPointToLocal(screenPosition, out var local)) return;
        var anchored = local - AnchorReference(swipeTarget, parent);
        swipeTarget.AnchoredPosition = new Vector2(anchored.X, lockVerticalMovement ? originalPosition.Y : anchored.Y);
        float d = swipeTarget.AnchoredPosition.X - originalPosition.X;
        float maxDistance = MaxDragDistance;
        swipeTarget.LocalEulerAngles = new Vector3(0f, 0f, -maxRotationAngle * Mathf.Clamp(d / maxDistance, -1f, 1f));
        UpdateIndicators(d, maxDistance);
    }

    // Where an anchored position of zero sits in the parent's own units (around its pivot).
    private static Vector2 AnchorReference(RectTransform card, RectTransform parent)
    {
        var rect = parent.Rect;
        var lo = rect.Min + rect.Size * card.AnchorMin;
        var hi = rect.Min + rect.Size * card.AnchorMax;
        return lo + (hi - lo) * card.Pivot;
    }

    private void Release()
    {
        if (!isDragging) return;
        isDragging = false;
        if (swipeTarget is null) return;
        float d = swipeTarget.AnchoredPosition.X - originalPosition.X;
        float threshold = SwipeThreshold;
        if (d < -threshold) Decide(left: true);
        else if (d > threshold) Decide(left: false);
        else
        {
            swipeCancelled.Raise(LogSource);
            ResetPosition();
        }
    }

    private void Decide(bool left)
    {
        isArmed = false;
        if (left)
        {
            FlyOffLeft();
            swipeLeft.Raise(LogSource);
        }
        else
        {
            FlyOffRight();
            swipeRight.Raise(LogSource);
        }
        PlaySwipeSound();
    }

    // The one place the card makes its sound: Swipe, through the sound manager when the scene has one.
    private static void PlaySwipeSound()
    {
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(SoundsManager.SoundId.Swipe);
    }

    public void FlyOffLeft() => FlyOff(-flyOffDistance);

    public void FlyOffRight() => FlyOff(flyOffDistance);

    private void FlyOff(float distance)
    {
        isFlyingOff = true;
        var y = swipeTarget?.AnchoredPosition.Y ?? originalPosition.Y;
        flyOffTarget = new Vector2(originalPosition.X + distance, y);
    }

    /// <summary>Moves a flying card towards its goal in game time; near it the card is back at rest.</summary>
    protected override void Update()
    {
        if (!isFlyingOff || swipeTarget is null) return;
        var position = swipeTarget.AnchoredPosition;
        position += (flyOffTarget - position) * Mathf.Clamp(Time.DeltaTime * flyOffSpeed, 0f, 1f);
        swipeTarget.AnchoredPosition = position;
        if (Vector2.Distance(position, flyOffTarget) < ArrivalDistance)
        {
            isFlyingOff = false;
            swipeTarget.AnchoredPosition = originalPosition;
            swipeTarget.LocalRotation = originalRotation;
            ResetIndicators();
        }
    }

    /// <summary>Grows the feedback of the side the card is dragged towards and rests the other side.</summary>
    public void UpdateIndicators(float dragDistance, float maxDragDistance)
    {
        if (dragDistance == 0f)
        {
            ResetIndicators();
            return;
        }
        // With no reference distance any drag counts as a full one.
        float t = maxDragDistance > 0f ? Mathf.Clamp(MathF.Abs(dragDistance) / maxDragDistance, 0f, 1f) : 1f;
        if (dragDistance > 0f)
        {
            RestLeft();
            Grow(rightIndicator, rightIndicatorOriginalScale, rightArrow, rightArrowOriginalScale, rightCard, rightCardOriginalScale, t);
        }
        else
        {
            Grow(leftIndicator, leftIndicatorOriginalScale, leftArrow, leftArrowOriginalScale, leftCard, leftCardOriginalScale, t);
            RestRight();
        }
    }

    public void ResetIndicators()
    {
        RestLeft();
        RestRight();
    }

    private void RestLeft() => Grow(leftIndicator, leftIndicatorOriginalScale, leftArrow, leftArrowOriginalScale, leftCard, leftCardOriginalScale, 0f);

    private void RestRight() => Grow(rightIndicator, rightIndicatorOriginalScale, rightArrow, rightArrowOriginalScale, rightCard, rightCardOriginalScale, 0f);

    private void Grow(CanvasGroup? indicator, Vector3 indicatorScale, Transform? arrow, Vector3 arrowScale, Transform? card, Vector3 cardScale, float t)
    {
        if (indicator is not null)
        {
            indicator.Alpha = Mathf.LerpUnclamped(minIndicatorAlpha, maxIndicatorAlpha, t);
            if (scaleIndicators) indicator.Transform.LocalScale = Mathf.LerpUnclamped(minIndicatorScale, maxIndicatorScale, t) * indicatorScale;
        }
        if (arrow is not null) arrow.LocalScale = Mathf.LerpUnclamped(minArrowScale, maxArrowScale, t) * arrowScale;
        if (card is not null) card.LocalScale = Mathf.LerpUnclamped(minCardScale, maxCardScale, t) * cardScale;
    }

    private void RecordFeedback()
    {
        feedbackRecorded = true;
        if (leftIndicator is not null)
        {
            leftIndicator.Alpha = minIndicatorAlpha;
            leftIndicatorOriginalScale = leftIndicator.Transform.LocalScale;
        }
        if (rightIndicator is not null)
        {
            rightIndicator.Alpha = minIndicatorAlpha;
            rightIndicatorOriginalScale = rightIndicator.Transform.LocalScale;
        }
        leftArrowOriginalScale = RecordScale(leftArrow, minArrowScale);
        rightArrowOriginalScale = RecordScale(rightArrow, minArrowScale);
        leftCardOriginalScale = RecordScale(leftCard, minCardScale);
        rightCardOriginalScale = RecordScale(rightCard, minCardScale);
    }

    // An authored scale of zero would hide the object for good, so it counts as one.
    private static Vector3 RecordScale(Transform? t, float restFactor)
    {
        if (t is null) return Vector3.One;
        var scale = t.LocalScale;
        if (scale.LengthSquared() < 1e-10f) scale = Vector3.One;
        t.LocalScale = restFactor * scale;
        return scale;
    }

    // Measured in the canvas's own units, like the card's offset, and again after a resize.
    private void RefreshReferenceDistance()
    {
        if (cachedMaxDragDistance > 0f && cachedScreenWidth == Screen.Width && cachedScreenHeight == Screen.Height) return;
        cachedScreenWidth = Screen.Width;
        cachedScreenHeight = Screen.Height;
        canvas ??= GetComponentInParent<Canvas>(includeInactive: true);
        float width = canvas is not null ? canvas.RootCanvas.CanvasSize.X : Screen.Width;
        cachedMaxDragDistance = MathF.Max(1f, width * 0.5f);
    }

    public void SetupDragHandlers()
    {
        if (swipeTarget is null) return;
        var receiver = dragArea is not null ? dragArea.GameObject : swipeTarget.Parent?.GameObject;
        if (receiver is null) return;
        eventTrigger = receiver.GetComponent<EventTrigger>() ?? receiver.AddComponent<EventTrigger>();
        eventTrigger.RemoveAllListeners();
        eventTrigger.AddListener(EventTriggerType.BeginDrag, onBeginDrag ??= OnBeginDrag);
        eventTrigger.AddListener(EventTriggerType.Drag, onDrag ??= OnDrag);
        eventTrigger.AddListener(EventTriggerType.EndDrag, onEndDrag ??= OnEndDrag);
    }

    /// <summary>
    /// Makes now, while the scene is built, what the card's first enabling makes in play: its drag receiver's
    /// trigger and the trigger's lists. A receiver outside the card's own object is left as it is until then,
    /// so that nothing there takes a drag or a click before the card first shows.
    /// </summary>
    public void PrepareDragHandlers()
    {
        if (IsActiveAndEnabled || !Enabled || swipeTarget is null) return;
        var receiver = dragArea is not null ? dragArea.GameObject : swipeTarget.Parent?.GameObject;
        if (receiver is null || !receiver.Transform.IsChildOf(Transform)) return;
        SetupDragHandlers();
        RemoveDragHandlers();
    }

    /// <summary>Prepares every card under a root that is not showing yet.</summary>
    public static void PrepareAll(GameObject root)
    {
        foreach (var swipe in root.GetComponentsInChildren<SwipeDecisionUI>(includeInactive: true)) swipe.PrepareDragHandlers();
    }

    public void RemoveDragHandlers()
    {
        if (eventTrigger is null) return;
        eventTrigger.RemoveAllListeners();
        eventTrigger = null;
    }
}
