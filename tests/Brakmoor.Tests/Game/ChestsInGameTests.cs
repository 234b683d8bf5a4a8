/*
 * Checks the chest slots, the chest on the road and items left in an opened chest against the
 * booted game. Each test boots the game on an in-memory store and works through its chest manager,
 * either calling it directly or letting simulated play reach it. A restart is played by disposing
 * one game and booting another on the same store, so whatever the second game holds was carried
 * over by that store. The first game has to be disposed before the second is built.
 */
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Game;

public sealed class ChestsInGameTests
{
    [Fact]
    public void Every_level_carries_a_road_chest_and_a_completion_chest_and_the_slots_outlive_a_restart()
    {
        var store = new MemoryKeyValueStore();
        string unlock;
        using (var game = new BootedGame(store: store))
        {
            var chests = game.scene.Chests!.Manager;
            // One manager must serve both the road event and the battle, or their chests would go
            // to separate sets of slots.
            Assert.Same(chests, Assert.IsType<MapChestEvent>(game.scene.LevelRun!.Sublevel.GetHandler(SublevelEventType.Chest)).Chests);
            Assert.Same(chests, game.Battle.chestManager);
            foreach (var chapter in game.content.Levels.chapters.allChapters)
                foreach (var level in chapter!.levels)
                {
                    Assert.NotNull(level.mapChestConfig);
                    Assert.True(level.completionChestConfig!.minItems <= level.completionChestConfig.maxItems, level.levelName);
                }
            game.host.Step();
            Assert.True(chests.AddChest(game.scene.Chapters!.GetCurrentLevel()!.completionChestConfig));
            // Read at once, so that the restarted game has an exact value to match: a timer
            // started anew at boot would give another one.
            unlock = chests.receivedChests[0]!.unlockTimeUtc;
            // Kept as it is given: no other save follows before the quit.
        }
        using var again = new BootedGame(store: store);
        again.host.Step();
        var slot = again.scene.Chests!.Manager.receivedChests[0];
        Assert.NotNull(slot);
        Assert.Equal(unlock, slot.unlockTimeUtc);
        // No level is finished in between, so the current level's recipe is still the one the
        // chest was added from.
        Assert.Equal(again.scene.Chapters!.GetCurrentLevel()!.completionChestConfig!.chestRarity, slot.chestRarity);
    }

    [Fact]
    public void The_developer_s_chests_are_kept_in_the_save_the_first_one_ready()
    {
        var store = new MemoryKeyValueStore();
        using (var game = new BootedGame(devMode: true, store: store))
        {
            Assert.NotNull(Brakmoor.Boot.DevChests.Show(game.host, game.scene.Chests, game.scene.Chapters, open: false));
            game.host.Step(3);
            Assert.Equal(0, game.scene.Chests!.Manager.FreeSlotCount());
        }
        // Booted without developer mode and without showing the developer's chests again, so full
        // slots can only come from the store.
        using var again = new BootedGame(store: store);
        again.host.Step();
        var chests = again.scene.Chests!.Manager;
        Assert.Equal(0, chests.FreeSlotCount());
        Assert.True(chests.IsChestReady(0));
    }

    [Fact]
    public void The_chest_on_the_first_level_s_road_reveals_its_recipe_s_count_and_the_level_goes_on_after_it()
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        // Twenty times the health carries the hero through the fights to the chest and on to the
        // win.
        using var game = new BootedGame(seed: 11, tweak: c => c.Player.baseStats.health *= 20f);
        var chests = game.scene.Chests!.Manager;
        var recipe = game.scene.Chapters!.GetCurrentLevel()!.mapChestConfig!;
        game.host.Step();
        game.host.Tap(((Brakmoor.Platform.UI.RectTransform)game.scene.LevelRun!.PlayButton.Transform).ScreenRect.Center);

        // Also stops when the level completes, so a road without a chest fails at the next check
        // instead of running out the time.
        Assert.True(ItemPanelPlayer.PlayUntil(game.host, game.scene.Loot!.Panel, () => chests.chestUI!.IsOpen || game.scene.RunEnd!.Complete.IsVisible, 600f));
        Assert.True(chests.chestUI!.IsOpen, "the road's chest opens its reveal");
        // A reveal must hold at least one item even if the recipe's minimum is zero: 0 to 2 is
        // checked as 1 to 2.
        Assert.InRange(chests.currentChestItems.Count, Math.Max(1, recipe.minItems), recipe.maxItems);
        Assert.True(ItemPanelPlayer.PlayUntil(game.host, game.scene.Loot!.Panel, () => game.scene.RunEnd!.Complete.IsVisible, 600f), "the level is won after the chest");
        Assert.Empty(chests.currentChestItems);
    }

    [Fact]
    public void Items_a_quit_left_in_a_chest_come_back_where_no_fight_meets_them_and_level_one_is_played_through()
    {
        var store = new MemoryKeyValueStore();
        int left;
        using (var game = new BootedGame(store: store))
        {
            game.host.Step(3);
            game.scene.Chests!.Manager.OpenChest(Brakmoor.Tests.Meta.ChestScene.Recipe(min: 3, max: 3));
            game.host.Step(3);
            Assert.True(game.scene.Chests.Reveal.IsOpen);
            left = game.scene.Chests.Manager.currentChestItems.Count;
            // The window closes while "Chest opened" shows.
        }

        // A first start again: the intro starts level 1 by itself, before any menu.
        using var again = new BootedGame(store: store, throughLoading: true);
        again.host.FrameSeconds = 0.05f;
        var chests = again.scene.Chests!;
        bool overAFight = false;
        int offered = 0;
        using var watch = new LevelStallWatch(levelBound: 600f);
        var bot = new AutoPlayer(7);

        Assert.True(AutoplayRun.Play(again.host, bot, watch, () =>
        {
            // Sampled at each check and never reset, so a single overlap with a fight is enough to
            // fail the test.
            overAFight |= chests.Reveal.IsOpen && again.Battle.battleActive;
            // Keeps the largest count seen, as the list empties later: readings of 3, then 0,
            // leave 3.
            if (chests.Reveal.IsOpen) offered = Math.Max(offered, chests.Manager.currentChestItems.Count);
            // Finishing the level is not enough: the manager must be idle and the pending items
            // gone from the store.
            return watch.LevelsFinished >= 1 && !chests.Manager.IsBusy && !store.HasKey(ChestManager.PendingItemsKey);
        }), "level 1 ends and the left items are taken");

        Assert.False(overAFight);
        Assert.True(offered >= left);
    }
}
