using System.Numerics;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Game;

/// <summary>A whole challenge on the booted game, from the menu's Challenges tab back to the page, played by the bot through the pointer.</summary>
public sealed class ChallengesInGameTests
{
    // Only what a challenge asks for: the tab, the page's buttons, the offers and the reward's Continue; cards are swiped as they come.
    private static readonly AutoplayTarget[] ChallengeOnly =
    [
        new(ChallengeSceneBuilder.VictoryOkName, 86),
        new(ChallengeSceneBuilder.DefeatOkName, 86),
        new("Continue", 90),
        new("Card/Body", 70),
        new(ChallengeSceneBuilder.FightButtonName, 42),
        new(ChallengeSceneBuilder.FindButtonName, 40),
        new(ChallengeSceneBuilder.ChallengesButtonName, 38),
        new("MenuTab_Challenges", 25),
    ];

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    public void A_challenge_is_searched_fought_and_closed_back_on_the_page_a_win_paying_three_worn_pieces(bool win, int level)
    {
        var store = new MemoryKeyValueStore();
        // Level 11, past the challenges' opening, the first start's tour done.
        store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, 10);
        store.SetInt(LoadingScreen.TUTORIAL_SAVE_KEY, TutorialSceneBuilder.LastStep + 1);
        // The rate prompt met too: its card would otherwise open over the page.
        store.SetInt(RateGameUI.RATE_PANEL_SHOWN_KEY, 1);
        using var log = new LogCapture();
        using var game = new BootedGame(seed: 5, store: store);
        game.host.FrameSeconds = 0.1f;
        var challenges = game.scene.Challenges!;
        var pvp = challenges.Pvp;
        // The road of the challenge level (the second holds its fight in a building), then the outcome, are the test's.
        var levels = Assert.IsType<ChallengeLevels>(challenges.Page.pvpLevelData);
        Assert.Equal(2, levels.LevelCount);
        levels.levels.RemoveAt(1 - level);
        // The opponent is made a pushover or a crusher; the rest is as shipped.
        float factor = win ? 0.01f : 20f;
        pvp.damageMultiplierRange = new Vector2(factor, factor);
        pvp.healthMultiplierRange = new Vector2(factor, factor);
        int items = 0, closed = 0;
        bool? outcome = null;
        game.scene.Loot!.Manager.OnStartItemReceiving += () => items++;
        challenges.Results.OnResultsClosed += won => { outcome = won; closed++; };
        int finished = 0;
        LevelBus.OnLevelFinished += () => finished++;
        using var watch = new LevelStallWatch(levelBound: 300f);
        var bot = new AutoPlayer(seed: 5, maxSteps: 400, targets: ChallengeOnly);

        Assert.True(AutoplayRun.Play(game.host, bot, watch, () => outcome is not null && !game.scene.Loot.Panel.IsWaitingForDecision && finished > 0),
            watch.Stall ?? $"step limit at '{bot.LastDecision}'");

        Assert.Equal(win, outcome);
        Assert.Equal(1, closed);
        Assert.Equal(1, finished);
        Assert.True(log.Contains("[PVPUIManager] Starting PVP challenge against " + pvp.currentSelectedOpponentName, LogLevel.Info));
        Assert.False(LevelBus.IsPVPMode);
        // Back in the menu on the challenges page, one try spent, the opponent's three worn pieces paid on a win.
        game.host.AdvanceGameSeconds(2f);
        Assert.True(challenges.PageRoot.GameObject.ActiveInHierarchy);
        Assert.True(game.scene.Menu!.NavigationBar.ActiveInHierarchy);
        Assert.Equal(MenuNavigatorUI.ChallengesPage, game.scene.Menu.Menu.currentPageIndex);
        Assert.Equal(PVPUIManager.MAX_TRIES - 1, store.GetInt(PVPUIManager.PREFS_TRIES_KEY));
        Assert.Equal(win ? 3 : 0, items);
        Assert.Equal(10, game.scene.Chapters!.currentLevelIndex);
    }
}
