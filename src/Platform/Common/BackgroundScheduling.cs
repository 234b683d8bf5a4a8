using System.Runtime.InteropServices;

namespace Brakmoor.Platform;

/// <summary>
/// A thread of work that may wait (the settings writer) and must never take a core from the frame it
/// was woken by. On Linux such a thread is put in the batch class: it gets its share of the cores as
/// before, but waking it no longer stops the thread that woke it, which on busy cores cost the frame
/// that handed a save over up to several milliseconds.
/// </summary>
public static class BackgroundScheduling
{
    private const int BatchPolicy = 3;

    /// <summary>Puts the calling thread in the batch class; false where that is not done (not Linux, or refused).</summary>
    public static bool YieldToWakers()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var none = new SchedulingParameter();
            return sched_setscheduler(0, BatchPolicy, ref none) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without it schedules as before.
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedulingParameter
    {
        public int Priority;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int sched_setscheduler(int pid, int policy, ref SchedulingParameter parameter);
}
