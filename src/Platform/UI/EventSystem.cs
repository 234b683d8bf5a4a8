using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>
/// Turns the pointer into UI events: down, up and click go to the object that took the press,
/// begin drag, drag and end drag to the one that takes the drag, each found from the topmost
/// raycast target under the pointer and up through its parents.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    // Made with the type rather than at the first press, drag or scroll of a run.
    private static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> PotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);

    // Declared, so that the calls above are made as the system is installed.
    static EventSystem() { }

    private readonly PointerEventData data = new();
    private bool pressActive;
    private Vector2 lastPosition;

    /// <summary>Pixels the pointer must move while held before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected object (a focused input field).</summary>
    public GameObject? Selected { get; private set; }

    public static EventSystem? Current
    {
        get
        {
            var host = GameHost.Current;
            if (host is null) return null;
            var es = host.GetSystem<EventSystem>();
            if (es is null)
            {
                es = new EventSystem();
                host.AddSystem(es, FramePhase.EarlyUpdate);
                host.AddSystem(LayoutRebuilder.System, FramePhase.LateUpdate);
            }
            return es;
        }
    }

    public static void EnsureInstalled() => _ = Current;

    public void SetSelected(GameObject? go) => Selected = go;

    /// <summary>True when the pointer is over a UI raycast target, so world input can ignore it.</summary>
    public bool IsPointerOverUI() => Raycast(Input.PointerPosition) is not null;

    public void Tick(FramePhase phase)
    {
        var pos = Input.PointerPosition;
        data.Position = pos;
        data.Delta = pos - lastPosition;
        lastPosition = pos;
        if (Input.PointerDown) Press(pos);
        if (pressActive && Input.PointerHeld) Move(pos);
        if (pressActive && Input.PointerUp) Release(pos);
        if (Input.ScrollDelta != 0f)
        {
            var hit = Raycast(pos);
            var target = GetHandler<IScrollHandler>(hit?.GameObject);
            if (target is not null)
            {
                data.ScrollDelta = Input.ScrollDelta;
                Execute<IScrollHandler>(target, Scroll);
            }
        }
    }

    private void Press(Vector2 pos)
    {
        data.Reset();
        data.Delta = Vector2.Zero;
        data.PressPosition = pos;
        var hit = Raycast(pos)?.GameObject;
        data.PointerCurrentRaycast = data.PointerPressRaycast = hit;
        data.EligibleForClick = true;
        pressActive = true;
        if (Selected is not null && (hit is null || !hit.Transform.IsChildOf(Selected.Transform))) Selected = null;
        var press = Execute<IPointerDownHandler>(GetHandler<IPointerDownHandler>(hit), Down);
        data.PointerPress = press ?? GetHandler<IPointerClickHandler>(hit);
        data.PointerDrag = GetHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null)
            Execute<IInitializePotentialDragHandler>(data.PointerDrag, PotentialDrag);
    }

    private void Move(Vector2 pos)
    {
        data.PointerCurrentRaycast = Raycast(pos)?.GameObject;
        if (data.PointerDrag is null) return;
        if (!data.Dragging && Vector2.DistanceSquared(pos, data.PressPosition) >= DragThreshold * DragThreshold)
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(data.PointerDrag, BeginDrag);
            // A drag taken by another object (a scroll view under a button) cancels the press.
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
            {
                Execute<IPointerUpHandler>(data.PointerPress, Up);
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero && data.PointerDrag is not null)
            Execute<IDragHandler>(data.PointerDrag, Drag);
    }

    private void Release(Vector2 pos)
    {
        var hit = Raycast(pos)?.GameObject;
        data.PointerCurrentRaycast = hit;
        var press = data.PointerPress;
        if (press is not null) Execute<IPointerUpHandler>(press, Up);
        var clickTarget = GetHandler<IPointerClickHandler>(hit);
        if (press is not null && data.EligibleForClick && clickTarget == press)
            Execute<IPointerClickHandler>(press, Click);
        if (data.Dragging && data.PointerDrag is not null)
            Execute<IEndDragHandler>(data.PointerDrag, EndDrag);
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        pressActive = false;
    }

    /// <summary>The topmost raycast target under a screen point, over every canvas, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var canvases = Canvas.SortedRoots();
        for (int i = canvases.Length - 1; i >= 0; i--)
        {
            var hit = HitNode(canvases[i].Transform, screen, blocked: false);
            if (hit is not null) return hit;
        }
        return null;
    }

    // A group that lets rays through does so for its whole subtree, except below a group that
    // ignores its parents and blocks again (a popup inside a faded-out panel).
    private static Graphic? HitNode(Transform t, Vector2 screen, bool blocked)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.destroyed) return null;
        var comps = go.components;
        for (int i = 1; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    if (g.IgnoreParentGroups) blocked = false;
                    if (!g.BlocksRaycasts) blocked = true;
                    break;
                case Component m when (m is RectMask2D || m is Mask) && m.Enabled && t is RectTransform rt && !rt.ContainsScreenPoint(screen):
                    return null;
            }
        }
        // Children are drawn over their parent, so they are hit first, last child on top.
        for (int i = t.children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(t.children[i], screen, blocked);
            if (hit is not null) return hit;
        }
        if (blocked) return null;
        for (int i = comps.Count - 1; i >= 1; i--)
        {
            if (comps[i] is Graphic g && g.Enabled && g.RaycastTarget && !g.destroyed && t is RectTransform rt && rt.ContainsScreenPoint(screen))
                return g;
        }
        return null;
    }

    /// <summary>The object from this one up that has an enabled component handling the event.</summary>
    public static GameObject? GetHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 1; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls the event on every enabled component of the object handling it; returns the object if any did.</summary>
    private GameObject? Execute<T>(GameObject? go, Action<T, PointerEventData> call) where T : class
    {
        if (go is null) return null;
        bool any = false;
        var comps = go.components;
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, data); }
            catch (Exception e) { Log.Exception(e, $"[UI] {go.Name} failed handling {typeof(T).Name}"); }
        }
        return any ? go : null;
    }
}
