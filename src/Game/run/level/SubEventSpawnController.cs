using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>
/// Brings a node's events to the hero one at a time on the turning world: each is dressed on the one
/// event object at the spawn point and rides the drum towards him; the world stops when it comes within
/// the stop distance, and the event starts at once (a fight, a building) or a second later. A finished
/// event fades out, the world turns on, and the next is placed after the node's pause; after the last
/// one the node ends.
/// </summary>
public sealed class SubEventSpawnController : Component
{
    private const string LogSource = "SubEventSpawnController";

    /// <summary>Seconds of game time between an arrival and the start of an event that does not start at once.</summary>
    public const float DelayedStartTime = 1f;

    public static SubEventSpawnController? instance;

    public Transform? cylinderTransform;
    public Transform? playerTransform;
    public CylinderRotator? cylinderRotator;
    public SublevelController? sublevelController;

    /// <summary>Brings the node's location pieces along with each event placed.</summary>
    public LocationSpawner? locationSpawner;
    public InteractionObject? interactionObject;
    public Transform? spawnPoint;

    public float respawnDelay = 3f;
    public float stopDistance = 2f;

    /// <summary>The J key finishes the event on the world (developer runs only).</summary>
    public bool developerKeys;

    /// <summary>Events that, on arrival, pass as won days without running (a developer's way to a later day).</summary>
    public int developerPassedDays;

    public float respawnTimer;
    public bool isWaitingToRespawn;
    public bool isCylinderStopped;
    public bool isStartingEvent;
    public readonly List<SublevelEvent?> spawnEvents = new();
    public readonly List<EventReference> spawnEventReferences = new();
    public int currentSpawnIndex;
    public int destroyedEnemiesCount;
    public int totalEnemiesCount;
    public bool isSpawningActive;

    /// <summary>True when the world starts moving under the hero, false when it stops; the hero walks while it is true.</summary>
    public event Action<bool>? OnMove;

    /// <summary>The hero spreads his hands before a choice comes to him.</summary>
    public event Action<bool>? OnSpreadHands;

    private Routine? delayedStart;
    private readonly WaitForSeconds delayedStartWait = new(DelayedStartTime);
    private readonly Action afterHidden, startPending;
    private SublevelEvent? pendingStart;

    public SubEventSpawnController() => (afterHidden, startPending) = (AfterHidden, StartPending);

    public bool IsSpawningActive => isSpawningActive;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        cylinderTransform ??= Transform;
        if (playerTransform is null)
        {
            var player = GameObject.Find("Player");
            if (player != null) playerTransform = player.Transform;
        }
        cylinderRotator ??= cylinderTransform.GameObject.GetComponent<CylinderRotator>();
        locationSpawner ??= FindObjectOfType<LocationSpawner>(true);
        if (interactionObject != null) interactionObject.GameObject.SetActive(false);
        // A level that ends mid-node leaves nothing on the world to be reported or placed behind the menu.
        LevelBus.LevelLost += StopSpawning;
        UndoOnDestroy(() => LevelBus.LevelLost -= StopSpawning);
        LevelBus.PVPLevelLost += StopSpawning;
        UndoOnDestroy(() => LevelBus.PVPLevelLost -= StopSpawning);
        LevelBus.OnLevelFinished += StopSpawning;
        UndoOnDestroy(() => LevelBus.OnLevelFinished -= StopSpawning);
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    public void SetRespawnDelay(float delay) => respawnDelay = delay;

    public void SetStopDistance(float distance) => stopDistance = distance;

    public void SetEventReferences(List<EventReference> references)
    {
        spawnEventReferences.Clear();
        spawnEventReferences.AddRange(references);
    }

    public int GetCurrentEventIndex() => currentSpawnIndex;

    public int GetTotalEventsCount() => totalEnemiesCount;

    public void StartSpawning(List<SublevelEvent> eventsToSpawn)
    {
        // A level lost in the middle of a node leaves its event on the world; a new node starts clean.
        ClearRun();
        spawnEvents.Clear();
        spawnEvents.AddRange(eventsToSpawn);
        totalEnemiesCount = eventsToSpawn.Count;
        isSpawningActive = true;
        RaiseMove(true);
        SpawnNextSubEvent();
    }

