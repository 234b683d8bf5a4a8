using System.Globalization;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;

namespace Brakmoor.Core;

/// <summary>
/// The one way events reach the analytics service. It is made before the first scene and lives for
/// the whole run; until the service is ready every event waits in a buffer of the latest 128, which
/// is sent in order once it is. A failing service costs a log line, never the caller's work.
/// </summary>
public sealed class GameAnalyticsManager : Component
{
    public const int MaxBufferedEvents = 128;
    public const string ObjectName = "[GameAnalyticsManager]";

    public static GameAnalyticsManager? instance;

    private static readonly List<Action> pendingEvents = new(32);
    private static bool isFlushing;

    /// <summary>Events waiting for the service.</summary>
    public static int PendingCount => pendingEvents.Count;

    /// <summary>Made before the first scene is built; nothing when the manager exists.</summary>
    public static void Bootstrap()
    {
        if (instance) return;
        new GameObject(ObjectName).AddComponent<GameAnalyticsManager>();
    }

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyObject)) return;
        DontDestroyOnLoad(GameObject);
        // A desktop asks no tracking permission, so the service starts at once.
        InitializeAndFlush();
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    public static void InitializeAndFlush()
    {
        try
        {
            Analytics.Service.Initialize();
        }
        catch (Exception e)
        {
            Log.Error($"[GameAnalyticsManager] Analytics failed to initialise and is off for this run: {e.Message}");
            return;
        }
        if (!IsServiceReady())
        {
            Log.Error("[GameAnalyticsManager] Analytics did not initialise (missing or wrong keys?); no events will be sent in this run.");
            return;
        }
        FlushPendingEvents();
    }

    /// <summary>Runs the call now when the service is ready, else keeps it (the oldest goes past 128).</summary>
    public static void Send(Action? deferredCall)
    {
        if (deferredCall is null) return;
        if (IsServiceReady())
        {
            // Guarded where the service call is direct too: a failing service must not stop, say, a level from starting.
            Run(deferredCall);
            return;
        }
        if (pendingEvents.Count >= MaxBufferedEvents) pendingEvents.RemoveAt(0);
        pendingEvents.Add(deferredCall);
    }

    public static void FlushPendingEvents()
    {
        if (isFlushing || pendingEvents.Count == 0 || !IsServiceReady()) return;
        isFlushing = true;
        try
        {
            // The length is read anew: a flushed call may send more.
            for (int i = 0; i < pendingEvents.Count; i++) Run(pendingEvents[i]);
        }
        finally
        {
            pendingEvents.Clear();
            isFlushing = false;
        }
    }

    /// <summary>Forgets the buffer (a new run of the game, or between tests).</summary>
    public static void ResetState()
    {
        pendingEvents.Clear();
        isFlushing = false;
    }

    public static void TrackLevelStart(int levelIndex) => LevelProgression(ProgressionStatus.Start, levelIndex);
    public static void TrackLevelComplete(int levelIndex) => LevelProgression(ProgressionStatus.Complete, levelIndex);
    public static void TrackLevelFail(int levelIndex) => LevelProgression(ProgressionStatus.Fail, levelIndex);

    public static void TrackFirstTimeStatsTabOpened() => Progression(ProgressionStatus.Start, "StatsTab");
    public static void TrackFirstTimeStatsChosen() => Progression(ProgressionStatus.Complete, "StatsTab");
    public static void TrackFirstTimeChestTabOpened() => Progression(ProgressionStatus.Start, "ChestTab");
    public static void TrackFirstTimeChestOpened() => Progression(ProgressionStatus.Complete, "ChestTab");

    public static void TrackChestChosen() => Design("GearChosen");
    public static void TrackStatsChosen() => Design("StatsChosen");
    public static void TrackVillageChosen() => Design("VillageChosen");
    public static void TrackChallengesChosen() => Design("ChallengesChosen");
    public static void TrackLevelStartChosen() => Design("LevelChosen");

    public static void TrackPVPStart() => TrackDesignEvent("PVP_Start", 0f);
    public static void TrackPVPWin() => TrackDesignEvent("PVP_Win", 0f);
    public static void TrackPVPLost() => TrackDesignEvent("PVP_Lost", 0f);
    public static void TrackBuildingBuilt(string buildingName) => Design("Built_", buildingName);
    public static void TrackTutorialStart(string tutorialName) => Design("Tut_Start_", tutorialName);
    public static void TrackItemEquipped(string itemName, string slot) => TrackDesignEvent("Item:Equipped:" + slot + ":" + itemName, 0f);
    public static void TrackUpgrade(string upgradeName, int level) => TrackDesignEvent("Upgrade:" + upgradeName, level);
    public static void TrackEnemyKilled(string enemyType) => Design("Combat:EnemyKilled:", enemyType);
    public static void TrackPlayerDeath(string causeOfDeath) => Design("Combat:PlayerDeath:", causeOfDeath);

    public static void TrackResourceGain(string resourceType, float amount, string itemType, string itemId) =>
        Send(() => Analytics.Service.ResourceEvent(ResourceFlow.Source, resourceType, amount, itemType, itemId));

    public static void TrackResourceSpend(string resourceType, float amount, string itemType, string itemId) =>
        Send(() => Analytics.Service.ResourceEvent(ResourceFlow.Sink, resourceType, amount, itemType, itemId));

    /// <summary>A design event; the value form only for a value other than 0.</summary>
    public static void TrackDesignEvent(string eventName, float value)
    {
        if (value != 0f) DesignWithValue(eventName, value);
        else Design(eventName);
    }

    // On its own: the call it keeps would otherwise be made for every event, with a value or not.
    private static void DesignWithValue(string eventName, float value) => Send(() => Analytics.Service.DesignEvent(eventName, value));

    public static void TrackError(string message, bool isCritical)
    {
        var severity = isCritical ? AnalyticsErrorSeverity.Critical : AnalyticsErrorSeverity.Error;
        Send(() => Analytics.Service.ErrorEvent(severity, message));
    }

    private const string LevelPrefix = "lev_";

    private static string LevelName(int levelIndex) => LevelPrefix + levelIndex.ToString(CultureInfo.InvariantCulture);

    // With the service ready an event goes out at once, its name written into characters on the stack or
    // the kept name: only an event that has to wait is kept as a call, with its name as a string.
    private static void LevelProgression(ProgressionStatus status, int levelIndex)
    {
        if (!IsServiceReady())
        {
            KeepProgression(status, LevelName(levelIndex));
            return;
        }
        Span<char> name = stackalloc char[LevelPrefix.Length + 11];
        LevelPrefix.CopyTo(name);
        levelIndex.TryFormat(name[LevelPrefix.Length..], out int digits, default, CultureInfo.InvariantCulture);
        try { Analytics.Service.ProgressionEvent(status, name[..(LevelPrefix.Length + digits)]); }
        catch (Exception e) { Failed(e); }
    }

    private static void Progression(ProgressionStatus status, string name)
    {
        if (!IsServiceReady())
        {
            KeepProgression(status, name);
            return;
        }
        try { Analytics.Service.ProgressionEvent(status, name); }
        catch (Exception e) { Failed(e); }
    }

    private static void KeepProgression(ProgressionStatus status, string name) => Send(() => Analytics.Service.ProgressionEvent(status, name));

    private static void Design(string name)
    {
        if (!IsServiceReady())
        {
            KeepDesign(name);
            return;
        }
        try { Analytics.Service.DesignEvent(name); }
        catch (Exception e) { Failed(e); }
    }

    private static void Design(string prefix, string? name)
    {
        if (!IsServiceReady())
        {
            KeepDesign(prefix + name);
            return;
        }
        var text = designName;
        text.Set(prefix);
        text.Append(name);
        try { Analytics.Service.DesignEvent(text.Span); }
        catch (Exception e) { Failed(e); }
    }

    private static void KeepDesign(string name) => Send(() => Analytics.Service.DesignEvent(name));

    // A design event's name put together from its parts; events come on the main thread only.
    private static readonly LineBuffer designName = new(64);

    private static bool IsServiceReady()
    {
        try { return Analytics.Service.IsInitialized; }
        catch (Exception e)
        {
            Log.Error($"[GameAnalyticsManager] Analytics could not say whether it is ready: {e.Message}");
            return false;
        }
    }

    private static void Run(Action call)
    {
        try { call(); }
        catch (Exception e) { Failed(e); }
    }

    private static void Failed(Exception e) => Log.Error($"[GameAnalyticsManager] An analytics event failed: {e.Message}");
}
