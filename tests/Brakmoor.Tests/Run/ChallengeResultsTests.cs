/*
 * Plays a challenge's end on a headless scene by raising the outcome on LevelBus and stepping game
 * time, then checks what the results card shows and when. Results first searches an opponent, and
 * its handlers and log sink write each step of the end into one shared list, so the order of steps
 * across different objects can be compared. Times in the tests add up from the moment the outcome
 * is raised.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;
using Brakmoor.Tests.Meta;

namespace Brakmoor.Tests.Run;

public sealed class ChallengeResultsTests
{
    /// <summary>Notes the leaderboard's rebuild of its bots among the other steps, from its own log line.</summary>
    private sealed class Bots(List<string> calls) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            // The match rests on the start of the leaderboard's log message, so rewording that
            // message breaks the order test.
            if (message.StartsWith("Bots marked for regeneration", StringComparison.Ordinal)) calls.Add("bots regenerated");
        }
    }

    /// <summary>The card over a searched opponent, with the steps of its end noted in order.</summary>
    private sealed class Results : IDisposable
    {
        public readonly ChallengeScene s = new();
        public readonly List<string> calls = new();
        public readonly BattleController battle;
        private readonly Bots bots;

        public Results()
        {
            battle = new GameObject("Battle").AddComponent<BattleController>();
            battle.OnGaveUpWithoutEvent += () => calls.Add("game over");
            s.Results.battleController = battle;
            s.Results.leaderboard = new GameObject("Leaderboard").AddComponent<LeaderboardManager>();
            bots = new Bots(calls);
            Log.AddSink(bots);
            s.Results.OnResultsClosed += won => calls.Add(won ? "closed won" : "closed lost");
            LevelBus.OnLevelFinished += () => calls.Add("level finished");
            // The search must be over before an outcome is raised, as the card shows the found
            // opponent's name, level and strength.
            s.Press(s.Page.findOpponentButton);
            s.host.AdvanceGameSeconds(2.5f);
        }

        public PVPResultsUI Card => s.Results;

        public string Fade => s.fade.fadeAnimator!.CurrentStateName;

        public void Dispose()
        {
            // Log keeps its sinks beyond one test, so this one is taken out or later tests would
            // still write into this list.
            Log.RemoveSink(bots);
            s.Dispose();
        }
    }

    [Fact]
    public void A_win_fades_in_at_half_a_second_shows_the_victory_card_at_two_and_fades_out_at_two_and_a_half()
    {
        using var r = new Results();
        var card = r.Card;
        // The steps below look at 0.45, 0.55, 1.95, 2.05 and 2.55 seconds, just before and after
        // each change.
        LevelBus.RaisePVPBattleWinFirstFrame();
        r.s.host.AdvanceGameSeconds(0.45f);
        Assert.NotEqual("FadeIn", r.Fade);
        r.s.host.AdvanceGameSeconds(0.1f);
        Assert.Equal("FadeIn", r.Fade);
        r.s.host.AdvanceGameSeconds(1.4f);
        Assert.False(r.s.Shown(card.panel));
        r.s.host.AdvanceGameSeconds(0.1f);
        Assert.True(r.s.Shown(card.victoryUI));
        Assert.False(r.s.Shown(card.defeatUI));
        Assert.True(r.s.Shown(card.confettiFullScreen));
        Assert.Equal("FadeIn", r.Fade);
        r.s.host.AdvanceGameSeconds(0.5f);
        Assert.Equal("FadeOut", r.Fade);

        var pvp = r.s.parts.Pvp;
        Assert.All(card.names, n => Assert.Equal(pvp.currentSelectedOpponentName, n!.Text));
        Assert.All(card.levels, n => Assert.Equal(pvp.GetOpponentLevel().ToString(), n!.Text));
        Assert.All(card.strength, n => Assert.Equal(NumberFormatter.FormatNumber(pvp.GetOpponentSumStat()), n!.Text));
    }

    [Fact]
    public void Only_the_first_outcome_of_a_level_is_shown_and_the_next_level_start_arms_the_card_again()
    {
        using var r = new Results();
        LevelBus.RaisePVPBattleWinFirstFrame();
        // The loss arrives after the win for the same level and must leave no trace on the card.
        LevelBus.RaisePVPBattleLostFirstFrame();
        r.s.host.AdvanceGameSeconds(2.1f);
        Assert.True(r.Card.isWin);
        Assert.False(r.s.Shown(r.Card.wastedUI));
        Assert.False(r.s.Shown(r.Card.defeatUI));

        r.s.Press(r.Card.victoryOkBtn);
        // The card has been closed but no new level has started, so this outcome is still ignored.
        LevelBus.RaisePVPBattleLostFirstFrame();
        r.s.host.AdvanceGameSeconds(2.1f);
        Assert.False(r.s.Shown(r.Card.panel));

        LevelBus.RaiseLevelStart();
        LevelBus.RaisePVPBattleLostFirstFrame();
        // On a defeat this shows at once and stays until two seconds: seen at 1.9, gone at 2.1,
        // when the defeat card takes its place.
        Assert.True(r.s.Shown(r.Card.wastedUI));
        r.s.host.AdvanceGameSeconds(1.9f);
        Assert.True(r.s.Shown(r.Card.wastedUI));
        Assert.False(r.s.Shown(r.Card.panel));
        r.s.host.AdvanceGameSeconds(0.2f);
        Assert.False(r.s.Shown(r.Card.wastedUI));
        Assert.True(r.s.Shown(r.Card.defeatUI));
        Assert.False(r.Card.isWin);
    }

    [Fact]
    public void OK_on_a_defeat_ends_the_lost_fight_then_rebuilds_the_bots_then_returns_once_and_a_victory_never_touches_the_bots()
    {
        using var r = new Results();
        LevelBus.RaisePVPBattleLostFirstFrame();
        r.s.host.AdvanceGameSeconds(2.1f);
        r.s.Press(r.Card.defeatOkBtn);
        // A second close of the same card ends nothing twice.
        r.Card.Close();
        // The order matters: the fight is given up before the bots are rebuilt, and the return
        // comes last. Each step stands once although Close ran again.
        Assert.Equal(["game over", "bots regenerated", "level finished", "closed lost"], r.calls);
        Assert.False(r.s.Shown(r.Card.panel));

        // Emptied so that the victory's steps are compared alone; a bot rebuild or a game over
        // would show up as an extra entry.
        r.calls.Clear();
        LevelBus.RaiseLevelStart();
        LevelBus.RaisePVPBattleWinFirstFrame();
        r.s.host.AdvanceGameSeconds(2.1f);
        // Without a chest manager the victory pays nothing and returns at once.
        r.s.Press(r.Card.victoryOkBtn);
        Assert.Equal(["level finished", "closed won"], r.calls);
        Assert.False(r.s.Shown(r.Card.confettiFullScreen));
    }
}