    private void SpawnNextSubEvent()
    {
        if (!isSpawningActive) return;
        while (currentSpawnIndex < spawnEvents.Count && spawnEvents[currentSpawnIndex] is null) currentSpawnIndex++;
        if (currentSpawnIndex >= spawnEvents.Count || interactionObject == null) return;
        var ev = spawnEvents[currentSpawnIndex]!;
        var obj = interactionObject.Transform;
        // Stood exactly on the spawn point, then left riding the drum.
        obj.SetParent(null, true);
        if (spawnPoint is not null)
        {
            obj.SetParent(spawnPoint, true);
            obj.LocalPosition = Vector3.Zero;
            obj.LocalRotation = Quaternion.Identity;
            obj.SetParent(null, true);
        }
        Dress(ev);
        if (cylinderTransform is not null) obj.SetParent(cylinderTransform, true);
        // Nothing of the scenery may stand in front of the meeting when the road stops for it.
        if (locationSpawner != null && locationSpawner.cylinderObjectSpawner && playerTransform is not null)
        {
            locationSpawner.cylinderObjectSpawner!.KeepClearOfEncounter(obj.Position, playerTransform.Position);
            locationSpawner.ClearEncounterPlace();
        }
        if (locationSpawner != null) locationSpawner.SpawnLocationBatch();
        currentSpawnIndex++;
    }

    // The character is drawn now, through the event's getters.
    private void Dress(SublevelEvent ev)
    {
        var obj = interactionObject!;
        switch (ev.eventType)
        {
            case SublevelEventType.Enemy: obj.InitEnemy(ev.EnemyData); break;
            case SublevelEventType.Chest: obj.InitChest(); break;
            case SublevelEventType.HelpOrKill: obj.InitHelper(ev.AggressiveHelperData); break;
            case SublevelEventType.Crossroad: obj.InitCrossroad(); break;
            case SublevelEventType.Trader: obj.InitTrader(ev.TraderData); break;
            case SublevelEventType.AbilityOrHeal: obj.InitAbilityOrHeal(); break;
            case SublevelEventType.Boss: obj.InitBoss(ev.BossData); break;
            case SublevelEventType.RunOrFight: obj.InitRunOrFight(ev.RunOrFightData); break;
            case SublevelEventType.GetRobbed: obj.InitHelper(ev.GetRobbedData); break;
            case SublevelEventType.Interior: DressInterior(ev); break;
            case SublevelEventType.PVP: obj.InitPVP(ev.PVPData()); break;
            default: obj.GameObject.SetActive(true); break;
        }
    }

    private void DressInterior(SublevelEvent ev)
    {
        var reference = GetCurrentEventReference();
        int id = 0, index = 0;
        if (reference is null) Log.Warning($"[{LogSource}] No EventReference found for Interior event!");
        else
        {
            id = reference.interiorId;
            index = reference.interiorEventIndex;
            Log.Info($"[{LogSource}] InitInteriorEvent - interiorId: {id}, interiorEventIndex: {index}");
        }
        interactionObject!.InitInterior(ev, id, index);
    }

    /// <summary>The reference of the event being placed; none with a warning when the list does not reach it.</summary>
    public EventReference? GetCurrentEventReference()
    {
        if (currentSpawnIndex >= 0 && currentSpawnIndex < spawnEventReferences.Count)
        {
            var reference = spawnEventReferences[currentSpawnIndex];
            if (reference.eventAsset is { } ev)
                Log.Info($"[{LogSource}] GetCurrentEventReference at index {currentSpawnIndex}: eventType={ev.eventType}, interiorId={reference.interiorId}, interiorEventIndex={reference.interiorEventIndex}");
            return reference;
        }
        Log.Warning($"[{LogSource}] GetCurrentEventReference failed - currentSpawnIndex: {currentSpawnIndex}, spawnEventReferences: {spawnEventReferences.Count}");
        return null;
    }

    protected override void Update()
    {
        if (isWaitingToRespawn)
        {
            // The world turns through the pause, also when a node event stopped it just after it was resumed.
            if (cylinderRotator != null && !cylinderRotator.isRotating) ResumeCylinder();
            respawnTimer -= Time.DeltaTime;
            if (respawnTimer <= 0f)
            {
                isWaitingToRespawn = false;
                SpawnNextSubEvent();
            }
        }
        CheckArrival();
        if (developerKeys && Input.GetKeyDown(Key.J) && interactionObject != null && interactionObject.GameObject.ActiveSelf)
            FinishCurrentSubEvent();
    }

    private void CheckArrival()
    {
        if (interactionObject == null || !interactionObject.GameObject.ActiveSelf || playerTransform is null) return;
        float d2 = Vector3.DistanceSquared(interactionObject.Transform.Position, playerTransform.Position);
        bool within = d2 <= stopDistance * stopDistance;
        if (within && !isCylinderStopped)
        {
            if (sublevelController != null && !isStartingEvent) StartArrivedEvent();
            StopCylinder();
        }
        else if (!within && isCylinderStopped) ResumeCylinder();
    }

