/*
 * Drives a booted game with taps and advanced time, then reads the intro, the tutorial panel and
 * the key-value store to check what the player would find. Two tests boot through the loading
 * screen and follow the intro into the first level. The others put tutorial progress into a
 * MemoryKeyValueStore before building BootedGame, because the boot resumes from what is stored
 * there. Tap and ShownStep serve the tests as hand and eye: one presses a control's centre on the
 * screen, the other turns the panel's state into a step index.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Shell;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Game;

/// <summary>A first-time player's start in the whole game: the loading bar, the intro over level 1, the tutorial's hints.</summary>
public sealed class FirstStartInGameTests
{
    /// <summary>
    /// Presses a screen position instead of calling the control's handler, so whatever lies over
    /// the control has its chance to take the touch. The target must sit on a RectTransform, or the
    /// cast throws.
    /// </summary>
    private static void Tap(BootedGame game, Component target) =>
        game.host.Tap(((RectTransform)target.Transform).ScreenRect.Center);

    /// <summary>
    /// Gives the index of the first active step, and -1 both for a closed panel and for an open one
    /// with no active step. ActiveSelf reads an object's own flag only, so the panel is asked
    /// first: a step can still be flagged active under a closed panel.
    /// </summary>
    private static int ShownStep(Tutorial t) =>
        t.panelTutorial!.ActiveSelf ? Array.FindIndex(t.tutorialSteps, s => s!.ActiveSelf) : -1;

    /// <summary>
    /// The checkpoints add up from the boot: 1.95 + 0.15 = 2.1 s, + 1 = 3.1 s, + 3 = 6.1 s. The
    /// counter reads 0, then 1, then still 1, so the fade does not start the level a second time.
    /// </summary>
    [Fact]
    public void A_fresh_game_opens_on_the_intro_which_starts_level_one_under_it_and_fades_away()
    {
        using var game = new BootedGame(throughLoading: true);
        var analytics = new JsonLinesAnalytics();
        // Swapped in before the clock moves, so that the tutorial's start event lands in the
        // RecentLines searched at the end.
        Analytics.Service = analytics;
        analytics.Initialize();
        var intro = game.scene.Intro!.Intro;
        var menu = game.scene.Menu!;
        var level = game.scene.LevelRun!.Level;
        int starts = 0;
        LevelBus.LevelStart += () => starts++;

        // Together with the next advance this brackets the card's appearance between 1.95 s and
        // 2.1 s; a change to the loading time shows up here first.
        game.host.AdvanceGameSeconds(1.95f);
        Assert.False(intro.GameObject.ActiveSelf);
        game.host.AdvanceGameSeconds(0.15f); // 2.1 s: the card over the "100%"
        Assert.True(intro.GameObject.ActiveInHierarchy);
        Assert.True(menu.Root.ActiveSelf); // woken under the card, so the level comes back to it
        Assert.Equal(0, starts);
        // The count of days is there before the level starts, not written in a second later.
        Assert.Equal("Survive 4 days", intro.Transform.Find("Chapter Card/Days")!.GameObject.GetComponent<Label>()!.Text);

        game.host.AdvanceGameSeconds(1f); // 3.1 s: level 1 runs under the full card
        Assert.Equal(1, starts);
        Assert.True(level.IsNodeRunning);
        Assert.Equal(0, game.scene.Chapters!.currentLevelIndex);
        // Full alpha while the node already runs proves that the level started behind the card and
        // not after its fade.
        Assert.Equal(1f, intro.Alpha);
        Assert.Equal("Survive 4 days", ((Label)intro.Transform.Find("Chapter Card/Days")!.GameObject.GetComponent<Label>()!).Text);

        game.host.AdvanceGameSeconds(3f); // 6.1 s: gone
        Assert.False(intro.GameObject.ActiveSelf);
        Assert.Equal(1, starts);
        Assert.Single(analytics.RecentLines, l => l.Contains("Tut_Start_Main", StringComparison.Ordinal));
        Assert.Empty(game.host.ErrorLines);
    }

    [Fact]
    public void The_skip_button_starts_the_level_at_once_and_the_first_item_shows_the_first_hint()
    {
        using var game = new BootedGame(throughLoading: true);
        var intro = game.scene.Intro!.Intro;
        var tutorial = game.scene.Intro.Tutorial;
        var panel = game.scene.Loot!.Panel;
        // The card is up by 2.1 s in the timeline above, so at 2.5 s its skip button can be
        // tapped.
        game.host.AdvanceGameSeconds(2.5f);
        Tap(game, intro.skipButton!);
        // The test advances no time between the tap and this check; the fade gets its 0.35 s only
        // afterwards.
        Assert.True(game.scene.LevelRun!.Level.IsNodeRunning);
        game.host.AdvanceGameSeconds(0.35f);
        Assert.False(intro.GameObject.ActiveSelf);

        Assert.True(game.host.RunUntil(() => panel.IsWaitingForDecision, 120f), "a first item");
        // One more frame after the panel begins to wait lets the tutorial answer it before the
        // hint is read.
        game.host.Step();
        Assert.Equal(0, ShownStep(tutorial));
        var hint = tutorial.tutorialSteps[0]!.GetComponent<TutorialHint>()!;
        Assert.Same(panel.newItemCardUI!.Transform, hint.CurrentTarget);
        Assert.True(hint.marker!.GameObject.ActiveInHierarchy);
        // The marker and the box leave the card's label and the panel's line readable, and the line is off the card.
        var card = (RectTransform)panel.newItemCardUI.Transform;
        var label = ((RectTransform)card.Find(ItemReceivingBuilder.NewLabelName)!).ScreenRect;
        var line = ((RectTransform)panel.decideText1Card!.Transform).ScreenRect;
        Assert.True(panel.decideText1Card.ActiveInHierarchy);
        // Two covers against two texts make four pairs, and a single overlap fails the test with
        // the rectangles in its message.
        foreach (var cover in new[] { hint.marker.ScreenRect, hint.box!.ScreenRect })
            Assert.False(cover.Overlaps(label) || cover.Overlaps(line), $"the hint's {cover} covers the label {label} or the line {line}");
        Assert.False(line.Overlaps(card.ScreenRect));
        // The hint lies over the card and takes no touch: the swipe decides as without it.
        ItemPanelPlayer.Equip(game.host, panel);
        game.host.AdvanceGameSeconds(0.5f);
        Assert.False(panel.IsWaitingForDecision);
        Assert.Equal(-1, ShownStep(tutorial));
        // The default of -1 tells a stored 0 from a key that was not written at all.
        Assert.Equal(0, StoredSettings.GetInt(LoadingScreen.TUTORIAL_SAVE_KEY, -1));
    }

    [Fact]
    public void A_hint_over_a_tab_lets_the_tap_through_and_the_page_moves_the_tutorial_on()
    {
        var store = new MemoryKeyValueStore();
        // The stored number is not simply the step shown: 2 resumes at step 1 here, while 7
        // resumes at step 8 in the off-screen test below.
        store.SetInt(LoadingScreen.TUTORIAL_SAVE_KEY, 2);
        store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, 1);
        using var game = new BootedGame(store: store);
        var tutorial = game.scene.Intro!.Tutorial;
        game.host.AdvanceRealSeconds(0.3f);
        Assert.Equal(1, ShownStep(tutorial)); // resumed at "open the Stats page"
        var tab = game.scene.Menu!.Menu.statsToggle!;
        Assert.Same(tab.Transform, tutorial.tutorialSteps[1]!.GetComponent<TutorialHint>()!.CurrentTarget);

        Tap(game, tab);
        Assert.Equal(MenuNavigatorUI.StatsPage, game.scene.Menu.Menu.currentPageIndex);
        game.host.AdvanceRealSeconds(0.3f);
        Assert.Equal(2, ShownStep(tutorial));
        Assert.Same(game.scene.Economy!.StatsPage!.upgradeButton!.Transform, tutorial.tutorialSteps[2]!.GetComponent<TutorialHint>()!.CurrentTarget);
        // Equals the seeded 2: showing step 2 must not push the saved progress any further.
        Assert.Equal(2, store.GetInt(LoadingScreen.TUTORIAL_SAVE_KEY, -1));
    }

    /// <summary>
    /// Each row gives a step and the page behind it. Step 5 comes twice because the same hint has
    /// to clear different content on each page.
    /// </summary>
    [Theory]
    [InlineData(2, MenuNavigatorUI.StatsPage)] // "Press Train": the stat rows it spends on stay in sight
    [InlineData(4, MenuNavigatorUI.StatsPage)] // "open the Gear page", over the stats page
    [InlineData(5, MenuNavigatorUI.ChaptersPage)] // "Your chest waits": the chest slots stay in sight
    [InlineData(5, MenuNavigatorUI.GearPage)] // the same, over the worn set's bonuses
    public void A_hint_sits_beside_its_control_and_off_what_it_explains(int step, int page)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(LoadingScreen.TUTORIAL_SAVE_KEY, step + 1);
        store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, 1);
        using var game = new BootedGame(devMode: true, store: store);
        // A chest waiting to be opened comes first: only the chest step gets one.
        if (step == 5) Brakmoor.Boot.DevChests.Show(game.host, game.scene.Chests, game.scene.Chapters, open: false);
        var tutorial = game.scene.Intro!.Tutorial;
        game.host.AdvanceRealSeconds(0.5f);
        game.scene.Menu!.Menu.OpenPage(page);
        // Comes after OpenPage, since opening a page can itself move the tutorial on, as the Stats
        // tab does above; the step under test is therefore set last.
        tutorial.GoToStep(step);
        game.host.AdvanceRealSeconds(0.3f);
        Assert.Equal(step, ShownStep(tutorial));

        var hint = tutorial.tutorialSteps[step]!.GetComponent<TutorialHint>()!;
        Assert.NotNull(hint.CurrentTarget);
        Assert.True(hint.box!.GameObject.ActiveInHierarchy);
        var box = hint.box.ScreenRect;
        var explained = new[]
        {
            hint.CurrentTarget!, game.scene.Economy!.StatsPage!.grid as RectTransform, game.scene.Chests!.Slots.Transform as RectTransform,
            game.scene.Loot!.GearPage.bonusRowsContainer!.Parent as RectTransform,
        };
        foreach (var rect in explained)
        {
            // One list serves every row: rectangles that are missing or belong to a closed page
            // are passed over, as overlapping something unseen does no harm.
            if (rect is null || !rect.GameObject.ActiveInHierarchy) continue;
            Assert.False(box.Overlaps(rect.ScreenRect), $"step {step}'s box {box} covers {rect.GameObject.Name} {rect.ScreenRect}");
        }
        Assert.True(box.YMin >= 0f && box.YMax <= Brakmoor.Platform.Hosting.Screen.Height, $"the box {box} is off the screen");
    }

    [Fact]
    public void A_hint_about_a_control_off_screen_waits_unseen_until_the_control_is_back()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(LoadingScreen.TUTORIAL_SAVE_KEY, 7);
        store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, 1);
        using var game = new BootedGame(store: store);
        var tutorial = game.scene.Intro!.Tutorial;
        var hint = tutorial.tutorialSteps[8]!.GetComponent<TutorialHint>()!;
        game.host.AdvanceRealSeconds(0.3f);
        Assert.Equal(8, ShownStep(tutorial)); // resumed at "press PLAY"
        Assert.True(hint.box!.GameObject.ActiveInHierarchy);

        Tap(game, game.scene.LevelRun!.PlayButton); // through the hint
        Assert.True(game.scene.LevelRun.Level.IsNodeRunning);
        Assert.Equal(-1, ShownStep(tutorial));
        tutorial.NextStep(8); // asked for again mid-level (an item decided)
        game.host.AdvanceRealSeconds(0.3f);
        // The step itself stays active and only its box and marker are hidden, so the tutorial
        // keeps its place while the PLAY button is away.
        Assert.Equal(8, ShownStep(tutorial));
        Assert.False(hint.box.GameObject.ActiveInHierarchy);
        Assert.False(hint.marker!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Resetting_the_progress_brings_the_intro_back_on_the_next_start()
    {
        var store = new MemoryKeyValueStore();
        // Both keys are seeded so that the boot finds the tutorial over; the check on inTutorial
        // confirms this before the reset, or the later true would prove nothing.
        store.SetInt(LoadingScreen.TUTORIAL_SAVE_KEY, 10);
        store.SetInt(Tutorial.TUTORIAL_NEXT_CHAPTER, 1);
        using var game = new BootedGame(store: store);
        game.host.Step();
        Assert.False(game.scene.Intro!.Tutorial.inTutorial);
        game.scene.Settings!.Yes();
        game.host.Step(2);
        // The keys must be gone, not zeroed, because 0 is itself a progress value that the first
        // hint stores.
        Assert.False(store.HasKey(LoadingScreen.TUTORIAL_SAVE_KEY));
        Assert.False(store.HasKey(Tutorial.TUTORIAL_NEXT_CHAPTER));
        // Searched for again after the reset, inactive objects included, so that the check reads
        // the tutorial now in the scene and not one held from before.
        var rebuilt = GameObject.FindObjectOfType<Tutorial>(true)!;
        Assert.True(rebuilt.inTutorial);
        Assert.True(LoadingScreen.IsFirstTimePlayer());
    }
}
