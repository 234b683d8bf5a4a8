/*
 * Plays the stats page across restarts to check that an upgrade already paid for is neither lost
 * nor given twice. Each StatsPageScene stands for one run of the game, and the folder or store
 * handed to it is what links one run to the next. The tap takes the gold and stores the choice;
 * the swipe applies the stat, raises the upgrade counter and clears what was stored. The stored
 * counter tells a choice still open from one already applied.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Storage;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Core;

/// <summary>A paid upgrade whose stat is not yet chosen survives the game closing: no gold lost, no upgrade given twice.</summary>
public class PendingUpgradeTests
{
    // What reached the disk, as the next start of the game finds it.
    private static FileKeyValueStore OnDisk(TempFolder dir) => FileKeyValueStore.InFolder(dir.Path);

    [Fact]
    public void Closing_the_game_during_the_choice_offers_the_paid_choice_again_at_the_next_start()
    {
        using var dir = new TempFolder();
        StatType left, right;
        // The block ends before the next scene opens the folder, so that scene knows only what
        // reached the files. The tap costs 450 of the 500 gold.
        using (var first = new StatsPageScene(OnDisk(dir), gold: 500))
        {
            first.Page._OpenFullStatsPanel();
            first.TapUpgrade();
            Assert.Equal(50, first.Wallet.gold);
            left = first.Page.LeftStatData!.statType;
            right = first.Page.RightStatData!.statType;
        } // closed with the choice open, nothing more written

        float rightBefore;
        // No gold is passed here, so the 50 has to come from the folder.
        using (var second = new StatsPageScene(OnDisk(dir)))
        {
            Assert.Equal(50, second.Wallet.gold);
            Assert.True(second.Page.IsChoosing);
            Assert.True(second.Page.panel!.ActiveInHierarchy);
            Assert.True(second.Page.upgradePanel!.ActiveInHierarchy);
            Assert.Equal(left, second.Page.LeftStatData!.statType);
            Assert.Equal(right, second.Page.RightStatData!.statType);
            Assert.False(second.Page.upgradeButton!.Interactable);
            Assert.Equal(right.ToString(), second.Page.upgradeRightStatUI!.statName!.Text);

            rightBefore = second.stats.GetBaseStat(right);
            // The swipe adds 10 to the base stat and moves the counter from 1 to 2 at once;
            // upgradesRaised is read only after 0.4 s of game time.
            second.Swipe(right: true);
            Assert.Equal(rightBefore + 10f, second.stats.GetBaseStat(right));
            Assert.Equal(2, second.Page.UpgradeId);
            Assert.Equal(50, second.Wallet.gold);
            second.host.AdvanceGameSeconds(0.4f);
            Assert.Equal(1, second.upgradesRaised);
        }

        using var third = new StatsPageScene(OnDisk(dir));
        Assert.False(third.Page.IsChoosing);
        Assert.False(third.Page.panel!.ActiveSelf);
        Assert.False(StoredSettings.HasKey(FullStatsPanel.PendingUpgradeKey));
        Assert.Equal(50, third.Wallet.gold);
    }

    [Fact]
    public void A_stored_choice_whose_upgrade_was_already_saved_is_dropped()
    {
        using var log = new LogCapture();
        var store = new MemoryKeyValueStore();
        store.SetInt(FullStatsPanel.PendingUpgradeKey, 1);
        store.SetInt(FullStatsPanel.PendingLeftKey, (int)StatType.Luck);
        store.SetInt(FullStatsPanel.PendingRightKey, (int)StatType.Armor);
        // The pending key holds the counter at which the choice was paid. It is 1 while the scene
        // starts at 2, so the upgrade went through and offering it again would give it twice.
        using var scene = new StatsPageScene(store, gold: 0, upgradeId: 2);

        Assert.False(scene.Page.IsChoosing);
        Assert.False(scene.Page.upgradePanel!.ActiveInHierarchy);
        Assert.False(store.HasKey(FullStatsPanel.PendingUpgradeKey));
        Assert.False(store.HasKey(FullStatsPanel.PendingLeftKey));
        Assert.True(log.Contains("stored at counter 1 is already applied (counter 2)"));
    }

    [Fact]
    public void A_stored_choice_naming_unknown_stats_is_offered_with_fresh_stats()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(FullStatsPanel.PendingUpgradeKey, 1);
        // 42 names no StatType, but the choice is paid for at the current counter of 1. With no
        // gold left, the page draws two different stats instead of dropping it.
        store.SetInt(FullStatsPanel.PendingLeftKey, 42);
        store.SetInt(FullStatsPanel.PendingRightKey, 42);
        using var scene = new StatsPageScene(store, gold: 0);

        Assert.True(scene.Page.IsChoosing);
        Assert.NotNull(scene.Page.LeftStatData);
        Assert.NotEqual(scene.Page.LeftStatData!.statType, scene.Page.RightStatData!.statType);
        scene.Swipe(right: false);
        Assert.Equal(2, scene.Page.UpgradeId);
    }
}
