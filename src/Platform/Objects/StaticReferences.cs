namespace Brakmoor.Platform.Objects;

/// <summary>
/// Static slots that may still point at a destroyed object after a reload, each registered once by
/// the type that owns it, and emptied after every reload and teardown so that the old scene's objects
/// read as missing. Singleton instances need no entry: <see cref="Singletons.Release{T}"/> empties them.
/// </summary>
public static class StaticReferences
{
    private static readonly List<Action> sweeps = new();

    /// <summary>Registers the slot read by <paramref name="read"/>; <paramref name="clear"/> empties it once what it holds is destroyed.</summary>
    public static void Register<T>(Func<T?> read, Action clear) where T : EngineObject
    {
        lock (sweeps) sweeps.Add(() => { if (read() is { destroyed: true }) clear(); });
    }

    internal static void ClearDestroyed()
    {
        Action[] all;
        lock (sweeps) all = sweeps.ToArray();
        foreach (var sweep in all) sweep();
    }
}
