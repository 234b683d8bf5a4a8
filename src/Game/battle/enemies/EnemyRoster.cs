using Brakmoor.Platform;

namespace Brakmoor.Battle;

/// <summary>
/// The authored opponents: the skins of each opponent object in skin-index order, and the records
/// of each queue key. A record names its skin; the loader turns the name into its index.
/// </summary>
public sealed class EnemyRoster
{
    public const string EnemyKey = "Enemy";
    public const string AggressiveHelperKey = "AggressiveHelper";
    public const string TraderKey = "Trader";
    public const string BossKey = "Boss";
    public const string RunOrFightKey = "RunOrFight";
    public const string GetRobbedKey = "GetRobbed";
    public const string PVPKey = "PVP";

    public static readonly string[] QueueKeys = [EnemyKey, AggressiveHelperKey, TraderKey, BossKey, RunOrFightKey, GetRobbedKey, PVPKey];

    /// <summary>The battle's opponent objects, by the battle's own names for them.</summary>
    public static readonly string[] Opponents = ["enemy", "boss", "agressiveHelper", "agressiveTrader", "pvp"];

    /// <summary>Skins per opponent object; a record's skin index points into its object's list.</summary>
    public Dictionary<string, List<EnemySkin>> skins = new();

    /// <summary>Records per queue key.</summary>
    public Dictionary<string, List<EnemyData>> enemies = new();

    /// <summary>The opponent object that shows and fights the records of a queue key; null for an unknown key.</summary>
    public static string? OpponentOf(string key) => key switch
    {
        EnemyKey or RunOrFightKey => "enemy",
        BossKey => "boss",
        // The robbery's traveller is dressed on the stranger's object (he lies by the road, never fights).
        AggressiveHelperKey or GetRobbedKey => "agressiveHelper",
        TraderKey => "agressiveTrader",
        PVPKey => "pvp",
        _ => null,
    };

    /// <summary>A new array of the key's records, for the sub-events to draw from; empty with a warning for an unknown key.</summary>
    public EnemyData[] GetEnemies(string key)
    {
        if (enemies.TryGetValue(key, out var list) && list is not null) return list.ToArray();
        Log.Warning($"[EnemyRoster] No enemies under the key \"{key}\".");
        return [];
    }

    public IReadOnlyList<EnemySkin> GetSkins(string opponent) =>
        skins.TryGetValue(opponent, out var list) && list is not null ? list : [];
}
