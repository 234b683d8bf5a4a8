/*
 * Exercises three helpers of the enemy rigs in a headless host: the pose snapshots of
 * TransformCache, the EnemyTransformManager that keeps one such cache per skin, and the driver and
 * tester of the skeleton enemy. Objects are put together inside host.Build, and a host step
 * follows before the assertions. The snapshot tests move bones between taking and restoring, so a
 * restored position tells which moment was captured. Two tests also compare the thread's allocated
 * bytes around a showing, since snapshots are expected to reuse their storage. The skeleton tests
 * share the nested Skeleton rig and move time or keys through the host.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Battle;

/// <summary>The enemy rigs' helpers: the pose snapshots of the skins and the skeleton enemy's own driver.</summary>
public sealed class EnemyRigTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each bone's x equals its index, so a restored position also proves that the pose went back
    /// to the right bone.
    /// </summary>
    [Fact]
    public void A_snapshot_puts_back_the_poses_it_took_skips_a_destroyed_child_and_warns_when_there_is_none()
    {
        using var log = new LogCapture();
        TransformCache cache = null!;
        var children = new List<GameObject>();
        host.Build(() =>
        {
            var root = new GameObject("Skin");
            for (int i = 0; i < 12; i++)
            {
                var child = new GameObject("Bone" + i);
                child.Transform.SetParent(root.Transform, false);
                child.Transform.LocalPosition = new Vector3(i, 0f, 0f);
                children.Add(child);
            }
            // A hidden bone must be in the snapshot too: the count below is 12, and this bone
            // returns to x = 3. The root itself is not counted.
            children[3].SetActive(false);
            cache = root.AddComponent<TransformCache>();
            // Keeps the component from taking a snapshot on its own, so the first restore has
            // nothing to put back and must warn.
            cache.cacheOnAwake = false;
        });
        host.Step();

        cache.RestoreTransforms();
        Assert.True(log.Contains("[TransformCache] Cannot restore transforms on Skin - no cache available! Call CacheTransforms() first.", LogLevel.Warning));

        cache.CacheTransforms();
        Assert.Equal(12, cache.GetCachedCount());
        foreach (var child in children) child.Transform.LocalPosition = new Vector3(9f, 9f, 9f);
        // Destroyed after the snapshot, so the cache still holds an entry for it. The restore
        // reports 11 of 12, and bone 11, which comes later, still gets its pose back.
        EngineObject.Destroy(children[5]);
        host.Step();
        cache.RestoreTransforms();

        Assert.True(log.Contains("[TransformCache] Restored 11/12 transforms on Skin"));
        Assert.Equal(new Vector3(3f, 0f, 0f), children[3].Transform.LocalPosition);
        Assert.Equal(new Vector3(11f, 0f, 0f), children[11].Transform.LocalPosition);
    }

    [Fact]
    public void Each_skin_gets_its_snapshot_taken_again_whenever_the_enemy_is_shown_and_an_object_without_an_enemy_says_so()
    {
        GameObject foe = null!, skin = null!;
        EnemyTransformManager manager = null!;
        // Announced before the build, because the object without an Enemy reports its error while
        // the objects are being set up.
        host.ExpectErrors("[EnemyTransformManager] No Enemy component found on Lonely!");
        host.Build(() =>
        {
            foe = new GameObject("Foe");
            skin = new GameObject("Skin");
            skin.Transform.SetParent(foe.Transform, false);
            new GameObject("Arm").Transform.SetParent(skin.Transform, false);
            // The empty second slot must keep its place: its cache is null, and the cache indexes
            // stay in line with the skin indexes.
            foe.AddComponent<Enemy>().enemiesSkins = [skin, null];
            manager = foe.AddComponent<EnemyTransformManager>();
            new GameObject("Lonely").AddComponent<EnemyTransformManager>();
        });
        host.Step();
        var arm = skin.Transform.Find("Arm")!;
        // The pose changes before the enemy is hidden and shown, and again afterwards. Getting y =
        // 2 back proves that the showing took a new snapshot, as an earlier one would not hold
        // this pose.
        arm.LocalPosition = new Vector3(0f, 2f, 0f);
        foe.SetActive(false);
        foe.SetActive(true);
        arm.LocalPosition = Vector3.Zero;

        // RestoreActiveSkin goes by this index, which is set by hand since InitEnemy is not called
        // here.
        foe.GetComponent<Enemy>()!.currentActiveSkinIndex = 0;
        manager.RestoreActiveSkin();

        Assert.Equal(new Vector3(0f, 2f, 0f), arm.LocalPosition);
        Assert.Null(manager.skinCaches[1]);

        // Shown again and again, the enemy takes its snapshots without allocating.
        foe.SetActive(false);
        foe.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        manager.CacheAllSkins();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The skin has one child, the arm, so the count stays at 1 however often the snapshot is
        // retaken.
        Assert.Equal(1, manager.skinCaches[0]!.GetCachedCount());
    }

    /// <summary>A hidden opponent of two skins (the second hidden) of many bones, its caches made while it is built.</summary>
    private (GameObject foe, Transform arm, EnemyTransformManager manager) PreparedFoe()
    {
        GameObject foe = null!;
        EnemyTransformManager manager = null!;
        host.Build(() =>
        {
            foe = new GameObject("Foe");
            // Hidden before the components are added, so the first showing is left to the test.
            foe.SetActive(false);
            var skins = new GameObject[2];
            for (int s = 0; s < skins.Length; s++)
            {
                skins[s] = new GameObject("Skin");
                skins[s].Transform.SetParent(foe.Transform, false);
                for (int i = 0; i < 80; i++) new GameObject("Bone").Transform.SetParent(skins[s].Transform, false);
            }
            skins[1].SetActive(false);
            foe.AddComponent<Enemy>().enemiesSkins = skins;
            manager = foe.AddComponent<EnemyTransformManager>();
            // The manager gets its enemy by hand, before PrepareCaches needs the skins that the
            // enemy holds.
            manager.enemy = foe.GetComponent<Enemy>();
            manager.PrepareCaches();
        });
        host.Step();
        // The arm handed back is the first bone of the first skin.
        return (foe, foe.Transform.GetChild(0).GetChild(0), manager);
    }

    [Fact]
    public void An_opponent_whose_caches_were_made_at_build_snapshots_its_skins_at_its_first_showing_without_allocating()
    {
        // The first opponent takes whatever this path allocates only once per run, such as
        // one-time initialisation. The second one then shows what a single opponent costs at its
        // first showing.
        var (warm, _, _) = PreparedFoe();
        warm.SetActive(true);
        warm.SetActive(false);
        var (foe, arm, manager) = PreparedFoe();
        // Set after PrepareCaches and before the showing, so finding y = 3 again proves the pose
        // was read at the showing and not when the caches were made.
        arm.LocalPosition = new Vector3(0f, 3f, 0f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foe.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(80, manager.skinCaches[0]!.GetCachedCount());
        // The second skin is hidden, yet its 80 bones are snapshotted along with the first skin's.
        Assert.Equal(80, manager.skinCaches[1]!.GetCachedCount());
        // The pose of that showing is the one put back.
        arm.LocalPosition = Vector3.Zero;
        foe.GetComponent<Enemy>()!.currentActiveSkinIndex = 0;
        manager.RestoreActiveSkin();
        Assert.Equal(new Vector3(0f, 3f, 0f), arm.LocalPosition);
    }

    /// <summary>
    /// A skeleton enemy at x = 1 and a player where the test wants one. The half-second clips idle
    /// and walk loop, while hit1 and death play once.
    /// </summary>
    private sealed class Skeleton
    {
        public readonly EnemySpineAnimationController driver;
        public readonly SkeletonAnimation skeleton;
        public readonly GameObject player;

        public Skeleton(HeadlessHost host, Vector3 playerAt)
        {
            // Readonly fields cannot be assigned inside a lambda, so the build fills locals that
            // are copied over afterwards.
            EnemySpineAnimationController d = null!;
            SkeletonAnimation s = null!;
            GameObject p = null!;
            host.Build(() =>
            {
                p = new GameObject("Player");
                p.Transform.Position = playerAt;
                var enemy = new GameObject("Skeleton");
                enemy.Transform.Position = new Vector3(1f, 0f, 0f);
                s = enemy.AddComponent<SkeletonAnimation>();
                var data = new SkeletonData();
                foreach (var name in new[] { "idle", "walk", "hit1", "death" }) data.Add(new AnimationClip(name, 0.5f, loop: name is "idle" or "walk"));
                s.Data = data;
                d = enemy.AddComponent<EnemySpineAnimationController>();
            });
            host.Step();
            (driver, skeleton, player) = (d, s, p);
        }
    }

    /// <summary>
    /// The enemy stands at x = 1 and the player at 1 + playerX, so playerX is the distance between
    /// them: 11 makes it walk, 10 does not.
    /// </summary>
    [Theory]
    [InlineData(11f, "walk")]
    [InlineData(10f, "idle")] // exactly at the stop distance it stands
    public void A_skeleton_enemy_walks_until_the_player_is_within_reach(float playerX, string expected)
    {
        var rig = new Skeleton(host, new Vector3(1f + playerX, 0f, 0f));
        host.Step(2);
        Assert.Equal(expected, rig.skeleton.Current!.Animation.Name);
    }

    /// <summary>
    /// Unflipped, the lunge goes from (1, 0, 0) to (1.3, 0, -1); flipped, it ends at z = 1. The
    /// player is one unit away, within the stop distance, so idle follows the hit instead of walk.
    /// </summary>
    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    public void A_skeleton_lunges_the_way_it_faces_comes_back_and_plays_nothing_once_dead(bool flipped, float forward)
    {
        var rig = new Skeleton(host, new Vector3(2f, 0f, 0f));
        rig.driver.FlipCharacter(flipped);
        var start = rig.driver.Transform.Position;

        rig.driver.PlayHit1();
        // A second call during the lunge must neither double the offset nor shift the place the
        // enemy returns to.
        rig.driver.PlayHit1();
        // At 0.4 seconds the half-second hit clip is still playing and the lunge is at its full
        // reach; 1.5 seconds later both are over.
        host.AdvanceGameSeconds(0.4f);
        Assert.Equal(start + new Vector3(0.3f, 0f, forward), rig.driver.Transform.Position);
        Assert.Equal("hit1", rig.skeleton.Current!.Animation.Name);
        host.AdvanceGameSeconds(1.5f);
        Assert.Equal(start, rig.driver.Transform.Position);
        Assert.Equal("idle", rig.skeleton.Current!.Animation.Name);

        rig.driver.PlayDeath();
        // Death is final: a hit asked for afterwards leaves the death clip playing.
        rig.driver.PlayHit1();
        Assert.Equal("death", rig.skeleton.Current!.Animation.Name);
    }

    [Fact]
    public void The_skeleton_tester_plays_flips_and_steps_the_speed_not_below_a_quarter_while_shift_is_held()
    {
        using var log = new LogCapture();
        var rig = new Skeleton(host, new Vector3(2f, 0f, 0f));
        EnemyAnimationTester tester = null!;
        // Added to the driver's own object, where the tester finds its controller without being
        // given one.
        host.Build(() => tester = rig.driver.GameObject.AddComponent<EnemyAnimationTester>());
        host.Step();
        Assert.Same(rig.driver, tester.controller);

        // Without the hold key the same press must do nothing, which keeps plain number keys from
        // triggering the tester.
        host.PressKey(Key.Alpha2);
        Assert.NotEqual("hit1", rig.skeleton.Current!.Animation.Name);

        Input.SetKey(EnemyAnimationTester.HoldKey, true);
        host.PressKey(Key.Alpha2);
        Assert.Equal("hit1", rig.skeleton.Current!.Animation.Name);
        host.PressKey(Key.F);
        Assert.Equal(-1f, rig.skeleton.ScaleX);
        host.PressKey(Key.Equals);
        Assert.Equal(1.25f, rig.skeleton.TimeScale);
        // Six quarter steps down from 1.25 would end at -0.25, so stopping at 0.25 shows the lower
        // limit at work.
        for (int i = 0; i < 6; i++) host.PressKey(Key.KeypadMinus);
        Assert.Equal(0.25f, rig.skeleton.TimeScale);
        host.PressKey(Key.Alpha3);
        Assert.True(rig.driver.isDead);
        // The key was set down by hand through the static Input, so it is let go by hand as well.
        Input.SetKey(EnemyAnimationTester.HoldKey, false);

        Assert.True(log.Contains("[EnemyAnimationTester] Playing hit1"));
        Assert.True(log.Contains("[EnemyAnimationTester] Flipped: True"));
        Assert.True(log.Contains("[EnemyAnimationTester] Animation speed: 0.25"));
        Assert.True(log.Contains("[EnemyAnimationTester] Playing death"));
    }
}
