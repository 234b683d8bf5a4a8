using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Shell;

/// <summary>
/// A step tutorial: a panel with a row of step objects, at most one shown. Game code asks for a step at
/// the moments it cares about; the step shows a moment later (real time) and is stored, so the next start
/// resumes from it. Only one tutorial shows steps at a time: the others wait in a queue ordered by the
/// level at which their feature unlocks.
/// </summary>
public abstract class TutorialBase : Component
{
    /// <summary>Real seconds between a step request and its display.</summary>
    public const float STEP_DELAY = 0.15f;

    public int curStep;
    public GameObject? panelTutorial;
    public GameObject?[] tutorialSteps = [];
    public bool inTutorial;
    public bool isTransitioning;

    /// <summary>The one tutorial allowed to show steps directly.</summary>
    public static TutorialBase? activeTutorial;

    private readonly record struct Pending(TutorialBase Tutorial, int Step);

    private static readonly List<Pending> pendingTutorials = new();
    // The tutorial whose next frame starts the queue; a scheduler taken down with its scene schedules nothing.
    private static TutorialBase? deferredStarter;

    private WaitForSecondsRealtime? stepDelay;
    private Routine? transition;

    public abstract string SaveKey { get; }

    /// <summary>The level index at which the tutorial's feature unlocks; it orders the queue.</summary>
    public virtual int UnlockLevel => 0;

    public virtual bool IsFeatureEnabled() => true;

    public int StepCount => tutorialSteps.Length;

    /// <summary>A start of the queue is scheduled for the next frame.</summary>
    public static bool deferredStartScheduled => deferredStarter;

    /// <summary>How many step requests wait for their turn.</summary>
    public static int PendingCount => pendingTutorials.Count;

    protected override void Awake()
    {
        stepDelay = new WaitForSecondsRealtime(STEP_DELAY);
        inTutorial = !HasCompletedTutorial();
    }

