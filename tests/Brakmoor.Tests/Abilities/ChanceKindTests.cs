/*
 * Pins down when an ability triggered by an attack may fire, when its hits land and what they do.
 * A test builds a duel, equips an ability made from a kind's name and a tier of numbers, and
 * scripts the random draws where the result hangs on a roll. It then either asks the ability
 * directly whether it can activate, or runs the ability sequence while the duel's host moves time
 * on. Scripted draws are consumed in order, so their sequence must match the order of the rolls.
 * After an attack, the first recorded hit on the foe is the attack itself.
 */
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Tests.Battle;
using Brakmoor.Tests.Core;
using static Brakmoor.Tests.Abilities.KindDuel;

namespace Brakmoor.Tests.Abilities;

/// <summary>The eight chance-triggered kinds on a two-combatant duel.</summary>
public class ChanceKindTests
{
    /// <summary>
    /// Lets theory rows name a kind as plain text and still get a typed asset. A name without an
    /// arm throws, so a new kind needs an arm here as well as its rows.
    /// </summary>
    private static AbilityData Kind(string kind, AbilityTier tier) => kind switch
    {
        "Bash" => Asset<BashAbility>(AbilityTrigger.OnAttack, tier),
        "DoubleStrike" => Asset<DoubleStrikeAbility>(AbilityTrigger.OnAttack, tier),
        "Fireball" => Asset<FireballAbility>(AbilityTrigger.OnAttack, tier),
        "Headshot" => Asset<HeadshotAbility>(AbilityTrigger.OnAttack, tier),
        "HealingStrike" => Asset<HealingStrikeAbility>(AbilityTrigger.OnAttack, tier),
        "Lightning" => Asset<LightningAbility>(AbilityTrigger.OnAttack, tier),
        "Molotov" => Asset<MolotovAbility>(AbilityTrigger.OnAttack, tier),
        "ThrowingKnife" => Asset<ThrowingKnifeAbility>(AbilityTrigger.OnAttack, tier),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Five rows for each of the eight kinds, 40 in all, set around a strict comparison: an ability
    /// fires while draw &lt; chance.
    /// </summary>
    public static TheoryData<string, float, float, bool> Rolls()
    {
        var rows = new TheoryData<string, float, float, bool>();
        foreach (var kind in new[] { "Bash", "DoubleStrike", "Fireball", "Headshot", "HealingStrike", "Lightning", "Molotov", "ThrowingKnife" })
        {
            rows.Add(kind, 0.25f, 0.24f, true);
            // A draw equal to the chance fails: 0.25 < 0.25 is false, and so is 0 < 0 in the next
            // row, which keeps a chance of 0 from firing.
            rows.Add(kind, 0.25f, 0.25f, false);
            rows.Add(kind, 0f, 0f, false);
            // A chance of 1 still misses on a draw of exactly 1, as the next row shows. Firing
            // over the whole range up to 1 takes a chance above 1, here 1.5.
            rows.Add(kind, 1.5f, 1f, true);
            rows.Add(kind, 1f, 1f, false);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rolls))]
    public void A_kind_fires_when_its_one_draw_is_below_its_chance(string kind, float chance, float draw, bool fires)
    {
        using var duel = new KindDuel();
        // Headshot fires only on a wounded target: every target qualifies at a threshold of 1.
        var ability = duel.Equip(Kind(kind, Tier(v1: chance, v2: 1f, i1: 1)));
        using var rng = new ScriptedRandomScope();
        // One value is scripted and must be spent in each row, so a kind has to draw even when its
        // chance is 0 and the answer is already certain.
        rng.Script.Values(draw);
        // The context is critical because Fireball turns down a plain hit before it rolls, which
        // would leave the scripted value unspent.
        var context = duel.Abilities.CreateContext(duel.foe, 30f, isCritical: true);

        Assert.Equal(fires, ability.CanActivate(context));
        Assert.True(rng.AllSpent);
    }

