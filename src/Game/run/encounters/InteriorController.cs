/*
 * Takes the hero through a roadside building, from the card at its door to the walk onward.
 * PrepareInterior chooses the inner event, StartEvent stores the controller, and ShowEntranceUI
 * then opens the card, enters at once or passes by. Entering is a chain of coroutines that share
 * the sequence field: cover the screen, swap the world for a room, dress the opponent, pause, then
 * start a battle or a handler. A static completion event starts the exit, which brings the world
 * back and tells the spawner to go on. ForceExit cuts in at any stage and drops the controller
 * without telling the spawner.
 */
using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>
/// A building by the road: its card asks to enter (swipe right) or pass by (swipe left). Inside, the world
/// gives way to one of the rooms, the building's inner event runs there, and on its success the hero goes
/// back out to the road. A level's start, loss or end leaves the room at once without a report.
/// </summary>
public sealed class InteriorController : Component, ISublevelEventHandler
{
    /// <summary>
    /// The three waits of the exit run in this order: the world is back after 0.5 + 1 = 1.5
    /// seconds, and the spawner is told after 2.
    /// </summary>
    public const float ExitFirstWait = 0.5f;
    public const float ExitCoverWait = 1f;
    public const float ExitShowWait = 0.5f;

    public Transform? interiorParent;
    public GameObject? worldCylinder;
    public SwipeCard? card;
    public InteractionObject? interactionObject;
    public Transform? exteriorVisualsParent;
    /// <summary>
    /// Used twice on the way in, once before the room swap and once after the fade out starts. With
    /// the defaults the inner event is dressed 0.5 + 0.5 + 0.5 = 1.5 seconds after the swipe, and
    /// its card follows 1.5 seconds later.
    /// </summary>
    public float fadeDuration = 0.5f;
    public float enterFadeDuration = 0.5f;
    public float cardAppearDelay = 1.5f;
    public Fade? fade;
    public BattleController? battle;
    public readonly List<GameObject> interiors = new();

    public SublevelController? sublevelController;
    /// <summary>
    /// Null means that the chosen event was refused by PrepareInterior, and ShowEntranceUI then
    /// passes the building by.
    /// </summary>
    public SublevelEvent? currentInteriorEvent;
    public SublevelEvent? assignedInteriorContainerEvent;
    public int assignedInteriorId = -1;
    public int assignedInteriorEventIndex = -1;
    /// <summary>
    /// Becomes true only when the inner event is about to be dressed, which is later than the
    /// moment the room is shown.
    /// </summary>
    public bool isInsideInterior;

    private Action? onInteriorCompleted;
    private Transform? rememberedParent;
    /// <summary>
    /// Tells whether the interaction object was taken out of its parent. The remembered parent
    /// cannot tell this, since null is also a possible parent.
    /// </summary>
    private bool detached;
    private bool entranceOpen;
    private bool boundToCompletion;
    /// <summary>
    /// The one entry, delay or exit coroutine now running, or null. ForceExit reads a value here as
    /// a sign that a fade may be half done.
    /// </summary>
    private Routine? sequence;

    protected override void Awake()
    {
        if (card != null)
        {
            card.Swipe.OnSwipeLeft += ChooseSkip;
            UndoOnDestroy(() => card.Swipe.OnSwipeLeft -= ChooseSkip);
            card.Swipe.OnSwipeRight += ChooseEnter;
            UndoOnDestroy(() => card.Swipe.OnSwipeRight -= ChooseEnter);
            card.Hide();
        }
        if (interiorParent is not null)
            for (int i = 0; i < interiorParent.ChildCount; i++)
            {
                // The order of the children gives the ids: the first child is room 0. Reordering
                // them in the scene would change which room an interior id opens.
                var room = interiorParent.GetChild(i).GameObject;
                interiors.Add(room);
                room.SetActive(false);
            }
        // These events are static and outlive the building, so each subscription is paired with
        // its undo; a handler left behind would call ForceExit on a destroyed component.
        LevelBus.LevelStart += ForceExit;
        UndoOnDestroy(() => LevelBus.LevelStart -= ForceExit);
        LevelBus.LevelLost += ForceExit;
        UndoOnDestroy(() => LevelBus.LevelLost -= ForceExit);
        LevelBus.PVPLevelLost += ForceExit;
        UndoOnDestroy(() => LevelBus.PVPLevelLost -= ForceExit);
        LevelBus.OnLevelFinished += ForceExit;
        UndoOnDestroy(() => LevelBus.OnLevelFinished -= ForceExit);
    }

