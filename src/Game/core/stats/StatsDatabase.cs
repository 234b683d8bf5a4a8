using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>The stat table: its order is the order of the rows; a stat without a row is neither shown nor offered.</summary>
public sealed class StatsDatabase : Component
{
    public static StatsDatabase? instance;

    public StatData[] statsData = [];

    private readonly List<StatData> pool = new();

    // The two drawn are handed back in one kept list, read at once by the page: an upgrade makes nothing.
    private readonly List<StatData> drawn = new(2);

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        pool.EnsureCapacity(statsData.Length);
    }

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

    /// <summary>
    /// Two different rows drawn at random (fewer when the table is shorter); the first drawn goes left. The list
    /// is the table's own, drawn into again at the next call.
    /// </summary>
    public List<StatData> GetTwoRandomStats()
    {
        pool.Clear();
        foreach (var row in statsData)
            if (row is not null) pool.Add(row);
        drawn.Clear();
        for (int i = 0; i < 2 && pool.Count > 0; i++)
        {
            int pick = GameRandom.Range(0, pool.Count);
            drawn.Add(pool[pick]);
            pool.RemoveAt(pick);
        }
        return drawn;
    }
}
