using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>
/// Flashes an opponent's shown skin white for a moment and throws a pooled hit spark at it whenever
/// it takes damage. The flash rides on each sprite's own flash colour and amount.
/// </summary>
public sealed class DamageFlash : Component
{
    public const PoolTag HIT_FX_POOL_TAG = PoolTag.HitFX;

    public Health? health;
    public Color flashColor = Color.White;
    public float flashDuration = 0.1f;
    public float flashAmount = 1f;
    public Transform? hitFXSpawnPoint;
    public float hitFXRandomOffsetX = 1f, hitFXRandomOffsetY = 1f;
    public Enemy? enemy;
    public ObjectPool? pool;

    /// <summary>The sprites of the cached skin; rebuilt only when the shown skin changes.</summary>
    public readonly List<SpriteRenderer> cachedMaterials = new();
    public GameObject? cachedSkin;

    // The flash counts down frame by frame, so a hit allocates nothing; below 0 none is running.
    private float flashLeft = -1f;
    private int flashedCount;
    // Made once (a copy makes its own), so that an opponent shown again listens without allocating.
    private Action<float>? triggerFlash;

    // Made with the opponent, which first wakes in play: its first enable listens without making them.
    public DamageFlash()
    {
        triggerFlash = TriggerFlash;
        ReserveUndos(onDestroy: 0, onDisable: 3);
    }

    protected override void Awake()
    {
        enemy = GetComponent<Enemy>();
        if (enemy == null) Log.Error($"EnemyDamageFlash on {Name} requires Enemy component!");
    }

    protected override void Start() => CacheMaterials();

    protected override void OnEnable()
    {
        // Asked by the kept undos, not a flag: a copy gets none of them and so listens on its own.
        if (health == null || ListensWhileEnabled) return;
        health.OnGetHit += triggerFlash ??= TriggerFlash;
        UndoOnDisable(health, triggerFlash, static (s, h) => s.OnGetHit -= h);
        health.OnCritWithDamage += triggerFlash;
        UndoOnDisable(health, triggerFlash, static (s, h) => s.OnCritWithDamage -= h);
        health.OnAbilityHit += triggerFlash;
        UndoOnDisable(health, triggerFlash, static (s, h) => s.OnAbilityHit -= h);
    }

    protected override void OnDisable()
    {
        // An opponent hidden mid-flash comes back unflashed.
        if (flashLeft >= 0f)
        {
            flashLeft = 0f;
            Update();
        }
    }

    public void TriggerFlash(float damage)
    {
        if (damage > 0f) PlayFlashAndHitFX();
    }

    public void PlayFlashAndHitFX()
    {
        if (enemy != null && (!ReferenceEquals(enemy.GetActiveSkin(), cachedSkin) || cachedMaterials.Count == 0)) CacheMaterials();
        PlayFlash();
        SpawnHitFX();
    }

    public void CacheMaterials()
    {
        cachedMaterials.Clear();
        var skin = enemy != null ? enemy.GetActiveSkin() : null;
        cachedSkin = skin;
        if (skin == null) return;
        skin.GetComponentsInChildren(true, cachedMaterials);
    }

    /// <summary>Room for the sprites of the largest skin, made while the scene is built: the first flash of a skin then grows nothing.</summary>
    public void PrepareMaterials()
    {
        if (enemy == null) enemy = GetComponent<Enemy>();
        if (enemy == null) return;
        // The list keeps the room the largest walk took.
        foreach (var skin in enemy.GetAllSkins())
            if (skin != null) skin.GetComponentsInChildren(true, cachedMaterials);
        cachedMaterials.Clear();
    }

    public void PlayFlash()
    {
        var skin = enemy != null ? enemy.GetActiveSkin() : null;
        if (!ReferenceEquals(skin, cachedSkin)) CacheMaterials();
        if (cachedMaterials.Count == 0)
        {
            Log.Warning($"[DamageFlash] No materials cached for flash effect on {Name}. Enemy: {(enemy != null ? "True" : "False")}, Skin: {(skin != null ? "True" : "False")}");
            return;
        }
        if (!GameObject.ActiveInHierarchy) return;
        // A flash restarted during another one keeps the sprites at full flash until the new one ends.
        flashedCount = cachedMaterials.Count;
        for (int i = 0; i < flashedCount; i++)
        {
            var r = cachedMaterials[i];
            if (r == null) continue;
            r.FlashColor = flashColor;
            r.FlashAmount = flashAmount;
        }
        flashLeft = flashDuration;
    }

    protected override void Update()
    {
        if (flashLeft < 0f) return;
        flashLeft -= Time.DeltaTime;
        if (flashLeft > 0f) return;
        flashLeft = -1f;
        for (int i = 0; i < flashedCount && i < cachedMaterials.Count; i++)
        {
            var r = cachedMaterials[i];
            if (r != null) r.FlashAmount = 0f;
        }
    }

    public void SpawnHitFX()
    {
        if (hitFXSpawnPoint == null)
        {
            Log.Warning($"[DamageFlash] hitFXSpawnPoint not assigned on {Name}!");
            return;
        }
        var owner = pool != null ? pool : ObjectPool.Instance;
        if (owner == null)
        {
            Log.Warning("[DamageFlash] ObjectPool.Instance is null!");
            return;
        }
        float dx = GameRandom.LooksRange(-hitFXRandomOffsetX, hitFXRandomOffsetX);
        float dy = GameRandom.LooksRange(-hitFXRandomOffsetY, hitFXRandomOffsetY);
        float angle = GameRandom.LooksRange(0f, 360f);
        owner.SpawnFromPool(HIT_FX_POOL_TAG, hitFXSpawnPoint.Position + new Vector3(dx, dy, 0f),
            Euler.FromEuler(0f, 0f, angle));
    }
}
