using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;

namespace Brakmoor.Run;

/// <summary>
/// One kind of encounter with its character pools. A character is drawn from the queue of its pool's
/// key, so that events of one type share one shuffled cycle per level.
/// </summary>
public sealed class SublevelEvent : IChallengeOpponents
{
    /// <summary>The content id, unique among the events.</summary>
    public string id = string.Empty;

    public SublevelEventType eventType = SublevelEventType.None;
    public EnemyData?[] enemyData = [];
    public EnemyData?[] aggressiveHelperData = [];
    public EnemyData?[] traderData = [];
    public EnemyData?[] bossData = [];
    public EnemyData?[] runOrFightData = [];
    public EnemyData?[] getRobbedData = [];

    /// <summary>For a building: the events that can run inside it.</summary>
    public SublevelEvent?[] interiorEvents = [];

    public EnemyData?[] pvpData = [];

    /// <summary>Sprite name of the event's icon on the strip.</summary>
    public string icon = string.Empty;

    public EnemyData? EnemyData => GetEnemyDataQueued(enemyData, EnemyRoster.EnemyKey);
    public EnemyData? AggressiveHelperData => GetEnemyDataQueued(aggressiveHelperData, EnemyRoster.AggressiveHelperKey);
    public EnemyData? TraderData => GetEnemyDataQueued(traderData, EnemyRoster.TraderKey);
    public EnemyData? BossData => GetEnemyDataQueued(bossData, EnemyRoster.BossKey);
    public EnemyData? RunOrFightData => GetEnemyDataQueued(runOrFightData, EnemyRoster.RunOrFightKey);
    public EnemyData? GetRobbedData => GetEnemyDataQueued(getRobbedData, EnemyRoster.GetRobbedKey);
    public SublevelEvent?[] InteriorEvents => interiorEvents;
    public string Icon => icon;

    /// <summary>Always through the queue: the leaderboard's bots draw their faces this way.</summary>
    public EnemyData? PVPDataForQueue() => GetEnemyDataQueued(pvpData, EnemyRoster.PVPKey);

    /// <summary>The selected challenge opponent while the challenge service exists (none while none is selected), else the queue.</summary>
    public EnemyData? PVPData()
    {
        var pvp = PVP.instance;
        if (pvp != null) return pvp.GetCurrentOpponentData();
        return PVPDataForQueue();
    }

    /// <summary>The pool the event of this type draws its character from; none for types without one.</summary>
    public EnemyData?[]? PoolOf(SublevelEventType type) => type switch
    {
        SublevelEventType.Enemy => enemyData,
        SublevelEventType.HelpOrKill => aggressiveHelperData,
        SublevelEventType.Trader => traderData,
        SublevelEventType.Boss => bossData,
        SublevelEventType.RunOrFight => runOrFightData,
        SublevelEventType.GetRobbed => getRobbedData,
        SublevelEventType.PVP => pvpData,
        _ => null,
    };

    /// <summary>The next character of the key's queue, or the plain pick when there is no queue service.</summary>
    public static EnemyData? GetEnemyDataQueued(EnemyData?[]? pool, string queueKey)
    {
        var queue = EnemyQueueManager.instance;
        if (queue != null) return queue.GetNextEnemy(pool, queueKey);
        return GetEnemyData(pool);
    }

    /// <summary>A uniform pick among the pool's entries allowed at the current level number.</summary>
    public static EnemyData? GetEnemyData(EnemyData?[]? pool)
    {
        if (pool is null || pool.Length == 0) return null;
        int level = PlayerFunctions.GetCurrentLevel();
        int count = 0;
        foreach (var e in pool)
            if (e is not null && e.minLevelAppear <= level) count++;
        if (count == 0) return null;
        int pick = GameRandom.Range(0, count);
        foreach (var e in pool)
        {
            if (e is null || e.minLevelAppear > level) continue;
            if (pick-- == 0) return e;
        }
        return null;
    }
}