    private void StartArrivedEvent()
    {
        int i = currentSpawnIndex - 1;
        var ev = i >= 0 && i < spawnEvents.Count ? spawnEvents[i] : null;
        if (ev is not null && developerPassedDays > 0)
        {
            developerPassedDays--;
            sublevelController!.PassSublevelEvent(ev);
        }
        else if (ev is not null)
        {
            interactionObject!.HandOverFigure();
            switch (ev.eventType)
            {
                case SublevelEventType.Enemy:
                    sublevelController!.StartSublevelEvent(ev);
                    break;
                case SublevelEventType.Interior:
                    sublevelController!.StartSublevelEvent(ev);
                    interactionObject.ShowInteriorEntranceUI();
                    break;
                default:
                    StartEventDelayed(ev);
                    break;
            }
        }
        RaiseMove(false);
    }

    private void StartEventDelayed(SublevelEvent ev)
    {
        isStartingEvent = true;
        if (ev.eventType is SublevelEventType.Chest or SublevelEventType.HelpOrKill or SublevelEventType.Crossroad
            or SublevelEventType.Trader or SublevelEventType.AbilityOrHeal or SublevelEventType.RunOrFight)
            Listeners.Raise(OnSpreadHands, true, "SubEventSpawnController.OnSpreadHands");
        // One start waits at a time: no arrival starts another while it does.
        pendingStart = ev;
        delayedStart = StartRoutine(delayedStartWait, startPending);
    }

    private void StartPending()
    {
        var ev = pendingStart!;
        pendingStart = null;
        delayedStart = null;
        isStartingEvent = false;
        if (sublevelController != null) sublevelController.StartSublevelEvent(ev);
    }

    private void StopCylinder()
    {
        if (cylinderRotator == null) return;
        cylinderRotator.StopRotation();
        isCylinderStopped = true;
    }

    private void ResumeCylinder()
    {
        if (cylinderRotator == null) return;
        cylinderRotator.StartRotation();
        isCylinderStopped = false;
        RaiseMove(true);
    }

    /// <summary>The event on the world is over: it fades, then the next follows after the node's pause, or the node ends.</summary>
    public void FinishCurrentSubEvent()
    {
        // A report after the spawning stopped (a building's leaving after a challenge ended the level) belongs
        // to no running node: counting it would end a node that no longer runs and start the next behind the menu.
        if (!isSpawningActive)
        {
            Log.Info($"[{LogSource}] A finish report came while no node runs; ignored.");
            return;
        }
        destroyedEnemiesCount++;
        if (interactionObject != null && interactionObject.GameObject.ActiveSelf)
        {
            interactionObject.HideWithAnimation(afterHidden);
            return;
        }
        AfterHidden();
    }

    private void AfterHidden()
    {
        if (!isSpawningActive) return;
        if (destroyedEnemiesCount < totalEnemiesCount)
        {
            if (isCylinderStopped) ResumeCylinder();
            // Also when the object was already hidden: without the wait no further event would come.
            isWaitingToRespawn = true;
            respawnTimer = respawnDelay;
            return;
        }
        isSpawningActive = false;
        RaiseMove(false);
        if (sublevelController != null) sublevelController.EndSublevel();
    }

    /// <summary>Back to idle, the event object hidden; also on every return to the menu, where no node runs (after a lost fight too).</summary>
    public void StopSpawning()
    {
        ClearRun();
        RaiseMove(false);
        if (cylinderRotator != null && cylinderRotator.CurrentSpeed > 0f) cylinderRotator.StopRotation();
    }

    private void ClearRun()
    {
        currentSpawnIndex = 0;
        destroyedEnemiesCount = 0;
        totalEnemiesCount = 0;
        isSpawningActive = false;
        isWaitingToRespawn = false;
        isCylinderStopped = false;
        isStartingEvent = false;
        StopRoutine(delayedStart);
        delayedStart = null;
        pendingStart = null;
        if (interactionObject != null) interactionObject.HideNow();
    }

    /// <summary>The event last placed is a building whose inner event is a challenge fight.</summary>
    public bool IsCurrentEventInteriorPvp()
    {
        int i = currentSpawnIndex - 1;
        if (i < 0 || i >= spawnEventReferences.Count) return false;
        var reference = spawnEventReferences[i];
        var ev = reference.eventAsset;
        if (ev is null || ev.eventType != SublevelEventType.Interior) return false;
        int inner = reference.interiorEventIndex;
        return inner >= 0 && inner < ev.interiorEvents.Length && ev.interiorEvents[inner]?.eventType == SublevelEventType.PVP;
    }

    private void RaiseMove(bool moving) => Listeners.Raise(OnMove, moving, "SubEventSpawnController.OnMove");
}
