using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// Answers enemy stat requests for the current level and day. The values are read at every request,
/// so a new level or day takes effect at the next opponent's set-up.
/// </summary>
public sealed class EnemyBalanceManager : Component
{
    private const string LogSource = "EnemyBalanceManager";

    private static EnemyBalanceManager? instance;

    public static EnemyBalanceManager? Instance => instance;

    public EnemyBalanceTable? balanceTable;
    public EnemiesTypeData? enemiesTypeData;
    public IChapterProgress? chaptersManager;
    public IDaysStrip? levelNavigationUI;

    private bool reportedMissingChapters;

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyComponent, $"[{LogSource}] Multiple instances detected! Destroying duplicate.")) return;
        levelNavigationUI ??= FindObjectOfType<IDaysStrip>(true);
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    public StatsContainer GetScaledStats() => GetScaledStats(GetCurrentLevel(), GetCurrentDay());

    public StatsContainer GetScaledBossStats() => GetScaledBossStats(GetCurrentLevel(), GetCurrentDay());

    public StatsContainer GetScaledRunOrFightStats() => GetScaledRunOrFightStats(GetCurrentLevel(), GetCurrentDay());

    public StatsContainer GetScaledPVPStats() => GetScaledPVPStats(GetCurrentLevel(), GetCurrentDay());

    public StatsContainer GetScaledStats(int level, int day) => Table()?.GetScaledStats(level, day) ?? new StatsContainer();

    /// <summary>The stats of <see cref="GetScaledStats()"/> and <see cref="GetScaledBossStats()"/>, into a container the caller keeps.</summary>
    public StatsContainer ScaleStats(StatsContainer into, bool boss)
    {
        var table = Table();
        if (table is null)
        {
            into.Clear();
            return into;
        }
        return boss ? table.ScaleBossStats(GetCurrentLevel(), GetCurrentDay(), into) : table.ScaleStats(GetCurrentLevel(), GetCurrentDay(), into);
    }

    public StatsContainer GetScaledBossStats(int level, int day) => Table()?.GetScaledBossStats(level, day) ?? new StatsContainer();

    public StatsContainer GetScaledRunOrFightStats(int level, int day) => Table()?.GetScaledRunOrFightStats(level, day) ?? new StatsContainer();

    public StatsContainer GetScaledPVPStats(int level, int day) => Table()?.GetScaledPVPStats(level, day) ?? new StatsContainer();

    private EnemyBalanceTable? Table()
    {
        if (balanceTable is null) Log.Error($"[{LogSource}] Balance table is not assigned!");
        return balanceTable;
    }

    /// <summary>The 1-based level being played; level 1 when the scene has no chapter manager.</summary>
    public int GetCurrentLevel()
    {
        if (Seam.Live(chaptersManager) is { } chapters) return chapters.CurrentLevelIndex + 1;
        // Without the chapters the fight still runs, at the first level's strength.
        if (!reportedMissingChapters) Log.Error($"[{LogSource}] No chapter manager; enemies are scaled for level 1.");
        reportedMissingChapters = true;
        return 1;
    }

    /// <summary>The days strip's day, 0 without a strip.</summary>
    public int GetCurrentDay()
    {
        // A strip built after this manager is picked up at the first request that needs it.
        if (levelNavigationUI is null) levelNavigationUI = FindObjectOfType<IDaysStrip>(true);
        var strip = levelNavigationUI;
        return Exists(strip) ? strip!.CurrentDay : 0;
    }

    public EnemiesTypeData? GetEnemiesTypeData() => enemiesTypeData;

    public EnemyBalanceTable? GetBalanceTable() => balanceTable;
}
