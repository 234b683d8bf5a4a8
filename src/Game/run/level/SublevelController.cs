using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>
/// Runs one node of the level's map (a sublevel): draws one event per day, hands them to the spawner,
/// which brings them to the hero one at a time, and dispatches each arriving event by type to the
/// battle or to the handler registered for its type. Every handler reports through
/// <see cref="CompleteSublevelEvent"/>, which moves the run on, loses the level, or lets a building end it.
/// </summary>
public sealed class SublevelController : Component, ISublevelController, ISublevelSpawnProgress
{
    private const string LogSource = "SublevelController";

    /// <summary>A node started: the world starts turning.</summary>
    public static event Action? SublevelStarted;

    /// <summary>After every successful event (before the level controller's step) and at the end of a node (after it).</summary>
    public static event Action? SublevelCompleted;

    public SubEventSpawnController? subEventSpawnerController;
    public LevelController? levelController;
    public LevelNavigationHorizontalUI_v2? levelNavigationHorizontalUI;
    public LocationSpawner? locationSpawner;

    /// <summary>The scenery of the turning drum; the level controller dresses it for each level through this link.</summary>
    public CylinderObjectSpawner? cylinderObjectSpawner;
    public BattleController? battle;

    private SublevelSettings? currentSublevelSettings;
    private SublevelEvent? currentSublevelEvent;
    public int currentEventIndex;

    private readonly ISublevelEventHandler?[] handlers = new ISublevelEventHandler?[Enum.GetValues<SublevelEventType>().Length];
    private readonly List<SublevelEvent> drawnEvents = new();
    private readonly List<EventReference> drawnReferences = new();

    public SublevelSettings? CurrentSublevelSettings => currentSublevelSettings;

    /// <summary>The event being run, from its start to its report; inside a building, the building's own event.</summary>
    public SublevelEvent? CurrentSublevelEvent => currentSublevelEvent;

    public int SpawnedEventCount => subEventSpawnerController?.GetCurrentEventIndex() ?? 0;

    public int TotalEventCount => subEventSpawnerController?.GetTotalEventsCount() ?? 0;

    protected override void Awake()
    {
        // The level, its event spawner and its strip are handed over by the level's builder.
        locationSpawner ??= FindObjectOfType<LocationSpawner>(true);
        cylinderObjectSpawner ??= FindObjectOfType<CylinderObjectSpawner>(true);
        battle ??= FindObjectOfType<BattleController>(true);
        if (subEventSpawnerController is null) Log.Warning("SubEventSpawnController not found in scene!");
        if (levelNavigationHorizontalUI is null) Log.Warning("LevelNavigationHorizontalUI_v2 not found in the scene!");
        if (levelController == null) Log.Error("LevelController not found in the scene!");
        if (battle != null)
        {
            battle.OnGaveUpWithoutEvent += OnGaveUpEncounterFight;
            UndoOnDestroy(battle, s => s.OnGaveUpWithoutEvent -= OnGaveUpEncounterFight);
        }
        LevelBus.LevelLost += ForgetEvent;
        UndoOnDestroy(() => LevelBus.LevelLost -= ForgetEvent);
        LevelBus.OnLevelFinished += ForgetEvent;
        UndoOnDestroy(() => LevelBus.OnLevelFinished -= ForgetEvent);
    }

    // A report coming after the level ended belongs to no event.
    private void ForgetEvent() => currentSublevelEvent = null;

    // The fight of a stranger or a trader was lost and given up: the level is lost like any other.
    private void OnGaveUpEncounterFight()
    {
        if (levelController == null || !levelController.IsNodeRunning) return;
        currentSublevelEvent = null;
        subEventSpawnerController?.StopSpawning();
        LoseLevel();
    }

    /// <summary>The handler of an event type (a chest, an encounter, a building); the fights always go to the battle.</summary>
    public void RegisterHandler(SublevelEventType type, ISublevelEventHandler? handler)
    {
        int i = (int)type;
        if (i < 0 || i >= handlers.Length || IsFight(type) || type == SublevelEventType.None)
        {
            Log.Warning($"[{LogSource}] No handler can be registered for {type} events.");
            return;
        }
        handlers[i] = handler;
    }

    public ISublevelEventHandler? GetHandler(SublevelEventType type) => (int)type >= 0 && (int)type < handlers.Length ? handlers[(int)type] : null;

    public SubEventSpawnController? GetSubEventSpawnerController() => subEventSpawnerController;

