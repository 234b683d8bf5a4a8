/*
 * Checks that ReviveRVLimitTracker allows two uses in a 24-hour window, keeps its count and window
 * start in the stored settings, and recovers from times it cannot use. The constructor installs a
 * fresh in-memory store and a manual clock through statics, so the trackers made in one test read
 * the same stored values and the same time. Time moves only when a test sets clock.UtcNow.
 * Building another tracker over the same store plays the part of a game restart.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Shell;

public sealed class ReviveLimitTests : IDisposable
{
    private static readonly DateTime Morning = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);
    private readonly HeadlessHost host = new();
    private readonly MemoryKeyValueStore store = new();
    private readonly ManualClock clock = new(Morning);

    public ReviveLimitTests()
    {
        StoredSettings.Use(store);
        Clock.Current = clock;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Two uses per 24 hours. A new tracker shares only the store and the clock with earlier ones,
    /// so the count it reports must have been saved.
    /// </summary>
    private static ReviveRVLimitTracker Tracker() => new(2, 24);

    [Fact]
    public void Two_revives_per_rolling_day_from_the_first_use_and_a_restart_keeps_the_count()
    {
        var tracker = Tracker();
        Assert.True(tracker.CanShow());
        tracker.RecordUsage();
        Assert.Equal(IsoTime.ToRoundTrip(Morning), store.GetString(ReviveRVLimitTracker.SAVE_KEY_WINDOW_START, ""));
        Assert.Equal("2026-03-10T10:00:00.0000000Z", store.GetString(ReviveRVLimitTracker.SAVE_KEY_WINDOW_START, ""));

        // Ten hours in, a new tracker finds the one stored use and has 2 - 1 = 1 left; the older
        // instance then records the second.
        clock.UtcNow = Morning.AddHours(10);
        Assert.Equal(1, Tracker().RemainingUses());
        tracker.RecordUsage();
        Assert.False(tracker.CanShow());
        Assert.Equal(0, tracker.RemainingUses());
        // The window keeps its first start; a restart reads the same.
        Assert.Equal("2026-03-10T10:00:00.0000000Z", store.GetString(ReviveRVLimitTracker.SAVE_KEY_WINDOW_START, ""));
        Assert.False(Tracker().CanShow());

        // The window's end is exclusive: one second short of 24 hours still blocks, exactly 24
        // hours does not.
        clock.UtcNow = Morning.AddHours(24).AddSeconds(-1);
        Assert.False(Tracker().CanShow());

        clock.UtcNow = Morning.AddHours(24);
        var nextDay = Tracker();
        Assert.True(nextDay.CanShow());
        Assert.Equal(0, nextDay.cachedCount);
        Assert.False(store.HasKey(ReviveRVLimitTracker.SAVE_KEY_COUNT));

        // The third use opens a new window at its own moment.
        clock.UtcNow = Morning.AddHours(26);
        // The new start is the moment of use, not of expiry: 10:00 plus 26 hours gives 12:00 the
        // next day.
        nextDay.RecordUsage();
        Assert.Equal("2026-03-11T12:00:00.0000000Z", store.GetString(ReviveRVLimitTracker.SAVE_KEY_WINDOW_START, ""));
        Assert.Equal(1, store.GetInt(ReviveRVLimitTracker.SAVE_KEY_COUNT));
        Assert.Equal(1, nextDay.RemainingUses());
    }

    [Fact]
    public void A_clock_set_back_before_the_window_start_keeps_the_count_and_the_day_left()
    {
        var tracker = Tracker();
        tracker.RecordUsage();
        tracker.RecordUsage();
        Assert.False(tracker.CanShow());

        using var log = new LogCapture();
        clock.UtcNow = Morning.AddHours(-3);
        Assert.False(tracker.CanShow());
        Assert.Equal(0, tracker.RemainingUses());
        // The start moves from 10:00 to the new 07:00, so 24 hours remain; measured from the old
        // start it would be 27.
        Assert.Equal(TimeSpan.FromHours(24), tracker.TimeUntilWindowEnds());
        Assert.True(log.Contains("The clock was set back", LogLevel.Warning));
        // Stored as the clock now reads it, so a restart keeps the day left.
        Assert.Equal("2026-03-10T07:00:00.0000000Z", store.GetString(ReviveRVLimitTracker.SAVE_KEY_WINDOW_START, ""));
        Assert.False(Tracker().CanShow());

        // The earlier clock running on counts while the game reads it: a day on it ends the window, no sooner.
        clock.UtcNow = Morning;
        Assert.False(tracker.CanShow());
        // The moved window runs from 07:00 to 07:00 the next day, which is 21 hours after Morning.
        clock.UtcNow = Morning.AddHours(21).AddSeconds(-1);
        Assert.False(tracker.CanShow());
        clock.UtcNow = Morning.AddHours(21);
        Assert.True(tracker.CanShow());
    }

    [Theory]
    [InlineData(2, null, "stored without a window start")]
    [InlineData(5, "", "stored without a window start")]
    [InlineData(2, "not a time", "Corrupt window start save detected. Resetting.")]
    [InlineData(2, "2026-03-10", "Corrupt window start save detected. Resetting.")]
    public void A_stored_count_whose_window_cannot_be_read_counts_as_expired(int count, string? start, string warning)
    {
        using var log = new LogCapture();
        store.SetInt(ReviveRVLimitTracker.SAVE_KEY_COUNT, count);
        if (start is not null) store.SetString(ReviveRVLimitTracker.SAVE_KEY_WINDOW_START, start);

        var tracker = Tracker();
        Assert.True(tracker.CanShow());
        // An unreadable window drops the count with it, so even a stored 5, above the limit,
        // leaves the full two uses.
        Assert.Equal(2, tracker.RemainingUses());
        Assert.False(store.HasKey(ReviveRVLimitTracker.SAVE_KEY_COUNT));
        Assert.False(store.HasKey(ReviveRVLimitTracker.SAVE_KEY_WINDOW_START));
        Assert.True(log.Contains(warning, LogLevel.Warning));
    }
}
