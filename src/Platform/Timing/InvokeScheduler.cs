/*
 * Runs calls tied to components once the game clock reaches their due time. Schedule adds entries
 * and Cancel only marks them; Tick removes the marked ones after its walk. A call may therefore
 * schedule or cancel others while the list is walked.
 */
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Timing;

/// <summary>Delayed calls of a component's methods on the game clock.</summary>
public sealed class InvokeScheduler
{
    private readonly List<Entry> entries = new();

    private sealed class Entry
    {
        public required Component Target;
        public required Action Call;
        // Due time on the double total, so a delay lasts what it says after days of play.
        public double At;
        public float Repeat;
        public bool Cancelled;
    }

    internal void Schedule(Component target, Action call, float delay, float repeat)
    {
        ArgumentNullException.ThrowIfNull(call);
        entries.Add(new Entry { Target = target, Call = call, At = Time.SecondsAsDouble + MathF.Max(0f, delay), Repeat = repeat });
    }

    internal void Cancel(Component target, Action? call)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && (call is null || e.Call.Equals(call))) e.Cancelled = true;
    }

    internal bool IsInvoking(Component target, Action? call)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (call is null || e.Call.Equals(call))) return true;
        return false;
    }

    internal void Tick()
    {
        // Entries added by a call land past this count and wait for the next tick, even with no
        // delay.
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Target.destroyed) { e.Cancelled = true; continue; }
            if (Time.SecondsAsDouble < e.At) continue;
            // Settled before the call, so a one-shot that throws is not run again. Repeats step
            // from the due time: due at 1 every 0.5 and ticked at 2.2, the next is 1.5, caught up
            // one call a tick.
            if (e.Repeat > 0f) e.At += e.Repeat;
            else e.Cancelled = true;
            try { e.Call(); }
            catch (Exception ex)
            {
                Log.Error($"Exception in a delayed call of {e.Target.GetType().Name} on '{e.Target.Name}': {ex}");
            }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
