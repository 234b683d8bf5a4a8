/*
 * Checks how an ObjectPool hands out, reuses and takes back effects and projectiles. Pool builds
 * inactive templates from small part-adding callbacks such as Spark and Thrown, registers them
 * under tags and steps the host, after which a test can spawn. Tests then advance game time in
 * chosen amounts to catch an object just before or just after it should return. Small pool sizes
 * are deliberate test input: with one copy, a second spawn must reuse the object already in play.
 * The last test drives the pool through a ProjectileSpawner in a battle scene.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Battle;

/// <summary>The effect pool under exhaustion, the effects' own returns and the thrown projectiles.</summary>
public class EffectPoolTests
{
    /// <summary>
    /// The object joins the holder before its parts are added, so under an inactive holder the
    /// components are attached to something not active in the scene.
    /// </summary>
    private static GameObject Template(GameObject holder, string name, Action<GameObject> parts)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(holder.Transform, false);
        parts(go);
        return go;
    }

    /// <summary>
    /// Entries are registered inside the build callback, and the step after it gives the pool its
    /// chance to set up before the first spawn.
    /// </summary>
    private static ObjectPool Pool(HeadlessHost host, params (PoolTag tag, int size, Action<GameObject> parts)[] entries)
    {
        ObjectPool pool = null!;
        host.Build(() =>
        {
            var holder = new GameObject("Templates");
            // Switched off before any template is attached, so the templates themselves do not run
            // as effects.
            holder.SetActive(false);
            pool = new GameObject("Pool").AddComponent<ObjectPool>();
            foreach (var (tag, size, parts) in entries)
                pool.pools.Add(new ObjectPool.Pool { tag = tag, prefab = Template(holder, tag.ToString(), parts), size = size });
        });
        host.Step();
        return pool;
    }

    /// <summary>
    /// Gives HitFX its two alternative looks as children, so a test can tell which one was switched
    /// on.
    /// </summary>
    private static void Spark(GameObject go)
    {
        var fx = go.AddComponent<HitFX>();
        fx.normalFX = new GameObject("Spark");
        fx.normalFX.Transform.SetParent(go.Transform, false);
        fx.slapFX = new GameObject("Slap");
        fx.slapFX.Transform.SetParent(go.Transform, false);
    }

    [Fact]
    public void An_exhausted_pool_hands_out_its_oldest_copy_again_restarted_at_the_new_place()
    {
        using var host = new HeadlessHost();
        var pool = Pool(host, (PoolTag.HitFX, 3, Spark));
        var copies = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            copies.Add(pool.SpawnFromPool(PoolTag.HitFX, new Vector3(i, 0f, 0f), Quaternion.Identity)!);
            // Spaces the spawns so the copies differ in age: 0.3, 0.2 and 0.1 s when the fourth
            // request comes.
            host.AdvanceGameSeconds(0.1f);
        }
        Assert.Equal(3, copies.Distinct().Count());
        Assert.All(copies, c => Assert.True(c.ActiveSelf));

        var fourth = pool.SpawnFromPool(PoolTag.HitFX, new Vector3(9f, 1f, 0f), Quaternion.Identity);
        // All three copies are still active, so the pool must take back the one handed out first.
        Assert.Same(copies[0], fourth);
        Assert.Equal(new Vector3(9f, 1f, 0f), fourth!.Transform.Position);
        Assert.Equal(0f, fourth.GetComponent<HitFX>()!.elapsedTime);
        // The restarted spark lives its whole life again; the second one ends on time.
        host.AdvanceGameSeconds(0.25f);
        // The reused copy is now 0.25 s old and the second copy 0.45 s. Since a copy was still
        // active at 0.3 s, the life of a spark lies between those two ages.
        Assert.Equal((true, false), (fourth.ActiveSelf, copies[1].ActiveSelf));
        host.AdvanceGameSeconds(0.2f);
        Assert.False(fourth.ActiveSelf);
    }

    [Fact]
    public void A_pool_authored_without_copies_grows_one_and_an_unknown_tag_gives_nothing()
    {
        using var host = new HeadlessHost();
        var pool = Pool(host, (PoolTag.HitFX, 0, Spark));
        using var log = new Brakmoor.Platform.LogCapture();
        var made = pool.SpawnFromPool(PoolTag.HitFX, Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(made);
        Assert.True(made!.ActiveSelf);
        // The second request gets the same object, so the empty pool grew by one copy and then
        // reuses it.
        Assert.Same(made, pool.SpawnFromPool(PoolTag.HitFX, Vector3.One, Quaternion.Identity));
        Assert.Null(pool.SpawnFromPool(PoolTag.SmokeFX, Vector3.Zero, Quaternion.Identity));
        Assert.True(log.Contains("Pool with tag SmokeFX doesn't exist!"));
    }

    /// <summary>
    /// A roll of 0.05 gives the slap mark and 0.5 the normal spark; the limit lies somewhere
    /// between them.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.5f, false)]
    public void A_slap_mark_shows_now_and_then_and_always_upright(float roll, bool slap)
    {
        using var host = new HeadlessHost();
        var pool = Pool(host, (PoolTag.HitFX, 1, Spark));
        using var random = new ScriptedRandomScope(looks: true);
        random.Script.Values(roll);
        var turned = Brakmoor.Platform.Objects.Euler.FromEuler(0f, 0f, 40f);
        var fx = pool.SpawnFromPool(PoolTag.HitFX, Vector3.Zero, turned)!.GetComponent<HitFX>()!;
        // Shows that the spawn really drew the scripted roll, so the look below was chosen by it.
        Assert.True(random.AllSpent);
        Assert.Equal((slap, !slap), (fx.slapFX!.ActiveSelf, fx.normalFX!.ActiveSelf));
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // 1 when they match. A slap drops the 40 degree turn, while a normal spark keeps it.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(slap ? Quaternion.Identity : turned, fx.Transform.Rotation)), 5);
    }

    [Fact]
    public void A_smoke_or_cloud_handed_out_again_stays_its_whole_while_from_the_second_showing()
    {
        using var host = new HeadlessHost();
        // The smoke has no component of its own, so the test must ask the pool for its return; the
        // cloud carries CloudFX and needs no such call.
        var pool = Pool(host, (PoolTag.SmokeFX, 1, _ => { }), (PoolTag.CloudFX, 1, go => go.AddComponent<CloudFX>()));
        var smoke = pool.SpawnFromPool(PoolTag.SmokeFX, Vector3.Zero, Quaternion.Identity)!;
        pool.StartSmokeReturn(smoke);
        var cloud = pool.SpawnFromPool(PoolTag.CloudFX, Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(3f, cloud.GetComponent<CloudFX>()!.duration);
        host.AdvanceGameSeconds(2f);
        Assert.Same(smoke, pool.SpawnFromPool(PoolTag.SmokeFX, Vector3.One, Quaternion.Identity));
        // The new showing needs its own return request, which must replace the one still running
        // from the first.
        pool.StartSmokeReturn(smoke);
        Assert.Same(cloud, pool.SpawnFromPool(PoolTag.CloudFX, Vector3.One, Quaternion.Identity));

        // This is 3.5 s after the first showing but 1.5 s after the second. A leftover 3 s timer
        // would already have hidden the objects.
        host.AdvanceGameSeconds(1.5f);
        Assert.Equal((true, true), (smoke.ActiveSelf, cloud.ActiveSelf));
        // Brings the second showing to 3.1 s, just past its whole while.
        host.AdvanceGameSeconds(1.6f);
        Assert.Equal((false, false), (smoke.ActiveSelf, cloud.ActiveSelf));
    }

    /// <summary>
    /// The body is a separate child from the projectile, and no trail is set, so nothing delays the
    /// return on arrival.
    /// </summary>
    private static void Thrown(GameObject go, bool molotov)
    {
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        var p = go.AddComponent<Projectile>();
        p.bodyTransform = body.Transform;
        p.isMolotov = molotov;
    }

    [Fact]
    public void A_knife_arcs_to_its_moving_target_and_a_molotov_leaves_smoke_for_three_seconds()
    {
        using var host = new HeadlessHost();
        var pool = Pool(host, (PoolTag.KnifeProjectile, 1, go => Thrown(go, false)), (PoolTag.MolotovProjectile, 1, go => Thrown(go, true)),
            (PoolTag.SmokeFX, 1, _ => { }));
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(4f, 0f, 0f);
        var knife = pool.SpawnFromPool(PoolTag.KnifeProjectile, Vector3.Zero, Quaternion.Identity)!.GetComponent<Projectile>()!;
        knife.Launch(Vector3.Zero, target);

        // Stops half a frame short of 0.4 s, so rounding to whole frames does not carry the knife
        // one frame further.
        host.AdvanceGameSeconds(0.4f - 0.5f / 60f);
        float t = knife.elapsedTime / knife.flightDuration;
        // A straight line plus a parabola that is zero at both ends. At t = 0.5 the added height
        // is 0.5 × 0.5 × 4 = 1 times arcHeight, so the range below checks that the knife is near
        // its top.
        var expected = Vector3.Lerp(Vector3.Zero, target.Transform.Position, t) + new Vector3(0f, (1f - t) * t * 4f * knife.arcHeight, 0f);
        Assert.Equal(expected.X, knife.Transform.Position.X, 3);
        Assert.Equal(expected.Y, knife.Transform.Position.Y, 3);
        Assert.InRange(knife.Transform.Position.Y, 1.99f, 2f);

        // Moving the target in mid-flight shows that its position is read again: passing X = 4 is
        // only possible on the way to the new place.
        target.Transform.Position = new Vector3(6f, 1f, 0f);
        host.AdvanceGameSeconds(0.3f);
        Assert.True(knife.Transform.Position.X > 4f);
        host.AdvanceGameSeconds(0.2f);
        // Without a trail it goes back to the pool as it arrives.
        Assert.Equal((false, false), (knife.isFlying, knife.GameObject.ActiveSelf));

        var molotov = pool.SpawnFromPool(PoolTag.MolotovProjectile, Vector3.Zero, Quaternion.Identity)!.GetComponent<Projectile>()!;
        molotov.Launch(Vector3.Zero, target);
        Assert.True(molotov.bodyTransform!.GameObject.ActiveSelf);
        host.AdvanceGameSeconds(0.85f);
        // The smoke pool has a single copy, so the head of its queue is the one the molotov left.
        var smoke = pool.poolDictionary[PoolTag.SmokeFX].Peek();
        Assert.Equal((false, true), (molotov.GameObject.ActiveSelf, smoke.ActiveSelf));
        // No StartSmokeReturn is called here, so the smoke's removal must have been arranged when
        // the molotov landed.
        host.AdvanceGameSeconds(3.05f);
        Assert.False(smoke.ActiveSelf);
    }

    [Fact]
    public void The_throw_frame_throws_the_last_chosen_projectile_at_the_opponent_and_a_knife_when_nobody_chose()
    {
        using var scene = new BattleScene();
        var host = scene.host;
        ObjectPool pool = null!;
        ProjectileSpawner spawner = null!;
        host.Build(() =>
        {
            var holder = new GameObject("Templates");
            holder.SetActive(false);
            pool = new GameObject("Pool").AddComponent<ObjectPool>();
            pool.pools.Add(new ObjectPool.Pool { tag = PoolTag.KnifeProjectile, prefab = Template(holder, "Knife", go => Thrown(go, false)), size = 2 });
            pool.pools.Add(new ObjectPool.Pool { tag = PoolTag.MolotovProjectile, prefab = Template(holder, "Molotov", go => Thrown(go, true)), size = 2 });
            spawner = scene.hero.AddComponent<ProjectileSpawner>();
            spawner.battle = scene.battle;
            spawner.pool = pool;
        });
        host.Step();
        using (var log = new Brakmoor.Platform.LogCapture())
        {
            // No opponent has been prepared yet, so the throw must end in a log message.
            spawner.SpawnProjectile();
            Assert.True(log.Contains("[ProjectileSpawner] No valid target found!"));
        }
        scene.Prepare(Brakmoor.Core.SublevelEventType.Enemy);
        // The tracker does not exist yet, which is the case where nobody chose; it must be created
        // only after this throw.
        spawner.SpawnProjectile();
        Assert.Single(pool.poolDictionary[PoolTag.KnifeProjectile], k => k.GetComponent<Projectile>()!.isFlying);

        host.Build(() => new GameObject("Tracker").AddComponent<AbilityProjectileTracker>());
        AbilityProjectileTracker.SetActiveProjectile(ProjectileType.Molotov);
        // Two throws against a pool of two: both copies must fly, so the choice outlasts a single
        // throw.
        spawner.SpawnProjectile();
        spawner.SpawnProjectile();
        Assert.All(pool.poolDictionary[PoolTag.MolotovProjectile], m => Assert.True(m.GetComponent<Projectile>()!.isFlying));
        Assert.Same(scene.enemy.Transform, pool.poolDictionary[PoolTag.MolotovProjectile].Peek().GetComponent<Projectile>()!.targetTransform);
    }
}
