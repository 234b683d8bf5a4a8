namespace Brakmoor.Platform.Timing;

/// <summary>The clock the game reads; tests swap in a <see cref="ManualClock"/> and put the system one back.</summary>
public static class Clock
{
    public static IClock Current { get; set; } = SystemClock.Instance;

    public static DateTime UtcNow => Current.UtcNow;

    public static DateOnly LocalToday => Current.LocalToday;

    public static void Reset() => Current = SystemClock.Instance;
}
