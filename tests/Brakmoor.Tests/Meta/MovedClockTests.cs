using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Meta;

/// <summary>
/// The two waits on the wall clock, a chest in its slot (ten minutes) and the revive window (two uses
/// per 24 h), under a clock moved by hand: moving it never gives more than waiting would, and a wrong
/// clock holds neither longer than its own length once the clock is right again.
/// </summary>
public sealed class MovedClockTests
{
    /// <summary>
    /// A clock reading, as an offset from the true start, and what the wait shows then. The clock gets
    /// there by time passing (or, earlier, by being set back), or when <paramref name="Moved"/> by being set
    /// there with no time passing.
    /// </summary>
    public sealed record Step(TimeSpan At, bool Ready, TimeSpan Left, bool Moved = false);

    private static readonly TimeSpan Day = TimeSpan.FromDays(1), Year = TimeSpan.FromDays(365);
    private static Step S(TimeSpan at, bool ready, TimeSpan left) => new(at, ready, left);
    private static Step Moved(TimeSpan at, bool ready, TimeSpan left) => new(at, ready, left, Moved: true);
    private static TimeSpan M(double minutes) => TimeSpan.FromMinutes(minutes);
    private static TimeSpan H(double hours) => TimeSpan.FromHours(hours);
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    public static TheoryData<string, string, TimeSpan, Step[]> Moves => new()
    {
        // The chest waits ten minutes from its start.
        { "chest", "back 1 s before its start", TimeSpan.Zero, [S(-Second, false, M(10)), S(M(10) - Second, false, Second), S(M(10), true, TimeSpan.Zero)] },
        { "chest", "back a day and waited there", TimeSpan.Zero, [S(M(4), false, M(6)), S(M(4) - Day, false, M(6)), S(M(9) - Day, false, M(1)), S(M(10) - Day, true, TimeSpan.Zero)] },
        { "chest", "forward a year", TimeSpan.Zero, [S(M(4), false, M(6)), S(Year, true, TimeSpan.Zero), S(M(5), true, TimeSpan.Zero)] },
        { "chest", "back a day, then right again", TimeSpan.Zero, [S(M(4), false, M(6)), S(M(4) - Day, false, M(6)), S(M(5), false, M(5)), S(M(51), true, TimeSpan.Zero)] },
        { "chest", "started a year ahead, then right again", Year, [S(TimeSpan.Zero, false, M(10)), S(M(7), false, M(3)), S(M(10), true, TimeSpan.Zero)] },
        { "chest", "forward a year, then back", TimeSpan.Zero, [S(Year, true, TimeSpan.Zero), S(M(1), true, TimeSpan.Zero)] },
        // Set back 2 h and on 1 h 59 m at once: still behind the latest time seen, so nothing passed.
        { "chest", "back 2 h, then on 1 h 59 m", TimeSpan.Zero, [S(M(4), false, M(6)), Moved(M(4) - H(2), false, M(6)), Moved(M(3), false, M(6)), S(M(9), false, M(1)), S(M(10), true, TimeSpan.Zero)] },
        { "chest", "back 2 h, then on 1 h 59 m, waited there", TimeSpan.Zero, [S(M(4), false, M(6)), Moved(M(4) - H(2), false, M(6)), Moved(M(3), false, M(6)), S(M(3.5), false, M(5.5)), S(M(4), false, M(5))] },
        // The revive window: both uses spent at its start, back after 24 h.
        { "revive", "back 1 s before its start", TimeSpan.Zero, [S(-Second, false, H(24)), S(H(24) - Second, false, Second), S(H(24), true, TimeSpan.Zero)] },
        { "revive", "back a day and waited there", TimeSpan.Zero, [S(H(1), false, H(23)), S(H(1) - Day, false, H(23)), S(H(23) - Day, false, H(1)), S(TimeSpan.Zero, true, TimeSpan.Zero)] },
        { "revive", "forward a year", TimeSpan.Zero, [S(H(1), false, H(23)), S(Year, true, TimeSpan.Zero), S(H(2), true, TimeSpan.Zero)] },
        { "revive", "back a day, then right again", TimeSpan.Zero, [S(H(1), false, H(23)), S(H(1) - Day, false, H(23)), S(H(2), false, H(22)), S(H(24), true, TimeSpan.Zero)] },
        { "revive", "started a year ahead, then right again", Year, [S(TimeSpan.Zero, false, H(24)), S(H(20), false, H(4)), S(H(24), true, TimeSpan.Zero)] },
        { "revive", "forward a year, then back", TimeSpan.Zero, [S(Year, true, TimeSpan.Zero), S(H(1), true, TimeSpan.Zero)] },
        { "revive", "back 2 h, then on 1 h 59 m", TimeSpan.Zero, [S(H(1), false, H(23)), Moved(H(1) - H(2), false, H(23)), Moved(H(1) - M(1), false, H(23)), S(H(2), false, H(22)), S(H(24), true, TimeSpan.Zero)] },
        { "revive", "back 2 h, then on 1 h 59 m, waited there", TimeSpan.Zero, [S(H(1), false, H(23)), Moved(H(1) - H(2), false, H(23)), Moved(H(1) - M(1), false, H(23)), S(H(1), false, H(23) - M(1))] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_moved_clock_opens_nothing_early_and_holds_nothing_longer_than_its_wait(string wait, string moves, TimeSpan startsAt, Step[] steps)
    {
        if (wait == "chest") Chest(startsAt, steps, moves);
        else Revive(startsAt, steps, moves);
    }

    private static void Chest(TimeSpan startsAt, Step[] steps, string moves)
    {
        using var s = new ChestScene();
        s.clock.UtcNow = ChestScene.Noon + startsAt;
        Assert.True(s.Manager.AddChest(ChestScene.Recipe()));
        foreach (var step in steps)
        {
            Set(s.clock, step);
            s.Host.Step();
            Assert.True(step.Ready == s.Manager.IsChestReady(0), $"{moves}: ready at {step.At}");
            Assert.True(step.Left == s.Manager.GetTimeLeft(0), $"{moves}: {s.Manager.GetTimeLeft(0)} left at {step.At}, not {step.Left}");
            // What the save would keep reads the same after a restart.
            var chest = s.Manager.GetChest(0)!;
            var kept = new ReceivedChest
            {
                unlockTimeUtc = chest.unlockTimeUtc, readTimeUtc = chest.readTimeUtc, latestTimeUtc = chest.latestTimeUtc, waitLength = M(10),
            };
            Assert.True(step.Left == kept.Remaining(), $"{moves}: {kept.Remaining()} left after a restart at {step.At}");
        }
    }

    private static void Revive(TimeSpan startsAt, Step[] steps, string moves)
    {
        using var host = new HeadlessHost();
        var store = new MemoryKeyValueStore();
        StoredSettings.Use(store);
        var clock = new ManualClock(ChestScene.Noon + startsAt);
        Clock.Current = clock;
        var tracker = new ReviveRVLimitTracker(2, 24);
        tracker.RecordUsage();
        tracker.RecordUsage();
        foreach (var step in steps)
        {
            Set(clock, step);
            Assert.True(step.Ready == tracker.CanShow(), $"{moves}: can show at {step.At}");
            Assert.True(step.Left == tracker.TimeUntilWindowEnds(), $"{moves}: {tracker.TimeUntilWindowEnds()} left at {step.At}, not {step.Left}");
            var restarted = new ReviveRVLimitTracker(2, 24);
            Assert.True(step.Left == restarted.TimeUntilWindowEnds(), $"{moves}: {restarted.TimeUntilWindowEnds()} left after a restart at {step.At}");
            Assert.Equal(step.Ready ? 2 : 0, restarted.RemainingUses());
        }
    }

    private static void Set(ManualClock clock, Step step)
    {
        if (step.Moved) clock.Move(ChestScene.Noon + step.At);
        else clock.UtcNow = ChestScene.Noon + step.At;
    }
}
