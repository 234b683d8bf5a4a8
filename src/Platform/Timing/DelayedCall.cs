using System.Collections;

namespace Brakmoor.Platform.Timing;

/// <summary>The body of a routine that waits once and then calls: kept by its run and reused with it.</summary>
internal sealed class DelayedCall : IEnumerator
{
    private object? wait;
    private Action? then;
    private bool waited;

    internal void Set(object? waitOn, Action call)
    {
        wait = waitOn;
        then = call;
        waited = false;
    }

    public object? Current => waited ? wait : null;

    public bool MoveNext()
    {
        if (!waited)
        {
            waited = true;
            return true;
        }
        var call = then;
        wait = null;
        then = null;
        call?.Invoke();
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
