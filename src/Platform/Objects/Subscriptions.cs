namespace Brakmoor.Platform.Objects;

/// <summary>
/// The undos of subscriptions to one followed object, each registered beside its <c>+=</c>. Releasing
/// runs them newest first and forgets them: when the follower switches to another object, and (through
/// <see cref="Component.UndoOnDestroy"/>) when it is destroyed.
/// </summary>
/// <remarks>
/// An undo is kept with what it acts on instead of in a closure over it, so a follower that re-subscribes
/// with kept handlers and a static undo (<c>static (s, h) => s.OnHit -= h</c>) allocates nothing once warm.
/// </remarks>
public sealed class Subscriptions
{
    private readonly List<Entry> undos;

    public Subscriptions() => undos = new();

    /// <summary>With room for some undos, so that registering them later grows nothing.</summary>
    public Subscriptions(int room) => undos = new(room);

    /// <summary>True while some subscription waits for its undo.</summary>
    public bool Any => undos.Count > 0;

    public void Add(Action undo) => undos.Add(new Entry(null, null, undo, null));

    /// <summary>Adds the undo for the object subscribed to now, whatever the field that held it holds later.</summary>
    public void Add<T>(T source, Action<T> undo) where T : class?
        => undos.Add(new Entry(source, null, undo, Calls<T>.Run));

    /// <summary>
    /// Adds the undo of <paramref name="handler"/>'s subscription to <paramref name="source"/>; with a kept
    /// handler and a static undo nothing is made.
    /// </summary>
    public void Add<TSource, THandler>(TSource source, THandler handler, Action<TSource, THandler> undo)
        where TSource : class? where THandler : Delegate
        => undos.Add(new Entry(source, handler, undo, Calls<TSource, THandler>.Run));

    /// <summary>
    /// A static undo, with what registering it needs (the call that gives it its source and handler) made now:
    /// made with the follower's type, its first registration in play then makes nothing either.
    /// </summary>
    public static Action<TSource, THandler> Kept<TSource, THandler>(Action<TSource, THandler> undo)
        where TSource : class? where THandler : Delegate
    {
        _ = Calls<TSource, THandler>.Run;
        return undo;
    }

    /// <summary>Runs every undo, newest first; one that throws is logged and the rest still run.</summary>
    public void Release()
    {
        while (undos.Count > 0)
        {
            var undo = undos[^1];
            undos.RemoveAt(undos.Count - 1);
            try
            {
                if (undo.Run is null) ((Action)undo.Undo)();
                else undo.Run(undo);
            }
            catch (Exception e) { Log.Error($"An undo of a subscription failed: {e}"); }
        }
    }

    private readonly record struct Entry(object? Source, object? Handler, Delegate Undo, Action<Entry>? Run);

    // One call per kind of undo, made once: it gives the undo back what it was registered with.
    private static class Calls<T> where T : class?
    {
        public static readonly Action<Entry> Run = static e => ((Action<T>)e.Undo)((T)e.Source!);
    }

    private static class Calls<TSource, THandler> where TSource : class? where THandler : Delegate
    {
        public static readonly Action<Entry> Run = static e => ((Action<TSource, THandler>)e.Undo)((TSource)e.Source!, (THandler)e.Handler!);
    }
}
