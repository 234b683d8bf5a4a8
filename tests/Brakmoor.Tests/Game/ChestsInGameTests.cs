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
            Assert.Same(chests, game.scene.LevelRun!.Sublevel.GetHandler(SublevelEventType.Chest));
            Assert.Same(chests, game.Battle.chestManager);
            foreach (var chapter in game.content.Levels.chapters.allChapters)
                foreach (var level in chapter!.levels)
                {
                    Assert.NotNull(level.mapChestConfig);
                    Assert.True(level.completionChestConfig!.minItems <= level.completionChestConfig.maxItems, level.levelName);
                }
            game.host.Step();
            Assert.True(chests.AddChest(game.scene.Chapters!.GetCurrentLevel()!.completionChestConfig));
            unlock = chests.receivedChests[0]!.unlockTimeUtc;
            // Kept as it is given: no other save follows before the quit.
        }
        using var again = new BootedGame(store: store);
        again.host.Step();
        var slot = again.scene.Chests!.Manager.receivedChests[0];
        Assert.NotNull(slot);
        Assert.Equal(unlock, slot.unlockTimeUtc);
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
        using var game = new BootedGame(seed: 11, tweak: c => c.Player.baseStats.health *= 20f);
        var chests = game.scene.Chests!.Manager;
        var recipe = game.scene.Chapters!.GetCurrentLevel()!.mapChestConfig!;
        game.host.Step();
        game.host.Tap(((Brakmoor.Platform.UI.RectTransform)game.scene.LevelRun!.PlayButton.Transform).ScreenRect.Center);

        Assert.True(ItemPanelPlayer.PlayUntil(game.host, game.scene.Loot!.Panel, () => chests.chestUI!.IsOpen || game.scene.RunEnd!.Complete.IsVisible, 600f));
        Assert.True(chests.chestUI!.IsOpen, "the road's chest opens its reveal");
        Assert.InRange(chests.currentChestItems.Count, Math.Max(1, recipe.minItems), recipe.maxItems);
        Assert.True(ItemPanelPlayer.PlayUntil(game.host, game.scene.Loot!.Panel, () => game.scene.RunEnd!.Complete.IsVisible, 600f), "the level is won after the chest");
        Assert.Empty(chests.currentChestItems);
    }
}
