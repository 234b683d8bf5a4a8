/*
 * Follows abilities that build up state over several hits or attacks, and one that changes a stat
 * for as long as it is held. Each test equips an ability on the hero, feeds it hits taken, attacks
 * or direct calls, and reads its charges, the hero's final stats or the hits recorded on the foe.
 * The hero starts with 200 health and attacks for 30 unless a test says otherwise, and the
 * expected numbers rest on that. Frame steps between calls matter, because some state changes once
 * per frame or with game time.
 */
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Timing;
using Brakmoor.Tests.Battle;
using Brakmoor.Tests.Core;
using static Brakmoor.Tests.Abilities.KindDuel;

namespace Brakmoor.Tests.Abilities;

/// <summary>The charge, combo and passive kinds on a two-combatant duel.</summary>
public class ChargeKindTests
{
    /// <summary>
    /// Three hits of 10 take the hero from 200 to 170 and fill the charges. The ability then
    /// switches to blocking at once, and both charge numbers count the remaining blocks, 2 of 2,
    /// instead of hits gathered.
    /// </summary>
    [Fact]
    public void Adrenaline_charges_on_plain_hits_then_blocks_the_next_hits_of_any_kind()
    {
        using var duel = new KindDuel();
        var ability = duel.Equip<AdrenalineAbility>(AbilityTrigger.Passive, Tier(i1: 3, i2: 2));
        var reported = new List<int>();
        ability.OnChargesChanged += reported.Add;
        int blocks = 0;
        duel.hero.Health().OnAdrenalineBlock += _ => blocks++;
        var health = duel.hero.Health();

        for (int i = 0; i < 3; i++) duel.HeroTakes(10f);
        Assert.Equal(170f, health.currentHealth);
        Assert.Equal((2, 2), (ability.GetCurrentCharges(), ability.GetMaxCharges()));
        duel.HeroTakes(10f, critical: true);
        duel.HeroTakes(10f);
        Assert.Equal(170f, health.currentHealth);
        // A blocked hit reaches the hit event with 0 and brings no charge.
        Assert.Equal([1, 2, 3, 2, 1, 0], reported);
        Assert.Equal(2, blocks);
        // With the blocks used up, damage goes through again, 170 to 160, and the same hit is the
        // first charge of a new round.
        duel.HeroTakes(10f);
        Assert.Equal(160f, health.currentHealth);
        Assert.Equal(1, ability.GetCurrentCharges());
    }