    protected override void OnDisable()
    {
        // A delay cut short by the object going off must not leave the tutorial deaf to the next request.
        if (transition is null) return;
        transition = null;
        isTransitioning = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(activeTutorial, this)) activeTutorial = null;
        pendingTutorials.RemoveAll(p => ReferenceEquals(p.Tutorial, this));
        if (ReferenceEquals(deferredStarter, this)) deferredStarter = null;
    }

    /// <summary>The stored step, as the loading screen reads it (0 when absent).</summary>
    public bool HasCompletedTutorial()
    {
        curStep = StoredSettings.GetInt(SaveKey, 0);
        return curStep >= StepCount;
    }

    public void Init() => inTutorial = !HasCompletedTutorial();

    /// <summary>Asks for a step: never backwards, not while a step waits out its delay, queued behind another tutorial.</summary>
    public void NextStep(int step)
    {
        if (step < curStep || !inTutorial || isTransitioning) return;
        var features = FeaturesManager.instance;
        if (features && !features!.tutorialEnabled) return;
        if (!IsFeatureEnabled()) return;

        if (ReferenceEquals(activeTutorial, this))
        {
            curStep = step;
            ShowAfterDelay();
            return;
        }
        var active = activeTutorial;
        if (active && active!.inTutorial)
        {
            Enqueue(step);
            return;
        }
        Enqueue(step);
        if (!deferredStartScheduled)
        {
            deferredStarter = this;
            StartRoutine(null, deferredStart ??= DeferredStart);
        }
    }

    private void Enqueue(int step)
    {
        foreach (var p in pendingTutorials)
            if (ReferenceEquals(p.Tutorial, this)) return;
        pendingTutorials.Add(new Pending(this, step));
    }

    // One frame, so that every request of this frame is in the queue before one is chosen.
    // The queue's start a frame later is a kept call made with the tutorial: a request makes nothing for it.
    private Action? deferredStart;

    protected TutorialBase() => deferredStart = DeferredStart;

    private void DeferredStart()
    {
        if (ReferenceEquals(deferredStarter, this)) deferredStarter = null;
        StartNextPending();
    }

    /// <summary>Starts the queue's next tutorial: the lowest unlock level that still runs and is switched on.</summary>
    public static void StartNextPending()
    {
        if (pendingTutorials.Count == 0) return;
        // Stable and in place: tutorials of one unlock level keep their request order.
        for (int i = 1; i < pendingTutorials.Count; i++)
        {
            var moving = pendingTutorials[i];
            int level = LevelOf(moving), j = i - 1;
            for (; j >= 0 && LevelOf(pendingTutorials[j]) > level; j--) pendingTutorials[j + 1] = pendingTutorials[j];
            pendingTutorials[j + 1] = moving;
        }
        while (pendingTutorials.Count > 0)
        {
            var next = pendingTutorials[0];
            pendingTutorials.RemoveAt(0);
            var tutorial = next.Tutorial;
            if (!tutorial || !tutorial.inTutorial || !tutorial.IsFeatureEnabled()) continue;
            activeTutorial = tutorial;
            tutorial.curStep = next.Step;
            tutorial.ShowAfterDelay();
            return;
        }
    }

    private static int LevelOf(Pending pending) => pending.Tutorial ? pending.Tutorial.UnlockLevel : int.MaxValue;

    /// <summary>Makes this the active tutorial and shows the step after the delay, without the gates of <see cref="NextStep"/>.</summary>
    public void ContinueNextStep(int step)
    {
        activeTutorial = this;
        curStep = step;
        ShowAfterDelay();
    }

    /// <summary>Hides the panel and moves to the step without storing it.</summary>
    public void HideTutorial(int step)
    {
        // A step still waiting out its delay would otherwise show after the hide, e.g. over a level just started.
        if (transition is not null)
        {
            StopRoutine(transition);
            transition = null;
            isTransitioning = false;
        }
        curStep = step;
        if (panelTutorial) panelTutorial!.SetActive(false);
    }

    /// <summary>Shows the current step at once and stores it; past the last step the tutorial is finished.</summary>
    public void ShowStep()
    {
        for (int i = 0; i < tutorialSteps.Length; i++)
            if (tutorialSteps[i]) tutorialSteps[i]!.SetActive(i == curStep);
        if (panelTutorial) panelTutorial!.SetActive(curStep < StepCount);
        SaveTutorialStatus();
        if (curStep < StepCount) OnStepShown(curStep);
        if (inTutorial && curStep >= StepCount)
        {
            inTutorial = false;
            if (ReferenceEquals(activeTutorial, this)) activeTutorial = null;
            StartNextPending();
        }
    }

    /// <summary>A step has just come on screen.</summary>
    protected virtual void OnStepShown(int step) { }

    public void SaveTutorialStatus()
    {
        StoredSettings.SetInt(SaveKey, curStep);
        StoredSettings.Save();
    }

    private void ShowAfterDelay()
    {
        if (!IsActiveAndEnabled)
        {
            // Off, a routine could not run: show at once rather than lose the step.
            ShowStepGuarded();
            return;
        }
        isTransitioning = true;
        transition = StartRoutine(stepDelay, showStepAfterDelay ??= ShowStepAfterDelay);
    }

    private Action? showStepAfterDelay;

    private void ShowStepAfterDelay()
    {
        transition = null;
        ShowStepGuarded();
    }

    private void ShowStepGuarded()
    {
        try
        {
            ShowStep();
        }
        catch (Exception e)
        {
            Log.Error($"[{GetType().Name}] Step {curStep} could not be shown: {e.Message}");
        }
        finally
        {
            isTransitioning = false;
        }
    }

    /// <summary>The queue is shared by every tutorial of a scene; a new scene (or test) starts it empty.</summary>
    /// <summary>Registers the queue's slots once, so a reload empties one left on a destroyed tutorial.</summary>
    internal static void RegisterStaticSlots()
    {
        StaticReferences.Register(() => activeTutorial, () => activeTutorial = null);
        StaticReferences.Register(() => deferredStarter, () => deferredStarter = null);
    }

    public static void ResetQueue()
    {
        activeTutorial = null;
        pendingTutorials.Clear();
        deferredStarter = null;
    }
}