    protected override void Start() => fade ??= Fade.instance;

    protected override void OnDestroy()
    {
        // The completion listener comes and goes with each inner event, so it is not registered
        // for undoing in Awake and has to be dropped here if still bound.
        UnsubscribeFromEventCompletion();
    }

    /// <summary>The building was placed on the road: which look it has and which of its events runs inside.</summary>
    public void PrepareInterior(SublevelEvent? interiorContainerEvent, int interiorId, int interiorEventIndex, Action? onCompleted)
    {
        assignedInteriorContainerEvent = interiorContainerEvent;
        assignedInteriorId = interiorId;
        assignedInteriorEventIndex = interiorEventIndex;
        onInteriorCompleted = onCompleted;
        // The check also rejects a null container and a null entry, which is why the container can
        // be used without another test.
        currentInteriorEvent = ValidateInteriorEventIndex(interiorContainerEvent, interiorEventIndex)
            ? interiorContainerEvent!.interiorEvents[interiorEventIndex]
            : null;
        if (currentInteriorEvent is null)
            Log.Warning($"[InteriorController] Interior event index {interiorEventIndex} is out of range for '{interiorContainerEvent?.id}'; the building will be passed by.");
        ShowExteriorVisual(interiorId);
        // The inside is painted while the hero walks up, so entering waits for nothing.
        if (currentInteriorEvent is not null) ChapterArt.PrepareRoom(InteriorLooks.Room(interiorId));
    }

    /// <summary>
    /// With two filled inner events, 0 and 1 pass, while -1 and 2 are refused.
    /// </summary>
    public static bool ValidateInteriorEventIndex(SublevelEvent? container, int index) =>
        container is not null && index >= 0 && index < container.interiorEvents.Length && container.interiorEvents[index] is not null;

    /// <summary>
    /// Leaves just the child with this id active. An id out of range hides them all and warns: with
    /// four houses, 4 shows none and the warning names the range 0-3.
    /// </summary>
    public void ShowExteriorVisual(int interiorId)
    {
        if (exteriorVisualsParent is null) return;
        int count = exteriorVisualsParent.ChildCount;
        for (int i = 0; i < count; i++) exteriorVisualsParent.GetChild(i).GameObject.SetActive(i == interiorId);
        if (interiorId < 0 || interiorId >= count)
            Log.Warning($"[InteriorController] interiorId {interiorId} is out of range (0-{count - 1})!");
    }

    /// <summary>The level run hands over the building that reached the hero; its card opens with <see cref="ShowEntranceUI"/>.</summary>
    public void StartEvent(SublevelController controller, SublevelEvent sublevelEvent) => sublevelController = controller;

    public void ShowEntranceUI()
    {
        // A building whose inside was refused at placement still finishes, passed by, so the day can go on.
        if (currentInteriorEvent is null)
        {
            ContinueMovement();
            return;
        }
        // A challenge offers no choice, so the hero goes in without a card. The entrance is never
        // marked open, so a stray swipe does nothing.
        if (currentInteriorEvent.eventType == SublevelEventType.PVP)
        {
            Enter();
            return;
        }
        entranceOpen = true;
        if (card != null) card.Show();
    }

    public void ChooseSkip()
    {
        // Only the first swipe after the card opens counts; it closes the entrance, so a later
        // swipe in either direction is dropped.
        if (!entranceOpen) return;
        entranceOpen = false;
        if (card != null) card.Hide();
        ContinueMovement();
    }

    public void ChooseEnter()
    {
        if (!entranceOpen) return;
        entranceOpen = false;
        Enter();
    }

    private void Enter()
    {
        if (card != null) card.Hide();
        StopRoutine(sequence);
        sequence = StartRoutine(EnterInteriorSequence());
    }

