/*
 * Boots the whole game on an in-memory store that Player fills with a level and finished
 * milestones, lets time run, and reads from the tutorial panels which step is showing. The
 * village, leaderboard and challenges tutorials share one queue, so the tests check who goes
 * first, what follows when one ends and what holds the queue back. Finishing a tutorial is done by
 * calling NextStep with its StepCount, one past its last step index.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Shell;
using Brakmoor.Tests.Game;

namespace Brakmoor.Tests.Shell;

/// <summary>The hints of the features that open later, on the booted game of a returning player.</summary>
public sealed class FeatureTutorialsTests
{
    /// <summary>A returning player at a level index, the main tour done; the rate prompt met unless asked for.</summary>
    private static MemoryKeyValueStore Player(int levelIndex, bool rateMet = true)
    {
        // The store must be filled before the game boots on it. A step past LastStep marks the
        // main tour as done; without the rate flag the rate prompt comes up and holds back the
        // challenges page's tutorials.
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, levelIndex);
        store.SetInt(LoadingScreen.TUTORIAL_SAVE_KEY, TutorialSceneBuilder.LastStep + 1);
        if (rateMet) store.SetInt(RateGameUI.RATE_PANEL_SHOWN_KEY, 1);
        return store;
    }

    /// <summary>
    /// Has to be called before the game is booted, so that start events sent early are heard too.
    /// </summary>
    private static JsonLinesAnalytics Listen()
    {
        var analytics = new JsonLinesAnalytics();
        Analytics.Service = analytics;
        analytics.Initialize();
        return analytics;
    }

    /// <summary>
    /// Counts within the lines the service still keeps, by substring, so a longer tutorial name
    /// with the same beginning would count as well.
    /// </summary>
    private static int Starts(JsonLinesAnalytics analytics, string name) =>
        analytics.RecentLines.Count(l => l.Contains("Tut_Start_" + name, StringComparison.Ordinal));

    /// <summary>
    /// The index of the first active step, or -1 when the panel is hidden or no step is active.
    /// </summary>
    private static int ShownStep(FeatureTutorial t) =>
        t.panelTutorial!.ActiveSelf ? Array.FindIndex(t.tutorialSteps, s => s!.ActiveSelf) : -1;

    /// <summary>
    /// The columns are the level index and the steps expected for the village and the challenges,
    /// -1 meaning not shown. At index 11 the leaderboard is open too, but waits like the
    /// challenges.
    /// </summary>
    [Theory]
    [InlineData(4, -1, -1)]   // nothing open yet
    [InlineData(5, 0, -1)]    // the village
    [InlineData(11, 0, -1)]   // all three open: the village's unlock level is the lowest, so it goes first
    public void Each_tutorial_is_offered_from_its_unlock_level_the_lowest_level_first(int index, int village, int challenges)
    {
        using var game = new BootedGame(store: Player(index));
        var parts = game.scene.FeatureTutorials!;
        game.host.AdvanceRealSeconds(1f);
        Assert.Equal(village, ShownStep(parts.Village));
        Assert.Equal(challenges, ShownStep(parts.Challenges));
        Assert.Equal(-1, ShownStep(parts.Leaderboard));
    }

    [Fact]
    public void After_the_village_the_queue_goes_on_to_the_challenges_page_s_tutorials()
    {
        using var game = new BootedGame(store: Player(11));
        var parts = game.scene.FeatureTutorials!;
        game.host.AdvanceRealSeconds(1f);
        // Ends the village's tutorial in one go, which frees the queue for the next one.
        parts.Village.NextStep(parts.Village.StepCount);
        game.host.AdvanceRealSeconds(1f);
        Assert.False(parts.Village.inTutorial);
        // Either one may follow, so the test does not fix their order here.
        Assert.True(ShownStep(parts.Challenges) == 0 || ShownStep(parts.Leaderboard) == 0, "a challenges-page tutorial follows");

        // Opening the page advances the leaderboard's tutorial only.
        game.scene.Menu!.Menu.OpenPage(Brakmoor.Shell.MenuNavigatorUI.ChallengesPage);
        game.host.AdvanceRealSeconds(1f);
        Assert.Equal(1, parts.Leaderboard.curStep);
        // Both wait for the same page, yet one opening may move just the tutorial whose turn it
        // is.
        Assert.Equal(0, parts.Challenges.curStep);

        // The challenge fights' tutorial follows on the page already open: its tab hint moves on to the page's button.
        parts.Leaderboard.NextStep(parts.Leaderboard.StepCount);
        game.host.AdvanceRealSeconds(1f);
        Assert.Equal(1, ShownStep(parts.Challenges));
    }

    [Fact]
    public void The_start_event_is_sent_once_when_step_zero_shows_and_never_for_a_switched_off_tutorial()
    {
        var analytics = Listen();
        var store = Player(11);
        using (var game = new BootedGame(store: store, tweak: null))
        {
            // Switched off after the boot but before time runs, so the flag has to be heeded when
            // the tutorial's turn comes.
            game.scene.Services!.Features.challengesTabEnabled = false;
            game.host.AdvanceRealSeconds(1f);
            Assert.Equal(1, Starts(analytics, "Village"));
            // Level ends while the village's hint rests at step 0 send nothing more.
            for (int i = 0; i < 3; i++) LevelBus.RaiseOnLevelFinished();
            game.host.AdvanceRealSeconds(1f);
            Assert.Equal(1, Starts(analytics, "Village"));
            parts(game).Village.NextStep(parts(game).Village.StepCount);
            game.host.AdvanceRealSeconds(1f);
            // With the village done, these level ends are chances for the next tutorial to start;
            // the leaderboard's must neither send its event nor show.
            for (int i = 0; i < 3; i++) LevelBus.RaiseOnLevelFinished();
            game.host.AdvanceRealSeconds(1f);
            Assert.Equal(0, Starts(analytics, "Leaderboard"));
            Assert.Equal(-1, ShownStep(parts(game).Leaderboard));
        }

        static FeatureTutorialsBuilder.Parts parts(BootedGame g) => g.scene.FeatureTutorials!;
    }

    [Fact]
    public void The_challenges_page_s_tutorials_wait_for_the_rate_prompt_and_its_panels()
    {
        var store = Player(11, rateMet: false);
        // The village's hint is done, so only the challenges page's wait.
        store.SetInt("TutorialVillageCompleted", 4);
        using var game = new BootedGame(store: store);
        var parts = game.scene.FeatureTutorials!;
        var rate = game.scene.Rate!;
        game.host.Step();
        // One frame in, the prompt is not necessarily visible, but pending already counts as
        // blocking.
        Assert.True(rate.IsShowingOrPending);
        game.host.AdvanceGameSeconds(1.5f);
        Assert.True(rate.panel!.ActiveSelf);
        Assert.Equal(-1, ShownStep(parts.Leaderboard));
        Assert.Equal(-1, ShownStep(parts.Challenges));

        rate.OnRateSelected();
        // Choosing to rate leaves a links panel to be closed, and the page's tutorials wait for
        // that as well as for the prompt.
        game.scene.Links!.Close();
        game.host.AdvanceRealSeconds(1f);
        Assert.True(ShownStep(parts.Leaderboard) == 0 || ShownStep(parts.Challenges) == 0);
    }

    [Fact]
    public void The_village_hint_follows_the_spot_the_build_and_a_player_short_of_the_first_price_is_given_the_difference()
    {
        using var game = new BootedGame(store: Player(5));
        var town = game.scene.FeatureTutorials!.Village;
        var village = game.scene.Menu!.Village!;
        var wallet = game.scene.Economy!.Wallet;
        game.host.AdvanceRealSeconds(1f);
        Assert.Equal(0, ShownStep(town));
        int price = village.Manager.GetFirstUnbuiltBuildingGoldCost();
        // A precondition: with enough gold in the wallet there would be no difference to give, and
        // the last check would prove nothing.
        Assert.True(price > wallet.gold);

        game.scene.Menu.Menu.OpenPage(Brakmoor.Shell.MenuNavigatorUI.VillagePage);
        game.host.AdvanceRealSeconds(1f);
        Assert.Equal(1, ShownStep(town));
        // The wallet is filled up to the price, not given the price on top: 30 gold against a
        // price of 100 would receive 70.
        Assert.Equal(price, wallet.gold);
    }
}
