/*
 * Runs whole fights of the BattleController in a BattleScene on game time: turn order and timing,
 * stuns, wins, losses, revival, loot, challenge (PVP) rules, warnings and memory use. A test
 * usually calls Prepare for an opponent kind, then StartBattle with the sublevel controller or
 * null, then FightToTheEnd, and reads what the scene recorded: attacks as they start, landings as
 * damage is applied, results and the sub-event's completions. What follows a fight is driven by
 * hand through ReviveBattle, ConfirmGameOver or HandleItemReceived. Several tests count allocated
 * bytes after warm-up runs, to hold the battle to reusing its objects.
 */
using Brakmoor.Abilities;
using Brakmoor.Meta;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Run;
using Brakmoor.Tests.Abilities;

namespace Brakmoor.Tests.Battle;

public class BattleLoopTests
{
    // Each wait ends on the first frame at or past its deadline, and turns are a frame or two apart.
    private const float FrameSlack = 0.1f;

    /// <summary>
    /// The lower side allows just 0.01 s for rounding, since a wait must not end early; the upper
    /// side adds the frame slack. An expected 1.2 s thus accepts 1.19 to 1.3 s.
    /// </summary>
    private static void AssertAbout(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + FrameSlack);

    /// <summary>
    /// Three hero blows of 40 bring the opponent's 100 health to zero, and since the opponent opens
    /// each round it lands three of 10, leaving the hero at 70. The turn loop treats the listed
    /// kinds alike; they differ after the win, where a challenge fight doesn't wait for loot.
    /// </summary>
    [Theory]
    [InlineData(SublevelEventType.Enemy)]
    [InlineData(SublevelEventType.Boss)]
    [InlineData(SublevelEventType.PVP)]
    [InlineData(SublevelEventType.HelpOrKill)]
    [InlineData(SublevelEventType.Trader)]
    [InlineData(SublevelEventType.RunOrFight)]
    public void A_fight_against_each_opponent_kind_alternates_turns_from_the_opponents_first_strike_to_a_win(SublevelEventType kind)
    {
        using var scene = new BattleScene(heroDamage: 40f, foeDamage: 10f);
        var opponent = scene.Prepare(kind);
        Assert.True(opponent.ActiveSelf);
        // Preparing shows the opponent but doesn't make it the current enemy; StartBattle does,
        // and the end of the fight clears it.
        Assert.Null(scene.battle.GetCurrentEnemy());
        float start = Time.Seconds;

        scene.battle.StartBattle(scene.sublevel, false);
        Assert.Same(opponent, scene.battle.GetCurrentEnemy());
        Assert.Equal(kind, scene.battle.GetCurrentEnemyType());
        scene.FightToTheEnd();

        string foe = opponent.Name;
        Assert.Equal([foe, "Player", foe, "Player", foe, "Player"], scene.attacks.Select(a => a.side));
        // First strike after 0.5 s; with no hit frame each attack lands a second after it starts;
        // 0.2 s closes each turn and a frame passes between turns.
        AssertAbout(0.5f, scene.attacks[0].time - start);
        AssertAbout(1.0f, scene.landings[0].time - scene.attacks[0].time);
        AssertAbout(1.2f, scene.attacks[1].time - scene.attacks[0].time);
        Assert.Equal(0f, opponent.Health().currentHealth);
        Assert.Equal(70f, scene.hero.Health().currentHealth);
        Assert.Equal([true], scene.ended);
        Assert.Equal(1, scene.started);
        Assert.Null(scene.battle.GetCurrentEnemy());
        Assert.Equal(SublevelEventType.None, scene.battle.GetCurrentEnemyType());
        Assert.Equal(kind != SublevelEventType.PVP, scene.battle.isWaitingForItemAfterBattle);
    }

    [Fact]
    public void An_attack_lands_at_its_hit_frame_when_the_animation_has_one()
    {
        using var scene = new BattleScene(heroDamage: 100f, extra: s =>
        {
            // LinkHitFrames connects the enemy's hit frame to the battle, so both components must
            // be in place before it is called. The frame comes at 0.25 s and replaces the
            // one-second wait.
            s.enemy.AddComponent<BattleStandIns.HitFrame>().delay = 0.25f;
            s.enemy.AddComponent<OnHit>().attackerType = AttackerType.Enemy;
            BattleSceneBuilder.LinkHitFrames(s.battle, s.enemy);
        });
        scene.Prepare(SublevelEventType.Enemy);
        float start = Time.Seconds;

        scene.battle.StartBattle(null, false);
        scene.FightToTheEnd();

        AssertAbout(0.5f, scene.attacks[0].time - start);
        AssertAbout(0.25f, scene.landings[0].time - scene.attacks[0].time);
        // The hero's 100 damage wins with one blow, so he took one hit of 10: the hit frame and
        // the timed landing don't both apply.
        Assert.Equal(90f, scene.hero.Health().currentHealth);
    }