    // The node counts the building as done; passing by reports no success, so no day is won by it.
    private void ContinueMovement()
    {
        onInteriorCompleted?.Invoke();
        // The field is cleared before the spawner is called, so a repeated call finds no
        // controller and cannot finish a second sub-event.
        var controller = sublevelController;
        sublevelController = null;
        controller?.GetSubEventSpawnerController()?.FinishCurrentSubEvent();
    }

    private IEnumerator EnterInteriorSequence()
    {
        if (fade != null) fade.StartFadeIn();
        yield return Wait.Seconds(fadeDuration);
        // The swap waits until the fade has had its time, so the world is not seen vanishing; the
        // next wait keeps the screen covered a little longer.
        ShowInterior(true, assignedInteriorId);
        yield return Wait.Seconds(enterFadeDuration);
        if (fade != null) fade.StartFadeOut();
        yield return Wait.Seconds(fadeDuration);
        // Cleared before going on, because StartExit stops whatever this field holds, and that
        // would be the routine now running.
        sequence = null;
        TriggerInteriorEvent();
    }

    private void TriggerInteriorEvent()
    {
        var inner = currentInteriorEvent;
        // With no event or no figure to dress there is nothing to play, so the hero is led out
        // again through the normal exit.
        if (inner is null || interactionObject == null)
        {
            StartExit();
            return;
        }
        isInsideInterior = true;
        var obj = interactionObject;
        bool drawn = true;
        // Dress gives false when the event's data is missing, and so does an event type not listed
        // here; both lead straight to the exit. The chest, crossroad and ability cases need no
        // data and always count as drawn.
        switch (inner.eventType)
        {
            case SublevelEventType.Enemy: drawn = Dress(inner.EnemyData, obj.InitEnemy); break;
            case SublevelEventType.Boss: drawn = Dress(inner.BossData, obj.InitBoss); break;
            case SublevelEventType.PVP: drawn = Dress(inner.PVPData(), obj.InitPVP); break;
            case SublevelEventType.HelpOrKill: drawn = Dress(inner.AggressiveHelperData, obj.InitHelper); break;
            case SublevelEventType.GetRobbed: drawn = Dress(inner.GetRobbedData, obj.InitHelper); break;
            case SublevelEventType.Trader: drawn = Dress(inner.TraderData, obj.InitTrader); break;
            case SublevelEventType.RunOrFight: drawn = Dress(inner.RunOrFightData, obj.InitRunOrFight); break;
            case SublevelEventType.Chest: obj.InitChest(); break;
            case SublevelEventType.Crossroad: obj.InitCrossroad(); break;
            case SublevelEventType.AbilityOrHeal: obj.InitAbilityOrHeal(); break;
            default: drawn = false; break;
        }
        if (!drawn)
        {
            StartExit();
            return;
        }
        obj.HandOverFigure();
        // Listening begins before the event is started, so that a completion raised directly from
        // its start is still heard.
        SubscribeToEventCompletion();
        sequence = StartRoutine(DelayedStart(inner, inner.eventType == SublevelEventType.PVP ? 0f : cardAppearDelay));
    }

    /// <summary>
    /// Calls the given initializer only with real data and reports whether it did, so each case
    /// above needs just one line.
    /// </summary>
    private static bool Dress(EnemyData? data, Action<EnemyData?> init)
    {
        if (data is null) return false;
        init(data);
        return true;
    }

    private IEnumerator DelayedStart(SublevelEvent inner, float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        sequence = null;
        var controller = sublevelController;
        if (controller == null)
        {
            StartExit();
            yield break;
        }
        // Fights go straight to the battle controller, everything else to the handler the
        // controller knows for the type. A fight without a battle controller does not try the
        // handlers but falls through to the warning below.
        if (inner.eventType is SublevelEventType.Enemy or SublevelEventType.Boss or SublevelEventType.PVP)
        {
            if (battle != null)
            {
                battle.StartBattle(controller, false);
                yield break;
            }
        }
        else if (controller.GetHandler(inner.eventType) is { } handler)
        {
            handler.StartEvent(controller, inner);
            yield break;
        }
        // Nothing in the scene runs this event: the hero leaves rather than stay inside for good.
        Log.Warning($"[InteriorController] Nothing runs the {inner.eventType} event inside the building; the hero leaves.");
        // Dropped before leaving, so that a late completion cannot restart an exit already under
        // way.
        UnsubscribeFromEventCompletion();
        StartExit();
    }

