using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;
using Brakmoor.Tests.Core;
using Brakmoor.Tests.Game;

namespace Brakmoor.Tests.Run;

/// <summary>Story levels of the shipped content played on the booted game, the fights fought by the battle.</summary>
public sealed class LevelRunInGameTests
{
    /// <summary>What the level run told the game while it played.</summary>
    private sealed class RunLog
    {
        public readonly List<string> events = new();
        public readonly List<int> nodes = new();
        public readonly List<bool> fights = new();
        private readonly BootedGame game;

        public RunLog(BootedGame game)
        {
            this.game = game;
            LevelBus.LevelStart += () => events.Add("LevelStart");
            LevelBus.LevelCompleted += r => events.Add($"LevelCompleted {r} index {game.scene.Chapters!.currentLevelIndex} saved {StoredSettings.GetInt(SaveLoad.CURRENT_LEVEL_KEY, -1)}");
            LevelBus.LevelLost += () => events.Add("LevelLost");
            LevelBus.OnLevelFinished += () => events.Add("OnLevelFinished");
            SublevelController.SublevelStarted += () => nodes.Add(game.scene.LevelRun!.Level.currentSubLevel);
            game.Battle.OnBattleEnded += won => fights.Add(won);
        }

        public int Count(string prefix) => events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
    }

    private static BootedGame Game(float healthFactor) =>
        new(seed: 11, tweak: c => c.Player.baseStats.health *= healthFactor);

    private static void TapPlay(BootedGame game)
    {
        game.host.Step();
        var button = game.scene.LevelRun!.PlayButton;
        Assert.True(button.GameObject.ActiveInHierarchy);
        game.host.Tap(((Brakmoor.Platform.UI.RectTransform)button.Transform).ScreenRect.Center);
    }

    private static void Tap(BootedGame game, Brakmoor.Platform.Objects.Component target) =>
        game.host.Tap(((Brakmoor.Platform.UI.RectTransform)target.Transform).ScreenRect.Center);

    [Fact]
    public void The_first_level_plays_from_its_start_node_to_its_finish_and_the_saved_index_moves_on()
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        using var log = new LogCapture();
        using var game = Game(healthFactor: 20f);
        var run = new RunLog(game);
        var level = game.scene.LevelRun!.Level;
        var first = game.scene.Chapters!.GetCurrentLevel()!;
        var graph = first.navigationGraph!;

        TapPlay(game);
        Assert.Equal(["LevelStart"], run.events);
        // Each won fight's item is equipped from the new-item panel.
        var complete = game.scene.RunEnd!.Complete;
        Assert.True(ItemPanelPlayer.PlayUntil(game.host, game.scene.Loot!.Panel, () => complete.IsVisible, 600f), "the level is won");
        // The reward is granted at the win; Collect closes the panel.
        int gold = game.scene.Economy!.Wallet.gold;
        Assert.Equal($"+{complete.cachedGoldValue} coins", complete.goldAmountText!.Text);
        Tap(game, complete.closeButton!);
        Assert.Equal(gold, game.scene.Economy.Wallet.gold);
        Assert.False(complete.IsVisible);

        // Every node of the straight map in order, a fight per Enemy day, the win saved before it is announced.
        Assert.Equal(Enumerable.Range(0, graph.nodes.Count), run.nodes);
        Assert.Equal(3, run.fights.Count);
        Assert.All(run.fights, Assert.True);
        Assert.Equal(["LevelStart", "LevelCompleted True index 1 saved 1", "OnLevelFinished"], run.events);
        Assert.Same(first, LevelController.CompletedLevel);
        Assert.Equal(1, game.scene.Chapters.currentLevelIndex);
        Assert.Equal(LevelController.FindFinishNode(graph), level.currentSubLevel);
        Assert.All(Enumerable.Range(0, graph.nodes.Count), n => Assert.Equal(NodeStatus.Completed, game.scene.LevelRun.Strip.statusManager!.GetNodeStatus(n)));
        Assert.Equal(4, game.scene.LevelRun.Strip.CurrentDay);
        Assert.True(game.scene.LevelRun.PlayButton.GameObject.ActiveSelf);
        // The menu names the next level; the banner carries no day that could be left over from the last one.
        var next = game.scene.Chapters.GetCurrentLevel()!;
        Assert.NotEqual(first.levelName, next.levelName);
        Assert.Equal(next.levelName, game.scene.Hud.Subtitle.Text);
        // The next level starts at its first day, whatever the strip counted on the last one.
        TapPlay(game);
        Assert.Equal(next.levelName, game.scene.Hud.Subtitle.Text);
        Assert.Equal(1, game.scene.LevelRun.Strip.CurrentDay);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_lost_fight_loses_the_level_and_the_next_start_plays_it_again_from_its_start_node()
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        using var log = new LogCapture();
        using var game = Game(healthFactor: 0.01f);
        var run = new RunLog(game);

