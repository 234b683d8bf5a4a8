/*
 * Reads wall time from the system at each call, while Elapsed counts from construction on
 * Stopwatch, which setting the clock doesn't move.
 */
using System.Diagnostics;

namespace Brakmoor.Platform.Timing;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    private readonly long started = Stopwatch.GetTimestamp();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateOnly LocalToday => DateOnly.FromDateTime(DateTime.Now);

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(started);
}
