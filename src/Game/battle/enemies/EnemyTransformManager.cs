using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>Gives each skin of an enemy a pose snapshot, taken again whenever the enemy is shown.</summary>
public sealed class EnemyTransformManager : Component
{
    public bool cacheOnEnable = true;
    public bool showDebugLogs;
    public Enemy? enemy;
    public TransformCache?[] skinCaches = [];

    protected override void Awake()
    {
        if (enemy == null) enemy = GetComponent<Enemy>();
        if (enemy == null)
        {
            Log.Error("[EnemyTransformManager] No Enemy component found on " + Name + "!");
            Enabled = false;
            return;
        }
        var skins = enemy.enemiesSkins;
        if (skins is not { Length: > 0 })
        {
            Log.Warning("[EnemyTransformManager] No skins found on " + Name);
            return;
        }
        if (skinCaches.Length != skins.Length) skinCaches = new TransformCache?[skins.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            var skin = skins[i];
            skinCaches[i] = null;
            if (skin == null) continue;
            var cache = skin.GetComponent<TransformCache>();
            if (cache == null) cache = AddCache(skin, i);
            // A cache made while the scene was built wakes with its skin: on a skin shown now, the snapshot
            // of the showing below is the one that counts, as for a cache added here.
            else if (cacheOnEnable && skin.ActiveInHierarchy) cache.cacheOnAwake = false;
            skinCaches[i] = cache;
        }
        if (showDebugLogs) Log.Info($"[EnemyTransformManager] Initialized {skinCaches.Length} skin caches on {Name}");
    }

    private TransformCache AddCache(GameObject skin, int index)
    {
        var cache = skin.AddComponent<TransformCache>();
        // One line per skin on every show would bury the log.
        cache.showDebugLogs = showDebugLogs;
        if (showDebugLogs) Log.Info($"[EnemyTransformManager] Added TransformCache to skin {index}: {skin.Name}");
        return cache;
    }

    /// <summary>
    /// Gives each skin its pose cache while the scene is built, sized for its bones, so the opponent's first
    /// showing in a run snapshots its skins without allocating.
    /// </summary>
    public void PrepareCaches()
    {
        var skins = enemy != null ? enemy.enemiesSkins : null;
        if (skins is null) return;
        skinCaches = new TransformCache?[skins.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            var skin = skins[i];
            if (skin == null) continue;
            (skin.GetComponent<TransformCache>() ?? AddCache(skin, i)).ReserveForHierarchy();
        }
    }

    protected override void OnEnable()
    {
        if (cacheOnEnable && skinCaches.Length > 0) CacheAllSkins();
    }

    public void CacheAllSkins()
    {
        int count = ForEachCache(static cache => cache.CacheTransforms());
        if (showDebugLogs) Log.Info($"[EnemyTransformManager] Cached {count} skins on {Name}");
    }

    public void RestoreAllSkins()
    {
        int count = ForEachCache(static cache => cache.RestoreTransforms());
        if (showDebugLogs) Log.Info($"[EnemyTransformManager] Restored {count} skins on {Name}");
    }

    private int ForEachCache(Action<TransformCache> act)
    {
        int count = 0;
        foreach (var cache in skinCaches)
        {
            if (cache == null) continue;
            act(cache);
            count++;
        }
        return count;
    }

    public void RestoreActiveSkin()
    {
        var cache = ActiveSkinCache(out var skin);
        if (skin == null)
        {
            if (showDebugLogs) Log.Warning("[EnemyTransformManager] No active skin to restore on " + Name);
            return;
        }
        if (cache == null)
        {
            Log.Warning("[EnemyTransformManager] Active skin " + skin.Name + " has no TransformCache!");
            return;
        }
        cache.RestoreTransforms();
        if (showDebugLogs) Log.Info("[EnemyTransformManager] Restored active skin transforms on " + Name);
    }

    public void RecacheActiveSkin()
    {
        var cache = ActiveSkinCache(out _);
        if (cache != null) cache.RecacheTransforms();
    }

    private TransformCache? ActiveSkinCache(out GameObject? skin)
    {
        skin = null;
        if (enemy == null) return null;
        int index = enemy.currentActiveSkinIndex;
        var skins = enemy.enemiesSkins;
        if (skins is null || index < 0 || index >= skins.Length) return null;
        skin = skins[index];
        return index < skinCaches.Length ? skinCaches[index] : null;
    }
}