    /// <summary>
    /// The chance of 5 would pass any roll from 0 to 1, so a refusal here comes from the
    /// precondition and not from bad luck. The empty draw list then shows that the precondition is
    /// checked before the roll; a draw taken too early would shift the values that later rolls
    /// receive.
    /// </summary>
    [Theory]
    [InlineData("Fireball", false, true)]
    [InlineData("Headshot", true, false)]
    public void Fireball_off_a_critical_hit_and_headshot_without_a_living_target_draw_nothing(string kind, bool critical, bool foeAlive)
    {
        using var duel = new KindDuel();
        var ability = duel.Equip(Kind(kind, Tier(v1: 5f, v2: 1f)));
        if (!foeAlive) duel.foe.Health().Die();
        var recorder = new RecordingRandomSource(GameRandom.Source);
        using var rng = new ScriptedRandomScope(recorder);

        Assert.False(ability.CanActivate(duel.Abilities.CreateContext(duel.foe, 30f, critical)));
        Assert.Empty(recorder.Draws);
    }

    /// <summary>
    /// Times count from the start of the run. The two Fireball rows expect a single hit whose share
    /// is v2 times i1: 0.5 × 2 = 1 and 0.25 × 1 = 0.25. Lightning, ThrowingKnife and Molotov
    /// instead land i1 separate hits of v2 each. Rows that leave out v3 cover a kind's behaviour
    /// with that number at 0.
    /// </summary>
    public static TheoryData<string, AbilityTier, bool, float[], float> Timelines => new()
    {
        // kind, tier, critical hero, hit times after the run starts, damage per hit as a share of the attack
        { "Lightning", Tier(v1: 1f, v2: 0.5f, v3: 0.3f, i1: 2), false, [0.3f, 0.6f], 0.5f },
        { "Lightning", Tier(v1: 1f, v2: 0.5f, i1: 3), false, [0.3f, 0.6f, 0.9f], 0.5f },
        { "ThrowingKnife", Tier(v1: 1f, v2: 0.5f, i1: 2), false, [0.6f, 1.2f], 0.5f },
        { "Molotov", Tier(v1: 1f, v2: 0.4f, v3: 0.2f, v4: 0.4f, i1: 3), false, [0.7f, 1.2f, 1.7f], 0.4f },
        { "Fireball", Tier(v1: 1f, v2: 0.5f, v3: 0.4f, i1: 2), true, [0.4f], 1f },
        { "Fireball", Tier(v1: 1f, v2: 0.25f, i1: 1), true, [0.2f], 0.25f },
        // The extra strike comes half a second on; without a hit frame it lands at most a second later.
        { "DoubleStrike", Tier(v1: 1f, v2: 0.5f), false, [1.5f], 0.5f },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void A_damaging_kind_lands_its_hits_on_its_timeline_as_ability_damage(string kind, AbilityTier tier, bool critical, float[] times, float share)
    {
        using var duel = new KindDuel();
        // With this much critical chance the scripted 0.99 still gives a critical hit, while for
        // an ordinary hero the same draw gives a plain one. The script can therefore stay the same
        // for all rows.
        if (critical) duel.hero.GetComponent<PlayerStats>()!.stats.SetBaseStat(StatType.CritChance, 1000f);
        duel.Equip(Kind(kind, tier));
        using var rng = new ScriptedRandomScope();
        // The attack's critical roll, its dodge roll, then the ability's chance.
        rng.Script.Values(0.99f, 0.99f, 0f);

        var (attack, _, start) = duel.Attack();
        duel.host.AdvanceGameSeconds(2f);

        // The attack's own hit comes first and is left out, so the remaining hits line up with the
        // expected times by index.
        var hits = duel.foeHits.Skip(1).ToList();
        Assert.Equal(times.Length, hits.Count);
        // DoubleStrike is measured against the flat attack of 30, giving 15. The other kinds take
        // their share of the damage the attack reported, which for the Fireball rows is that of a
        // critical hit.
        float expected = kind == "DoubleStrike" ? 30f * share : attack.damage * share;
        for (int i = 0; i < times.Length; i++)
        {
            Assert.True(hits[i].ability);
            Assert.Equal(expected, hits[i].damage, 3);
            // Hits can land only on a frame, so one may come up to a frame late. For 0.3 s the
            // accepted window is about 0.299 to 0.318 s.
            Assert.InRange(hits[i].time - start, times[i] - 0.001f, times[i] + 1f / 60f + 0.001f);
        }
    }

    // The kinds' timed steps are kept with the ability: fired again and again, each run lands its hits on the
    // first run's times, and once warm a firing and its run make nothing.
    [Theory]
    [InlineData("Bash")]
    [InlineData("DoubleStrike")]
    [InlineData("Fireball")]
    [InlineData("Headshot")]
    [InlineData("Lightning")]
    [InlineData("Molotov")]
    [InlineData("ThrowingKnife")]
    public void A_kind_fired_again_lands_as_the_first_and_makes_nothing_once_warm(string kind)
    {
        // The large health pool keeps the foe alive through the small hits of all three firings.
        // No draws are scripted here; the chance of 1.5 makes the ability fire on any roll from 0
        // to 1.
        using var duel = new KindDuel(foeHealth: 100000f);
        // Headshot takes the whole of any wounded foe's health: the foe is healed before each firing.
        duel.Equip(Kind(kind, Tier(v1: 1.5f, v2: kind == "Headshot" ? 1f : 0.01f, v3: 0.2f, i1: 2)));
        var context = duel.Abilities.CreateContext(duel.foe, 30f, isCritical: true);
        var runner = new Brakmoor.Platform.Objects.GameObject("runner").AddComponent<KeptRunner>();
        var foe = duel.foe.Health();
        // Room for eight entries is reserved up front, so recording hits does not grow the list
        // inside the measured stretch.
        var frames = new List<int>(8);
        int startFrame = 0;
        foe.OnAbilityHit += _ => frames.Add(Brakmoor.Platform.Timing.Time.FrameCount - startFrame);
        (long made, int[] frames, bool stunned) Fire()
        {
            // Wounds the foe by 1 so that Headshot accepts it. This must come before the two
            // clears, or the wound could be mistaken for a hit of the ability.
            foe.TakeDamage(1f, 100f, false, false);
            duel.foeHits.Clear();
            frames.Clear();
            startFrame = Brakmoor.Platform.Timing.Time.FrameCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            runner.StartRoutine(duel.Abilities.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, 0.3f));
            for (int frame = 0; frame < 180; frame++) duel.host.Step();
            // The count is taken before the status lookup and the array copy below, so the test's
            // own allocations stay out of the result.
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            var status = duel.foe.GetComponent<StatusEffectManager>();
            bool stunned = status != null && status.IsStunned();
            // Stun and health are put back so that the next firing starts from the same state and
            // a stun seen then is its own.
            if (status != null) status.ClearStun();
            foe.HealToFull(false, true, false);
            return (made, frames.ToArray(), stunned);
        }
        // The first firing may allocate while the ability builds what it keeps, and the second is
        // a further warm-up. Only the third must allocate nothing, and its hits must fall on the
        // same frame offsets as the first.
        var first = Fire();
        Fire();
        var warm = Fire();

        // Bash is judged by its stun; the other kinds must land at least one hit, otherwise
        // comparing two empty frame lists would prove nothing.
        if (kind == "Bash") Assert.True(first.stunned && warm.stunned);
        else Assert.NotEmpty(first.frames);
        Assert.Equal(first.frames, warm.frames);
        Assert.Equal(0, warm.made);
    }

