using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>
/// Idle copies of scenery templates, queued oldest first under a text tag. Idle copies are inactive
/// children of this node; a copy taken out is the caller's until it comes back.
/// </summary>
public sealed class CylinderObjectPool : Component
{
    public List<Pool> pools = new();
    public Dictionary<string, Queue<GameObject>>? poolDictionary;
    public Dictionary<string, GameObject>? prefabDictionary;
    public Dictionary<string, Vector3>? prefabScaleDictionary;

    protected override void Awake()
    {
        EnsureMaps();
        foreach (var pool in pools)
            if (pool.prefab != null) RegisterPrefab(pool.tag, pool.prefab, pool.initialSize);
    }

    private void EnsureMaps()
    {
        poolDictionary ??= new Dictionary<string, Queue<GameObject>>(StringComparer.Ordinal);
        prefabDictionary ??= new Dictionary<string, GameObject>(StringComparer.Ordinal);
        prefabScaleDictionary ??= new Dictionary<string, Vector3>(StringComparer.Ordinal);
    }

    /// <summary>Remembers a template under a new tag and makes its first idle copies; a known tag keeps what it has.</summary>
    public void RegisterPrefab(string tag, GameObject prefab, int initialSize)
    {
        EnsureMaps();
        if (poolDictionary!.ContainsKey(tag)) return;
        // Room for the copies that come back from play, so returning one does not grow the queue.
        var queue = new Queue<GameObject>(Math.Max(initialSize * 4, 64));
        poolDictionary[tag] = queue;
        prefabDictionary![tag] = prefab;
        prefabScaleDictionary![tag] = prefab.Transform.LocalScale;
        for (int i = 0; i < initialSize; i++) queue.Enqueue(MakeCopy(prefab));
    }

    /// <summary>Makes idle copies of a known tag until it holds at least that many.</summary>
    public void Prewarm(string tag, int idleCount)
    {
        if (poolDictionary is null || !poolDictionary.TryGetValue(tag, out var queue)) return;
        while (queue.Count < idleCount) queue.Enqueue(MakeCopy(prefabDictionary![tag]));
    }

    /// <summary>The oldest idle copy of the tag (a new one when none is idle), placed and parented as asked.</summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation, Transform? parent = null, bool activateImmediately = true)
    {
        if (poolDictionary is null || !poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Warning("Pool with tag " + tag + " doesn't exist.");
            return null;
        }
        var obj = queue.Count > 0 ? queue.Dequeue() : MakeCopy(prefabDictionary![tag]);
        if (parent is not null) obj.Transform.SetParent(parent, true);
        obj.Transform.SetPositionAndRotation(position, rotation);
        if (activateImmediately) obj.SetActive(true);
        return obj;
    }

    /// <summary>Puts a copy back as it came out of the template; a copy of an unknown tag is destroyed.</summary>
    public void ReturnToPool(string tag, GameObject objectToReturn)
    {
        if (poolDictionary is null || !poolDictionary.TryGetValue(tag, out var queue))
        {
            Destroy(objectToReturn);
            return;
        }
        objectToReturn.SetActive(false);
        var t = objectToReturn.Transform;
        t.SetParent(Transform, false);
        t.LocalScale = GetPrefabScale(tag);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        queue.Enqueue(objectToReturn);
    }

    public Vector3 GetPrefabScale(string tag) =>
        prefabScaleDictionary is not null && prefabScaleDictionary.TryGetValue(tag, out var scale) ? scale : Vector3.One;

    /// <summary>Destroys every idle copy and forgets every tag; copies taken out are left alone.</summary>
    public void ClearPool()
    {
        if (poolDictionary is not null)
            foreach (var queue in poolDictionary.Values)
                while (queue.Count > 0) Destroy(queue.Dequeue());
        poolDictionary?.Clear();
        prefabDictionary?.Clear();
        prefabScaleDictionary?.Clear();
    }

    /// <summary>Idle copies of a tag (0 for an unknown one).</summary>
    public int IdleCount(string tag) => poolDictionary is not null && poolDictionary.TryGetValue(tag, out var q) ? q.Count : 0;

    private GameObject MakeCopy(GameObject prefab)
    {
        var copy = Instantiate(prefab, Transform, false);
        copy.SetActive(false);
        return copy;
    }
}