    /// <summary>Starts a node: its events are drawn and handed to the spawner, which places the first at once.</summary>
    public void StartSublevel(SublevelSettings? settings, ChapterData? chapterData)
    {
        if (settings is null)
        {
            Log.Error("Cannot start sublevel with null settings!");
            return;
        }
        currentSublevelSettings = settings;
        currentEventIndex = 0;
        var spawner = subEventSpawnerController;
        bool empty = false;
        if (spawner is not null)
        {
            spawner.SetRespawnDelay(settings.respawnDelay);
            spawner.SetStopDistance(settings.stopDistance);
            var events = SelectRandomEventsFromGroups(settings.spawnEvents);
            empty = events.Count == 0;
            // The node's location set is drawn before its first event is sent, so that event brings its pieces too.
            ApplyRandomVisualSettings();
            if (!empty) spawner.StartSpawning(events);
        }
        else ApplyRandomVisualSettings();
        Listeners.Raise(SublevelStarted, "SublevelController.SublevelStarted");
        // A node without events would wait for a report that never comes.
        if (empty)
        {
            Log.Warning($"[{LogSource}] The node has no events to run; it is skipped.");
            EndSublevel();
        }
    }

    /// <summary>
    /// One event drawn uniformly from each group; the parallel references go to the spawner. Skipped groups leave no
    /// entry. The list is kept for the next draw (the spawner takes a copy), so a node's start makes none.
    /// </summary>
    public List<SublevelEvent> SelectRandomEventsFromGroups(List<SpawnEventGroup?>? groups)
    {
        drawnEvents.Clear();
        drawnReferences.Clear();
        if (groups is null || groups.Count == 0)
        {
            Log.Warning($"[{LogSource}] No event groups provided!");
            return drawnEvents;
        }
        foreach (var group in groups)
        {
            if (group is null || group.possibleEvents.Count == 0)
            {
                Log.Warning($"[{LogSource}] Event group is null or has no possible events!");
                continue;
            }
            var reference = group.possibleEvents[GameRandom.Range(0, group.possibleEvents.Count)];
            if (reference is null)
            {
                Log.Warning($"[{LogSource}] Selected event reference is null!");
                continue;
            }
            var ev = reference.GetResolvedEvent();
            if (ev is null)
            {
                Log.Warning($"[{LogSource}] Resolved event is null!");
                continue;
            }
            drawnEvents.Add(ev);
            drawnReferences.Add(reference);
        }
        subEventSpawnerController?.SetEventReferences(drawnReferences);
        return drawnEvents;
    }

    /// <summary>A location dressing set of the story level at the saved index (also during a challenge).</summary>
    public void ApplyRandomVisualSettings()
    {
        if (locationSpawner == null) return;
        var chapters = levelController != null ? levelController.chaptersManager : null;
        var level = chapters != null ? chapters.GetCurrentLevel() : null;
        if (level is null)
        {
            Log.Warning($"[{LogSource}] Cannot apply visual settings: LevelData not found.");
            return;
        }
        var set = level.GetRandomVisualSettings();
        if (set is not null) locationSpawner!.SetLocationPrefabs(set.locationPrefabs);
    }

    /// <summary>The spawner's event has reached the hero: it goes to its handler.</summary>
    public void StartSublevelEvent(SublevelEvent? sublevelEvent)
    {
        if (sublevelEvent is null)
        {
            Log.Error("Cannot start sublevel event with null SublevelEvent!");
            return;
        }
        currentSublevelEvent = sublevelEvent;
        ApplyRandomVisualSettings();
        if (levelController != null) levelController.OnSublevelEventStarted(currentEventIndex);
        else Log.Error($"[{LogSource}] levelController is NULL!");
        currentEventIndex++;
        Dispatch(sublevelEvent);
    }

    private void Dispatch(SublevelEvent ev)
    {
        var type = ev.eventType;
        if (IsFight(type))
        {
            if (battle != null)
            {
                battle.StartBattle(this, false);
                return;
            }
            Log.Error($"[{LogSource}] No battle in the scene for the {type} event '{ev.id}'; it is skipped.");
            SkipCurrentEvent();
            return;
        }
        if (type == SublevelEventType.None || !Enum.IsDefined(type))
        {
            Log.Warning("Unknown SublevelEventType!");
            // Nothing would ever report it, and the run would stall: the day passes without it.
            Log.Warning($"[{LogSource}] The event '{ev.id}' starts nothing; it is skipped.");
            SkipCurrentEvent();
            return;
        }
        var handler = handlers[(int)type];
        if (handler is not null)
        {
            handler.StartEvent(this, ev);
            return;
        }
        Log.Info($"[{LogSource}] No {type} handler in the scene; the event '{ev.id}' completes at once.");
        // A building without its interior is passed by: what stands inside does not run, so it cannot end the level.
        if (type == SublevelEventType.Interior) SkipCurrentEvent();
        else CompleteSublevelEvent(true);
    }

