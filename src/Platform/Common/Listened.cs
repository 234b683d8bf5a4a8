namespace Brakmoor.Platform;

/// <summary>
/// The listeners of one event, kept in an array that adding and removing reuse, so that a follower
/// subscribing and unsubscribing with a kept delegate allocates nothing once the array is big enough
/// (a multicast delegate makes a new invocation list for each). It keeps what a multicast event does:
/// listeners are called in the order they were added, removing takes away the last one added equal to
/// it, and a raise calls the listeners there when it began, whatever they add or remove meanwhile.
/// </summary>
public abstract class Listened<TDelegate> where TDelegate : Delegate
{
    // Room for a character's own listeners and the fight's followers from the start, so that following
    // an opponent first seen in play grows nothing (a copy gets a new list, with the same room).
    private const int InitialRoom = 8;
    private TDelegate[] items = new TDelegate[InitialRoom];
    private int count;
    private int raising;

    public int Count => count;

    public void Add(TDelegate? listener)
    {
        if (listener is null) return;
        foreach (var one in Delegate.EnumerateInvocationList(listener)) Append(one);
    }

    /// <summary>Makes room for this many listeners now, so that those added later, in play, grow nothing.</summary>
    public void Reserve(int room)
    {
        if (items.Length < room) Array.Resize(ref items, room);
    }

    public void Remove(TDelegate? listener)
    {
        if (listener is null) return;
        int n = 0;
        foreach (var _ in Delegate.EnumerateInvocationList(listener)) n++;
        // As a multicast delegate does: the last run of equal listeners goes.
        for (int start = count - n; start >= 0; start--)
        {
            int k = 0;
            foreach (var one in Delegate.EnumerateInvocationList(listener))
            {
                if (!items[start + k].Equals(one)) break;
                k++;
            }
            if (k < n) continue;
            // A raise under way walks the array it began with: it gets a copy to itself.
            if (raising > 0) items = (TDelegate[])items.Clone();
            Array.Copy(items, start + n, items, start, count - start - n);
            count -= n;
            Array.Clear(items, count, n);
            return;
        }
    }

    public void Clear()
    {
        if (raising > 0) items = [];
        else Array.Clear(items, 0, count);
        count = 0;
    }

    // Added past the end: a raise under way stops at the count it began with, so it never sees the new one.
    private void Append(TDelegate one)
    {
        if (count == items.Length) Array.Resize(ref items, Math.Max(InitialRoom, count * 2));
        items[count++] = one;
    }

    /// <summary>The listeners to call now; pass the result to <see cref="EndRaise"/> when done.</summary>
    protected ReadOnlySpan<TDelegate> BeginRaise()
    {
        raising++;
        return new ReadOnlySpan<TDelegate>(items, 0, count);
    }

    protected void EndRaise() => raising--;

    protected static void Failed(Exception e, string source) => Log.Exception(e, $"[{source}] A listener failed");
}
