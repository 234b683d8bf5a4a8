using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>Which projectile the hero's next throw animation spawns: the one of the last throwing ability.</summary>
public sealed class AbilityProjectileTracker : Component
{
    public static AbilityProjectileTracker? instance;

    public ProjectileType currentActiveProjectile = ProjectileType.Knife;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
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
