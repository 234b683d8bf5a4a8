/*
 * Records the local position, rotation and scale of an object's hierarchy and writes them back on
 * request. CacheTransforms fills one list, which RestoreTransforms reads without emptying, so one
 * snapshot serves many restores. Parents are not recorded: a transform moved elsewhere gets its
 * old local values under its new parent.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>A snapshot of the local poses of a hierarchy (not its active flags), to put them back later.</summary>
public sealed class TransformCache : Component
{
    public readonly record struct TransformData(Transform transform, Vector3 localPosition, Quaternion localRotation, Vector3 localScale);

    public bool cacheOnAwake = true;
    public bool includeInactive = true;
    /// <summary>
    /// Decides whether descendants are recorded at all; with this and includeSelf both false the
    /// snapshot is empty.
    /// </summary>
    public bool onlyChildren = true;
    public bool includeSelf;
    public bool showDebugLogs = true;

    public readonly List<TransformData> cachedTransforms = new();
    private bool isCached;
    // The hierarchy's walk, kept: an enemy is snapshotted each time it is shown.
    private readonly List<Transform> walk = new();

    protected override void Awake()
    {
        if (cacheOnAwake) CacheTransforms();
    }

    protected override void OnDestroy() => cachedTransforms.Clear();

    /// <summary>
    /// Replaces the earlier snapshot with the poses at this moment, so call it while the hierarchy
    /// stands as it should be restored.
    /// </summary>
    public void CacheTransforms()
    {
        cachedTransforms.Clear();
        if (includeSelf) Add(Transform);
        if (onlyChildren)
        {
            GetComponentsInChildren(includeInactive, walk);
            // The object's own transform is skipped because includeSelf alone decides on it;
            // otherwise both flags together would list it twice.
            foreach (var t in walk)
                if (!ReferenceEquals(t, Transform)) Add(t);
            // Drops the references but keeps the capacity for the next walk.
            walk.Clear();
        }
        isCached = true;
        if (showDebugLogs) Log.Info($"[TransformCache] Cached {cachedTransforms.Count} transforms on {Name}");
    }

    /// <summary>Sizes the kept lists for the hierarchy now, snapshotting nothing.</summary>
    public void ReserveForHierarchy()
    {
        GetComponentsInChildren(includeInactive, walk);
        // One extra place leaves room for the object itself.
        cachedTransforms.EnsureCapacity(walk.Count + 1);
        walk.Clear();
    }

    private void Add(Transform t) => cachedTransforms.Add(new TransformData(t, t.LocalPosition, t.LocalRotation, t.LocalScale));

    public void RestoreTransforms()
    {
        if (!isCached)
        {
            Log.Warning("[TransformCache] Cannot restore transforms on " + Name + " - no cache available! Call CacheTransforms() first.");
            return;
        }
        int restored = 0;
        foreach (var entry in cachedTransforms)
        {
            // A transform that is gone is skipped uncounted: 10 cached with 2 gone logs 8/10.
            if (entry.transform == null) continue;
            entry.transform.LocalPosition = entry.localPosition;
            entry.transform.LocalRotation = entry.localRotation;
            entry.transform.LocalScale = entry.localScale;
            restored++;
        }
        if (showDebugLogs) Log.Info($"[TransformCache] Restored {restored}/{cachedTransforms.Count} transforms on {Name}");
    }

    public void RecacheTransforms()
    {
        CacheTransforms();
        if (showDebugLogs) Log.Info("[TransformCache] Re-cached transforms on " + Name);
    }

    public bool IsCached() => isCached;

    public int GetCachedCount() => cachedTransforms.Count;

    public void ClearCache()
    {
        cachedTransforms.Clear();
        // Makes a later restore warn instead of passing silently over an empty list.
        isCached = false;
        if (showDebugLogs) Log.Info("[TransformCache] Cleared cache on " + Name);
    }
}
