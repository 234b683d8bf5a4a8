using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// On the hero's animated object: the throw animation's release frame takes a projectile of the
/// kind last chosen from the pool and throws it at the opponent.
/// </summary>
public sealed class ProjectileSpawner : Component, IAnimationEventReceiver
{
    public Transform? spawnPoint;

    /// <summary>Whose opponent is the target: the battle's current one.</summary>
    public BattleController? battle;

    public ObjectPool? pool;

    /// <summary>A projectile left the hand; the throwing abilities land their hit when it arrives.</summary>
    public event Action<Projectile>? OnProjectileLaunched;

    public Action<AnimationEvent>? HandlerFor(string functionName) => functionName == nameof(SpawnProjectile) ? _ => SpawnProjectile() : null;

    /// <summary>The throw animation's release frame.</summary>
    public void SpawnProjectile()
    {
        var type = AbilityProjectileTracker.GetActiveProjectile();
        var start = spawnPoint != null ? spawnPoint.Position : Transform.Position;
        var target = GetTarget();
        if (target == null)
        {
            Log.Warning("[ProjectileSpawner] No valid target found!");
            return;
        }
        var owner = pool != null ? pool : ObjectPool.Instance;
        if (owner == null)
        {
            Log.Error("[ProjectileSpawner] ObjectPool not found in scene!");
            return;
        }
        var tag = GetPoolTag(type);
        var copy = owner.SpawnFromPool(tag, start, Quaternion.Identity);
        if (copy == null)
        {
            Log.Error($"[ProjectileSpawner] Failed to spawn projectile from pool: {tag}");
            return;
        }
        var projectile = copy.GetComponent<Projectile>();
        if (projectile == null)
        {
            Log.Error("[ProjectileSpawner] Pooled object missing Projectile component!");
            owner.ReturnToPool(copy);
            return;
        }
        projectile.Launch(start, target);
        Brakmoor.Core.Listeners.Raise(OnProjectileLaunched, projectile, nameof(ProjectileSpawner));
    }

    public static PoolTag GetPoolTag(ProjectileType type) => type == ProjectileType.Molotov ? PoolTag.MolotovProjectile : PoolTag.KnifeProjectile;

    /// <summary>The opponent of the fight on; the shown skin, so the knife flies at the body, not the empty root.</summary>
    public GameObject? GetTarget()
    {
        var b = battle != null ? battle : BattleController.instance;
        var opponent = b != null ? b.currentEnemy : null;
        if (opponent == null || !opponent.ActiveInHierarchy) return null;
        var enemy = opponent.GetComponent<Enemy>();
        var skin = enemy != null ? enemy.GetActiveSkin() : null;
        var aim = skin != null ? skin.Transform.Find("Body/Chest") : null;
        return aim != null ? aim.GameObject : skin ?? opponent;
    }
}
