/*
 * Lands blows in a headless host and reads what they do to the struck fighter's components after
 * measured stretches of game time. Build wires a player with an overlay and a shaking view, and a
 * foe with two skins, a flash and a pool of sparks, then runs one frame; each test starts from
 * that result. Flashing and Sparks read the foe's side, which answers within the blow's own call,
 * while the player's overlay and shake play out over later frames, so those tests depend on how
 * far the host is advanced.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Battle;

/// <summary>What a hit feels like: the opponent's flash and spark, the player's overlay and the view's shake, by kind of hit.</summary>
public class HitFeedbackTests
{
    private sealed class Feedback
    {
        public Fighter player = null!, foe = null!;
        public DamageFlash flash = null!;
        public PlayerHitEffect overlay = null!;
        public PlayerHeadShake shake = null!;
        public ObjectPool pool = null!;
        public GameObject skinA = null!, skinB = null!;
    }

    /// <summary>
    /// The skin starts hidden, so the caller chooses which one shows. It has two renderers so that
    /// a flash reaching only one of them does not pass for a flash of the whole skin.
    /// </summary>
    private static GameObject Skin(GameObject owner, string name)
    {
        var skin = new GameObject(name);
        skin.Transform.SetParent(owner.Transform, false);
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject(name + i);
            part.Transform.SetParent(skin.Transform, false);
            part.AddComponent<SpriteRenderer>();
        }
        skin.SetActive(false);
        return skin;
    }

    private static Feedback Build(HeadlessHost host)
    {
        var f = new Feedback();
        host.Build(() =>
        {
            f.player = Fighter.Create("Player", 100f);
            f.foe = Fighter.Create("Foe", 100f);
            var enemy = f.foe.Object.AddComponent<Enemy>();
            f.skinA = Skin(f.foe.Object, "A");
            f.skinB = Skin(f.foe.Object, "B");
            enemy.enemiesSkins = [f.skinA, f.skinB];
            // Both skins were made hidden and the array is set by now, so this leaves A as the one
            // showing.
            enemy.ActivateSkin(0);

            var holder = new GameObject("Templates");
            // The spark template sits under a switched-off holder, so it is not active in the
            // scene itself and serves only as the pool's prefab.
            holder.SetActive(false);
            var spark = new GameObject("Spark");
            spark.Transform.SetParent(holder.Transform, false);
            spark.AddComponent<HitFX>();
            f.pool = new GameObject("Pool").AddComponent<ObjectPool>();
            f.pool.pools.Add(new ObjectPool.Pool { tag = PoolTag.HitFX, prefab = spark, size = 2 });

            f.flash = f.foe.Object.AddComponent<DamageFlash>();
            f.flash.health = f.foe.Health;
            f.flash.pool = f.pool;
            var point = new GameObject("Point");
            point.Transform.SetParent(f.foe.Object.Transform, false);
            point.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            f.flash.hitFXSpawnPoint = point.Transform;

            var ui = new GameObject("Overlay");
            ui.AddComponent<RectTransform>();
            f.overlay = ui.AddComponent<PlayerHitEffect>();
            f.overlay.health = f.player.Health;
            f.overlay.hitEffectCanvasGroup = ui.AddComponent<CanvasGroup>();

            var view = new GameObject("View");
            // A resting place away from the origin tells a view that returns to its own rest from
            // one that is merely reset to zero.
            view.Transform.LocalPosition = new Vector3(1f, 2f, -5f);
            f.shake = view.AddComponent<PlayerHeadShake>();
            f.shake.playerHealth = f.player.Health;
        });
        host.Step();
        return f;
    }

    /// <summary>
    /// Inactive children are included so that a hidden skin can be questioned too. All is true for
    /// an empty set, so the answer means something only because Skin gives each skin its renderers.
    /// </summary>
    private static bool Flashing(GameObject skin) => skin.GetComponentsInChildren<SpriteRenderer>(true).All(r => r.FlashAmount == 1f && r.FlashColor == Brakmoor.Platform.Color.White);

    private static int Sparks(ObjectPool pool) => pool.poolDictionary[PoolTag.HitFX].Count(s => s.ActiveSelf);

    /// <summary>
    /// The overlay and the shake follow different rules: a critical hit blinks without shaking, an
    /// ability does neither, and a plain blow of 0 damage does nothing.
    /// </summary>
    [Theory]
    [InlineData(Blow.Plain, 10f, true, true)]
    [InlineData(Blow.Critical, 10f, true, false)]
    [InlineData(Blow.Ability, 10f, false, false)]
    [InlineData(Blow.Plain, 0f, false, false)]
    public void A_hit_on_the_player_blinks_the_overlay_and_only_a_plain_one_shakes_the_view(Blow blow, float damage, bool blinks, bool shakes)
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        var rest = f.shake.Transform.LocalPosition;
        f.player.Health.Land(blow, damage);

        host.Step();
        Assert.Equal(shakes, f.shake.Transform.LocalPosition != rest);
        // The shake is over and the overlay at its brightest about 0.3 s after the blow; 0.55 s
        // later, at roughly 0.85 s, the overlay has faded out completely.
        host.AdvanceGameSeconds(0.3f);
        Assert.Equal(blinks ? 1f : 0f, f.overlay.hitEffectCanvasGroup!.Alpha, 1);
        Assert.Equal(rest, f.shake.Transform.LocalPosition);
        host.AdvanceGameSeconds(0.55f);
        Assert.Equal(0f, f.overlay.hitEffectCanvasGroup.Alpha);
    }

    /// <summary>
    /// The blows fall at 0 and 0.2 s. At 0.45 s the first blow's wait of about 0.3 s has passed,
    /// yet the overlay is still dark because the second blow began the wait anew. At 0.52 s, 0.32 s
    /// after the second, it is bright, and 0.25 s later it has faded about halfway.
    /// </summary>
    [Fact]
    public void A_second_blow_during_the_wait_holds_the_overlay_and_shows_it_after_its_own_wait()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        var group = f.overlay.hitEffectCanvasGroup!;
        f.player.Health.TakeDamage(5f, 0f, false);
        host.AdvanceGameSeconds(0.2f);
        f.player.Health.TakeDamage(5f, 0f, false);
        host.AdvanceGameSeconds(0.25f);
        Assert.Equal(0f, group.Alpha);
        host.AdvanceGameSeconds(0.07f);
        Assert.InRange(group.Alpha, 0.9f, 1f);
        host.AdvanceGameSeconds(0.25f);
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
    }

    [Fact]
    public void The_shake_takes_nine_places_within_its_reach_and_comes_back_to_rest()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        var rest = f.shake.Transform.LocalPosition;
        var places = new List<Vector3>();
        f.player.Health.TakeDamage(5f, 0f, false);
        for (int i = 0; i < 40; i++)
        {
            var at = f.shake.Transform.LocalPosition;
            // A place held over several frames counts once, since a position is added only when it
            // differs from the last one noted.
            if (places.Count == 0 || at != places[^1]) places.Add(at);
            host.Step();
        }
        // The rest position is seen before and after the shake, so it is taken out before the
        // displaced positions are counted.
        places.RemoveAll(p => p == rest);
        Assert.Equal(9, places.Count);
        Assert.All(places, p => Assert.True(MathF.Abs(p.X - rest.X) <= f.shake.shakeIntensity && MathF.Abs(p.Y - rest.Y) <= f.shake.shakeIntensity && p.Z == rest.Z));
        Assert.Equal(rest, f.shake.Transform.LocalPosition);
    }

    /// <summary>
    /// Unlike the player's overlay, the foe's flash and spark answer an ability too; only the blow
    /// without damage leaves them still.
    /// </summary>
    [Theory]
    [InlineData(Blow.Plain, 10f, true)]
    [InlineData(Blow.Critical, 10f, true)]
    [InlineData(Blow.Ability, 10f, true)]
    [InlineData(Blow.Plain, 0f, false)]
    public void A_struck_opponent_flashes_white_for_a_moment_and_throws_a_spark_near_its_chest(Blow blow, float damage, bool felt)
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        f.foe.Health.Land(blow, damage);

        // No frame is run between the blow and these checks, so the flash and the spark must come
        // from the blow's own call.
        Assert.Equal(felt, Flashing(f.skinA));
        Assert.Equal(felt ? 1 : 0, Sparks(f.pool));
        if (felt)
        {
            var spark = f.pool.poolDictionary[PoolTag.HitFX].First(s => s.ActiveSelf).Transform.Position;
            // The bounds are one unit to each side of the spawn point, which Build sets at (0, 1,
            // 0) under the foe.
            Assert.InRange(spark.X, -1f, 1f);
            Assert.InRange(spark.Y, 0f, 2f);
        }
        host.AdvanceGameSeconds(0.12f);
        Assert.All(f.skinA.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.Equal(0f, r.FlashAmount));
    }

    [Fact]
    public void A_new_skin_of_the_opponent_is_read_again_before_it_flashes()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        var enemy = f.foe.Object.GetComponent<Enemy>()!;
        f.foe.Health.TakeDamage(5f, 0f, false);
        // The first flash must be over before the skins change, or A could still be white when it
        // is checked below.
        host.AdvanceGameSeconds(0.2f);
        enemy.HideAllEnemySkins();
        enemy.ActivateSkin(1);
        f.foe.Health.TakeDamage(5f, 0f, false);
        Assert.Equal((true, false), (Flashing(f.skinB), Flashing(f.skinA)));
        Assert.Same(f.skinB, f.flash.cachedSkin);
    }

    [Fact]
    public void An_opponent_copied_while_its_flash_listens_flashes_the_copy_on_the_copy_s_blows()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        // The copy is taken after Build's frame, with the flash already listening, so it must end
        // up bound to its own health and its own skins rather than those it was copied from.
        var copy = EngineObject.Instantiate(f.foe.Object);
        host.Step();

        copy.GetComponent<Health>()!.Land(Blow.Plain, 10f);
        Assert.Equal((true, false), (Flashing(copy.GetComponent<Enemy>()!.enemiesSkins[0]!), Flashing(f.skinA)));
        f.foe.Health.Land(Blow.Plain, 10f);
        Assert.True(Flashing(f.skinA));
    }

    [Fact]
    public void An_opponent_switched_off_and_on_again_listens_again_without_allocating_and_flashes_once_a_blow()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        // A frame after each showing, as in play: the engine's systems drop the slots of what was hidden.
        void Cycle()
        {
            f.flash.Enabled = false;
            f.flash.Enabled = true;
            host.Step();
        }
        // One cycle runs before the measurement, so that one-time allocations of the first switch
        // are not counted against the ten that follow.
        Cycle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        f.foe.Health.Land(Blow.Critical, 10f);
        Assert.True(Flashing(f.skinA));
        // A listener left over from an earlier cycle would answer the same blow again, so a single
        // spark shows that switching off really unsubscribes.
        Assert.Equal(1, Sparks(f.pool));
    }
}
