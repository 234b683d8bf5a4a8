namespace Brakmoor.Platform.UI;

/// <summary>
/// Listeners of a UI event (a click). A listener that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    // Room for the one or two listeners a control usually has, so that the first one added in play grows nothing.
    private readonly List<Action> listeners = new(2);

    internal UIEvent(object owner) => Owner = owner;

    /// <summary>The component the event belongs to; a copied component makes its own.</summary>
    internal object Owner { get; }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener is not null) listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Listeners may add or remove listeners; those added now run from the next call.
        int n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Exception(e, "[UI] A click listener failed"); }
        }
    }
}