    [Theory]
    [InlineData(AttackerType.Player)]
    [InlineData(AttackerType.Enemy)]
    public void A_hit_frame_lands_only_a_live_attackers_pending_attack(AttackerType side)
    {
        using var scene = new BattleScene();
        scene.Prepare(SublevelEventType.Enemy);
        var (attacker, defender) = side == AttackerType.Player ? (scene.hero, scene.enemy) : (scene.enemy, scene.hero);
        scene.host.Step();

        // Without a pending attack a hit frame does nothing. With one it lands it once, and after
        // the attacker's death it drops the attack, so the landing count stays at one and the
        // defender keeps its health.
        scene.battle.ApplyDamage(side);
        Assert.Empty(scene.landings);

        attacker.Combat().PerformAttack(defender, 1f, false, false);
        scene.battle.ApplyDamage(side);
        Assert.Single(scene.landings);

        attacker.Combat().PerformAttack(defender, 1f, false, false);
        attacker.Health().Die();
        float before = defender.Health().currentHealth;
        scene.battle.ApplyDamage(side);
        Assert.Single(scene.landings);
        Assert.False(attacker.Combat().HasPendingAttack());
        Assert.Equal(before, defender.Health().currentHealth);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a stun holder the opponent only got during the fight
    public void A_stunned_side_skips_its_turns_after_half_a_second_each(bool addedDuringFight)
    {
        using var scene = new BattleScene(heroDamage: 25f);
        // Removed before Prepare and added after it, so a component looked up during preparation
        // and kept would miss the stun.
        if (addedDuringFight) EngineObject.DestroyImmediate(scene.enemy.GetComponent<StatusEffectManager>()!);
        scene.Prepare(SublevelEventType.Enemy);
        var stun = addedDuringFight ? scene.enemy.AddComponent<StatusEffectManager>() : scene.enemy.GetComponent<StatusEffectManager>()!;
        stun.ApplyStun(2);
        float start = Time.Seconds;

        scene.battle.StartBattle(null, false);
        scene.FightToTheEnd();

        // The opponent's two stunned turns pass without an attack; the hero strikes in between.
        Assert.Equal(["Player", "Player", "Enemy", "Player", "Enemy", "Player"], scene.attacks.Select(a => a.side));
        // 0.5 s before the first turn plus 0.5 s for the skipped one.
        AssertAbout(1.0f, scene.attacks[0].time - start);
        Assert.False(stun.IsStunned());
    }

    [Fact]
    public void A_lost_fight_counts_a_death_hides_the_bar_and_waits_for_the_death_panel()
    {
        // The hero's 30 health falls to the second blow of 20, with one blow of 10 dealt in
        // between. The streak below starts at 3 so that its reset shows.
        using var scene = new BattleScene(heroDamage: 10f, heroHealth: 30f, foeDamage: 20f);
        scene.battle.consecutiveWinCount = 3;
        var typesSeen = new List<SublevelEventType>();
        // Read inside the event: listeners must still see the kind of fight that has just ended,
        // although the type is back to None after a won fight.
        scene.battle.OnBattleEnded += _ => typesSeen.Add(scene.battle.GetCurrentEnemyType());
        using var log = new LogCapture();
        scene.Prepare(SublevelEventType.Boss);
        scene.battle.StartBattle(scene.sublevel, false);
        scene.host.Step(2);
        Assert.True(scene.bossBar.GameObject.ActiveSelf);
        Assert.Same(scene.boss.Health(), scene.bossBar.health);
        Assert.Equal(HPSliderType.BossEnemy, scene.bossBar.currentSliderType);

        scene.FightToTheEnd();

        Assert.Equal([false], scene.ended);
        Assert.Equal([SublevelEventType.Boss], typesSeen);
        Assert.Equal((1, 0), (scene.battle.deathCount, scene.battle.consecutiveWinCount));
        Assert.True(log.Contains("[BattleController] Attempt failed — deaths=1, enemy reduction=10%"));
        Assert.False(scene.bossBar.GameObject.ActiveSelf);
        // A loss by itself completes nothing, since the player may still revive; ConfirmGameOver
        // is what fails the sub-event.
        Assert.Empty(scene.sublevel.completions);
        Assert.False(scene.battle.isWaitingForItemAfterBattle);
    }

    [Fact]
    public void A_revived_player_strikes_first_at_once_against_an_opponent_that_keeps_its_wounds()
    {
        using var scene = new BattleScene(heroDamage: 10f, heroHealth: 30f, foeDamage: 20f);
        scene.Prepare(SublevelEventType.Boss);
        scene.battle.StartBattle(scene.sublevel, false);
        scene.FightToTheEnd();
        float foeHealth = scene.boss.Health().currentHealth;
        // One hero blow of 10 landed between the two that felled him, so 100 became 90; the
        // revived fight must go on from there.
        Assert.Equal(90f, foeHealth);
        scene.attacks.Clear();

        // The death panel heals the hero fully, then revives the fight.
        scene.hero.Health().HealToFull(true, false, true);
        float start = Time.Seconds;
        scene.battle.ReviveBattle();
        scene.host.Step();

        // Reviving takes back the death that the loss had counted, so the next opponent isn't
        // weakened by it.
        Assert.Equal((0, 0), (scene.battle.deathCount, scene.battle.consecutiveWinCount));
        Assert.True(scene.bossBar.GameObject.ActiveSelf);
        Assert.Equal("Player", scene.attacks[0].side);
        // Well below the 0.5 s opening pause of a newly started fight; the start event isn't
        // raised a second time either.
        Assert.True(scene.attacks[0].time - start < 0.05f);
        Assert.Equal(1, scene.started);
        // Still a boss fight, so its cards come back with it.
        Assert.Equal(SublevelEventType.Boss, scene.battle.GetCurrentEnemyType());

        // 1.1 s covers the one second until a blow without a hit frame lands, but ends before the
        // hero could strike again, so exactly one blow of 10 is counted.
        scene.host.AdvanceGameSeconds(1.1f);
        Assert.Equal(foeHealth - 10f, scene.boss.Health().currentHealth);
    }

    [Fact]
    public void A_revived_challenge_fight_keeps_its_damage_factors_and_its_chest_reward()
    {
        // The hero falls to the first blow; revived, only the challenge factor lets him win at his first.
        using var scene = new BattleScene(heroDamage: 10f, heroHealth: 10f, foeDamage: 20f, foeHealth: 60f, extra: s =>
        {
            // Ten times the hero's 10 damage is 100, enough for the opponent's 60 health in one
            // blow. With the plain 10 the opponent would survive, and its next blow would fell the
            // hero with his 10 health.
            new GameObject("Balance").AddComponent<EnemyBalanceManager>().balanceTable = new EnemyBalanceTable { pvpPlayerDamageMultiplier = 10f, pvpEnemyDamageMultiplier = 5f };
            s.battle.chestManager = s.hero.AddComponent<ChestManager>();
        });
        // No challenge opponent in this scene: the chest reward ends at once, completing the event.
        scene.host.ExpectErrors("[ChestManager] PVP instance not found!");
        scene.Prepare(SublevelEventType.PVP);
        scene.battle.StartBattle(scene.sublevel, false);
        scene.FightToTheEnd();
        Assert.Equal([false], scene.ended);
        // The factor is back to 1 between the loss and the revival, so ReviveBattle has to set it
        // again for both sides.
        Assert.Equal(1f, scene.hero.Combat().fightDamageFactor);

        scene.hero.Health().HealToFull(true, false, true);
        scene.battle.ReviveBattle();
        Assert.Equal((10f, 5f), (scene.hero.Combat().fightDamageFactor, scene.pvp.Combat().fightDamageFactor));
        scene.FightToTheEnd();

        Assert.Equal([false, true], scene.ended);
        Assert.True(Assert.Single(scene.sublevel.completions).success);
        Assert.False(scene.battle.isWaitingForItemAfterBattle);
    }

    /// <summary>
    /// The ability and its 50 Luck are given before the fight, so zero of each afterwards shows the
    /// clearing. The second ConfirmGameOver must not add a second failure, and the battle ends up
    /// without a controller.
    /// </summary>
    [Fact]
    public void Giving_up_clears_the_abilities_and_their_bonuses_and_fails_the_sub_event_once()
    {
        using var scene = new BattleScene(heroDamage: 10f, heroHealth: 30f, foeDamage: 20f);
        var journal = new List<string>();
        scene.hero.Abilities().AddAbility(ProbeAbility.Make<ProbeAbility>("probe", journal));
        var bonus = new StatsContainer();
        bonus.SetStat(StatType.Luck, 50f);
        scene.hero.GetComponent<PlayerStats>()!.AddAbilityBonusStats(bonus);
        scene.Prepare(SublevelEventType.Enemy);
        scene.battle.StartBattle(scene.sublevel, false);
        scene.FightToTheEnd();

        scene.battle.ConfirmGameOver();
        scene.battle.ConfirmGameOver();

        Assert.Equal(0, scene.hero.Abilities().GetAbilityCount());
        Assert.Equal(0f, scene.hero.GetComponent<PlayerStats>()!.GetFinalStat(StatType.Luck));
        Assert.Equal([false], scene.sublevel.completions.Select(c => c.success));
        Assert.Null(scene.battle.sublevelController);
    }

    /// <summary>
    /// Equipping completes the sub-event at once, while selling waits 1.4 s. The win alone leaves
    /// it open, which is the state checked before HandleItemReceived.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1.4f)]
    public void A_won_fight_completes_its_sub_event_when_the_loot_is_equipped_or_sold(bool equipped, float delay)
    {
        using var scene = new BattleScene(heroDamage: 100f);
        scene.Prepare(SublevelEventType.Enemy);
        scene.battle.StartBattle(scene.sublevel, false);
        scene.FightToTheEnd();
        Assert.True(scene.battle.isWaitingForItemAfterBattle);
        Assert.Empty(scene.sublevel.completions);

        float at = Time.Seconds;
        scene.battle.HandleItemReceived(equipped);
        scene.host.AdvanceGameSeconds(2f);

        var completion = Assert.Single(scene.sublevel.completions);
        Assert.True(completion.success);
        AssertAbout(delay, completion.time - at);
        Assert.False(scene.battle.isWaitingForItemAfterBattle);
    }

    // Each fight takes the battle's kept loop again: once warm, starting a fight and the frame it ends in make
    // nothing, and its turns still pass from side to side until the opponent falls.
    [Fact]
    public void A_fight_started_again_takes_turns_as_before_and_its_start_and_end_make_nothing_once_warm()
    {
        using var scene = new BattleScene(heroDamage: 30f, heroHealth: 5000f);
        // Returns the bytes this thread allocated in StartBattle and in the frame that ends the
        // fight; the frames between are left out. The opponent was felled by the previous fight,
        // so it is healed to full first, while the hero's 5000 health lasts for all three fights.
        long Fight()
        {
            scene.Prepare(SublevelEventType.Enemy).GetComponent<Health>()!.HealToFull(true, true, false);
            scene.attacks.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.battle.StartBattle(scene.sublevel, false);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int frame = 0; frame < 3000 && scene.battle.battleActive; frame++)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                scene.host.Step();
                // battleActive is read after the step, so this adds the one frame in which the
                // fight ended.
                if (!scene.battle.battleActive) made += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return made;
        }
        Fight();
        Fight();
        long made = Fight();

        Assert.Equal([true, true, true], scene.ended);
        Assert.Equal(0, made);
        var sides = scene.attacks.Select(a => a.side).ToList();
        // The lower bound keeps the alternation check below from passing on a nearly empty list.
        Assert.InRange(sides.Count, 5, 100);
        Assert.All(Enumerable.Range(1, sides.Count - 1), i => Assert.NotEqual(sides[i - 1], sides[i]));
    }

