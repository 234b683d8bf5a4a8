using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>The stat table: its order is the order of the rows; a stat without a row is neither shown nor offered.</summary>
public sealed class StatsDatabase : Component
{
    public static StatsDatabase? instance;

    public StatData[] statsData = [];

    private readonly List<StatData> pool = new();

    protected override void Awake() => Singletons.Claim(ref instance, this);

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    /// <summary>The first row of the stat, or null.</summary>
    public StatData? GetStatData(StatType type)
    {
        foreach (var row in statsData)
            if (row is not null && row.statType == type) return row;
        return null;
    }

    /// <summary>Two different rows drawn at random (fewer when the table is shorter); the first drawn goes left.</summary>
    public List<StatData> GetTwoRandomStats()
    {
        pool.Clear();
        foreach (var row in statsData)
            if (row is not null) pool.Add(row);
        var result = new List<StatData>(2);
        for (int i = 0; i < 2 && pool.Count > 0; i++)
        {
            int pick = GameRandom.Range(0, pool.Count);
            result.Add(pool[pick]);
            pool.RemoveAt(pick);
        }
        return result;
    }
}
