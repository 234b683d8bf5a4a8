using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Shell;

public sealed class TutorialTests : IDisposable
{
    /// <summary>A feature tutorial of a later unlock level, sharing the queue with the main one.</summary>
    private sealed class LaterTutorial : TutorialBase
    {
        public const string Key = "TutorialLaterCompleted";
        public override string SaveKey => Key;
        public override int UnlockLevel => 5;
    }

    private readonly HeadlessHost host = new();
    private readonly JsonLinesAnalytics analytics = new();
    private Tutorial main = null!;
    private LaterTutorial later = null!;
    private ChaptersManager chapters = null!;
    private FeaturesManager features = null!;

    public TutorialTests()
    {
        Analytics.Service = analytics;
        analytics.Initialize();
    }

    public void Dispose() => host.Dispose();

    /// <summary>The two tutorials over a store holding the given steps, at a level index, before their first frame.</summary>
    private void Build(int? storedStep = null, int levelIndex = 0)
    {
        if (storedStep is int s) StoredSettings.SetInt(LoadingScreen.TUTORIAL_SAVE_KEY, s);
        host.Build(() =>
        {
            features = new GameObject("Features").AddComponent<FeaturesManager>();
            chapters = new GameObject("Chapters").AddComponent<ChaptersManager>();
            main = Make<Tutorial>("Main", 10);
            main.chaptersManager = chapters;
            later = Make<LaterTutorial>("Later", 3);
        });
        chapters.currentLevelIndex = levelIndex;
    }

    private static T Make<T>(string name, int steps) where T : TutorialBase, new()
    {
        var tutorial = new GameObject(name).AddComponent<T>();
        var panel = new GameObject(name + " Panel");
        panel.SetActive(false);
        tutorial.panelTutorial = panel;
        tutorial.tutorialSteps = Enumerable.Range(0, steps).Select(i =>
        {
            var step = new GameObject(name + " Step " + i);
            step.Transform.SetParent(panel.Transform, false);
            step.SetActive(false);
            return (GameObject?)step;
        }).ToArray();
        return tutorial;
    }

    /// <summary>The step object on screen, or −1 (panel hidden or no step active).</summary>
    private static int Shown(TutorialBase t) =>
        t.panelTutorial!.ActiveSelf ? Array.FindIndex(t.tutorialSteps, s => s!.ActiveSelf) : -1;

    private static int Stored(string key) => StoredSettings.GetInt(key, -1);

    private void Wait(float realSeconds) => host.AdvanceRealSeconds(realSeconds);

