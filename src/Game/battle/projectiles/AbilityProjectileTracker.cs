/*
 * Remembers one projectile kind in a scene component and offers it through static calls, so
 * callers hold no reference to it. SetActiveProjectile stores the kind, and ProjectileSpawner
 * reads it back through GetActiveProjectile on the throw's release frame. Without a live tracker a
 * set is dropped and a read gives Knife.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>Which projectile the hero's next throw animation spawns: the one of the last throwing ability.</summary>
public sealed class AbilityProjectileTracker : Component
{
    public static AbilityProjectileTracker? instance;

    /// <summary>
    /// Reading does not clear it, so repeated throws use the same kind until the next set.
    /// </summary>
    public ProjectileType currentActiveProjectile = ProjectileType.Knife;

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyObject)) return;
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    public static void SetActiveProjectile(ProjectileType type)
    {
        var tracker = instance;
        if (tracker == null) return;
        tracker.currentActiveProjectile = type;
        Log.Info($"[AbilityProjectileTracker] Active projectile set to: {type}");
    }

    public static ProjectileType GetActiveProjectile()
    {
        var tracker = instance;
        return tracker != null ? tracker.currentActiveProjectile : ProjectileType.Knife;
    }
}
