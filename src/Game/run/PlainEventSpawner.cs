using Brakmoor.Battle;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>
/// Brings a node's events to the hero without the turning world: each is dressed (its opponent
/// prepared) and starts at once, or a second later for the events that do not fight on arrival; a
/// finished one fades for half a second, and the next follows after the node's pause.
/// </summary>
public sealed class PlainEventSpawner : Component, ISubEventSpawner
{
    /// <summary>Seconds an event waits before it starts, unless it is a fight or a building.</summary>
    public const float DelayedStart = 1f;

    /// <summary>Seconds a finished event takes to fade.</summary>
    public const float FadeTime = 0.5f;

    public SublevelController? sublevelController;
    public BattleController? battle;

    /// <summary>Brings the node's location pieces along with each event sent towards the hero.</summary>
    public LocationSpawner? locationSpawner;

    public float respawnDelay = 3f;
    public float stopDistance = 2f;

    private readonly List<SublevelEvent?> spawnEvents = new();
    private readonly List<EventReference> spawnEventReferences = new();
    private int currentSpawnIndex;
    private int destroyedEnemiesCount;
    private int totalEnemiesCount;
    private bool isSpawningActive;

    private SublevelEvent? arriving;
    private float startTimer;
    private float nextTimer = -1f;

    public bool IsSpawningActive => isSpawningActive;

    protected override void Awake()
    {
        sublevelController ??= FindObjectOfType<SublevelController>(true);
        battle ??= FindObjectOfType<BattleController>(true);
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

    public void StartSpawning(List<SublevelEvent> events)
    {
        spawnEvents.Clear();
        spawnEvents.AddRange(events);
        currentSpawnIndex = 0;
        destroyedEnemiesCount = 0;
        totalEnemiesCount = events.Count;
        isSpawningActive = true;
        nextTimer = -1f;
        SpawnNextSubEvent();
    }

    private void SpawnNextSubEvent()
    {
        if (!isSpawningActive) return;
        while (currentSpawnIndex < spawnEvents.Count && spawnEvents[currentSpawnIndex] is null) currentSpawnIndex++;
        if (currentSpawnIndex >= spawnEvents.Count) return;
        var ev = spawnEvents[currentSpawnIndex]!;
        Dress(ev);
        if (locationSpawner != null) locationSpawner.SpawnLocationBatch();
        currentSpawnIndex++;
        arriving = ev;
        startTimer = ev.eventType is SublevelEventType.Enemy or SublevelEventType.Interior ? 0f : DelayedStart;
    }

    // The character is drawn when the event is placed, so the fight is prepared before it starts.
    private void Dress(SublevelEvent ev)
    {
        if (battle == null) return;
        switch (ev.eventType)
        {
            case SublevelEventType.Enemy: battle.PrepareEnemy(ev.EnemyData); break;
            case SublevelEventType.Boss: battle.PrepareBoss(ev.BossData); break;
            case SublevelEventType.PVP: battle.PreparePVPEnemy(ev.PVPData()); break;
            case SublevelEventType.HelpOrKill: battle.PrepareHelper(ev.AggressiveHelperData); break;
            case SublevelEventType.GetRobbed: battle.PrepareHelper(ev.GetRobbedData); break;
            case SublevelEventType.Trader: battle.PrepareAgressiveTrader(ev.TraderData); break;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (arriving is not null)
        {
            startTimer -= dt;
            if (startTimer <= 0f)
            {
                var ev = arriving;
                arriving = null;
                if (sublevelController != null) sublevelController.StartSublevelEvent(ev);
            }
        }
        if (nextTimer >= 0f)
        {
            nextTimer -= dt;
            if (nextTimer < 0f) AfterFade();
        }
    }

    public void FinishCurrentSubEvent()
    {
        // A report after the spawning stopped belongs to no running node.
        if (!isSpawningActive) return;
        destroyedEnemiesCount++;
        arriving = null;
        nextTimer = destroyedEnemiesCount < totalEnemiesCount ? FadeTime + respawnDelay : FadeTime;
    }

    private void AfterFade()
    {
        HideOpponent();
        if (destroyedEnemiesCount < totalEnemiesCount)
        {
            SpawnNextSubEvent();
            return;
        }
        isSpawningActive = false;
        if (sublevelController != null) sublevelController.EndSublevel();
    }

    public void StopSpawning()
    {
        currentSpawnIndex = 0;
        destroyedEnemiesCount = 0;
        totalEnemiesCount = 0;
        isSpawningActive = false;
        arriving = null;
        nextTimer = -1f;
        HideOpponent();
    }

    // The opponent of a finished event leaves the road, unless a fight still holds it.
    private void HideOpponent()
    {
        if (battle == null || battle.battleActive) return;
        var opponent = battle.currentEnemy;
        if (opponent != null) opponent.SetActive(false);
    }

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
}
