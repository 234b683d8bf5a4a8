/*
 * Drives the village page of a booted game with taps and drags, and checks events, income,
 * buildings and the hero's figure. Most of the tests boot through a helper that stores a level
 * index far enough for the village to be open, while the last one boots on default progress to see
 * it closed. Progress lives in the store: buildings and the waiting event are read back from its
 * keys, and a second boot on it stands for a restart.
 */
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.UI;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Game;

/// <summary>The village in the whole game: from a level's end to the collected event, and a building raised, all by the pointer.</summary>
public sealed class VillageInGameTests
{
    /// <summary>
    /// Checks visibility first, because a tap only goes to a point on the screen and would
    /// otherwise miss a hidden target without a word.
    /// </summary>
    private static void Tap(BootedGame game, Component target)
    {
        Assert.True(target.GameObject.ActiveInHierarchy, $"{target.GameObject.Name} shows");
        game.host.Tap(((RectTransform)target.Transform).ScreenRect.Center);
    }

    /// <summary>
    /// Anything else a test wants in the store, such as a raised building, must be written before
    /// this call, since the game boots here. The caller disposes the returned game.
    /// </summary>
    private static BootedGame Village(MemoryKeyValueStore store)
    {
        store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, 5);
        var game = new BootedGame(store: store);
        game.host.Step(3);
        return game;
    }

    [Fact]
    public void A_level_s_end_leaves_an_event_that_the_village_page_pays_shows_and_collects()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveLoad.BuildingKey(1), 1);
        using var game = Village(store);
        var village = game.scene.Menu!.Village!;
        var menu = game.scene.Menu.Menu;
        var wallet = game.scene.Economy!.Wallet;
        // The village holds 5 people by itself, and building 1, stored as raised, adds its income
        // of 2.
        Assert.Equal(7, village.Manager.GetCapacity());

        LevelBus.RaiseLevelLost();
        Assert.True(village.Events.IsEventWaitingForChoice);
        Assert.True(village.Events.attentionIcon!.ActiveSelf);
        // The waiting event is in the store as soon as the level ends, with no save call in
        // between.
        Assert.True(store.HasKey(VillageManagerEvents.PendingKey));
        // Read before the page opens, because opening it pays the income.
        int before = wallet.gold;

        Tap(game, menu.villageToggle!);
        // The income comes in first, with the menu's bar covered meanwhile.
        game.host.Step();
        Assert.True(village.Events.incomeBlocker!.ActiveSelf);
        Assert.True(game.host.RunUntil(() => village.EventCard.Root.GameObject.ActiveSelf, 5f));
        Assert.Equal(before + village.Manager.GetTotalGoldIncome(), wallet.gold);
        Assert.False(village.Events.incomeBlocker.ActiveSelf);

        var card = village.EventCard.Card;
        var at = card.ScreenRect.Center;
        // A drag to the right by the card's full width makes the choice.
        game.host.Drag(at, at + new Vector2(card.ScreenRect.Width, 0f));
        Assert.False(village.Events.IsEventWaitingForChoice);
        Assert.False(village.Events.attentionIcon.ActiveSelf);
        Assert.True(game.host.RunUntil(() => village.Results.ActiveSelf, 2f));

        Tap(game, village.Events.resultButton!);
        Assert.False(village.Results.ActiveSelf);
        Assert.False(store.HasKey(VillageManagerEvents.PendingKey));
        Assert.Equal(MenuNavigatorUI.VillagePage, menu.currentPageIndex);
    }

    [Fact]
    public void Each_gold_change_looks_at_every_spot_again_without_allocating()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveLoad.BuildingKey(1), 1);
        using var game = Village(store);
        var village = game.scene.Menu!.Village!.Manager;
        // A first call outside the measurement, so that one-time costs such as compiling the
        // method do not count as allocations of the second.
        village.UpdateBuildsStatus();
        game.host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        village.UpdateBuildsStatus();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(7, village.GetCapacity());
    }

    [Fact]
    public void A_building_is_raised_from_its_spot_and_stays_raised_after_a_restart()
    {
        var store = new MemoryKeyValueStore();
        using (var game = Village(store))
        {
            var village = game.scene.Menu!.Village!;
            var well = village.Manager.FindBuildingManager(1)!;
            // Adds exactly the price, so the 0 at the end shows that it was taken in full and only
            // once.
            game.scene.Economy!.Wallet.AddGold(village.Manager.GetBuildingGoldCost(well.CurrentBuildingData!));
            Tap(game, game.scene.Menu.Menu.villageToggle!);
            game.host.Step(2);
            Assert.True(well.ShowsButton);
            Tap(game, well);
            game.host.AdvanceGameSeconds(0.5f);
            Assert.True(village.Manager.IsPanelOpen);
            Tap(game, village.Manager.buildingAvailableButton!);
            game.host.AdvanceGameSeconds(1f);
            Assert.True(village.Manager.IsBuildingBuilt(1));
            Assert.False(village.Manager.IsPanelOpen);
            Assert.True(well.buildingVisual!.ActiveSelf);
            Assert.Equal(0, game.scene.Economy.Wallet.gold);
        }
        // Boots without the helper, so the level index and the building both come from what the
        // store already holds.
        using (var game = new BootedGame(store: store))
        {
            game.host.Step(3);
            var village = game.scene.Menu!.Village!;
            Assert.Equal(BuildingStatus.Built, village.Manager.FindBuildingManager(1)!.buildingStatus);
            Assert.Equal(5 + village.Manager.FindBuildingManager(1)!.CurrentBuildingData!.peopleIncome, village.Manager.GetCapacity());
        }
    }

    [Fact]
    public void The_dressed_hero_stands_in_the_village_picture_and_goes_back_to_the_gear_page()
    {
        using var game = Village(new MemoryKeyValueStore());
        var menu = game.scene.Menu!.Menu;
        var figure = menu.dressedPlayer!.Transform;
        // Remembered before the page changes: the one figure is moved between parents, so its
        // first parent has to be known to check the way back.
        var home = figure.Parent;
        Tap(game, menu.villageToggle!);
        Assert.Same(game.scene.Menu.Village!.HeroPlace, figure.Parent);
        Assert.True(menu.dressedPlayer.ActiveInHierarchy);
        Tap(game, menu.gearToggle!);
        Assert.Same(home, figure.Parent);
        Assert.True(menu.dressedPlayer.ActiveInHierarchy);
    }

    [Fact]
    public void A_village_not_yet_open_keeps_its_waiting_event_out_of_sight()
    {
        using var game = new BootedGame();
        game.host.Step(3);
        LevelBus.RaiseLevelCompleted(true);
        var badge = game.scene.Menu!.Village!.Events.attentionIcon!;
        // The badge itself is switched on, but a parent that is off keeps it from showing.
        Assert.True(badge.ActiveSelf);
        Assert.False(badge.ActiveInHierarchy);
    }
}
