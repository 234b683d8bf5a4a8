/*
 * Boots the whole game on an in-memory store, brings a level to its end and checks the complete
 * panel, the wallet, the chest slots and the stored level index. What is in the store before the
 * boot decides how far the player has come, and handing the same store to a second BootedGame
 * plays a restart. A level ends here through LevelBus, through the running level's own methods or
 * by opening the panel directly. The host is stepped before a panel's visibility is read.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;

namespace Brakmoor.Tests.Game;

/// <summary>The ends of a level in the whole game: what the panels offer and what a won level keeps.</summary>
public class RunEndInGameTests
{
    // Rewarded ads open at the third level won.
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(5, true)]
    public void The_level_complete_panel_offers_the_doubled_reward_only_once_rewarded_ads_are_open(int levelIndex, bool offered)
    {
        var store = new MemoryKeyValueStore();
        // Has to be in the store before the boot, since the booted game takes its progress from
        // there.
        store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, levelIndex);
        using var game = new BootedGame(store: store);
        game.host.Step(3);

        LevelBus.RaiseLevelCompleted(true);
        game.host.Step(2);

        var complete = game.scene.RunEnd!.Complete;
        Assert.True(complete.panel!.ActiveInHierarchy);
        Assert.Equal(offered, complete.rewardedAdButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(offered, complete.doubleRewardText!.GameObject.ActiveInHierarchy);
        Assert.True(complete.closeButton!.GameObject.ActiveInHierarchy);
        // Without the ad's rows the window closes up over their place.
        Assert.Equal(offered ? 1340f : 1340f - complete.adRowsHeight, complete.window!.SizeDelta.Y);
    }

    [Fact]
    public void A_lost_replay_of_the_last_level_keeps_every_level_won()
    {
        var store = new MemoryKeyValueStore();
        // Puts the player past the last level, with every level won. The save further down is
        // expected to write the level count in place of this number.
        store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, 1000);
        using var game = new BootedGame(store: store);
        game.host.Step(3);
        var chapters = game.scene.Chapters!;
        int total = chapters.GetTotalLevelCount();

        game.scene.LevelRun!.Level.OnLevelStart();
        // With nothing left to win, a start replays the last level, whose zero-based index is one
        // less than the count.
        Assert.Equal(total - 1, chapters.currentLevelIndex);
        game.host.Step(10);
        game.scene.LevelRun.Level.OnLevelLost();
        // Saving while the replay's index is total - 1 is the risky moment: writing that index
        // would turn the last level back into an unwon one.
        game.scene.Save!.Save();

        Assert.Equal(total, store.GetInt(SaveLoad.CURRENT_LEVEL_KEY));
        Assert.True(chapters.AreAllLevelsCompleted());
        Assert.Equal(string.Format(ChapterSlider.ReplayLabelFormat, total), game.scene.Menu!.Chapters!.enterLevelButtonText!.Text);
    }

    [Fact]
    public void A_won_level_s_reward_is_kept_when_the_window_closes_before_collect_and_the_ad_still_doubles_it()
    {
        var store = new MemoryKeyValueStore();
        int gold, chests;
        using (var game = new BootedGame(store: store))
        {
            game.host.Step(3);
            var wallet = game.scene.Economy!.Wallet;
            int before = wallet.gold;
            var complete = game.scene.RunEnd!.Complete;
            // Opening the panel already pays the reward: the gold and the chest are checked below
            // without any collect.
            complete.OpenPanel(game.scene.Chapters!.GetCurrentLevel());
            game.host.Step(2);
            Assert.True(complete.panel!.ActiveInHierarchy);
            gold = wallet.gold;
            Assert.Equal(before + complete.cachedGoldValue, gold);
            // Counts filled slots out of three: 2 free slots mean 1 chest.
            chests = 3 - game.scene.Chests!.Manager.FreeSlotCount();
            Assert.Equal(1, chests);
            // The window closes with the panel still up.
            Brakmoor.Platform.Services.Application.ReportQuitting();
        }
        using (var again = new BootedGame(store: store))
        {
            again.host.Step(3);
            Assert.Equal(gold, again.scene.Economy!.Wallet.gold);
            Assert.Equal(chests, 3 - again.scene.Chests!.Manager.FreeSlotCount());
        }

        // While the panel shows, the ad doubles what the win already gave.
        var fresh = new MemoryKeyValueStore();
        using var doubled = new BootedGame(store: fresh);
        doubled.host.Step(3);
        var purse = doubled.scene.Economy!.Wallet;
        int start = purse.gold;
        var panel = doubled.scene.RunEnd!.Complete;
        panel.OpenPanel(doubled.scene.Chapters!.GetCurrentLevel());
        doubled.host.Step(2);
        panel.OnDoubleRewardsAdResult(true);
        doubled.host.Step(2);
        // With a cached value of 50, opening pays 50 and the ad's success another 50, so the purse
        // ends 100 above its start.
        Assert.Equal(start + 2 * panel.cachedGoldValue, purse.gold);
        Assert.Equal(2, 3 - doubled.scene.Chests!.Manager.FreeSlotCount());
        Assert.False(panel.panel!.ActiveInHierarchy);
    }
}
