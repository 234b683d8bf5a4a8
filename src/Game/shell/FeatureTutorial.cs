using System.Collections;
using Brakmoor.Core;
using Brakmoor.Run;

namespace Brakmoor.Shell;

/// <summary>
/// A step tutorial of a feature that unlocks after the first levels: offered at the start and after every
/// finished level once its feature is on and unlocked, behind the rate prompt where it must wait for it,
/// in the shared queue ordered by unlock level. Its start is told to analytics once, when step 0 really shows.
/// </summary>
public abstract class FeatureTutorial : TutorialBase
{
    public FeaturesManager? features;
    public FeaturesActivationManager? gates;
    /// <summary>The menu whose page the tutorial explains; a first hint shown on that page moves on at once.</summary>
    public MenuNavigatorUI? menu;

    private bool startSent;

    /// <summary>The menu page the tutorial's controls are on.</summary>
    protected abstract int MenuPage { get; }

    /// <summary>The name in the "Tut_Start_" event.</summary>
    protected abstract string TutorialName { get; }

    /// <summary>Whether an offer may go ahead now (the feature's switch and unlock, as each tutorial asks them).</summary>
    protected abstract bool MayOffer();

    /// <summary>The challenges page's tutorials do not open over the rate prompt.</summary>
    protected virtual bool WaitsForRatePrompt => false;

    /// <summary>Whether an offer that waited for the prompt still goes ahead.</summary>
    protected virtual bool StillWanted => true;

    protected FeaturesManager? Features => features ? features : FeaturesManager.instance;

    protected FeaturesActivationManager? Gates => gates ? gates : FeaturesActivationManager.instance;

    protected override void OnEnable()
    {
        LevelBus.OnLevelFinished += TryShowTutorial;
        UndoOnDisable(() => LevelBus.OnLevelFinished -= TryShowTutorial);
    }

    // Once every part has started, the rate prompt's waits among them.
    protected override void Start() => StartRoutine(OfferOnceStarted());

    private IEnumerator OfferOnceStarted()
    {
        yield return null;
        TryShowTutorial();
    }

    public void TryShowTutorial()
    {
        if (!MayOffer()) return;
        var prompt = RateGameUI.instance;
        if (WaitsForRatePrompt && prompt && prompt!.IsShowingOrPending)
        {
            StartRoutine(AfterRatePrompt());
            return;
        }
        NextStep(0);
    }

    private IEnumerator AfterRatePrompt()
    {
        while (RateGameUI.instance && RateGameUI.instance!.IsShowingOrPending) yield return null;
        if (StillWanted) NextStep(0);
    }

    protected override void OnStepShown(int step)
    {
        if (step != 0) return;
        if (!startSent && IsFeatureEnabled())
        {
            startSent = true;
            GameAnalyticsManager.TrackTutorialStart(TutorialName);
        }
        // The tab it points at is already on: the player could not press it, so the page's own step follows.
        if (menu && menu!.currentPageIndex == MenuPage) StartRoutine(PageAlreadyOpen());
    }

    private IEnumerator PageAlreadyOpen()
    {
        yield return null;
        if (menu && menu!.currentPageIndex == MenuPage) menu.ShowTutorialIfNeeded(MenuPage);
    }

    /// <summary>Asks for a step after a delay of game time (stands still while paused).</summary>
    protected void NextStepAfter(float seconds, int step) => StartRoutine(DelayedStep(seconds, step));

    private IEnumerator DelayedStep(float seconds, int step)
    {
        yield return new Brakmoor.Platform.Timing.WaitForSeconds(seconds);
        NextStep(step);
    }

    /// <summary>The feature's level gate; with no gates in the scene it counts as open.</summary>
    protected int RequiredLevel(Func<FeaturesActivationManager, int> of) => Gates is { } g && g ? of(g) : 0;

    protected bool Unlocked(Func<FeaturesActivationManager, bool> test) => Gates is not { } g || !g || test(g);
}
