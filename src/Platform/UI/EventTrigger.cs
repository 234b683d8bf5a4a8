using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>Receives every pointer event of its object and calls the callbacks added for that event type.</summary>
public sealed class EventTrigger : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Callbacks? callbacks;
    private int raising;

    private sealed class Callbacks(object owner)
    {
        public readonly object Owner = owner;
        public readonly Dictionary<EventTriggerType, List<Action<PointerEventData>>> ByType = new();
    }

    // A copied object starts with no callbacks, as the copy's subscriptions are its own.
    private Callbacks Own => callbacks is not null && ReferenceEquals(callbacks.Owner, this) ? callbacks : callbacks = new Callbacks(this);

    public void AddListener(EventTriggerType type, Action<PointerEventData> callback)
    {
        if (callback is null) return;
        if (!Own.ByType.TryGetValue(type, out var list)) Own.ByType[type] = list = new();
        list.Add(callback);
    }

    public void RemoveListeners(EventTriggerType type) => Own.ByType.Remove(type);

    /// <summary>
    /// Drops every callback. The lists are kept for the next ones (a card arms its drag again each time it
    /// shows), unless a raise is under way: it goes on with the callbacks it began with.
    /// </summary>
    public void RemoveAllListeners()
    {
        if (raising > 0)
        {
            Own.ByType.Clear();
            return;
        }
        foreach (var list in Own.ByType.Values) list.Clear();
    }

    public int ListenerCount(EventTriggerType type) => Own.ByType.TryGetValue(type, out var l) ? l.Count : 0;

    private void Raise(EventTriggerType type, PointerEventData data)
    {
        if (!Own.ByType.TryGetValue(type, out var list)) return;
        int n = list.Count;
        raising++;
        try
        {
            for (int i = 0; i < n && i < list.Count; i++)
            {
                try { list[i](data); }
                catch (Exception e) { Log.Exception(e, $"[UI] {Name}: a {type} callback failed"); }
            }
        }
        finally { raising--; }
    }

    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) => Raise(EventTriggerType.InitializePotentialDrag, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);
    public void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);
}
