using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// Deals opponent records per key in shuffled cycles, so that within a level every eligible record
/// of a kind comes once before any comes again. A new level deals new cycles.
/// </summary>
public sealed class EnemyQueueManager : Component
{
    public static EnemyQueueManager? instance;

    public readonly Dictionary<string, Queue<EnemyData>> enemyQueues = new(StringComparer.Ordinal);
    public int lastLevel = -1;

    // Reused to deal a cycle without a fresh list each time.
    private readonly List<EnemyData> dealing = new();

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyObject)) return;
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    /// <summary>The next record of the key's cycle, or null when nothing of the array may appear yet.</summary>
    public EnemyData? GetNextEnemy(EnemyData?[]? enemyDatas, string? queueKey)
    {
        if (enemyDatas is null || enemyDatas.Length == 0) return null;
        if (queueKey is null)
        {
            Log.Warning("[EnemyQueueManager] No queue key was given; no enemy is drawn.");
            return null;
        }

        int level = PlayerFunctions.GetCurrentLevel();
        if (level != lastLevel)
        {
            // Emptied, not dropped: the new level deals into the same queues, so its first draws make nothing.
            foreach (var pair in enemyQueues) pair.Value.Clear();
            lastLevel = level;
        }

        enemyQueues.TryGetValue(queueKey, out var queue);
        if (queue is null || queue.Count == 0) queue = DealCycle(enemyDatas, queueKey, level, queue);
        return queue is not null && queue.Count > 0 ? queue.Dequeue() : null;
    }

    private Queue<EnemyData>? DealCycle(EnemyData?[] enemyDatas, string queueKey, int level, Queue<EnemyData>? queue)
    {
        dealing.Clear();
        foreach (var record in enemyDatas)
            if (record is not null && record.minLevelAppear <= level) dealing.Add(record);
        if (dealing.Count == 0) return queue;

        ShuffleList(dealing);
        if (queue is null)
        {
            // Room for every record of the array, for the later levels' longer cycles.
            queue = new Queue<EnemyData>(enemyDatas.Length);
            enemyQueues[queueKey] = queue;
        }
        queue.Clear();
        foreach (var record in dealing) queue.Enqueue(record);
        dealing.Clear();
        return queue;
    }

    public void ResetQueues()
    {
        enemyQueues.Clear();
        lastLevel = -1;
    }

    /// <summary>Fisher–Yates in place, drawing from the shared random source.</summary>
    public static void ShuffleList<T>(IList<T> list)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = GameRandom.Range(0, n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
    }
}