        TapPlay(game);
        var death = game.scene.RunEnd!.Death;
        Assert.True(game.host.RunUntil(() => death.IsOpen, 600f), "the hero falls and the death panel opens");
        Assert.Equal("Day 1", death.dayText!.Text);
        Tap(game, death.closeButton!);
        Assert.False(death.IsOpen);

        Assert.Equal([false], run.fights);
        Assert.Equal(["LevelStart", "LevelLost", "OnLevelFinished"], run.events);
        Assert.Equal(0, game.scene.Chapters!.currentLevelIndex);
        Assert.Equal(0, StoredSettings.GetInt(SaveLoad.CURRENT_LEVEL_KEY, -1));
        var strip = game.scene.LevelRun!.Strip;
        Assert.Equal(NodeStatus.Available, strip.statusManager!.GetNodeStatus(0));
        // Back in the menu nothing is left on the road, and the world turns again.
        var spawner = game.scene.LevelRun.Spawner;
        Assert.False(spawner.interactionObject!.GameObject.ActiveSelf);
        Assert.False(spawner.IsSpawningActive);
        game.host.AdvanceGameSeconds(1f);
        Assert.True(spawner.cylinderRotator!.isRotating);

        // The retry starts over at the start node, with the hero healed.
        run.nodes.Clear();
        TapPlay(game);
        Assert.Equal([0], run.nodes);
        Assert.False(game.scene.Hero.GetComponent<Health>()!.IsDead());
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void With_the_days_strip_switched_off_the_map_of_nodes_shows_before_each_node_and_the_level_is_played_to_its_end()
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        using var game = new BootedGame(seed: 7);
        game.scene.Chapters!.ShowInHorizontalUI = false;
        game.host.FrameSeconds = 0.05f;
        var level = game.scene.LevelRun!.Level;
        var view = level.levelNavigationUI!;
        var shownBefore = new HashSet<int>();
        int nodes = 0;
        SublevelController.SublevelStarted += () => nodes++;
        using var watch = new LevelStallWatch(levelBound: 300f);
        // The bot presses the map's open node as a player would.
        var bot = new AutoPlayer(7, targets: [.. AutoPlayer.Targets, .. Enumerable.Range(0, 12).Select(i => new AutoplayTarget($"Node {i}", 5))]);

        Assert.True(AutoplayRun.Play(game.host, bot, watch, () =>
        {
            if (view.GameObject.ActiveInHierarchy) shownBefore.Add(nodes);
            return watch.LevelsFinished >= 1;
        }));

        Assert.True(nodes >= 2);
        // Shown before every node, the first included; hidden while one runs.
        Assert.Equal(Enumerable.Range(0, nodes), shownBefore.Order());
    }

    [Fact]
    public void A_level_lost_after_some_days_shows_its_strip_afresh_before_the_retry()
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        using var game = Game(healthFactor: 0.01f);
        var strip = game.scene.LevelRun!.Strip;
        // The start node's day and the next node's chest pass as won; the hero falls in that node's fight.
        game.scene.LevelRun.Spawner.developerPassedDays = 2;

        TapPlay(game);
        var death = game.scene.RunEnd!.Death;
        Assert.True(game.host.RunUntil(() => death.IsOpen, 600f), "the hero falls and the death panel opens");
        Assert.Equal(NodeStatus.Completed, strip.statusManager!.GetNodeStatus(0));
        Tap(game, death.closeButton!);

        // Back in the menu the strip is the level's as it starts, not the lost attempt's.
        Assert.Equal(NodeStatus.Available, strip.statusManager!.GetNodeStatus(0));
        Assert.Equal(NodeStatus.Locked, strip.statusManager.GetNodeStatus(1));
    }
}
