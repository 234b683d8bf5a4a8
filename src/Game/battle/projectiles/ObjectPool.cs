using System.Collections;
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>
/// The scene's effect pool: inactive copies of each effect template made with the scene and handed
/// out by tag in a ring, the oldest copy of a tag reused when all of them are showing. Nothing is
/// created or destroyed for an effect during play, unless a tag was authored without any copy.
/// </summary>
public sealed class ObjectPool : Component
{
    public const float SmokeReturnDelay = 3f;

    /// <summary>One authored entry: a tag, the template to copy and the number of copies.</summary>
    public sealed class Pool
    {
        public PoolTag tag;
        public GameObject? prefab;
        public int size;
    }

    private static ObjectPool? instance;

    public static ObjectPool? Instance => instance;

    public List<Pool> pools = new();
    public Transform? poolParent;
    public Dictionary<PoolTag, Queue<GameObject>> poolDictionary = new();
    public Dictionary<GameObject, IPooledObject> pooledObjectCache = new(ReferenceEqualityComparer.Instance);

    private readonly Dictionary<PoolTag, GameObject> templates = new();
    private readonly Dictionary<GameObject, Routine> smokeReturns = new(ReferenceEqualityComparer.Instance);
    private WaitForSeconds smokeFXWait = null!;

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyObject)) return;
        // The comparer named here is made now, not at the first lookup, which is a fight's first blow.
        poolDictionary = new Dictionary<PoolTag, Queue<GameObject>>(pools.Count, EqualityComparer<PoolTag>.Default);
        smokeFXWait = new WaitForSeconds(SmokeReturnDelay);
        foreach (var pool in pools)
        {
            if (pool.prefab == null) continue;
            templates[pool.tag] = pool.prefab;
            var queue = new Queue<GameObject>(Math.Max(1, pool.size));
            for (int i = 0; i < pool.size; i++) queue.Enqueue(NewCopy(pool.prefab));
            poolDictionary[pool.tag] = queue;
        }
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    private GameObject NewCopy(GameObject template)
    {
        var copy = Instantiate(template, poolParent != null ? poolParent : Transform, false);
        copy.SetActive(false);
        var pooled = copy.GetComponent<IPooledObject>();
        if (pooled is not null) pooledObjectCache[copy] = pooled;
        return copy;
    }

    /// <summary>The tag's oldest copy, placed, shown and restarted; null for a tag the pool does not hold.</summary>
    public GameObject? SpawnFromPool(PoolTag tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Warning($"Pool with tag {tag} doesn't exist!");
            return null;
        }
        // A tag authored with no copy grows one instead of failing on an empty ring.
        if (queue.Count == 0)
        {
            if (!templates.TryGetValue(tag, out var template)) return null;
            Log.Warning($"[ObjectPool] The pool of {tag} had no copy; one was made.");
            queue.Enqueue(NewCopy(template));
        }
        var copy = queue.Dequeue();
        queue.Enqueue(copy);
        if (copy == null) return null;
        copy.Transform.SetPositionAndRotation(position, rotation);
        copy.SetActive(true);
        if (pooledObjectCache.TryGetValue(copy, out var pooled)) pooled.OnObjectSpawn();
        return copy;
    }

    public void ReturnToPool(GameObject? obj)
    {
        if (obj != null) obj.SetActive(false);
    }

    /// <summary>Takes the smoke back after its while; a copy reused meanwhile starts its while again.</summary>
    public void StartSmokeReturn(GameObject smoke)
    {
        if (smokeReturns.TryGetValue(smoke, out var running)) StopRoutine(running);
        var routine = StartRoutine(ReturnSmokeFXAfterDelay(smoke));
        if (routine is { } started) smokeReturns[smoke] = started;
    }

    public IEnumerator ReturnSmokeFXAfterDelay(GameObject smoke)
    {
        yield return smokeFXWait;
        smokeReturns.Remove(smoke);
        if (smoke != null) smoke.SetActive(false);
    }
}
