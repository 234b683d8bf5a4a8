namespace Brakmoor.Platform;

/// <summary>An event's listeners taking no argument, raised one at a time (see <see cref="Listened{TDelegate}"/>).</summary>
public sealed class EventList : Listened<Action>
{
    /// <summary>Calls each listener; one that throws is logged under the source's name and the later ones still hear the event.</summary>
    public void Raise(string source)
    {
        var listeners = BeginRaise();
        try
        {
            foreach (var listener in listeners)
            {
                try { listener(); }
                catch (Exception e) { Failed(e, source); }
            }
        }
        finally { EndRaise(); }
    }
}