    /// <summary>A developer's pass: the arrived event counts as a won day without running.</summary>
    public void PassSublevelEvent(SublevelEvent ev)
    {
        currentSublevelEvent = ev;
        if (levelController != null) levelController.OnSublevelEventStarted(currentEventIndex);
        currentEventIndex++;
        Log.Info($"[{LogSource}] The event '{ev.id}' passes without running (developer).");
        SkipCurrentEvent();
    }

    private void SkipCurrentEvent()
    {
        subEventSpawnerController?.FinishCurrentSubEvent();
        Advance();
        currentSublevelEvent = null;
    }

    private static bool IsFight(SublevelEventType type) =>
        type is SublevelEventType.Enemy or SublevelEventType.Boss or SublevelEventType.PVP;

    /// <summary>The report of every handler: success moves the run on; a lost fight loses the level.</summary>
    public void CompleteSublevelEvent(bool success)
    {
        var ev = currentSublevelEvent;
        if (ev is null)
        {
            Log.Info($"[{LogSource}] CompleteSublevelEvent called with success={success}, currentSublevelEvent=NULL");
            Log.Warning($"[{LogSource}] No active sublevel event to complete!");
            return;
        }
        Log.Info($"[{LogSource}] CompleteSublevelEvent called with success={success}, currentSublevelEvent={ev.eventType}");
        var spawner = subEventSpawnerController;
        switch (ev.eventType)
        {
            case SublevelEventType.Enemy or SublevelEventType.Boss or SublevelEventType.RunOrFight or SublevelEventType.PVP:
                if (success)
                {
                    spawner?.FinishCurrentSubEvent();
                    Advance();
                }
                else LoseLevel();
                break;
            case SublevelEventType.Chest or SublevelEventType.HelpOrKill or SublevelEventType.Crossroad
                or SublevelEventType.Trader or SublevelEventType.AbilityOrHeal or SublevelEventType.GetRobbed:
                if (success && spawner is not null)
                {
                    spawner.FinishCurrentSubEvent();
                    Advance();
                }
                break;
            case SublevelEventType.Interior:
                CompleteInterior(success, spawner);
                break;
        }
        if (ReferenceEquals(currentSublevelEvent, ev)) currentSublevelEvent = null;
    }

    // Every report made inside a building lands here. A failure is a lost fight in there, which loses the
    // level (story or challenge) and never counts as the building's ending; the building hears LevelLost.
    private void CompleteInterior(bool success, SubEventSpawnController? spawner)
    {
        if (!success)
        {
            LoseLevel();
            spawner?.StopSpawning();
            return;
        }
        Advance();
        if (spawner is null || !spawner.IsCurrentEventInteriorPvp()) return;
        if (levelController != null) levelController.InteriorLevelComplete();
        else Log.Error($"[{LogSource}] levelController is NULL!");
        spawner.StopSpawning();
    }

    private void LoseLevel()
    {
        if (levelController != null) levelController.OnLevelLost();
        else Log.Error($"[{LogSource}] levelController is NULL!");
    }

    private void Advance()
    {
        levelNavigationHorizontalUI?.RefreshNodeVisuals();
        Listeners.Raise(SublevelCompleted, "SublevelController.SublevelCompleted");
        if (levelController != null) levelController.OnSublevelEventCompleted();
        else Log.Error($"[{LogSource}] levelController is NULL!");
    }

    /// <summary>The spawner's last event of the node is done.</summary>
    public void EndSublevel()
    {
        subEventSpawnerController?.StopSpawning();
        currentSublevelSettings = null;
        currentEventIndex = 0;
        if (levelController != null) levelController.OnSublevelCompleted();
        else Log.Error($"[{LogSource}] levelController is NULL!");
        Listeners.Raise(SublevelCompleted, "SublevelController.SublevelCompleted");
    }

    /// <summary>The strip's data of the running node, for the crossroad.</summary>
    public NavigationElementData? GetCurrentNodeData()
    {
        if (levelController == null || levelNavigationHorizontalUI is null)
        {
            Log.Error($"[{LogSource}] levelController or levelNavigationHorizontalUI is null!");
            return null;
        }
        return levelNavigationHorizontalUI.GetNodeElementData(levelController.currentSubLevel);
    }

    /// <summary>Drops every listener of the node events (a scene reload, or between tests).</summary>
    public static void ResetEvents()
    {
        SublevelStarted = null;
        SublevelCompleted = null;
    }
}