    // The undos of what SubscribeToEventCompletion subscribed to, released by UnsubscribeFromEventCompletion.
    private readonly Subscriptions listeners = new();

    private void SubscribeToEventCompletion()
    {
        // The flag keeps the handler subscribed at most once; a second subscription would run it
        // twice for one completion.
        if (boundToCompletion) return;
        SublevelController.SublevelCompleted += OnInteriorEventCompleted;
        listeners.Add(() => SublevelController.SublevelCompleted -= OnInteriorEventCompleted);
        boundToCompletion = true;
    }

    private void UnsubscribeFromEventCompletion()
    {
        if (!boundToCompletion) return;
        boundToCompletion = false;
        listeners.Release();
    }

    /// <summary>
    /// The event carries no sender, so what ties a completion to this building is that it listens
    /// only while its inner event is pending. Unsubscribing first makes one completion lead to one
    /// exit.
    /// </summary>
    public void OnInteriorEventCompleted()
    {
        UnsubscribeFromEventCompletion();
        if (isInsideInterior) StartExit();
    }

    private void StartExit()
    {
        StopRoutine(sequence);
        sequence = StartRoutine(ExitInteriorSequence());
    }

    private IEnumerator ExitInteriorSequence()
    {
        yield return Wait.Seconds(ExitFirstWait);
        if (fade != null) fade.StartFadeIn();
        yield return Wait.Seconds(ExitCoverWait);
        ShowInterior(false, assignedInteriorId);
        yield return Wait.Seconds(ExitShowWait);
        if (fade != null) fade.StartFadeOut();
        sequence = null;
        // Comes last, when the world is back and the figure has its old parent again, because the
        // spawner may move the level on.
        ContinueMovement();
    }

    public void ShowInterior(bool state, int id)
    {
        if (state)
        {
            // Taken out of its parent before the world is hidden, so the opponent stays visible
            // even if it hangs under the world. The detached test guards the remembered parent: a
            // second call would otherwise overwrite it with null.
            if (interactionObject != null && !detached)
            {
                rememberedParent = interactionObject.Transform.Parent;
                interactionObject.Transform.SetParent(null, true);
                detached = true;
            }
            if (worldCylinder != null) worldCylinder.SetActive(false);
            HideAllInteriors();
            // An id without a room leaves all rooms hidden instead of throwing. The id matters
            // only on the way in; leaving hides every room.
            if (IsValidInteriorId(id))
            {
                ChapterArt.EnterRoom(InteriorLooks.Room(id));
                interiors[id].SetActive(true);
            }
            return;
        }
        HideAllInteriors();
        if (worldCylinder != null) worldCylinder.SetActive(true);
        if (detached && interactionObject != null) interactionObject.Transform.SetParent(rememberedParent, true);
        detached = false;
        rememberedParent = null;
        isInsideInterior = false;
    }

    public void HideAllInteriors()
    {
        foreach (var room in interiors) room.SetActive(false);
    }

    public bool IsValidInteriorId(int id) => id >= 0 && id < interiors.Count;

    /// <summary>
    /// Out at once, the spawner not told: a confirmed challenge defeat, and every level's start, loss and
    /// end, so a building left open never acts on a later level.
    /// </summary>
    public void ForceExit()
    {
        // A fade stopped half way would leave the screen covered.
        if (sequence is not null && fade != null) fade.StartFadeOut();
        StopRoutine(sequence);
        sequence = null;
        UnsubscribeFromEventCompletion();
        entranceOpen = false;
        if (card != null) card.Hide();
        // Three tests are needed because entering changes state in stages. Between the room swap
        // and the dressing of the figure isInsideInterior is still false, but the figure is
        // detached or the world hidden. If none holds, the hero is still on the road and nothing
        // has to be restored.
        if (isInsideInterior || detached || (worldCylinder != null && !worldCylinder.ActiveSelf)) ShowInterior(false, assignedInteriorId);
        // Without a controller, a later ContinueMovement has no spawner to reach.
        sublevelController = null;
    }
}