    [Theory]
    // stored step, level index → the step shown a moment after the start (−1: none)
    [InlineData(0, 0, -1)]
    [InlineData(1, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 4)]
    [InlineData(0, 3, 4)]
    [InlineData(1, 2, 4)]
    [InlineData(2, 0, 1)]
    [InlineData(3, 6, 1)]
    [InlineData(4, 0, 4)]
    [InlineData(6, 2, 4)]
    [InlineData(7, 1, 8)]
    [InlineData(8, 3, -1)]
    [InlineData(9, 0, -1)]
    public void A_restart_resumes_from_the_stored_step_and_the_level_index(int stored, int level, int shown)
    {
        Build(stored, level);
        host.Step();
        Assert.Equal(-1, Shown(main)); // never at once: after the step delay
        Wait(0.2f);
        Assert.Equal(shown, Shown(main));
        Assert.Equal(shown >= 0 ? shown : stored, Stored(LoadingScreen.TUTORIAL_SAVE_KEY));
        // The start event only for a player who has seen nothing yet.
        Assert.Equal(stored == 0 && level == 0 ? 1 : 0, analytics.RecentLines.Count(l => l.Contains("Tut_Start_Main", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_step_shows_after_its_delay_never_backwards_and_requests_inside_the_delay_are_dropped()
    {
        Build(4, 1);
        host.Step();
        Wait(0.2f);
        Assert.Equal(4, Shown(main));

        main.NextStep(3); // lower: ignored
        Wait(0.2f);
        Assert.Equal(4, Shown(main));

        main.NextStep(5);
        Wait(0.05f);
        Assert.True(main.isTransitioning);
        Assert.Equal(4, Shown(main)); // still the old step during the delay
        main.NextStep(7); // inside the delay, even higher: dropped
        Wait(0.2f);
        Assert.Equal(5, Shown(main));
        Assert.Equal(5, Stored(LoadingScreen.TUTORIAL_SAVE_KEY));

        main.NextStep(5); // the same step shows again
        Wait(0.2f);
        Assert.Equal(5, Shown(main));
    }

    [Fact]
    public void Two_requests_in_one_frame_start_the_lower_unlock_level_first_and_the_other_when_it_finishes()
    {
        Build(8, 3);
        host.Step();
        Assert.Null(TutorialBase.activeTutorial);

        later.NextStep(0);
        main.NextStep(8);
        later.NextStep(2); // already queued: dropped, its queued step stays 0
        Assert.Equal(2, TutorialBase.PendingCount);
        Assert.True(TutorialBase.deferredStartScheduled);
        host.Step();
        Assert.Same(main, TutorialBase.activeTutorial);
        Assert.Equal(1, TutorialBase.PendingCount);
        Wait(0.2f);
        Assert.Equal(8, Shown(main));
        Assert.Equal(-1, Shown(later));

        // The main tutorial holds the turn while hidden; finishing it hands the turn on.
        main.HideTutorial(8);
        later.NextStep(1);
        Wait(0.2f);
        Assert.Equal(-1, Shown(later));
        main.GoToStep(10);
        Assert.False(main.inTutorial);
        Assert.Same(later, TutorialBase.activeTutorial);
        Wait(0.2f);
        Assert.Equal(0, Shown(later));
        Assert.Equal(0, Stored(LaterTutorial.Key));
        Assert.Equal(10, Stored(LoadingScreen.TUTORIAL_SAVE_KEY));
    }

    // The queue orders in place and starts a frame later in a kept call: once warm, two requests and the start
    // of the lower one make nothing.
    [Fact]
    public void Requests_queued_again_start_in_the_same_order_and_make_nothing_once_warm()
    {
        Build(8, 3);
        host.Step();
        var made = new List<long>();
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            later.NextStep(0);
            main.NextStep(8);
            host.Step();
            made.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Same(main, TutorialBase.activeTutorial);
            Assert.Equal(1, TutorialBase.PendingCount);
            Wait(0.2f);
            Assert.Equal(8, Shown(main));
            main.HideTutorial(8);
            TutorialBase.StartNextPending();
            Assert.Same(later, TutorialBase.activeTutorial);
            Wait(0.2f);
            later.HideTutorial(0);
            TutorialBase.activeTutorial = null;
            Wait(0.2f);
        }
        Assert.Equal([0L, 0L], made.Skip(1));
    }

    [Fact]
    public void A_queued_tutorial_that_finished_before_its_turn_is_passed_over()
    {
        Build(8, 3);
        host.Step();
        main.NextStep(8);
        later.NextStep(0);
        main.inTutorial = false; // finished elsewhere before the queue moved
        host.Step();
        Assert.Same(later, TutorialBase.activeTutorial);
        Wait(0.2f);
        Assert.Equal(0, Shown(later));
        Assert.Equal(-1, Shown(main));
    }

    [Fact]
    public void The_first_level_moves_the_tutorial_through_its_item_and_end_steps()
    {
        Build();
        host.Step();
        main.FirsItemSelected(); // at once, stored as 0, then waiting at 1 unstored
        Assert.Equal(0, Shown(main));
        Assert.Equal(0, Stored(LoadingScreen.TUTORIAL_SAVE_KEY));
        Assert.Equal(1, main.curStep);
        main.FirsItemSelected(); // only at step 0
        Assert.Equal(1, main.curStep);

        main.IsReceivingFromChest(); // the item decided: the hint goes
        Assert.Equal(-1, Shown(main));
        main.OnFirstLevelComplete();
        Assert.Equal(1, Shown(main));
        Assert.Equal(1, Stored(LoadingScreen.TUTORIAL_SAVE_KEY));

        main.StartLevel(); // a level start hides the hint and keeps the step
        Assert.Equal(-1, Shown(main));
        Assert.Equal(1, main.curStep);

        // A step asked for just before a level starts (PLAY pressed inside its delay) does not show in the level.
        main.OnFirstLevelComplete();
        main.NextStep(7);
        Wait(0.05f);
        main.StartLevel();
        Wait(0.2f);
        Assert.Equal(-1, Shown(main));
        Assert.False(main.isTransitioning);
        main.NextStep(8); // and it hears the next request
        Wait(0.2f);
        Assert.Equal(8, Shown(main));
    }

    [Theory]
    // step before the level end → step after it (−1: left alone)
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    [InlineData(3, 9)]
    [InlineData(7, 9)]
    [InlineData(9, 9)]
    public void A_level_end_moves_the_tutorial_to_its_first_or_its_last_step(int step, int after)
    {
        Build(8, 1); // resumes nothing
        host.Step();
        main.curStep = step;
        main.StartLevel();
        main.OnFirstLevelComplete();
        Assert.Equal(after, Shown(main));
        Assert.Equal(after >= 0 ? after : step, main.curStep);
    }

    [Fact]
    public void Switched_off_the_main_tutorial_shows_and_stores_nothing_all_run()
    {
        Build(4, 2);
        features.tutorialEnabled = false;
        host.Step();
        main.NextStep(5);
        main.FirsItemSelected();
        Wait(0.3f);
        Assert.Equal(-1, Shown(main));
        Assert.False(Tutorial.IsRunning); // the callers' test: nothing else reaches it
        Assert.Equal(4, Stored(LoadingScreen.TUTORIAL_SAVE_KEY));
    }

    [Fact]
    public void The_reset_takes_the_tutorial_back_to_its_first_step()
    {
        StoredSettings.SetInt(Tutorial.TUTORIAL_NEXT_CHAPTER, 1);
        Build(10, 12);
        host.Step();
        SaveLoad.ResetTutorial(main);
        Assert.Equal(0, main.curStep);
        Assert.False(StoredSettings.HasKey(LoadingScreen.TUTORIAL_SAVE_KEY));
        Assert.False(StoredSettings.HasKey(Tutorial.TUTORIAL_NEXT_CHAPTER));
        Assert.True(LoadingScreen.IsFirstTimePlayer());
    }
}