    private sealed class KeptRunner : Brakmoor.Platform.Objects.Component { }

    [Fact]
    public void A_molotov_series_stops_at_a_dead_target_one_gap_after_the_killing_hit()
    {
        // The attack takes 30 of the 40 health and the first molotov deals another 30, so the foe
        // dies with two of the three throws still to come.
        using var duel = new KindDuel(foeHealth: 40f);
        duel.Equip(Kind("Molotov", Tier(v1: 1f, v2: 1f, v3: 0.3f, i1: 3)));
        using var rng = new ScriptedRandomScope();
        rng.Script.Values(0.99f, 0.99f, 0f);

        var (_, _, start) = duel.Attack();
        float runEnd = Brakmoor.Platform.Timing.Time.Seconds - start;

        Assert.True(duel.foe.Health().IsDead());
        // The attack, then the first molotov at 0.3 + 0.3 s; no second throw.
        Assert.Equal(2, duel.foeHits.Count);
        Assert.InRange(duel.foeHits[1].time - start, 0.6f - 0.001f, 0.6f + 1f / 60f + 0.001f);
        // The run waits out one more gap of 0.3 s after the hit at 0.6 s before it ends. Two
        // frames of slack are allowed because the hit and the gap can each end a frame late.
        Assert.InRange(runEnd, 0.9f - 0.001f, 0.9f + 2f / 60f + 0.001f);
    }

