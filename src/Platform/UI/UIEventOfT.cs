namespace Brakmoor.Platform.UI;

/// <summary>Listeners of a UI event with a value (a toggle's state, a field's text, a scroll position).</summary>
public sealed class UIEvent<T>
{
    // Room for the one or two listeners a control usually has, so that the first one added in play grows nothing.
    private readonly List<Action<T>> listeners = new(2);

    internal UIEvent(object owner) => Owner = owner;

    internal object Owner { get; }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (listener is not null) listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        int n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Exception(e, "[UI] A listener failed"); }
        }
    }
}