    // The kinds that charge on hits taken read nothing of a context: their charging and firing make nothing.
    [Theory]
    [InlineData("adrenaline")]
    [InlineData("rage")]
    public void A_kind_charged_by_hits_taken_charges_and_fires_without_allocating(string kind)
    {
        using var duel = new KindDuel();
        var tier = Tier(v1: 5f, i1: 3, i2: 2);
        var ability = kind == "rage" ? duel.Equip<RageAbility>(AbilityTrigger.Passive, tier) : duel.Equip<AdrenalineAbility>(AbilityTrigger.Passive, tier);
        // The ability's handler is called directly through a delegate made before the measurement,
        // so neither the duel's damage path nor creating the delegate enters the count.
        Action<float> hit = ability is RageInstance rage ? rage.OnOwnerTakeDamage : ((AdrenalineInstance)ability).OnOwnerTakeDamage;
        var reported = new List<int>(8);
        ability.OnChargesChanged += reported.Add;
        // This first hit is left out of the measurement as a warm-up. The two measured hits then
        // cover both a plain charge and the third one, which fires the ability.
        hit(10f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        hit(10f);
        hit(10f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // On the third hit Rage reports 3 and then drops to 0, while Adrenaline reports 3 and then
        // 2, its number of blocks.
        Assert.Equal(kind == "rage" ? [1, 2, 3, 0] : [1, 2, 3, 2], reported);
    }

    [Fact]
    public void Rage_counts_every_plain_hit_then_adds_strikes_for_its_game_time_and_an_upgrade_ends_it()
    {
        using var duel = new KindDuel();
        // Two equal tiers are given so that the upgrade near the end has a level to go to and
        // changes no numbers, leaving the reset as its visible effect.
        var ability = (RageInstance)duel.Equip<RageAbility>(AbilityTrigger.Passive, Tier(v1: 1f, i1: 2, i2: 3), Tier(v1: 1f, i1: 2, i2: 3));
        // A hit of 0 damage counts as a charge too, so this and the next hit reach the two that
        // are needed.
        duel.HeroTakes(0f);
        duel.HeroTakes(5f);
        Assert.True(ability.isBuffActive);

        duel.Attack();
        // The attack and two extra strikes, each landing as a hit of its own.
        Assert.Equal(3, duel.foeHits.Count);
        Assert.All(duel.foeHits, h => Assert.Equal(30f, h.damage));

        // With game time stopped, 2 real seconds pass without using up the buff of 1 s, so its
        // timer runs on game time.
        Time.TimeScale = 0f;
        duel.host.AdvanceRealSeconds(2f);
        Assert.True(ability.isBuffActive);
        Time.TimeScale = 1f;
        // 0.9 s keeps the buff alive and a further 0.2 s takes it past its 1 s.
        duel.host.AdvanceGameSeconds(0.9f);
        Assert.True(ability.isBuffActive);
        duel.host.AdvanceGameSeconds(0.2f);
        Assert.False(ability.isBuffActive);

        // Charging starts from zero after the buff has ended. The buff is raised again so that the
        // upgrade has an active state to clear.
        duel.HeroTakes(5f);
        duel.HeroTakes(5f);
        Assert.True(ability.isBuffActive);
        duel.Abilities.UpgradeAbility(ability.abilityData);
        Assert.Equal((false, 0, 0), (ability.isBuffActive, ability.additionalStrikes, ability.currentCharges));
    }

    [Fact]
    public void Heavy_blow_charges_on_attacks_then_multiplies_one_as_ability_damage_once_per_frame()
    {
        using var duel = new KindDuel();
        var ability = duel.Equip<HeavyBlowAbility>(AbilityTrigger.OnAttack, Tier(v1: 2.5f, i1: 2));
        var blows = new List<int>();
        duel.foe.Health().OnHeavyBlow += blows.Add;

        duel.Attack();
        // A charge is gained at most once per frame, so each attack needs a frame of its own to
        // count.
        duel.host.Step();
        duel.Attack();
        duel.host.Step();
        Assert.Equal(2, ability.GetCurrentCharges());
        var (third, _, _) = duel.Attack();
        duel.host.Step();
        var (fourth, _, _) = duel.Attack();

        // Two attacks gather charges, the third spends them for 30 × 2.5 = 75, and the fourth is
        // plain again and brings the first new charge.
        Assert.Equal([30f, 30f, 75f, 30f], duel.foeHits.Select(h => h.damage));
        Assert.True(third.isAbilityDamage);
        Assert.False(fourth.isAbilityDamage);
        Assert.Equal([75], blows);
        Assert.Equal(1, ability.GetCurrentCharges());
        // A second attack in the same frame gains no charge.
        duel.Attack();
        Assert.Equal(1, ability.GetCurrentCharges());
    }

    [Fact]
    public void Mastery_is_readied_by_the_charge_tick_activated_by_the_run_and_spent_by_critical_runs()
    {
        using var duel = new KindDuel();
        // The 2.9 gives two critical runs, so the number is cut down and not rounded to 3.
        var ability = (MasteryInstance)duel.Equip<MasteryAbility>(AbilityTrigger.OnAttack, Tier(v1: 2.9f, i1: 3));
        var stats = duel.hero.GetComponent<PlayerStats>()!.stats;

        duel.Attack();
        duel.Attack();
        // Not waiting for the run exposes the state in between: the third attack fills the charges
        // and makes the ability ready, but the buff starts only in the run below.
        var (_, context, _) = duel.Attack(waitForRun: false);
        Assert.Equal(MasteryInstance.State.ReadyToActivate, ability.currentState);
        duel.Run(duel.Abilities.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, 0.3f));
        // While the buff is active, the current count is the number of critical runs left and the
        // maximum reads -1. The run that activates the buff does not use one up.
        Assert.Equal((MasteryInstance.State.CritBuffActive, 2, -1), (ability.currentState, ability.GetCurrentCharges(), ability.GetMaxCharges()));
        Assert.Equal(100f, StatsCalculator.GetCritChance(stats.GetFinalStat(StatType.CritChance)));

        var (fourth, _, _) = duel.Attack();
        var (fifth, _, _) = duel.Attack();
        Assert.True(fourth.isCritical && fifth.isCritical);
        // The two critical attacks spend the buff without bringing charges, so gathering restarts
        // at 0 of 3 and the added critical chance is gone.
        Assert.Equal((MasteryInstance.State.GatheringCharges, 0, 3), (ability.currentState, ability.GetCurrentCharges(), ability.GetMaxCharges()));
        Assert.Equal(0f, stats.GetFinalStat(StatType.CritChance));
    }

    /// <summary>
    /// The bonus is in flat points, not a share of the 30 damage: 10 for each hit after the first.
    /// A cap of 1.5 allows 50, but the count stops at five hits and so at 40. A cap of 1.25 allows
    /// 25, which cuts off the 30 due at the fourth hit.
    /// </summary>
    [Theory]
    [InlineData(1.5f, new[] { 0f, 10f, 20f, 30f, 40f, 40f })]
    [InlineData(1.25f, new[] { 0f, 10f, 20f, 25f, 25f, 25f })]
    public void Combo_master_adds_damage_per_hit_in_a_row_up_to_its_cap(float cap, float[] bonuses)
    {
        using var duel = new KindDuel();
        duel.Equip<ComboMasterAbility>(AbilityTrigger.OnAttack, Tier(v1: 0.1f, v2: cap, i1: 5));
        var stats = duel.hero.GetComponent<PlayerStats>()!.stats;

        foreach (var bonus in bonuses)
        {
            duel.Attack();
            Assert.Equal(30f + bonus, stats.GetFinalStat(StatType.Damage), 3);
        }
    }

    // The bonus is written into two containers the instance keeps: a combo's hits and its end make nothing.
    [Fact]
    public void A_combos_hits_and_its_end_make_nothing_and_keep_the_bonus_in_step()
    {
        using var duel = new KindDuel();
        var combo = (ComboMasterInstance)duel.Equip<ComboMasterAbility>(AbilityTrigger.OnAttack, Tier(v1: 0.1f, v2: 1.5f, i1: 5));
        var stats = duel.hero.GetComponent<PlayerStats>()!.stats;
        var context = duel.Abilities.CreateContext(duel.foe, 30f, false);
        // A whole combo, with its reset and both stat reads, runs once before measuring, so that
        // what the instance keeps already exists.
        combo.Execute(context);
        combo.Execute(context);
        stats.GetFinalStat(StatType.Damage);
        combo.ResetCombo();
        stats.GetFinalStat(StatType.Damage);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int hit = 0; hit < 3; hit++) combo.Execute(context);
        float during = stats.GetFinalStat(StatType.Damage);
        combo.ResetCombo();
        float after = stats.GetFinalStat(StatType.Damage);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // Three hits give two steps of 10 on top of 30, and the reset must bring the final stat
        // straight back to 30.
        Assert.Equal(50f, during, 3);
        Assert.Equal(30f, after, 3);
        Assert.Null(combo.comboStats);
    }