    [Fact]
    public void Bash_stuns_for_its_turns_and_a_shorter_stun_never_shortens_a_running_one()
    {
        using var duel = new KindDuel();
        var bash = Kind("Bash", Tier(v1: 1f, i1: 3));
        duel.Equip(bash);
        // A target without a stun holder gets one.
        Brakmoor.Platform.Objects.EngineObject.Destroy(duel.foe.GetComponent<StatusEffectManager>()!);
        duel.host.Step();
        using var rng = new ScriptedRandomScope();
        rng.Script.Values(0.99f, 0.99f, 0f);

        var (_, _, start) = duel.Attack();
        Assert.InRange(Brakmoor.Platform.Timing.Time.Seconds - start, 0.2f - 0.001f, 0.2f + 1f / 60f + 0.001f);
        var stun = duel.foe.GetComponent<StatusEffectManager>()!;
        Assert.Equal(3, stun.GetStunTurnsRemaining());

        // The second bash asks for one turn while three remain. The count must stay at 3, neither
        // dropping to 1 nor adding up to 4.
        bash.tiers[0].intValue1 = 1;
        rng.Script.Values(0.99f, 0.99f, 0f);
        duel.Attack();
        Assert.Equal(3, stun.GetStunTurnsRemaining());
    }

    /// <summary>
    /// The threshold is 0.2 of the foe's 1000 health, so 200 qualifies and 201 does not.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, true)]    // exactly at the threshold: may fire, and kills
    [InlineData(201f, 0f, false)]   // above it: never
    [InlineData(200f, 1000f, true)] // armour absorbs part of the execution: the target survives
    public void Headshot_executes_a_target_at_or_below_its_threshold_through_its_armour(float foeHealth, float armour, bool fires)
    {
        using var duel = new KindDuel(foeHealth: 1000f);
        var ability = duel.Equip(Kind("Headshot", Tier(v1: 1f, v2: 0.2f)));
        var health = duel.foe.Health();
        health.currentHealth = foeHealth;
        duel.foe.GetComponent<FixedStats>()!.stats.SetBaseStat(StatType.Armor, armour);
        bool headshot = false;
        health.OnHeadShot += () => headshot = true;
        var context = duel.Abilities.CreateContext(duel.foe, 30f, false);
        using var rng = new ScriptedRandomScope();
        // The first draw serves the direct check and the second the run's own check. Both are
        // below the chance of 1.
        rng.Script.Values(0f, 0.99f);

        Assert.Equal(fires, ability.CanActivate(context));
        if (!fires) return;
        duel.Run(duel.Abilities.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, duel.Abilities.CreateContext(duel.foe, 30f, false), 0.3f));