    // Every hit fires the hero's abilities (a strike's bolts beside the fight, a heal at once): once warm, a whole
    // fight's turns make nothing for the hits' dispatches, and each fight's hits land as the first's did.
    [Fact]
    public void A_fight_whose_hits_fire_abilities_takes_its_turns_without_making_anything_once_warm()
    {
        using var scene = new BattleScene(heroDamage: 30f, heroHealth: 5000f, foeHealth: 400f);
        var hero = scene.hero.Abilities();
        hero.AddAbility(KindDuel.Asset<LightningAbility>(AbilityTrigger.OnAttack, KindDuel.Tier(v1: 1.5f, v2: 0.1f, v3: 0.2f, i1: 2)));
        hero.AddAbility(KindDuel.Asset<HealingStrikeAbility>(AbilityTrigger.OnAttack, KindDuel.Tier(v1: 1.5f, v2: 0.01f)));
        var bolts = new List<float>();
        scene.enemy.Health().OnAbilityHit += bolts.Add;
        (long made, int bolts, List<string> sides) Fight()
        {
            scene.Prepare(SublevelEventType.Enemy).GetComponent<Health>()!.HealToFull(true, true, false);
            // Clearing keeps a list's capacity, so the recording itself doesn't have to grow the
            // lists again in the warm fights and add to the count.
            scene.attacks.Clear();
            scene.landings.Clear();
            bolts.Clear();
            long made = 0;
            scene.battle.StartBattle(scene.sublevel, false);
            for (int frame = 0; frame < 6000 && scene.battle.battleActive; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                scene.host.Step();
                // Each frame counts here, so the turns, blows and ability routines of the fight
                // are included; StartBattle itself isn't.
                made += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return (made, bolts.Count, scene.landings.Select(l => l.side).ToList());
        }
        var first = Fight();
        Fight();
        var warm = Fight();

        Assert.Equal([true, true, true], scene.ended);
        // Bolts and landing order must match the first fight, or zero bytes could merely mean that
        // the abilities had stopped firing.
        Assert.True(first.bolts >= 2, $"{first.bolts} bolts");
        Assert.Equal(first.bolts, warm.bolts);
        Assert.Equal(first.sides, warm.sides);
        Assert.Equal(0, warm.made);
    }

    // The killing blow's record is given back with the others: the winner's first blow of the next fight is
    // computed into it rather than into a new one.
    [Fact]
    public void The_next_fights_first_blow_is_computed_into_the_killing_blows_record()
    {
        using var scene = new BattleScene(heroDamage: 30f, heroHealth: 5000f);
        var blows = new List<AttackResult>();
        // Keeps references, not copies, so the list shows which record each hero blow was written
        // into.
        scene.hero.GetComponent<Combat>()!.OnAttackWithResult += blows.Add;
        int Fight()
        {
            scene.Prepare(SublevelEventType.Enemy).GetComponent<Health>()!.HealToFull(true, true, false);
            scene.battle.StartBattle(scene.sublevel, false);
            for (int frame = 0; frame < 3000 && scene.battle.battleActive; frame++) scene.host.Step();
            return blows.Count;
        }
        int first = Fight();
        Fight();

        Assert.Equal([true, true], scene.ended);
        // Each fight needs at least two hero blows, so that the killing blow isn't also the
        // opening one. If the first fight takes four, blows[3], its last, is compared with
        // blows[4], the first of the second fight.
        Assert.InRange(first, 2, blows.Count - 2);
        // The same object is used again, so a listener that keeps an AttackResult after the fight
        // finds it overwritten by the next.
        Assert.Same(blows[first - 1], blows[first]);
    }

    // A new player's first fight is the battle's first: its start and its turns' pauses make nothing either.
    [Fact]
    public void A_new_battles_first_fight_starts_and_passes_its_turns_without_making_its_loop_or_pauses()
    {
        (long Start, long Turns, List<string> Sides) FirstFight()
        {
            // Without the opponent's bar, whose first showing is the bar's own; the scene's records have room.
            using var scene = new BattleScene(heroDamage: 30f, heroHealth: 5000f, extra: s => s.battle.enemyHPSlider = null);
            scene.attacks.EnsureCapacity(16);
            scene.landings.EnsureCapacity(16);
            scene.Prepare(SublevelEventType.Enemy);
            // The opponent stands a frame on the road before the fight, as it rides in.
            scene.host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.battle.StartBattle(scene.sublevel, false);
            long start = GC.GetAllocatedBytesForCurrentThread() - before;
            long turns = 0;
            // Stops at the third attack, so two full turns and the pauses between them are
            // measured. A frame counts if the battle was already active before it.
            for (int frame = 0; frame < 600 && scene.attacks.Count < 3; frame++)
            {
                bool between = scene.battle.battleActive;
                before = GC.GetAllocatedBytesForCurrentThread();
                scene.host.Step();
                if (between) turns += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return (start, turns, scene.attacks.Select(a => a.side).ToList());
        }
        // The first run pays for what the process sets up once, such as compiling methods; the
        // second builds a new scene, so its battle still has its first fight ahead.
        FirstFight();
        var (start, turns, sides) = FirstFight();
        Assert.Equal(3, sides.Count);
        Assert.NotEqual(sides[0], sides[1]);
        Assert.Equal((0L, 0L), (start, turns));
    }

    // Two sales waiting at once each complete their sub-event a moment after their own; once warm, a sale's
    // wait makes nothing.
    [Fact]
    public void Sales_waiting_at_once_each_complete_after_their_own_moment_and_make_nothing_once_warm()
    {
        using var scene = new BattleScene(heroDamage: 100f);
        scene.Prepare(SublevelEventType.Enemy);
        scene.battle.StartBattle(scene.sublevel, false);
        scene.FightToTheEnd();
        long Sales()
        {
            // A completed sale ends the wait, so it is opened again by hand for each run instead
            // of fighting anew.
            scene.battle.isWaitingForItemAfterBattle = true;
            scene.sublevel.completions.Clear();
            float first = Time.Seconds;
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.battle.HandleItemReceived(false);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            // Three frames later the first sale still has most of its 1.4 s to go, so two waits
            // overlap; each must keep its own deadline rather than share or restart one.
            scene.host.Step(3);
            float second = Time.Seconds;
            before = GC.GetAllocatedBytesForCurrentThread();
            scene.battle.HandleItemReceived(false);
            made += GC.GetAllocatedBytesForCurrentThread() - before;
            scene.host.AdvanceGameSeconds(2f);
            Assert.Equal(2, scene.sublevel.completions.Count);
            AssertAbout(1.4f, scene.sublevel.completions[0].time - first);
            AssertAbout(1.4f, scene.sublevel.completions[1].time - second);
            Assert.False(scene.battle.isWaitingForItemAfterBattle);
            return made;
        }
        Sales();
        Sales();

        Assert.Equal(0, Sales());
    }

    [Fact]
    public void Items_handed_out_from_a_chest_do_not_complete_the_fight()
    {
        ChestManager chests = null!;
        using var scene = new BattleScene(heroDamage: 100f, extra: s => s.battle.chestManager = chests = s.hero.AddComponent<ChestManager>());
        scene.Prepare(SublevelEventType.Enemy);
        scene.battle.StartBattle(scene.sublevel, false);
        scene.FightToTheEnd();

        // While a chest is handing out items, an equipped item isn't taken as this fight's loot,
        // and the wait stays open.
        chests.IsReceivingFromChest = true;
        scene.battle.HandleItemReceived(true);

        Assert.Empty(scene.sublevel.completions);
        Assert.True(scene.battle.isWaitingForItemAfterBattle);
    }

    /// <summary>
    /// The counters start at 2 and 1, so either a count or a reset would show. Both outcomes take
    /// one blow: 100 damage against the opponent, or 20 against the hero's 20 health. Without a
    /// controller there is nothing to complete, and the won fight doesn't wait for loot either.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fight_started_without_a_controller_changes_no_counter_and_completes_nothing(bool won)
    {
        using var scene = new BattleScene(heroDamage: won ? 100f : 1f, heroHealth: won ? 100f : 20f, foeDamage: 20f);
        scene.battle.deathCount = 2;
        scene.battle.consecutiveWinCount = 1;
        scene.Prepare(SublevelEventType.HelpOrKill);
        scene.battle.StartBattle(null, false);
        scene.FightToTheEnd();
        scene.battle.HandleItemReceived(true);

        Assert.Equal([won], scene.ended);
        Assert.Equal((2, 1), (scene.battle.deathCount, scene.battle.consecutiveWinCount));
        Assert.False(scene.battle.isWaitingForItemAfterBattle);
        Assert.Empty(scene.sublevel.completions);
    }

    [Fact]
    public void A_challenge_win_announces_itself_and_completes_two_seconds_later()
    {
        using var scene = new BattleScene(heroDamage: 100f);
        // In this mode the sub-event completes by itself 2 s after the win; no item has to be
        // received first.
        LevelBus.IsPVPMode = true;
        scene.battle.deathCount = 3;
        var heard = new List<(string name, float time)>();
        LevelBus.PVPBattleWinFirstFrame += () => heard.Add(("win", Time.Seconds));
        scene.Prepare(SublevelEventType.PVP);
        scene.battle.StartBattle(scene.sublevel, false);
        scene.FightToTheEnd();
        float end = Time.Seconds;

        // The win clears the three earlier deaths.
        Assert.Equal(0, scene.battle.deathCount);
        Assert.Single(heard);
        Assert.Empty(scene.sublevel.completions);
        scene.host.AdvanceGameSeconds(2.1f);
        AssertAbout(2f, Assert.Single(scene.sublevel.completions).time - end);
        Assert.False(scene.battle.isWaitingForItemAfterBattle);
    }

    [Fact]
    public void A_challenge_loss_announces_the_result_then_the_loss_a_moment_later_and_counts_no_death()
    {
        using var scene = new BattleScene(heroDamage: 1f, heroHealth: 20f, foeDamage: 20f);
        LevelBus.IsPVPMode = true;
        var heard = new List<(string name, float time)>();
        LevelBus.PVPBattleLostFirstFrame += () => heard.Add(("first", Time.Seconds));
        LevelBus.PVPBattleLost += () => heard.Add(("lost", Time.Seconds));
        scene.Prepare(SublevelEventType.PVP);
        scene.battle.StartBattle(scene.sublevel, false);
        scene.FightToTheEnd();
        scene.host.AdvanceGameSeconds(2f);

        Assert.Equal(["first", "lost"], heard.Select(h => h.name));
        AssertAbout(1.5f, heard[1].time - heard[0].time);
        // Unlike a lost normal fight, a lost challenge adds no death, so it doesn't weaken later
        // opponents.
        Assert.Equal((0, 0), (scene.battle.deathCount, scene.battle.consecutiveWinCount));
        Assert.Empty(scene.sublevel.completions);
    }

    /// <summary>
    /// IsPVPMode isn't set here and a chest manager is present, so the reward takes the chest's
    /// path, and its end completes the sub-event without the two-second delay.
    /// </summary>
    [Fact]
    public void A_challenge_win_inside_a_normal_level_hands_out_the_chest_reward_without_a_loot_wait()
    {
        // No challenge opponent in this scene: the chest says so and the reward ends at once, completing the event.
        using var scene = new BattleScene(heroDamage: 100f, extra: s => s.battle.chestManager = s.hero.AddComponent<ChestManager>());
        scene.host.ExpectErrors("[ChestManager] PVP instance not found!");
        scene.Prepare(SublevelEventType.PVP);
        scene.battle.StartBattle(scene.sublevel, false);
        scene.FightToTheEnd();

        Assert.True(Assert.Single(scene.sublevel.completions).success);
        Assert.False(scene.battle.isWaitingForItemAfterBattle);
    }

    [Fact]
    public void Level_completions_build_the_win_streak_and_clear_the_deaths()
    {
        using var scene = new BattleScene();
        using var log = new LogCapture();
        scene.battle.deathCount = 2;

        // The battle hears completions through LevelBus, without a fight. Both arguments, true and
        // false, count as a win: the streak reaches 2, which gives two bonus tiers and the logged
        // 20%.
        LevelBus.RaiseLevelCompleted(true);
        LevelBus.RaiseLevelCompleted(false);

        Assert.Equal((0, 2), (scene.battle.deathCount, scene.battle.consecutiveWinCount));
        Assert.Equal((2, 0), (scene.battle.WinBonusTiers, scene.battle.LossBonusTiers));
        Assert.True(log.Contains("[BattleController] Attempt won — wins=2, enemy bonus=20%"));
    }

    [Fact]
    public void The_warning_shows_after_its_delay_unless_the_fight_starts_first()
    {
        using var scene = new BattleScene();
        scene.Prepare(SublevelEventType.Boss);
        // Checks 0.05 s on either side of the delay, so the warning can be neither early nor late
        // by more than that.
        scene.host.AdvanceGameSeconds(scene.battle.delayWarningShow - 0.05f);
        Assert.False(scene.bossWarning.ActiveSelf);
        scene.host.AdvanceGameSeconds(0.1f);
        Assert.True(scene.bossWarning.ActiveSelf);
        scene.battle.StartBattle(null, false);
        Assert.False(scene.bossWarning.ActiveSelf);
        scene.FightToTheEnd();

        scene.Prepare(SublevelEventType.Enemy);
        // The fight starts while the warning is still waiting; the wait must be cancelled as well,
        // or the warning could appear during the fight.
        scene.host.AdvanceGameSeconds(0.2f);
        scene.battle.StartBattle(null, false);
        scene.host.AdvanceGameSeconds(1f);
        Assert.False(scene.enemyWarning.ActiveSelf);
    }

    [Fact]
    public void A_fight_prepared_while_another_s_warning_waits_shows_only_its_own_warning()
    {
        using var scene = new BattleScene();
        scene.Prepare(SublevelEventType.Boss);
        scene.host.AdvanceGameSeconds(0.2f);
        scene.Prepare(SublevelEventType.Enemy);
        // Counted from the second preparation. The boss warning, due 0.2 s sooner, would have come
        // up within this wait if it hadn't been cancelled.
        scene.host.AdvanceGameSeconds(scene.battle.delayWarningShow - 0.05f);
        Assert.False(scene.enemyWarning.ActiveSelf);
        scene.host.AdvanceGameSeconds(0.1f);

        Assert.True(scene.enemyWarning.ActiveSelf);
        Assert.False(scene.bossWarning.ActiveSelf);
    }

    /// <summary>
    /// The factors apply from preparation on: 10 times 10 is 100 for the hero, 10 times 5 is 50 for
    /// the opponent. They need both a challenge fight and a balance table, and are gone once the
    /// fight ends. The hero's 5000 health outlasts blows of 50.
    /// </summary>
    [Theory]
    [InlineData(SublevelEventType.PVP, true, 100f, 50f)]
    [InlineData(SublevelEventType.PVP, false, 10f, 10f)] // no balance table: no factor
    [InlineData(SublevelEventType.Boss, true, 10f, 10f)]
    public void A_challenge_fight_multiplies_the_attacks_of_both_sides_until_it_ends(SublevelEventType type, bool balanceTable, float heroBlow, float foeBlow)
    {
        using var scene = new BattleScene(heroDamage: 10f, foeDamage: 10f, heroHealth: 5000f, foeHealth: 100f, extra: _ =>
        {
            if (balanceTable)
                new GameObject("Balance").AddComponent<EnemyBalanceManager>().balanceTable = new EnemyBalanceTable { pvpPlayerDamageMultiplier = 10f, pvpEnemyDamageMultiplier = 5f };
        });
        var opponent = scene.Prepare(type);
        (float hero, float foe) Blows()
        {
            float h = scene.hero.Combat().PerformAttack(opponent, 1f, false, false)!.damage;
            float f = opponent.Combat().PerformAttack(scene.hero, 1f, false, false)!.damage;
            // The attacks are computed just to read their damage; left pending, they could land in
            // the fight that follows.
            scene.hero.Combat().ClearPendingAttack();
            opponent.Combat().ClearPendingAttack();
            return (h, f);
        }

        Assert.Equal((heroBlow, foeBlow), Blows());
        scene.battle.StartBattle(null, false);
        scene.FightToTheEnd();

        Assert.Equal([true], scene.ended);
        Assert.Equal((10f, 10f), Blows());
    }

    [Fact]
    public void No_warning_shows_for_a_fight_that_could_not_be_prepared()
    {
        using var scene = new BattleScene();
        // Without a boss object the preparation stops with a log warning, and no on-screen warning
        // may be left waiting; the second of game time below gives one the chance to appear.
        scene.battle.boss = null;
        using var log = new LogCapture();

        scene.battle.PrepareBoss(new EnemyData());
        scene.host.AdvanceGameSeconds(1f);

        Assert.False(scene.bossWarning.ActiveSelf);
        Assert.False(scene.battle.isEnemyPrepared);
        Assert.True(log.Contains("[BattleController] No opponent object is set for a Boss fight.", LogLevel.Warning));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // revived instead of started again
    public void A_fight_cut_short_by_switching_the_battle_off_can_be_fought_again(bool revive)
    {
        using var scene = new BattleScene(heroDamage: 50f);
        scene.Prepare(SublevelEventType.Enemy);
        scene.battle.StartBattle(scene.sublevel, false);
        // At 1 s the opponent's first attack has started (0.5 s) but not landed (1.5 s), so the
        // fight is cut with a blow under way.
        scene.host.AdvanceGameSeconds(1f);

        // Switching the object off must leave the battle inactive without recording a result, so
        // that both ways of fighting again can take it up.
        scene.battle.GameObject.SetActive(false);
        scene.host.Step();
        scene.battle.GameObject.SetActive(true);
        Assert.False(scene.battle.IsBattleActive());
        Assert.Empty(scene.ended);

        if (revive) scene.battle.ReviveBattle();
        else scene.battle.StartBattle(scene.sublevel, false);
        Assert.True(scene.host.RunUntil(() => !scene.battle.battleActive, 30f));

        Assert.Equal([true], scene.ended);
        Assert.Equal(0f, scene.enemy.Health().currentHealth);
    }

    [Fact]
    public void Starting_without_a_prepared_opponent_only_keeps_the_controller()
    {
        using var scene = new BattleScene();

        // The call keeps the controller although no opponent is prepared, but raises no start
        // event and leaves the battle inactive; the three frames would show a loop that had begun.
        scene.battle.StartBattle(scene.sublevel, false);
        scene.host.Step(3);

        Assert.False(scene.battle.IsBattleActive());
        Assert.Same(scene.sublevel, scene.battle.sublevelController);
        Assert.Equal(0, scene.started);
    }

    [Fact]
    public void A_side_without_an_attack_maker_passes_its_turns_so_the_fight_still_ends()
    {
        using var scene = new BattleScene(heroDamage: 50f);
        // The host fails a test on an error line, so the expected one is announced before it can
        // be logged.
        scene.host.ExpectErrors("The opponent has no Combat");
        // Removed at once rather than at the end of the frame, so Prepare already finds the
        // opponent without it.
        EngineObject.DestroyImmediate(scene.enemy.GetComponent<Combat>()!);
        using var log = new LogCapture();
        scene.Prepare(SublevelEventType.Enemy);

        scene.battle.StartBattle(null, false);
        Assert.True(scene.host.RunUntil(() => !scene.battle.battleActive, 30f));

        Assert.Equal([true], scene.ended);
        // Two blows of 50 win; the opponent's turns leave no attack in the record, yet the turn
        // still passes back to the hero.
        Assert.Equal(["Player", "Player"], scene.attacks.Select(a => a.side));
        Assert.True(log.Contains("[BattleController] The opponent has no Combat; its turn passes.", LogLevel.Error));
    }
}
