/*
 * Checks that game statics do not pass from one headless host to the next, whether the first was
 * disposed or left behind by a constructor that threw. The leak test abandons a host on purpose
 * and expects the next host's constructor to tear it down with a warning; the others dispose
 * normally and look at the statics afterwards. The counters heard and upgrades are static and
 * raised by listeners, so they are zeroed before they are read.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Boot;

/// <summary>The headless host owns the game's reset: no fixture resets by hand, and one that throws leaks nothing.</summary>
public class HostResetTests
{
    /// <summary>Sets up a fight, hangs a listener on the level bus, steps, then breaks before any test could dispose it.</summary>
    private sealed class ThrowingFixture
    {
        /// <summary>
        /// Static because the constructor throws, so the test never gets an instance to ask.
        /// </summary>
        public static int heard;

        public ThrowingFixture()
        {
            // A plain local without using: the throw below leaves it undisposed, which is the case
            // under test.
            var host = new HeadlessHost();
            host.Build(() =>
            {
                new GameObject("Battle").AddComponent<BattleController>();
                new GameObject("Loot").AddComponent<ItemsPredefinedList>();
            });
            LevelBus.LevelStart += () => heard++;
            LevelBus.IsPVPMode = true;
            host.Step(3);
            throw new InvalidOperationException("the HP bar broke while the fight was set up");
        }
    }

    [Fact]
    public void A_fixture_throwing_after_it_stepped_is_torn_down_by_the_next_host_which_finds_a_clean_bus_and_no_singleton()
    {
        ThrowingFixture.heard = 0;
        using var log = new LogCapture();
        Assert.Throws<InvalidOperationException>(() => new ThrowingFixture());
        // The controller outlives the throw; it goes when the next host is made.
        Assert.NotNull(BattleController.instance);

        using var next = new HeadlessHost();

        Assert.Null(BattleController.instance);
        Assert.Null(ItemsPredefinedList.instance);
        Assert.Null(Component.FindObjectOfType<BattleController>(includeInactive: true));
        LevelBus.RaiseLevelStart();
        Assert.Equal(0, ThrowingFixture.heard);
        Assert.False(LevelBus.IsPVPMode);
        Assert.True(log.Contains("The host made by HostResetTests..ctor was never disposed", LogLevel.Warning));
        next.Step();
    }

    [Fact]
    public void A_disposed_host_is_no_leak()
    {
        using var log = new LogCapture();
        new HeadlessHost().Dispose();
        using var next = new HeadlessHost();
        Assert.False(log.Contains("was never disposed"));
    }

    private static int upgrades;

    /// <summary>
    /// A row holds a name, a change and a probe that is true when the static is fresh. Listeners of
    /// an event cannot be read from outside, so the first probe raises it and sees whether the
    /// counter moved.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> GameStatics => new()
    {
        { "level bus", () => LevelBus.OnLevelFinished += () => upgrades++, () => { upgrades = 0; LevelBus.RaiseOnLevelFinished(); return upgrades == 0; } },
        { "challenge mode", () => LevelBus.IsPVPMode = true, () => !LevelBus.IsPVPMode },
        { "upgrade hook", () => FullStatsPanel.OnUpgradeStats = () => upgrades++, () => FullStatsPanel.OnUpgradeStats is null },
        { "ads readiness", () => RewardedAdManager.NotifyReadinessChanged(true), () => !RewardedAdManager.lastKnownReady },
        { "analytics buffer", () => GameAnalyticsManager.TrackLevelStart(1), () => GameAnalyticsManager.PendingCount == 0 },
    };

    [Theory]
    [MemberData(nameof(GameStatics))]
    public void Disposing_the_host_resets_the_games_statics(string what, Action change, Func<bool> isFresh)
    {
        using (new HeadlessHost())
        {
            change();
            // Without this, a change that did nothing would pass the check after disposal.
            Assert.False(isFresh(), $"{what} did not change");
        }
        Assert.True(isFresh(), $"{what} was not reset");
    }

    [Fact]
    public void The_item_table_is_read_again_after_a_reset()
    {
        ItemBalanceTable? first;
        using (new HeadlessHost()) first = ItemContentLoader.LoadBalanceTable();
        Assert.NotNull(first);
        using var next = new HeadlessHost();
        // Compares references: a table kept over the reset would be the same object.
        Assert.NotSame(first, ItemContentLoader.LoadBalanceTable());
    }
}
