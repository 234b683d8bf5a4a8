namespace Brakmoor.Platform;

/// <summary>An event's listeners taking two arguments, raised one at a time (see <see cref="Listened{TDelegate}"/>).</summary>
public sealed class EventList<T1, T2> : Listened<Action<T1, T2>>
{
    /// <summary>Calls each listener; one that throws is logged under the source's name and the later ones still hear the event.</summary>
    public void Raise(T1 arg1, T2 arg2, string source)
    {
        var listeners = BeginRaise();
        try
        {
            foreach (var listener in listeners)
            {
                try { listener(arg1, arg2); }
                catch (Exception e) { Failed(e, source); }
            }
        }
        finally { EndRaise(); }
    }
}
