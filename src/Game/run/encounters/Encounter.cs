using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>
/// What the road's encounters share: one decision card, the sublevel controller kept while the
/// encounter is open, a timed sequence after the swipe and one report of success. A level's start, its
/// loss and the return to the menu close it without a report, so nothing left open can act on a later
/// item, fight or level.
/// </summary>
public abstract class Encounter : Component, ISublevelEventHandler
{
    /// <summary>Seconds the swiped card is left flying before its panel hides.</summary>
    public const float CardHideDelay = 0.25f;

    public SwipeCard? card;
    public SublevelController? sublevelController;

    private Routine? sequence;
    private Routine? cardHide;
    private readonly WaitForSeconds cardHideWait = new(CardHideDelay);

    /// <summary>The encounter waits for its swipe or for what the swipe started.</summary>
    public bool IsOpen => sublevelController != null;

    protected override void Awake()
    {
        if (card != null)
        {
            card.Swipe.OnSwipeLeft += OnSwipeLeft;
            UndoOnDestroy(card, s => s.Swipe.OnSwipeLeft -= OnSwipeLeft);
            card.Swipe.OnSwipeRight += OnSwipeRight;
            UndoOnDestroy(card, s => s.Swipe.OnSwipeRight -= OnSwipeRight);
            card.Hide();
        }
        LevelBus.LevelStart += CloseEncounter;
        UndoOnDestroy(() => LevelBus.LevelStart -= CloseEncounter);
        LevelBus.LevelLost += CloseEncounter;
        UndoOnDestroy(() => LevelBus.LevelLost -= CloseEncounter);
        LevelBus.PVPLevelLost += CloseEncounter;
        UndoOnDestroy(() => LevelBus.PVPLevelLost -= CloseEncounter);
        LevelBus.OnLevelFinished += CloseEncounter;
        UndoOnDestroy(() => LevelBus.OnLevelFinished -= CloseEncounter);
    }

    /// <summary>The level run hands over the arrived event (inside a building, the building does).</summary>
    public void StartEvent(SublevelController controller, SublevelEvent sublevelEvent) => Open(controller);

    /// <summary>Opens the encounter with the controller that runs the node.</summary>
    public abstract void Open(SublevelController controller);

    protected abstract void OnSwipeLeft();

    protected abstract void OnSwipeRight();

    /// <summary>Closes without a report: the sequences stop, the controller and every flag are forgotten.</summary>
    public virtual void CloseEncounter()
    {
        StopRoutine(sequence);
        sequence = null;
        StopRoutine(cardHide);
        cardHide = null;
        sublevelController = null;
        if (card != null) card.Hide();
    }

    protected void ShowCard()
    {
        StopRoutine(cardHide);
        cardHide = null;
        if (card != null) card.Show();
    }

    /// <summary>The card goes on flying off a moment before its panel hides.</summary>
    protected void HideCard()
    {
        if (card == null) return;
        StopRoutine(cardHide);
        cardHide = StartRoutine(cardHideWait, hideCardNow ??= HideCardNow);
    }

    // Made with the encounter, which is built with the scene: its first swipe in play makes nothing for it (a copy makes its own).
    private Action? hideCardNow;

    protected Encounter() => hideCardNow = HideCardNow;

    private void HideCardNow()
    {
        cardHide = null;
        if (card != null) card.Hide();
    }

    /// <summary>The controller leaves the encounter for its sequence: a second swipe finds none and does nothing.</summary>
    protected SublevelController? TakeController()
    {
        var controller = sublevelController;
        sublevelController = null;
        return controller;
    }

    protected void RunSequence(IEnumerator routine)
    {
        StopRoutine(sequence);
        sequence = StartRoutine(routine);
    }

    /// <summary>A sequence in a kept body (taken with its Begin): once warm it makes nothing.</summary>
    protected void RunSequence(KeptRoutine body)
    {
        StopRoutine(sequence);
        sequence = body.Start();
    }

    /// <summary>A sequence that waits once and calls: with a kept wait and call it makes nothing.</summary>
    protected void RunSequence(Wait? wait, Action then)
    {
        StopRoutine(sequence);
        sequence = StartRoutine(wait, then);
    }

    protected static void Report(SublevelController? controller)
    {
        if (controller != null) controller.CompleteSublevelEvent(true);
    }

    protected static void SpreadHands(bool spread)
    {
        var hero = CharAnimator.OfPlayer();
        if (hero != null) hero.OnSpreadHands(spread);
    }

    protected static void PlaySound(SoundsManager.SoundId id)
    {
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(id);
    }
}
