namespace Brakmoor.Platform.Timing;

/// <summary>The clock the game reads; tests swap in a <see cref="ManualClock"/> and put the system one back.</summary>
public static class Clock
{
    public static IClock Current { get; set; } = SystemClock.Instance;

    public static DateTime UtcNow => Current.UtcNow;

    public static DateOnly LocalToday => Current.LocalToday;

    /// <summary>Time passed in this run on a clock the player cannot move.</summary>
    public static TimeSpan Elapsed => Current.Elapsed;

    /// <summary>The latest time the game's waits have seen on the clock (this run and the stored waits).</summary>
    public static DateTime LatestSeen { get; private set; } = DateTime.MinValue;

    public static void NoteSeen(DateTime utc)
    {
        if (utc > LatestSeen) LatestSeen = utc;
    }

    public static void Reset()
    {
        Current = SystemClock.Instance;
        LatestSeen = DateTime.MinValue;
    }
}
