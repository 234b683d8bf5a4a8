using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;

namespace Brakmoor.Tests.Game;

/// <summary>The seeded autoplayer over the booted game, through the pointer only.</summary>
public sealed class AutoplayTests
{
    [Fact]
    public void A_level_nobody_plays_on_is_reported_as_a_stall_and_the_run_stops()
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        using var game = new BootedGame(seed: 7);
        game.host.FrameSeconds = 0.1f;
        game.host.ExpectErrors("[Autoplay] Stall: level 1 has not ended");
        using var watch = new LevelStallWatch(levelBound: 120f);
        var bot = new AutoPlayer(7);
        // The bot presses PLAY, then walks away: the first won fight's item waits for a swipe for ever.
        int stepsAtStart = -1;
        LevelBus.LevelStart += () =>
        {
            bot.Enabled = false;
            stepsAtStart = bot.Steps;
        };

        Assert.False(AutoplayRun.Play(game.host, bot, watch, levels: 1));

        Assert.Equal("level 1 has not ended after 120 s", watch.Stall);
        Assert.Contains("PlayButton", bot.LastDecision);
        Assert.Equal(stepsAtStart, bot.Steps);
        Assert.Equal(0, watch.LevelsFinished);
        Assert.True(game.scene.Loot!.Panel.IsWaitingForDecision);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_first_start_the_bot_skips_the_intro_or_watches_it_and_level_one_starts_without_play(bool skips)
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        using var game = new BootedGame(seed: 7, throughLoading: true);
        game.host.FrameSeconds = 0.05f;
        var intro = game.scene.Intro!.Intro;
        AutoplayTarget[] targets = skips ? [new(IntroSceneBuilder.SkipButtonName, 1), new("PlayButton", 0)] : [new("PlayButton", 0)];
        var bot = new AutoPlayer(7, targets: targets);
        game.host.InputDriver = bot;
        double startedAt = -1;
        LevelBus.LevelStart += () => startedAt = Brakmoor.Platform.Timing.Time.SecondsAsDouble;

        Assert.True(game.host.RunUntil(() => startedAt >= 0, 10f));
        // Watched, the card starts the level a second after it shows (at 2 s); skipped, as soon as it can be pressed.
        Assert.InRange(startedAt, skips ? 2.0 : 2.95, skips ? 2.6 : 3.1);
        Assert.Equal(skips ? 1 : 0, bot.Steps);
        Assert.DoesNotContain("PlayButton", bot.LastDecision);
        game.host.AdvanceGameSeconds(skips ? 0.4f : 3.2f);
        Assert.False(intro.GameObject.ActiveSelf);
        Assert.Equal(skips ? 1 : 0, bot.Steps); // one press: the button takes no more once pressed
    }

    [Fact]
    public void A_menu_where_no_level_starts_is_a_stall_too()
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        using var game = new BootedGame(seed: 7);
        game.host.FrameSeconds = 0.1f;
        game.host.ExpectErrors("[Autoplay] Stall: no level has started");
        using var watch = new LevelStallWatch(menuBound: 30f);
        // A bot that knows no play button finds nothing to press.
        var bot = new AutoPlayer(7, targets: [new AutoplayTarget("Continue", 1)]);

        Assert.False(AutoplayRun.Play(game.host, bot, watch, levels: 1));

        Assert.StartsWith("no level has started", watch.Stall);
        Assert.Equal(0, bot.Steps);
    }
}