    [Fact]
    public void Combo_master_restarts_on_a_new_target_and_on_a_dead_one()
    {
        using var duel = new KindDuel();
        var ability = duel.Equip<ComboMasterAbility>(AbilityTrigger.OnAttack, Tier(v1: 0.1f, v2: 1.5f, i1: 5));
        var stats = duel.hero.GetComponent<PlayerStats>()!.stats;
        var other = duel.foe;
        duel.Attack();
        duel.Attack();
        Assert.Equal(40f, stats.GetFinalStat(StatType.Damage), 3);

        // The duel has two combatants, so the hero serves as the different target. This hit opens
        // a new combo: the count is 1 and the bonus is gone.
        duel.Run(duel.Abilities.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, duel.Abilities.CreateContext(duel.hero, 30f, false), 0.3f));
        Assert.Equal((1, 30f), (ability.GetCurrentCharges(), stats.GetFinalStat(StatType.Damage)));

        duel.Attack();
        duel.Attack();
        other.Health().Die();
        // No attack follows the death; one frame is enough for the combo to drop to 0.
        duel.host.Step();
        Assert.Equal((0, 30f), (ability.GetCurrentCharges(), stats.GetFinalStat(StatType.Damage)));
    }

    [Fact]
    public void Stat_boost_adds_a_share_of_the_base_stat_replaced_on_upgrade_and_only_for_the_player()
    {
        // The share is taken from the base of 500: 0.2 adds 100, and after the upgrade 0.3 adds
        // 150. Building on the earlier boost would give 750 or more instead of 650.
        using var duel = new KindDuel(heroHealth: 500f);
        var boost = Asset<StatBoostAbility>(AbilityTrigger.Passive, Tier(v1: 0.2f), Tier(v1: 0.3f));
        boost.targetStat = StatType.Health;
        var ability = duel.Equip(boost);
        var stats = duel.hero.GetComponent<PlayerStats>()!.stats;
        Assert.Equal(600f, stats.GetFinalStat(StatType.Health), 3);
        Assert.False(ability.CanActivate(new AbilityContext()));

        duel.Abilities.UpgradeAbility(boost);
        Assert.Equal(650f, stats.GetFinalStat(StatType.Health), 3);

        // The foe accepts the ability, yet its health stat stays at 1000, so success in adding
        // does not mean that the boost applies.
        var foeAbilities = duel.foe.AddComponent<AbilityManager>();
        Assert.True(foeAbilities.AddAbility(boost));
        Assert.Equal(1000f, duel.foe.GetComponent<FixedStats>()!.stats.GetFinalStat(StatType.Health));
    }

    [Fact]
    public void Charge_kinds_cleared_at_a_level_end_neither_block_nor_strike_any_more()
    {
        using var duel = new KindDuel();
        // One hit is enough to set off either ability, so if they still listened after the reset,
        // the second hit would set them off again.
        duel.Equip<AdrenalineAbility>(AbilityTrigger.Passive, Tier(i1: 1, i2: 5));
        duel.Equip<RageAbility>(AbilityTrigger.Passive, Tier(v1: 10f, i1: 1, i2: 3));
        duel.HeroTakes(10f);

        duel.Abilities.ResetAllAbilities();
        duel.HeroTakes(10f);
        duel.Attack();

        // Both hits of 10 count in full, 200 to 180, and the attack lands without extra strikes.
        Assert.Equal(180f, duel.hero.Health().currentHealth);
        Assert.Single(duel.foeHits);
    }

    /// <summary>
    /// 3 of 5 must give 0.6, where whole-number division would give 0. The rows with a count of 0
    /// guard against dividing by zero, which in floats would give a value that is not a number.
    /// </summary>
    public static TheoryData<AbilityData, int, float> Progress => new()
    {
        { Asset<AdrenalineAbility>(AbilityTrigger.Passive, Tier(i1: 0, i2: 0)), 0, 0f },
        { Asset<RageAbility>(AbilityTrigger.Passive, Tier(v1: 1f, i1: 5)), 3, 0.6f },
        { Asset<HeavyBlowAbility>(AbilityTrigger.OnAttack, Tier(i1: 0)), 0, 0f },
        { Asset<HeavyBlowAbility>(AbilityTrigger.OnAttack, Tier(i1: 5)), 3, 0.6f },
        { Asset<NecromancerAbility>(AbilityTrigger.OnAttack, Tier(i1: 0)), 0, 0f },
        { Asset<TameRatAbility>(AbilityTrigger.OnAttack, Tier(i1: 0)), 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Progress_is_a_float_fraction_and_a_charge_count_of_0_gives_0(AbilityData asset, int charges, float progress)
    {
        using var duel = new KindDuel();
        var ability = duel.Equip(asset);
        // Charges are set directly for the two kinds whose rows need 3. The other rows expect 0
        // and use the ability as equipped.
        switch (ability)
        {
            case RageInstance rage: rage.currentCharges = charges; break;
            case HeavyBlowInstance heavy: heavy.currentCharges = charges; break;
        }

        Assert.Equal(progress, ability.GetProgress(), 4);
    }
}
