using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;
using Brakmoor.Tests.Platform;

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

/// <summary>The bot's decisions in its log: the same lines as ever, written without garbage once warm.</summary>
public sealed class AutoplayLogTests
{
    private sealed class MeteredDriver(AutoPlayer bot) : Brakmoor.Platform.Hosting.IInputDriver
    {
        public long Bytes;

        public void Drive()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot.Drive();
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private static readonly System.Text.RegularExpressions.Regex Decision = new(
        @"^\[Autoplay\] #(\d+) t=\d+\.\ds ((?:tap '[^']+' at -?\d+,-?\d+(?: \(the hint's\))?)|(?:swipe (?:left|right) '[^']+')|(?:skip '[^']+')|(?:drag the village picture by -?\d+,-?\d+))$");

    [Fact]
    public void Each_decision_is_one_numbered_line_and_once_warm_a_decision_allocates_nothing()
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        using var game = new BootedGame(seed: 11);
        game.host.FrameSeconds = 0.05f;
        var bot = new AutoPlayer(11);
        var meter = new MeteredDriver(bot);
        game.host.InputDriver = meter;
        var play = game.scene.LevelRun!.PlayButton;

        // Warm: the first decisions, read from the log as any sink reads it.
        var lines = new List<string>();
        using (var capture = new LogCapture())
        {
            Assert.True(game.host.RunUntil(() => bot.Steps >= 6, 120f));
            foreach (var (_, message) in capture.Lines)
                if (message.StartsWith("[Autoplay] #", StringComparison.Ordinal)) lines.Add(message);
        }
        Assert.Equal(bot.Steps, lines.Count);
        // Named as "parent/name", as the pointer reached it.
        Assert.Contains(lines, l => l.Contains($" tap '{play.Transform.Parent!.GameObject.Name}/{play.GameObject.Name}' at ", StringComparison.Ordinal));

        // Warm, the next decisions go to the log file and allocate nothing.
        using var dir = new TempFolder();
        using var file = new FileLogSink(dir.Path);
        Log.AddSink(file);
        // (The file's first line makes its write buffer.)
        Log.Info("[Autoplay] the log file is open");
        int warmSteps = bot.Steps;
        try
        {
            meter.Bytes = 0;
            Assert.True(game.host.RunUntil(() => bot.Steps >= warmSteps + 8, 120f));
            Assert.Equal(0, meter.Bytes);
        }
        finally { Log.RemoveSink(file); }

        foreach (var l in File.ReadAllLines(file.Path))
            if (l.Contains(" INFO [Autoplay] #", StringComparison.Ordinal)) lines.Add(l[(l.IndexOf(" INFO ", StringComparison.Ordinal) + 6)..]);
        Assert.Equal(bot.Steps, lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var m = Decision.Match(lines[i]);
            Assert.True(m.Success, lines[i]);
            Assert.Equal(i + 1, int.Parse(m.Groups[1].Value));
        }
        Assert.Equal(bot.LastDecision, Decision.Match(lines[^1]).Groups[2].Value);
    }
}
