namespace Brakmoor.Platform.Timing;

/// <summary>
/// A wait on the wall clock that moving the clock can neither shorten nor stretch: time counts when
/// the clock runs on behind the latest time the game has seen, or past it; a step back counts nothing,
/// and the return over the stretch it stepped back counts nothing either. What is left never exceeds
/// the wait's length, so a wrong clock locks nothing longer than that once the clock is right again.
/// </summary>
public sealed class WallTimer
{
    /// <summary>The whole wait.</summary>
    public TimeSpan Length { get; }

    /// <summary>What was left of the wait when the clock was read last.</summary>
    public TimeSpan Left { get; private set; }

    /// <summary>The clock's time when it was read last.</summary>
    public DateTime ReadAt { get; private set; }

    /// <summary>The latest time this wait has seen on the clock; at least <see cref="ReadAt"/>.</summary>
    public DateTime LatestSeen { get; private set; }

    private WallTimer(TimeSpan length, TimeSpan left, DateTime readAt, DateTime latestSeen)
    {
        Length = length < TimeSpan.Zero ? TimeSpan.Zero : length;
        Left = Clamp(left, Length);
        ReadAt = readAt;
        LatestSeen = latestSeen < readAt ? readAt : latestSeen;
        Clock.NoteSeen(LatestSeen);
    }

    /// <summary>A wait of <paramref name="length"/> from now; a clock behind the latest time the game has seen starts it from there.</summary>
    public static WallTimer Start(TimeSpan length)
    {
        var now = Clock.UtcNow;
        return new WallTimer(length, length, now, Clock.LatestSeen);
    }

    /// <summary>A stored wait: what was left, when the clock was read, and the latest time it had seen.</summary>
    public static WallTimer Restore(TimeSpan length, TimeSpan left, DateTime readAt, DateTime latestSeen) =>
        new(length, left, readAt, latestSeen);

    /// <summary>The end as the clock read last shows it (<see cref="ReadAt"/> plus <see cref="Left"/>).</summary>
    public DateTime EndsAt => ReadAt + Left;

    public bool IsDone => Left <= TimeSpan.Zero;

    /// <summary>Ends the wait now.</summary>
    public void Finish() => Left = TimeSpan.Zero;

    /// <summary>
    /// Reads the clock and counts what passed since the last read; true when the clock was found set
    /// back, a moment worth storing, so a restart does not count the stretch back again.
    /// </summary>
    public bool Read()
    {
        var now = Clock.UtcNow;
        Clock.NoteSeen(now);
        if (now < ReadAt)
        {
            ReadAt = now;
            return true;
        }
        // Running on behind the latest time seen counts; the way up to it and past it counts only past
        // it, so a clock set back and then right again gives nothing for the stretch it stepped back.
        var passed = now <= LatestSeen ? now - ReadAt : now - LatestSeen;
        Left = Clamp(Left - passed, Length);
        ReadAt = now;
        if (now > LatestSeen) LatestSeen = now;
        return false;
    }

    private static TimeSpan Clamp(TimeSpan left, TimeSpan length) =>
        left < TimeSpan.Zero ? TimeSpan.Zero : left > length ? length : left;
}
