using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Shell;
using Brakmoor.Tests.Core;
using Brakmoor.Tests.Game;

namespace Brakmoor.Tests.Run;

/// <summary>The death panel and the level-complete panel in the booted game, pressed as a player presses them.</summary>
public sealed class RunEndPanelsTests
{
    private static readonly DateTime Noon = new(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The game at a level index (3 and over: rewarded ads unlocked), its clock at noon, a frame played.</summary>
    private sealed class Game : IDisposable
    {
        public readonly BootedGame game;
        public readonly ManualClock clock = new(Noon);
        public readonly List<string> events = new();

        public Game(int levelIndex = 3, float healthFactor = 1f, Action<IKeyValueStore>? store = null)
        {
            var settings = new MemoryKeyValueStore();
            settings.SetInt(SaveLoad.CURRENT_LEVEL_KEY, levelIndex);
            store?.Invoke(settings);
            StoredSettings.Use(settings);
            game = new BootedGame(seed: 11, tweak: c => c.Player.baseStats.health *= healthFactor);
            Clock.Current = clock;
            LevelBus.LevelLost += () => events.Add("LevelLost");
            LevelBus.OnLevelFinished += () => events.Add("OnLevelFinished");
            game.host.Step();
        }

        public DeathUI Death => game.scene.RunEnd!.Death;
        public LevelCompleteUI Complete => game.scene.RunEnd!.Complete;
        public Economic Wallet => game.scene.Economy!.Wallet;
        public StandInRewardedAds Ads => (StandInRewardedAds)RewardedAds.Service;

        public void Tap(Component target) => game.host.Tap(((RectTransform)target.Transform).ScreenRect.Center);

        public void Play() => Tap(game.scene.LevelRun!.PlayButton);

        /// <summary>Presses a reward button once an ad is loaded, watches the ad and claims it (or closes it early).</summary>
        public void WatchAd(RewardedAdButton button, bool toTheEnd = true)
        {
            Assert.True(game.host.RunUntil(() => button.button!.IsInteractable(), 30f), "the reward button can be pressed");
            Tap(button.button!);
            Assert.True(Ads.IsShowing);
            game.host.AdvanceRealSeconds(toTheEnd ? Ads.AdSeconds + 0.1f : 1f);
            Tap(Ads.Overlay!.button!);
        }

        public void Dispose() => game.Dispose();
    }

    [Fact]
    public void A_fallen_hero_is_revived_twice_by_ads_then_gives_up_and_is_paid_the_lost_level_gold_once()
    {
        using var log = new LogCapture();
        // The first level (no ability offer at its start), with the ads unlocked from it on.
        using var g = new Game(levelIndex: 0, healthFactor: 0.01f);
        g.game.scene.Services!.Gates.rvAdsCondition = new FeatureActivationCondition("RV Ads", 0);
        var hero = g.game.scene.Hero.GetComponent<Health>()!;
        var battle = g.game.Battle;
        g.Play();

        for (int revive = 1; revive <= 2; revive++)
        {
            // A fight won after a revive brings its item: it is put on, and the road goes on to the next fall.
            Assert.True(ItemPanelPlayer.PlayUntil(g.game.host, g.game.scene.Loot!.Panel, () => hero.IsDead(), 300f), $"the hero falls ({revive})");
            // The fall shows at once, the panel 2 s of game time later.
            Assert.True(g.Death.wastedUI!.ActiveSelf);
            Assert.False(g.Death.IsOpen);
            g.game.host.AdvanceGameSeconds(1.9f);
            Assert.False(g.Death.IsOpen);
            g.game.host.AdvanceGameSeconds(0.2f);
            Assert.True(g.Death.IsOpen);
            Assert.Equal("+" + NumberFormatter.FormatNumber(g.Wallet.GetGoldValueLostLevel()), g.Death.goldValueText!.Text);
            Assert.Equal($"Day {g.game.scene.LevelRun!.Strip.CurrentDay}", g.Death.dayText!.Text);
            Assert.True(g.Death.rewardedAdButton!.GameObject.ActiveSelf);
            Assert.Equal(revive == 1 ? "2 ad revives left today" : "1 ad revive left today", g.Death.reviveInfoText!.Text);

            g.WatchAd(g.Death.rewardedAdButton);
            Assert.True(log.Contains($"[DeathUI] ReviveRV used. Remaining uses today: {2 - revive}"));
            Assert.False(g.Death.IsOpen);
            Assert.False(hero.IsDead());
            Assert.Equal(hero.GetMaxHealth(), hero.GetCurrentHealth());
            // The fight comes back 1.5 s of real time later, also while the game is paused.
            g.game.scene.Services!.Pauses.RequestPause(PauseManager.SettingsPanelRequester);
            g.game.host.AdvanceRealSeconds(1.4f);
            Assert.False(battle.battleActive);
            g.game.host.AdvanceRealSeconds(0.2f);
            Assert.True(battle.battleActive);
            g.game.scene.Services.Pauses.RemovePause(PauseManager.SettingsPanelRequester);
        }

        // The third fall: no revive left until a day after the first one (the test's clock stands still).
        Assert.True(ItemPanelPlayer.PlayUntil(g.game.host, g.game.scene.Loot!.Panel, () => g.Death.IsOpen, 300f));
        Assert.False(g.Death.rewardedAdButton!.GameObject.ActiveSelf);
        Assert.True(log.Contains("[DeathUI] ReviveRV hidden — daily limit reached."));
        Assert.Equal("Next ad revive in 24 h 00 min", g.Death.reviveInfoText!.Text);

        int gold = g.Wallet.gold;
        int paid = g.Death.cachedGoldValue;
        Assert.True(paid > 0);
        Tap(g, g.Death.closeButton!);
        Tap(g, g.Death.closeButton!);
        g.game.host.Step();
        Assert.Equal(gold + paid, g.Wallet.gold);
        Assert.Equal(["LevelLost", "OnLevelFinished"], g.events);
        Assert.False(g.Death.IsOpen);
        Assert.False(g.Death.wastedUI!.ActiveSelf);
        Assert.True(g.game.scene.LevelRun!.PlayButton.GameObject.ActiveSelf);
    }

    private static void Tap(Game g, Component target) => g.Tap(target);

    [Theory]
    [InlineData(true, 3, 0, true, null)]
    [InlineData(true, 3, 1, true, null)]
    [InlineData(true, 3, 2, false, "[DeathUI] ReviveRV hidden — daily limit reached.")]
    [InlineData(true, 2, 0, false, "[DeathUI] ReviveRV hidden — required level not reached.")]
    [InlineData(false, 3, 0, false, "[DeathUI] ReviveRV hidden — RV ads disabled in FeaturesManager.")]
    public void The_revive_button_shows_only_with_ads_on_unlocked_and_within_the_limit(bool adsOn, int levelIndex, int usedThisMorning, bool shown, string? line)
    {
        using var log = new LogCapture();
        using var g = new Game(levelIndex, store: s =>
        {
            if (usedThisMorning == 0) return;
            s.SetInt(ReviveRVLimitTracker.SAVE_KEY_COUNT, usedThisMorning);
            s.SetString(ReviveRVLimitTracker.SAVE_KEY_WINDOW_START, IsoTime.ToRoundTrip(Noon.AddHours(-3)));
        });
        g.game.scene.Services!.Features.rvAdsEnabled = adsOn;

        g.Death.OpenPanel();

        Assert.True(g.Death.IsOpen);
        Assert.Equal(shown, g.Death.rewardedAdButton!.GameObject.ActiveSelf);
        if (line is not null) Assert.True(log.Contains(line));
        if (usedThisMorning == 2) Assert.Equal("Next ad revive in 21 h 00 min", g.Death.reviveInfoText!.Text);

        // Give up stands under the gold, with the revive rows between them only when they show.
        g.game.host.Step();
        var gold = ((RectTransform)g.Death.goldValueText!.Transform.Parent!).ScreenRect;
        var giveUp = ((RectTransform)g.Death.closeButton!.Transform).ScreenRect;
        var rows = new[] { (Component)g.Death.rewardedAdButton, g.Death.reviveInfoText! }.Where(c => c.GameObject.ActiveSelf).Select(c => ((RectTransform)c.Transform).ScreenRect).ToList();
        Assert.All(rows, r => Assert.True(r.Y > gold.YMax && r.YMax < giveUp.Y, $"{r} between {gold} and {giveUp}"));
        if (rows.Count == 0) Assert.InRange(giveUp.Y - gold.YMax, 40f, 200f);
        // The coin and the amount stand as a pair in the window's middle.
        var coin = ((RectTransform)g.Death.goldValueText.Transform.Parent!.Find("Coin")!).ScreenRect;
        var amount = ((RectTransform)g.Death.goldValueText.Transform).ScreenRect;
        Assert.True(coin.XMax <= amount.X && amount.Width >= g.Death.goldValueText.PreferredWidth - 1f, $"{coin} then {amount}");
        Assert.Equal(gold.Center.X, (coin.X + amount.XMax) / 2f, 2f);
    }

    [Fact]
    public void A_death_in_a_challenge_level_shows_nothing_and_a_level_start_cancels_a_coming_panel()
    {
        using var g = new Game();
        LevelBus.IsPVPMode = true;
        g.Death.OnDeath();
        g.game.host.AdvanceGameSeconds(3f);
        Assert.False(g.Death.wastedUI!.ActiveSelf);
        Assert.False(g.Death.IsOpen);

        LevelBus.IsPVPMode = false;
        g.Death.OnDeath();
        g.game.host.AdvanceGameSeconds(1f);
        // The next level's start (its other listeners would open the ability offer here).
        g.Death.OnLevelStart();
        g.game.host.AdvanceGameSeconds(2f);
        Assert.False(g.Death.wastedUI.ActiveSelf);
        Assert.False(g.Death.IsOpen);
    }

    [Fact]
    public void An_ad_closed_early_revives_nobody_and_the_panel_stays_open()
    {
        using var g = new Game();
        g.Death.OpenPanel();
        g.WatchAd(g.Death.rewardedAdButton!, toTheEnd: false);
        Assert.True(g.Death.IsOpen);
        Assert.False(StoredSettings.HasKey(ReviveRVLimitTracker.SAVE_KEY_COUNT));
        Assert.Equal("2 ad revives left today", g.Death.reviveInfoText!.Text);
    }

    /// <summary>A won level paying a completion chest (or none), the chest slots emptied and then filled down to <paramref name="free"/>.</summary>
    private static LevelData WonLevel(Game g, bool withChest, int free)
    {
        var chests = g.game.scene.Chests!.Manager;
        chests.ClearAllChests();
        var recipe = new ChestConfig { chestRarity = ItemRarity.Rare };
        while (chests.FreeSlotCount() > free) chests.AddChest(recipe);
        return new LevelData { levelName = "Won Road", completionChestConfig = withChest ? recipe : null };
    }

    private static int ChestsHeld(Game g) => g.game.scene.Chests!.Manager.receivedChests.Count(c => c is not null);

    [Theory]
    [InlineData(false, 3, false, 1, 0, "Watch an ad: +{2} coins")]
    [InlineData(false, 3, true, 2, 0, "Watch an ad: +{2} coins")]
    [InlineData(true, 3, false, 1, 1, "Watch an ad: +{2} coins and 2 chests")]
    [InlineData(true, 3, true, 2, 2, "Watch an ad: +{2} coins and 2 chests")]
    [InlineData(true, 1, true, 3, 1, "Watch an ad: +{3} coins and 1 chest (no free slot for a second chest: it is paid in coins)")]
    [InlineData(true, 0, true, 3, 1, "Watch an ad: +{3} coins (no free chest slot: the second chest is paid in coins)")]
    public void Collecting_pays_the_level_reward_once_and_a_watched_ad_doubles_it_saying_first_what_it_pays(bool chest, int free, bool doubled, int goldTimes, int chestsAsked, string wording)
    {
        using var log = new LogCapture();
        using var g = new Game();
        var level = WonLevel(g, chest, free);
        int held = ChestsHeld(g);
        int gold = g.Wallet.gold;

        g.Complete.OpenPanel(level);
        Assert.True(g.Complete.IsVisible);
        Assert.Equal("Won Road", g.Complete.levelNameText!.Text);
        int g1 = g.Complete.cachedGoldValue;
        Assert.True(g1 > 0);
        Assert.Equal($"+{g1} coins", g.Complete.goldAmountText!.Text);
        Assert.Equal(wording.Replace("{2}", $"{2 * g1}").Replace("{3}", $"{3 * g1}"), g.Complete.doubleRewardText!.Text);
        Assert.Equal(chest, g.Complete.chestCardUI!.GameObject.ActiveSelf);
        Assert.Equal(chest && free == 0, g.Complete.chestNoteText!.GameObject.ActiveSelf);

        if (doubled) g.WatchAd(g.Complete.rewardedAdButton!);
        else g.Tap(g.Complete.closeButton!);
        // A late ad result or a second collect pays nothing more.
        g.Complete.OnDoubleRewardsAdResult(true);
        g.Complete.OnCollectClicked();

        Assert.False(g.Complete.IsVisible);
        Assert.Equal(gold + goldTimes * g1, g.Wallet.gold);
        Assert.Equal(held + Math.Min(chestsAsked, free), ChestsHeld(g));
        Assert.Equal(!chest, log.Contains("[LevelCompleteUI] No completionChestConfig found in current level!", LogLevel.Warning));
        Assert.Equal(["OnLevelFinished"], g.events);
    }

    [Fact]
    public void A_building_ending_opens_no_reward_and_an_ad_closed_early_pays_nothing()
    {
        using var g = new Game();
        LevelBus.RaiseLevelCompleted(false);
        Assert.False(g.Complete.IsVisible);

        LevelBus.RaiseLevelCompleted(true);
        int gold = g.Wallet.gold;
        g.WatchAd(g.Complete.rewardedAdButton!, toTheEnd: false);
        Assert.True(g.Complete.IsVisible);
        Assert.Equal(gold, g.Wallet.gold);
        Assert.Empty(g.events);
    }

    [Fact]
    public void The_chest_flies_to_the_gear_tab_from_1_5_to_3_5_seconds_after_the_claim_and_a_lost_focus_ends_the_flight()
    {
        using var g = new Game();
        var level = WonLevel(g, withChest: true, free: 3);
        g.Complete.toggleGearTarget = g.game.scene.Economy!.Hud.defaultCoinTarget;
        var holder = g.Complete.chestAttractionHolder!;

        for (int round = 0; round < 2; round++)
        {
            g.Complete.OpenPanel(level);
            g.Complete.OnCollectClicked();
            g.game.host.AdvanceGameSeconds(1.4f);
            Assert.False(holder.ActiveSelf);
            g.game.host.AdvanceGameSeconds(0.2f);
            Assert.True(holder.ActiveSelf);
            Assert.True(g.Complete.chestAttractionParticle!.IsPlaying);
            if (round == 0)
            {
                g.game.host.AdvanceGameSeconds(1.8f);
                Assert.True(holder.ActiveSelf);
                g.game.host.AdvanceGameSeconds(0.2f);
                Assert.False(holder.ActiveSelf);
            }
            else
            {
                Application.ReportFocus(false);
                Assert.False(holder.ActiveSelf);
                Application.ReportFocus(true);
            }
        }

        // Played again before it flew, the flight waits its whole delay from then; once warm, neither the start
        // nor the frame the chest flies and its hide is set make anything.
        g.Complete.OpenPanel(level);
        g.Complete.OnCollectClicked();
        g.game.host.AdvanceGameSeconds(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Complete.PlayRewardAttractions();
        long started = GC.GetAllocatedBytesForCurrentThread() - before;
        g.game.host.AdvanceGameSeconds(1.4f);
        Assert.False(holder.ActiveSelf);
        long flown = 0;
        while (!holder.ActiveSelf)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            g.game.host.Step();
            flown = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        g.game.host.AdvanceGameSeconds(1.9f);
        Assert.True(holder.ActiveSelf);
        g.game.host.AdvanceGameSeconds(0.2f);
        Assert.False(holder.ActiveSelf);
        Assert.Equal((0L, 0L), (started, flown));
    }

    [Fact]
    public void The_panel_lays_out_its_longest_lines_at_once_and_writes_them_again_without_making_text()
    {
        using var g = new Game();
        var complete = g.Complete;
        void LayOut()
        {
            _ = complete.goldAmountText!.Layout;
            _ = complete.doubleRewardText!.Layout;
            // The gold row sizes the amount to its text, beside the coin.
            LayoutRebuilder.ForceRebuildLayoutImmediate(complete.goldAmountText.RectTransform.ParentRect);
        }
        // A chest with one slot left says the longest of what the ad pays.
        complete.OpenPanel(WonLevel(g, withChest: true, free: 1));
        Assert.Contains("no free slot for a second chest", complete.doubleRewardText!.Text, StringComparison.Ordinal);
        long before = GC.GetAllocatedBytesForCurrentThread();
        LayOut();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        complete.OnCollectClicked();

        // Without the wallet and the chest slots (whose changes are their own business) the panel's own lines are left.
        var level = WonLevel(g, withChest: false, free: 3);
        complete.economic = null;
        complete.chestManager = null;
        complete.OpenPanel(level);
        // Opened over itself: the panel's children are not woken again.
        before = GC.GetAllocatedBytesForCurrentThread();
        complete.OpenPanel(level);
        LayOut();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal($"+{complete.cachedGoldValue} coins", complete.goldAmountText!.Text);
        Assert.Equal($"Watch an ad: +{2 * complete.cachedGoldValue} coins", complete.doubleRewardText!.Text);
    }

    /// <summary>Plays the first second of the level at the saved index, then wins it and runs the reward's first frames.</summary>
    private static long WinLevelInPlay(Game g)
    {
        g.Play();
        g.game.host.AdvanceGameSeconds(1f);
        var level = g.game.scene.LevelRun!.Level;
        long before = GC.GetAllocatedBytesForCurrentThread();
        level.OnLevelComplete();
        for (int i = 0; i < 30; i++) g.game.host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // The level's end in play: its reward, its chest, the village's event and the next level's index, made ready as
    // the scene is built, so the first level won makes nothing.
    [Fact]
    public void The_first_level_won_opens_its_reward_keeps_its_chest_and_prepares_the_village_s_event_making_nothing()
    {
        using (var warm = new Game(levelIndex: 0)) WinLevelInPlay(warm);
        using var g = new Game(levelIndex: 0);
        var won = g.game.scene.Chapters!.GetCurrentLevel()!;
        long made = WinLevelInPlay(g);

        Assert.True(g.Complete.IsVisible);
        Assert.Equal(1, g.game.scene.Chapters.currentLevelIndex);
        var chest = Assert.Single(g.game.scene.Chests!.Manager.receivedChests, c => c is not null)!;
        Assert.Equal(won.completionChestConfig!.chestRarity, chest.chestRarity);
        Assert.Equal(ItemDetails.RarityName(chest.chestRarity), g.Complete.chestCardUI!.chestRarityText!.Text);
        var village = Brakmoor.Meta.VillageManagerEvents.instance!;
        Assert.True(village.IsEventWaitingForChoice);
        Assert.Equal(village.currentEvent!.eventName, village.eventNameText!.Text);
        Assert.Equal(0, made);
    }
}