        Assert.True(headshot);
        // The headshot event is expected in both firing rows, but the foe dies only in the one
        // without armour.
        Assert.Equal(armour == 0f, health.IsDead());
    }

    /// <summary>
    /// The heal is 0.1 of the full 200 health, so 100 becomes 120; a share of the current health
    /// would give 110. At full health nothing is added, yet the activation event must still be
    /// raised once.
    /// </summary>
    [Theory]
    [InlineData(100f, 20f)]
    [InlineData(200f, 0f)]
    public void Healing_strike_heals_a_share_of_the_owners_health_and_flashes_even_at_full_health(float before, float healed)
    {
        using var duel = new KindDuel(heroHealth: 200f);
        var ability = duel.Equip(Kind("HealingStrike", Tier(v1: 1f, v2: 0.1f)));
        int flashes = 0;
        ability.OnAbilityActivated += () => flashes++;
        var health = duel.hero.Health();
        health.currentHealth = before;
        using var rng = new ScriptedRandomScope();
        rng.Script.Values(0f);

        duel.Run(duel.Abilities.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, duel.Abilities.CreateContext(duel.foe, 30f, false), 0.3f));

        Assert.Equal(before + healed, health.currentHealth);
        Assert.Equal(1, flashes);
    }

    [Fact]
    public void A_thrown_knife_lands_its_hit_when_the_projectile_arrives_not_when_it_leaves_the_hand()
    {
        ProjectileSpawner spawner = null!;
        // The callback fills in the spawner while the duel is being set up, which is why the
        // variable can start as null and be used afterwards.
        using var duel = new KindDuel(extra: d =>
        {
            var knife = new Brakmoor.Platform.Objects.GameObject("Knife");
            var projectile = knife.AddComponent<Projectile>();
            projectile.flightDuration = 0.5f;
            var pool = new Brakmoor.Platform.Objects.GameObject("Pool").AddComponent<ObjectPool>();
            pool.pools.Add(new ObjectPool.Pool { tag = PoolTag.KnifeProjectile, prefab = knife, size = 2 });
            knife.SetActive(false);
            var hand = new Brakmoor.Platform.Objects.GameObject("Hand");
            hand.Transform.SetParent(d.hero.Transform, false);
            spawner = hand.AddComponent<ProjectileSpawner>();
            spawner.battle = d.battle;
            spawner.pool = pool;
        });
        duel.Equip(Kind("ThrowingKnife", Tier(v1: 1f, v2: 0.5f, i1: 1)));
        using var rng = new ScriptedRandomScope();
        rng.Script.Values(0.99f, 0.99f, 0f);

        duel.Attack(waitForRun: false);
        var context = duel.Abilities.CreateContext(duel.foe, 30f, false);
        bool done = false;
        // The run is started without waiting for it, since the test has to release the knife by
        // hand while the run is in progress. The flag tells when it has finished.
        duel.Abilities.StartRoutine(Then(duel.Abilities.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, 0.3f), () => done = true));
        // The throw's release frame comes 0.33 s into the throw, which starts after the first wait.
        duel.host.AdvanceGameSeconds(0.63f);
        // At the release moment the attack is still the sole hit, so the knife has dealt nothing
        // yet.
        Assert.Single(duel.foeHits);
        spawner.SpawnProjectile();
        float released = Brakmoor.Platform.Timing.Time.Seconds;
        Assert.True(duel.host.RunUntil(() => done, 5f));

        var hit = duel.foeHits[1];
        Assert.Equal((15f, true), (hit.damage, hit.ability));
        // Measured from the release, the hit must come after the projectile's flight of 0.5 s.
        Assert.InRange(hit.time - released, 0.5f - 0.001f, 0.5f + 2f / 60f + 0.001f);
    }

    /// <summary>
    /// Yielding the inner routine makes the runner finish it first, so the callback runs after its
    /// last step.
    /// </summary>
    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator routine, Action then)
    {
        yield return routine;
        then();
    }
}
