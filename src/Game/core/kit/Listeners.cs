using Brakmoor.Platform;

namespace Brakmoor.Core;

/// <summary>
/// Raises a multicast callback one listener at a time, so that a failing listener is logged
/// and the later ones (the save, the death panel) still hear the event. Walks the list without allocating.
/// </summary>
public static class Listeners
{
    public static void Raise(Action? handlers, string source)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) { Log.Exception(e, $"[{source}] A listener failed"); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg, string source)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(arg); }
            catch (Exception e) { Log.Exception(e, $"[{source}] A listener failed"); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 arg1, T2 arg2, string source)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(arg1, arg2); }
            catch (Exception e) { Log.Exception(e, $"[{source}] A listener failed"); }
        }
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 arg1, T2 arg2, T3 arg3, string source)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(arg1, arg2, arg3); }
            catch (Exception e) { Log.Exception(e, $"[{source}] A listener failed"); }
        }
    }
}
