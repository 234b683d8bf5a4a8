/*
 * Builds a character with health, stats and a placeholder skin through the game's own builders,
 * then damages the skin's parts and checks the results. The constructor prepares the character
 * anew for each test, with 100 health per part, and records damage and break events as text. Some
 * tests damage parts directly, while others hit the character's health and let the random strikes
 * pass damage on to a part. Those use scripted draws: a dodge roll for the hit, then a pick among
 * the parts still whole.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Physics;
using Brakmoor.Platform.Rendering;
using Brakmoor.Tests.Core;
using Part = Brakmoor.Battle.BodyDamageManager.BodyPart;

namespace Brakmoor.Tests.Battle;

/// <summary>The parts of a skin built as the game builds them: damage to the break, its stat loss, the wounds and falling limbs, and the mending.</summary>
public sealed class BodyDamageTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private GameObject character = null!, skin = null!;
    private BodyDamageManager body = null!;
    private BodyDamageRandom random = null!;
    private FixedStats stats = null!;
    /// <summary>
    /// Damage and break events share one list, so a test can check their order as well as their
    /// number.
    /// </summary>
    private readonly List<string> events = new();

    public BodyDamageTests()
    {
        host.Build(() =>
        {
            character = new GameObject("Foe");
            var health = character.AddComponent<Health>();
            stats = character.AddComponent<FixedStats>();
            // Health takes its maximum from these stats, which is how later tests raise it to
            // 1000.
            health.statsHolder = stats;
            skin = HeroPlaceholderBuilder.BuildRig("Skin", part => "Body/" + part);
            skin.Transform.SetParent(character.Transform, false);
            var cards = new GameObject("Face").AddComponent<DamagedCharBodyParts>();
            // Only the two arms carry a stat loss, each 40% of Damage.
            cards.bodyParts =
            [
                new BodyPartData { bodyPartType = BodyPartType.LeftArm, affectedStat = StatType.Damage, statModifierPercent = 0.4f },
                new BodyPartData { bodyPartType = BodyPartType.RightArm, affectedStat = StatType.Damage, statModifierPercent = 0.4f },
            ];
            body = BodyRigBuilder.AddBodyDamage(skin, new BodyPartContent { partHealth = 100f }, cards, health);
            random = skin.GetComponent<BodyDamageRandom>()!;
        });
        host.Step();
        // A round base for the losses: the first broken arm leaves 200 x 0.6 = 120, the second 120
        // x 0.6 = 72.
        stats.stats.SetBaseStat(StatType.Damage, 200f);
        body.OnBodyPartDamaged += (p, d) => events.Add($"damaged {p} {d}");
        body.OnBodyPartDestroyed += p => events.Add($"destroyed {p}");
    }

    public void Dispose() => host.Dispose();

    private Transform Find(string path) => skin.Transform.Find(path)!;

    [Fact]
    public void A_part_breaks_at_zero_once_showing_its_wound_dropping_its_limb_and_costing_its_share_of_the_stat()
    {
        var arm = Find("Body/LeftArm");
        var stump = Find("Body/LeftArmStump").GameObject;
        // Kept so that the fall can be measured and the return after mending compared with the
        // starting place.
        var at = arm.LocalPosition;

        body.DamageBodyPart(Part.LeftArm, 60f, false);
        Assert.Equal(40f, body.GetBodyPartHealth(Part.LeftArm));
        Assert.False(stump.ActiveSelf);
        // The part has 40 left, so this call breaks it. The next one finds it broken and must
        // change nothing and raise no event.
        body.DamageBodyPart(Part.LeftArm, 60f, false);
        body.DamageBodyPart(Part.LeftArm, 60f, false);

        // The event reports the damage asked for, 60, and not the 40 that was left; the break is
        // reported after the damage.
        Assert.Equal(["damaged LeftArm 60", "damaged LeftArm 60", "destroyed LeftArm"], events);
        Assert.True(body.IsBodyPartDestroyed(Part.LeftArm));
        Assert.Equal(0f, body.GetBodyPartHealth(Part.LeftArm));
        Assert.Equal(120f, stats.stats.GetBaseStat(StatType.Damage));
        Assert.True(stump.ActiveSelf);
        // A body that isn't kinematic is moved by the physics, which is what lets the arm fall in
        // the half second below.
        Assert.False(arm.GetComponent<Rigidbody2D>()!.IsKinematic);
        host.AdvanceGameSeconds(0.5f);
        Assert.True(arm.LocalPosition.Y < at.Y - 0.5f, "the limb falls");

        // A second part of the same share takes its share of what is left.
        body.DamageBodyPart(BodyPartType.RightArm, 100f, false);
        // The loss is taken from the current 120, not from the first 200, which would have given
        // 40.
        Assert.Equal(72f, stats.stats.GetBaseStat(StatType.Damage));

        body.ResetAllDamage();
        Assert.Equal(at, arm.LocalPosition);
        Assert.True(arm.GetComponent<Rigidbody2D>()!.IsKinematic);
        // Mending also has to clear the speed gained in the fall, besides putting the limb back
        // and making it kinematic.
        Assert.Equal(Vector2.Zero, arm.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.False(stump.ActiveSelf);
        Assert.Equal((100f, false, 0), (body.GetBodyPartHealth(Part.LeftArm), body.isDirty, body.GetDestroyedBodyPartsCount()));
        // Mending gives no stat back: the next fight's set-up replaces the stats.
        Assert.Equal(72f, stats.stats.GetBaseStat(StatType.Damage));
    }

    [Fact]
    public void The_killing_blow_shows_the_wound_but_leaves_the_limb_and_the_eye_for_the_death_animation()
    {
        // Skipping the visuals holds back only what would take a piece off the body: the stump
        // shows, but the arm stays attached and the eye stays drawn.
        body.DamageBodyPart(Part.RightArm, 100f, skipVisuals: true);
        body.DamageBodyPart(Part.LeftEye, 100f, skipVisuals: true);

        Assert.True(Find("Body/RightArmStump").GameObject.ActiveSelf);
        Assert.True(Find("Body/RightArm").GetComponent<Rigidbody2D>()!.IsKinematic);
        Assert.True(Find("Body/Head/LeftEye").GetComponent<SpriteRenderer>()!.Enabled);

        // The other eye is broken with visuals, for contrast: its sprite goes off and the hurt one
        // comes on.
        body.DamageBodyPart(Part.RightEye, 100f, false);
        Assert.False(Find("Body/Head/RightEye").GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(Find("Body/Head/RightEyeHurt").GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void Setting_a_broken_part_above_zero_mends_it_to_full_and_an_unknown_part_reads_as_whole()
    {
        body.DamageBodyPart(Part.Head, 100f, false);
        // Drops the events of the break, so the empty list below speaks for SetBodyPartHealth
        // alone.
        events.Clear();

        body.SetBodyPartHealth(Part.Head, 10f);

        Assert.Equal(100f, body.GetBodyPartHealth(Part.LeftArm));
        Assert.False(Find("Body/Head/HeadWound").GameObject.ActiveSelf);
        Assert.Empty(events);
        // Takes one part out of the list, so that the queries below ask about a part the skin
        // doesn't have.
        body.bodyParts = [.. body.bodyParts.Where(p => p!.bodyPart != Part.Crotch)];
        // A missing part gives -1 for health, which tells it apart from a broken one at 0, but its
        // percentage is 0 and it doesn't count as destroyed.
        Assert.Equal((-1f, false, 0f), (body.GetBodyPartHealth(Part.Crotch), body.IsBodyPartDestroyed(Part.Crotch), body.GetBodyPartHealthPercent(Part.Crotch)));
    }

    [Fact]
    public void Random_strikes_hit_only_parts_the_skin_has_and_that_are_whole_and_stop_when_none_is_left()
    {
        // Three parts only, two of them already broken.
        body.bodyParts = [.. body.bodyParts.Where(p => p!.bodyPart is Part.Head or Part.Chest or Part.Stomach)];
        body.DamageBodyPart(Part.Head, 100f, false);
        body.DamageBodyPart(Part.Stomach, 100f, false);
        events.Clear();
        random.SetRandomDamageEnabled(true);
        var health = character.GetComponent<Health>()!;
        using var log = new LogCapture();
        using var rng = new ScriptedRandomScope();
        // With 1000 health, three hits of 10 cannot kill the character. The new stat counts once
        // the maximum is updated, and the heal then fills it.
        stats.stats.SetBaseStat(StatType.Health, 1000f);
        health.UpdateMaxHealth();
        // Without the reset, healing leaves the head and stomach broken; with it, the parts would
        // be restored too.
        health.HealToFull(reset: false, isImmediate: true, isCampsiteHeal: false);
        // Each hit: its dodge roll, then the strike's pick among the parts left (none after the second).
        rng.Script.Values(0.9f).Ints(0).Values(0.9f).Ints(0).Values(0.9f);

        health.TakeDamage(10f, 1f, false, false);
        health.TakeDamage(10f, 1f, false, false);
        health.TakeDamage(10f, 1f, false, false);

        // Each strike takes 50, so the chest breaks on the second. The third hit finds no whole
        // part and draws only its dodge roll.
        Assert.Equal(["damaged Chest 50", "damaged Chest 50", "destroyed Chest"], events);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.True(rng.AllSpent);
        random.SetRandomDamageEnabled(false);
        body.ResetAllDamage();
        health.TakeDamage(10f, 1f, false, false);
        Assert.Equal(0, body.GetDestroyedBodyPartsCount());
    }

    [Theory]
    [InlineData(Part.LeftArm, BodyPartType.LeftArm)]
    [InlineData(Part.LeftEye, BodyPartType.LeftEye)]
    [InlineData(Part.Stomach, BodyPartType.Stomach)]
    [InlineData((Part)12, BodyPartType.LeftArm)]
    public void The_two_numberings_meet_by_name(Part part, BodyPartType card)
    {
        Assert.Equal(card, BodyPartNames.ToCardPart(part));
        Assert.Equal(card, ItemsLossManager.ConvertBodyPart(part));
        // The number 12 lies outside the named parts and falls back to the left arm, so it can't
        // be converted back to itself and is left out here.
        if ((int)part < 10) Assert.Equal(part, BodyPartNames.ToDamagePart(card));
    }

    [Fact]
    public void A_skin_shown_again_listens_again_without_allocating_and_hears_each_hit_and_revive_once()
    {
        random.SetRandomDamageEnabled(true);
        var health = character.GetComponent<Health>()!;
        stats.stats.SetBaseStat(StatType.Health, 1000f);
        health.UpdateMaxHealth();
        health.HealToFull(reset: false, isImmediate: true, isCampsiteHeal: false);
        // A frame after each showing, as in play: the engine's systems drop the slots of what was hidden.
        void Cycle()
        {
            skin.SetActive(false);
            skin.SetActive(true);
            host.Step();
        }
        // One cycle before measuring, so that first-time allocations don't count.
        Cycle();

        // Counts only this thread's allocations, so tests running on other threads don't disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        using var rng = new ScriptedRandomScope();
        // The dodge roll, then the strike's pick of a part.
        rng.Script.Values(0.9f).Ints(0);
        health.TakeDamage(10f, 1f, false, false);
        Assert.True(rng.AllSpent);
        // After eleven cycles of hiding and showing, one hit still gives one strike. A listener
        // left behind by any cycle would have added another and asked for more draws.
        Assert.Equal(["damaged LeftArm 50"], events);
        int restored = 0;
        body.OnAllBodyPartsRestored += () => restored++;
        // The reset makes this heal count as a revive, which mends the parts; the left arm goes
        // from 50 back to 100.
        health.HealToFull(reset: true, isImmediate: true, isCampsiteHeal: false);
        Assert.Equal(1, restored);
        Assert.Equal(100f, body.GetBodyPartHealth(Part.LeftArm));
    }
}
