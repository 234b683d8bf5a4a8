namespace Brakmoor.Platform.Timing;

/// <summary>
/// A wait on the wall clock that moving the clock can neither shorten nor stretch: time counts when
/// the clock runs on behind the latest time the game has seen, or past it; a step back counts nothing,
/// and the return over the stretch it stepped back counts nothing either. What is left never exceeds
/// the wait's length, so a wrong clock locks nothing longer than that once the clock is right again.
/// Behind the latest time seen the wall clock is known to be wrong, and within a run it counts there no
/// faster than time passes on the clock that cannot be moved: a clock set back and then on again, short of
/// the latest time, gives nothing for the move. Across a restart that clock is gone, and the wall's word
/// is taken for the time the game was closed.
/// </summary>
public sealed class WallTimer
{
    /// <summary>The whole wait.</summary>
    public TimeSpan Length { get; private set; }

    /// <summary>What was left of the wait when the clock was read last.</summary>
    public TimeSpan Left { get; private set; }

    /// <summary>The clock's time when it was read last.</summary>
    public DateTime ReadAt { get; private set; }

    /// <summary>The latest time this wait has seen on the clock; at least <see cref="ReadAt"/>.</summary>
    public DateTime LatestSeen { get; private set; }

    /// <summary>Whether the last <see cref="Read"/> found the clock set back (else, when it said so, moved on too fast).</summary>
    public bool SetBack { get; private set; }

    // More than this between the wall clock and the time that passed is the clock being moved, not the two drifting apart.
    private static readonly TimeSpan MoveTolerance = TimeSpan.FromSeconds(1);

    // The unmovable clock at the last read in this run; none for a wait restored and not read since.
    private TimeSpan? readElapsed;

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
        return new WallTimer(length, length, now, Clock.LatestSeen) { readElapsed = Clock.Elapsed };
    }

    /// <summary>A wait not started yet, done, that reads no clock: kept for <see cref="StartAgain"/>.</summary>
    public static WallTimer Unstarted() => new(TimeSpan.Zero, TimeSpan.Zero, default, default);

    /// <summary>This wait started afresh, as <see cref="Start"/> starts a new one: a kept wait is started again without making one.</summary>
    public void StartAgain(TimeSpan length)
    {
        var now = Clock.UtcNow;
        var latest = Clock.LatestSeen;
        Length = length < TimeSpan.Zero ? TimeSpan.Zero : length;
        Left = Length;
        ReadAt = now;
        LatestSeen = latest < now ? now : latest;
        SetBack = false;
        Clock.NoteSeen(LatestSeen);
        readElapsed = Clock.Elapsed;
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
    /// back (<see cref="SetBack"/>), or moved on behind the latest time seen faster than time passed: a
    /// moment worth storing, so a restart does not count the move again.
    /// </summary>
    public bool Read()
    {
        var now = Clock.UtcNow;
        var elapsed = Clock.Elapsed;
        Clock.NoteSeen(now);
        // What really passed since the last read: unknown after a restart, or on a clock swapped for another.
        TimeSpan? real = readElapsed is { } before && elapsed >= before ? elapsed - before : null;
        readElapsed = elapsed;
        SetBack = now < ReadAt;
        if (SetBack)
        {
            ReadAt = now;
            return true;
        }
        // Running on behind the latest time seen counts; the way up to it and past it counts only past
        // it, so a clock set back and then right again gives nothing for the stretch it stepped back.
        bool behind = now <= LatestSeen;
        var passed = behind ? now - ReadAt : now - LatestSeen;
        bool movedOn = false;
        if (behind && real is { } passedReally && passed > passedReally)
        {
            movedOn = passed - passedReally > MoveTolerance;
            passed = passedReally;
        }
        Left = Clamp(Left - passed, Length);
        ReadAt = now;
        if (now > LatestSeen) LatestSeen = now;
        return movedOn;
    }

    private static TimeSpan Clamp(TimeSpan left, TimeSpan length) =>
        left < TimeSpan.Zero ? TimeSpan.Zero : left > length ? length : left;
}
