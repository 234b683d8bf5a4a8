namespace Brakmoor.Platform.Objects;

/// <summary>
/// The undos of subscriptions to one followed object, each registered beside its <c>+=</c>. Releasing
/// runs them newest first and forgets them: when the follower switches to another object, and (through
/// <see cref="Component.UndoOnDestroy"/>) when it is destroyed.
/// </summary>
public sealed class Subscriptions
{
    private readonly List<Action> undos = new();

    /// <summary>True while some subscription waits for its undo.</summary>
    public bool Any => undos.Count > 0;

    public void Add(Action undo) => undos.Add(undo);

    /// <summary>Adds the undo for the object subscribed to now, whatever the field that held it holds later.</summary>
    public void Add<T>(T source, Action<T> undo) => undos.Add(() => undo(source));

    /// <summary>Runs every undo, newest first; one that throws is logged and the rest still run.</summary>
    public void Release()
    {
        while (undos.Count > 0)
        {
            var undo = undos[^1];
            undos.RemoveAt(undos.Count - 1);
            try { undo(); }
            catch (Exception e) { Log.Error($"An undo of a subscription failed: {e}"); }
        }
    }
}
