using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Services;

/// <summary>
/// Where the outside services' answers wait for the frame loop: a call posted here runs on the main
/// thread when the host pumps the queue, once a frame, at or after the real time it was posted for.
/// Calls due in the same frame run in the order of their times, then of their posting.
/// </summary>
public static class MainThread
{
    private readonly record struct Pending(double Due, long Order, Action Call);

    private static readonly object gate = new();
    private static readonly List<Pending> pending = new();
    private static readonly List<Pending> due = new();
    private static long posted;

    /// <summary>Calls still waiting.</summary>
    public static int PendingCount
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>Runs the call at the next pump.</summary>
    public static void Post(Action call) => PostAfter(0f, call);

    /// <summary>Runs the call at the first pump this many real seconds from now.</summary>
    public static void PostAfter(float realSeconds, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        double at = Time.RealSecondsAsDouble + (float.IsFinite(realSeconds) ? Math.Max(0f, realSeconds) : 0f);
        lock (gate) pending.Add(new Pending(at, posted++, call));
    }

    /// <summary>The host's once-a-frame turn: every due call, each guarded, so one failing answer stops no other.</summary>
    public static void Pump()
    {
        double now = Time.RealSecondsAsDouble;
        lock (gate)
        {
            if (pending.Count == 0) return;
            for (int i = 0; i < pending.Count; i++)
            {
                if (pending[i].Due > now) continue;
                due.Add(pending[i]);
                pending.RemoveAt(i--);
            }
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        // A call may post again: those wait for the next pump.
        var calls = due.ToArray();
        due.Clear();
        foreach (var p in calls)
        {
            try { p.Call(); }
            catch (Exception e) { Log.Exception(e, "[Services] An answer's listener failed"); }
        }
    }

    /// <summary>Forgets every waiting call (a fresh start).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            pending.Clear();
            posted = 0;
        }
        due.Clear();
    }
}
