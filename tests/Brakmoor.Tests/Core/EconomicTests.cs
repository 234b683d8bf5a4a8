/*
 * Pins down the wallet's prices, level rewards, limits and change events. Most tests build a
 * WalletScene with chosen gold, settlers, capacity, prices or missing collaborators, and read the
 * events it gathers in its lists and counter. The figures form a chain: the upgrade id gives the
 * upgrade price, and percentages and level rewards are worked out from that price. Two tests build
 * a bare host instead, because they look at the components' own starting values and first
 * announcements.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Tests.Core;

public class EconomicTests
{
    /// <summary>
    /// With a base of 300 the price is 300 + 150 per upgrade, so id 7 gives 300 + 1050 = 1350.
    /// </summary>
    [Theory]
    [InlineData(0, 300)]
    [InlineData(1, 450)]
    [InlineData(2, 600)]
    [InlineData(7, 1350)]
    public void The_upgrade_price_grows_by_half_the_base_per_upgrade(int upgradeId, int price)
    {
        using var scene = new WalletScene(upgradeId);
        Assert.Equal(price, scene.page!.GetUpdatePrice());
        Assert.Equal(price, scene.page.GetPriceAtUpgradeId(upgradeId));
    }

    [Fact]
    public void A_new_player_starts_at_upgrade_one()
    {
        // No scene helper here, as it would set an upgrade id; the panel's own starting value of 1
        // gives 300 + 150 = 450.
        using var host = new HeadlessHost();
        FullStatsPanel page = null!;
        host.Build(() => page = new GameObject("Page").AddComponent<FullStatsPanel>());
        Assert.Equal(1, page.UpgradeId);
        Assert.Equal(450, page.GetUpdatePrice());
    }

    /// <summary>
    /// P is the upgrade price: id 5 gives 300 + 5 × 150 = 1050. The two half cases work as a pair:
    /// rounding halves up would turn 10.5 into 11, and cutting off the fraction would turn 13.5
    /// into 13.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 7, 21)]
    [InlineData(0, 130, 1, 1)]     // 1.3 rounds to 1
    [InlineData(0, 300, 0, 1)]     // never less than 1
    [InlineData(5, 300, 1, 10)]    // P 1050: 10.5 goes to the even 10
    [InlineData(7, 300, 1, 14)]    // P 1350: 13.5 goes to the even 14
    [InlineData(1, 300, 100, 450)]
    public void A_percentage_of_the_upgrade_price_rounds_half_to_even(int upgradeId, int baseValue, int percent, int gold)
    {
        using var scene = new WalletScene(upgradeId, baseValue);
        Assert.Equal(gold, scene.wallet.GetGoldValueFromUpgradePercent(percent));
        Assert.Equal(gold, scene.wallet.GetGoldValueUpgradeCost(percent));
    }

    /// <summary>
    /// Gold equal to the price counts as enough, so 300 against 300 pays half, 150 raised to 200,
    /// and not a shortfall of zero. At 1349 against 1350 a single missing gold still pays a full
    /// hundred.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 50, 300)]     // short of 250: 2.5 hundreds round up to 3
    [InlineData(0, 300, 450, 200)]    // can afford: half of 300 rounds up to 200
    [InlineData(0, 300, 300, 200)]
    [InlineData(7, 300, 1349, 100)]
    [InlineData(0, 305, 1000, 200)]   // half of 305 is 152 in whole gold
    [InlineData(0, 300, 0, 300)]
    public void A_completed_or_lost_level_pays_the_shortfall_or_half_the_price_in_hundreds(int upgradeId, int baseValue, int gold, int reward)
    {
        using var scene = new WalletScene(upgradeId, baseValue, gold);
        Assert.Equal(reward, scene.wallet.GetGoldValueCompleteLevel());
        Assert.Equal(reward, scene.wallet.GetGoldValueLostLevel());
        // The reward is read before it is added, since it depends on the gold held: 50 gold earns
        // 300, but the resulting 350 can afford the upgrade and would earn 200.
        scene.wallet.AddGoldCompleteLevel();
        Assert.Equal(gold + reward, scene.wallet.gold);
    }

    /// <summary>
    /// The percentages all differ, so a type priced by another's field would show. A null percent
    /// marks a type without a price, which costs 0.
    /// </summary>
    [Theory]
    [InlineData(SublevelEventType.Enemy, 11)]
    [InlineData(SublevelEventType.HelpOrKill, 12)]
    [InlineData(SublevelEventType.Trader, 33)]
    [InlineData(SublevelEventType.RunOrFight, 44)]
    [InlineData(SublevelEventType.Boss, 55)]
    [InlineData(SublevelEventType.GetRobbed, 66)]
    [InlineData(SublevelEventType.Chest, null)]
    [InlineData(SublevelEventType.PVP, null)]
    public void Each_event_type_is_priced_by_its_own_percentage(SublevelEventType type, int? percent)
    {
        var prices = new PriceConfig
        {
            sellingItemPrice = 11, MoralChoicePrice = 12, TraderPrice = 33,
            runOrFightPrice = 44, bossPrice = 55, getRobbedPrice = 66,
        };
        using var scene = new WalletScene(upgradeId: 0, prices: prices);
        // At upgrade 0 the price is 300, so a percent is worth 3 gold: 11 gives 33.
        int expected = percent is int p ? (int)MathF.Round(p * 300 / 100f) : 0;
        Assert.Equal(expected, scene.wallet.GetGoldPrice(type));
    }

    /// <summary>
    /// A listed zero still goes through the minimum of 1, unlike Chest and PVP, which have no
    /// listed price and give 0.
    /// </summary>
    [Fact]
    public void A_listed_price_of_zero_percent_is_still_one_gold()
    {
        using var scene = new WalletScene(prices: new PriceConfig { sellingItemPrice = 0 });
        Assert.Equal(1, scene.wallet.GetGoldPrice(SublevelEventType.Enemy));
    }

    public enum Missing { Page, Strip, Chapters, Level, PriceConfig }

    [Theory]
    [InlineData(Missing.Page, "[Economic] FullStatsPanel not found! Cannot calculate price from percent.", false)]
    [InlineData(Missing.Strip, "[Economic] LevelNavigationHorizontalUI not found! Cannot calculate sell price.", true)]
    [InlineData(Missing.Chapters, "[Economic] ChaptersManager is null! Cannot get price.", false)]
    [InlineData(Missing.Level, "[Economic] Current level data is null! Cannot get price.", false)]
    [InlineData(Missing.PriceConfig, "[Economic] Price config is null! Cannot get price.", false)]
    public void A_missing_collaborator_prices_at_zero_and_says_which(Missing missing, string line, bool isError)
    {
        using var log = new LogCapture();
        using var scene = new WalletScene(withPage: missing != Missing.Page, withStrip: missing != Missing.Strip,
            withChapters: missing != Missing.Chapters);
        // The host is told of the error before the call that logs it; the other cases log a
        // warning.
        if (isError) scene.host.ExpectErrors(line);
        // An index far past the levels of the built chapter, so no current level is found.
        if (missing == Missing.Level) scene.chapters!.currentLevelIndex = 99;
        if (missing == Missing.PriceConfig) scene.chapters!.chapters!.allChapters[0]!.levels[0].priceConfig = null;
        Assert.Equal(0, scene.wallet.GetGoldPrice(SublevelEventType.Trader));
        Assert.True(log.Contains(line, isError ? LogLevel.Error : LogLevel.Warning));
    }

    /// <summary>
    /// Lacking either one is enough for a reward of 0, and paying that out leaves the 10 gold as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_level_reward_needs_the_strip_and_the_page(bool withPage, bool withStrip)
    {
        using var scene = new WalletScene(withPage: withPage, withStrip: withStrip, gold: 10);
        scene.host.ExpectErrors("[Economic] LevelNavigationHorizontalUI or FullStatsPanel not found! Cannot calculate sell price.");
        Assert.Equal(0, scene.wallet.GetGoldValueCompleteLevel());
        scene.wallet.AddGoldLostLevel();
        Assert.Equal(10, scene.wallet.gold);
    }

    [Fact]
    public void Gold_is_added_with_its_target_and_taken_only_when_held()
    {
        using var scene = new WalletScene(gold: 99);
        var target = new GameObject("Tab").AddComponent<RectTransform>();
        scene.wallet.AddGold(1, target, skipParticles: true);
        Assert.Equal(100, scene.wallet.gold);
        var added = Assert.Single(scene.goldEvents);
        Assert.Same(target, added.CustomTarget);
        Assert.True(added.SkipParticles);
        Assert.False(added.SkipSound);

        // A take above the holding is refused whole: the gold stays at 100 and no event is raised.
        scene.wallet.TakeGold(101);
        Assert.Equal(100, scene.wallet.gold);
        Assert.Single(scene.goldEvents);
        Assert.False(scene.wallet.IsEnoughGold(101));
        Assert.True(scene.wallet.IsEnoughGold(100));

        scene.wallet.TakeGold(100);
        Assert.Equal(0, scene.wallet.gold);
        Assert.Equal(2, scene.goldEvents.Count);
        Assert.Null(scene.goldEvents[1].CustomTarget);

        // The unsafe take skips the check and stops at zero, 30 - 100 giving 0. It raises an event
        // as the add does, which brings the count from 2 to 4.
        scene.wallet.AddGold(30);
        scene.wallet.TakeGoldUnsafe(100);
        Assert.Equal(0, scene.wallet.gold);
        Assert.Equal(4, scene.goldEvents.Count);
    }

    [Fact]
    public void A_negative_add_stops_at_zero_with_a_warning()
    {
        using var log = new LogCapture();
        using var scene = new WalletScene(gold: 20);
        scene.wallet.AddGold(-5);
        Assert.Equal(15, scene.wallet.gold);
        Assert.False(log.Contains("below zero"));
        // 15 - 50 would be -35, so the gold stops at 0; the warning names the gold held before the
        // add.
        scene.wallet.AddGold(-50);
        Assert.Equal(0, scene.wallet.gold);
        Assert.True(log.Contains("[Economic] AddGold(-50) with 15 gold would go below zero", LogLevel.Warning));
        Assert.Equal(2, scene.goldEvents.Count);
        // The first add reaches the top of int. Unchecked, the second would wrap round to -2; the
        // wallet stays at the maximum.
        scene.wallet.AddGold(int.MaxValue);
        scene.wallet.AddGold(int.MaxValue);
        Assert.Equal(int.MaxValue, scene.wallet.gold);
    }

    [Fact]
    public void Settlers_that_do_not_fit_are_reported_and_the_rest_is_kept()
    {
        using var log = new LogCapture();
        using var scene = new WalletScene(settlers: 9);
        Assert.False(scene.wallet.IsCampFull());
        // 9 + 3 against a capacity of 10: one settler moves in, two are reported missing, and the
        // change is announced once with its sound skipped.
        scene.wallet.AddSettlers(3);
        Assert.Equal(10, scene.wallet.settlers);
        Assert.True(scene.wallet.IsCampFull());
        var change = Assert.Single(scene.settlerEvents);
        Assert.True(change.SkipSound);
        Assert.Equal(1, scene.lowCapacityEvents);
        Assert.True(log.Contains("<color=red>Settlers reached capacity! Cannot add more.Missing 2 settlers.</color>", LogLevel.Info));
    }

    [Fact]
    public void Settlers_above_a_fallen_capacity_are_never_lowered_by_an_add()
    {
        using var scene = new WalletScene(settlers: 12);
        Assert.True(scene.wallet.IsCampFull());
        // There is no room at 12 of 10. Clamping the sum to the capacity would send two settlers
        // away, so the count has to stay at 12.
        scene.wallet.AddSettlers(1);
        Assert.Equal(12, scene.wallet.settlers);
        Assert.Equal(1, scene.lowCapacityEvents);
        // More than are held, so nobody leaves; taking 5 then brings 12 down to 7, below capacity
        // again.
        scene.wallet.TakeSettlers(13);
        Assert.Equal(12, scene.wallet.settlers);
        scene.wallet.TakeSettlers(5);
        Assert.Equal(7, scene.wallet.settlers);
        Assert.True(scene.wallet.IsEnoughSettlers(7));
        scene.wallet.AddSettlers(2);
        Assert.Equal(9, scene.wallet.settlers);
        Assert.False(scene.settlerEvents[^1].SkipSound);
        scene.wallet.TakeSettlersUnsafe(20);
        Assert.Equal(0, scene.wallet.settlers);
        Assert.Equal(4, scene.settlerEvents.Count);
        // Still 1, from the blocked add: the later add of 2 to 7 fitted.
        Assert.Equal(1, scene.lowCapacityEvents);
    }

    [Fact]
    public void Without_a_village_the_capacity_is_unlimited_and_said_once()
    {
        using var log = new LogCapture();
        // A null capacity builds the scene without a village. Several calls below need the
        // capacity, yet the message is logged once.
        using var scene = new WalletScene(capacity: null, settlers: 5);
        scene.wallet.AddSettlers(1000);
        Assert.False(scene.wallet.IsCampFull());
        Assert.Equal(1005, scene.wallet.settlers);
        Assert.Equal(0, scene.lowCapacityEvents);
        Assert.Equal(1, log.Count("[Economic] No village manager; the settler capacity is unlimited."));
    }

    [Fact]
    public void Both_currencies_are_announced_once_one_frame_after_start()
    {
        using var host = new HeadlessHost();
        var gold = new List<CurrencyChangedEventArgs>();
        int settlers = 0;
        // The listeners are attached while the scene is built, before the first step, so an
        // announcement made too early would be caught.
        host.Build(() =>
        {
            var wallet = new GameObject(nameof(Economic)).AddComponent<Economic>();
            wallet.OnGoldChanged += gold.Add;
            wallet.OnSettlersChanged += _ => settlers++;
        });
        host.Step();
        Assert.Empty(gold);
        host.Step();
        var first = Assert.Single(gold);
        Assert.Null(first.CustomTarget);
        Assert.False(first.SkipParticles || first.SkipSound);
        Assert.Equal(1, settlers);
        host.Step();
        Assert.Single(gold);
    }
}
