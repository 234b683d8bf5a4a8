using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;

namespace Brakmoor.Shell;

/// <summary>
/// The main tutorial: leads a first-time player through the first item, the first level's end, a stat
/// upgrade, the gear page, the first chest and back to the chapters; once the first chapter is done it
/// shows a one-time hint to page on. The callers move it only while it runs (<see cref="inTutorial"/>).
/// </summary>
public sealed class Tutorial : TutorialBase, ITutorialGuide
{
    public const string TUTORIAL_NEXT_CHAPTER = "TutorialNextChapter";
    public const string TutorialName = "Main";
    /// <summary>The step a chest opened from its card asks for.</summary>
    public const int ChestOpenedStep = ITutorialGuide.ChestOpenedStep;

    public static Tutorial? instance;

    public GameObject? tutorialNextChapterShow;
    public LevelController? levelController;
    public ChaptersManager? chaptersManager;

    public override string SaveKey => LoadingScreen.TUTORIAL_SAVE_KEY;

    public override bool IsFeatureEnabled()
    {
        var features = FeaturesManager.instance;
        return !features || features!.tutorialEnabled;
    }

    /// <summary>Whether the running main tutorial may be told something: the callers' one test.</summary>
    public static bool IsRunning => instance && instance!.inTutorial;

    bool ITutorialGuide.IsRunning => this && inTutorial;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        base.Awake();
        LevelBus.OnLevelFinished += OnNextChapterShow;
        UndoOnDestroy(() => LevelBus.OnLevelFinished -= OnNextChapterShow);
        LevelBus.LevelStart += HideNextChapterHint;
        UndoOnDestroy(() => LevelBus.LevelStart -= HideNextChapterHint);
    }

    protected override void Start()
    {
        // Switched off, the tutorial sleeps for this run and its stored step stays as it is.
        if (!IsFeatureEnabled())
        {
            inTutorial = false;
            return;
        }
        if (inTutorial) ContinueTutorial();
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
        base.OnDestroy();
    }

    private ChaptersManager? Chapters => chaptersManager ? chaptersManager : ChaptersManager.instance;

    private int LevelIndex => Chapters is { } c && c ? c.currentLevelIndex : 0;

    /// <summary>Resumes after a restart from the stored step and the saved level index.</summary>
    public void ContinueTutorial()
    {
        int step = curStep, level = LevelIndex;
        switch (step)
        {
            case 0 when level == 0:
                GameAnalyticsManager.TrackTutorialStart(TutorialName);
                break;
            case 1 when level == 0:
                break;
            case 1 when level == 1:
                ContinueNextStep(1);
                break;
            case 0:
            case 1:
                ContinueNextStep(4);
                break;
            case 2 or 3:
                ContinueNextStep(1);
                break;
            case 4 or 5 or 6:
                ContinueNextStep(4);
                break;
            case 7:
                ContinueNextStep(8);
                break;
        }
    }

    /// <summary>The first item reached the receiving panel: step 0 shows at once, then the tutorial waits at 1 (not stored).</summary>
    public void FirsItemSelected()
    {
        if (!inTutorial || curStep != 0) return;
        curStep = 0;
        ShowStep();
        curStep = 1;
    }

    /// <summary>An item was decided (a chest's last one, or one not from a chest).</summary>
    public void IsReceivingFromChest()
    {
        if (!inTutorial || curStep == 2 || curStep >= 8) return;
        if (curStep < 2) HideTutorial(1);
        else NextStep(7);
    }

    /// <summary>The chest reveal's continue button.</summary>
    public void OnPressButtonInChest()
    {
        if (curStep == 6) HideTutorial(7);
    }

    /// <summary>A level ended and the player is back in the menu.</summary>
    public void OnFirstLevelComplete()
    {
        if (curStep <= 1)
        {
            curStep = 1;
            ShowStep();
        }
        else if (curStep >= 3 && curStep <= 9)
        {
            curStep = 9;
            ShowStep();
        }
    }

    /// <summary>A level starts: the hint goes, the step stays.</summary>
    public void StartLevel() => HideTutorial(curStep);

    /// <summary>The level intro's start: the first level, only while the tutorial is at its beginning.</summary>
    public void StartLevelImmediately()
    {
        if (!(curStep == 0 || (curStep == 1 && LevelIndex == 0))) return;
        if (!levelController) levelController = FindObjectOfType<LevelController>(true);
        if (levelController) levelController!.StartLevelFromTutorial();
    }

    /// <summary>Once the first chapter is done: a one-time hint to page on to the next chapter.</summary>
    public void OnNextChapterShow()
    {
        if (StoredSettings.HasKey(TUTORIAL_NEXT_CHAPTER)) return;
        var chapters = Chapters;
        if (!chapters) return;
        var first = chapters!.GetChapterData(0);
        if (first is null)
        {
            Log.Error("First chapter data is null");
            return;
        }
        if (chapters.currentLevelIndex < first.GetLevelCount()) return;
        foreach (var s in tutorialSteps)
            if (s) s!.SetActive(false);
        if (tutorialNextChapterShow) tutorialNextChapterShow!.SetActive(true);
        if (panelTutorial) panelTutorial!.SetActive(true);
        StoredSettings.SetInt(TUTORIAL_NEXT_CHAPTER, 1);
        StoredSettings.Save();
    }

    /// <summary>The chapter page turned to the next chapter.</summary>
    public void OnNextChapterHide()
    {
        if (panelTutorial) panelTutorial!.SetActive(false);
        if (tutorialNextChapterShow) tutorialNextChapterShow!.SetActive(false);
    }

    // A finished tutorial is no longer told about level starts: the next-chapter hint must still not ride into the level.
    private void HideNextChapterHint()
    {
        if (tutorialNextChapterShow && tutorialNextChapterShow!.ActiveSelf) OnNextChapterHide();
    }

    /// <summary>The progress reset: back to the first step, both keys deleted.</summary>
    public void ResetTutorial()
    {
        curStep = 0;
        StoredSettings.DeleteKey(SaveKey);
        StoredSettings.DeleteKey(TUTORIAL_NEXT_CHAPTER);
        StoredSettings.Save();
    }

    /// <summary>For a control on a step: jumps forward and shows at once.</summary>
    public void GoToStep(int stepIndex)
    {
        if (stepIndex < curStep) return;
        curStep = stepIndex;
        ShowStep();
    }
}
