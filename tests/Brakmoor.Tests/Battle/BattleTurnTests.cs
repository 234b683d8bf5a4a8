/*
 * Plays whole fights through the battle scene and checks the order and timing of turns, ability
 * runs, card choices and crits. Tests add their pieces through the scene's extra callback, prepare
 * an opponent, start the battle and then either run it to the end or step it by hand. The card
 * tests share a nested fixture that brings a boss fight to the first open card panel. Where an
 * outcome depends on chance, a scripted random scope supplies the draws in the order the fight
 * asks for them, so a change in that order breaks these tests even when the rules stay the same.
 */
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Tests.Abilities;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Battle;

public class BattleTurnTests
{
    // Each wait ends on the first frame at or past its deadline, and turns are a frame or two apart.
    private static void AssertAbout(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.1f);

    [Fact]
    public void Abilities_charge_on_the_heros_attacks_and_run_in_order_after_each_landed_hit_before_the_turn_goes_on()
    {
        var journal = new List<string>();
        // At 50 damage against 100 health the hero needs two hits, giving one full ability run and
        // one cut short by the kill. The enemy gets an ability manager here so that it can carry
        // an ability of its own.
        using var scene = new BattleScene(heroDamage: 50f, extra: s => s.enemy.AddComponent<AbilityManager>());
        var first = ProbeAbility.Make<ProbeAbility>("first", journal);
        var second = ProbeAbility.Make<ProbeAbility>("second", journal);
        var crit = ProbeAbility.Make<ProbeAbility>("crit", journal, AbilityTrigger.OnCrit);
        // What each run's context held as it began, and the context its second ability was handed.
        var seen = new List<(AbilityContext context, GameObject? owner, GameObject? target, Health? targetHealth, float damage, bool hasResult, int count, bool hasRoutine)>();
        first.onExecute = c => seen.Add((c, c.owner, c.target, c.targetHealth, c.damage, c.attackResult is not null, c.abilitiesTriggeredCount, c.executionCoroutine is not null));
        var handedToSecond = new List<AbilityContext>();
        // Expected to receive one context only, since the killing blow ends the second run before
        // this ability's turn.
        second.onExecute = handedToSecond.Add;
        foreach (var a in new[] { first, second, crit }) scene.hero.Abilities().AddAbility(a);
        var foeAbility = ProbeAbility.Make<ProbeAbility>("foe's", journal);
        scene.enemy.Abilities().AddAbility(foeAbility);
        scene.Prepare(SublevelEventType.Enemy);

        scene.battle.StartBattle(null, false);
        scene.FightToTheEnd();

        // Each attack gives every equipped ability its charge as it is computed; the run follows the landed hit.
        // The second hero hit kills, so the run stops after its first ability.
        Assert.Equal(["charge foe's", "foe's", "charge first", "charge second", "charge crit", "first", "second",
            "charge foe's", "foe's", "charge first", "charge second", "charge crit", "first"], journal);
        var hit = scene.landings.First(l => l.side == "Player");
        AssertAbout(0f, first.firedAt[0] - hit.time);
        // Two abilities of one run are 0.3 s apart. That leaves 0.4 s of the 0.7 s checked below
        // for the pause after the run and the end of the turn.
        AssertAbout(0.3f, second.firedAt[0] - first.firedAt[0]);
        // 0.2 s after the run, then the end of the turn, before the opponent attacks again.
        var nextFoeAttack = scene.attacks.First(a => a.side == "Enemy" && a.time > hit.time);
        AssertAbout(0.7f, nextFoeAttack.time - first.firedAt[0]);
        // The opponent's own run adds half a second before its turn ends.
        var foeHit = scene.landings.First(l => l.side == "Enemy");
        var heroAttack = scene.attacks.First(a => a.side == "Player");
        AssertAbout(0.7f, heroAttack.time - foeHit.time);

        // Each run starts from its own hit: nothing of the run before it (its count, its routine) is left.
        Assert.Equal(2, seen.Count);
        foreach (var run in seen)
        {
            Assert.Same(scene.hero, run.owner);
            Assert.Same(scene.enemy, run.target);
            Assert.Same(scene.enemy.Health(), run.targetHealth);
            Assert.Equal(50f, run.damage);
            Assert.True(run.hasResult);
            Assert.Equal(0, run.count);
            Assert.False(run.hasRoutine);
        }
        // The abilities of one run share its context; the killing hit's run counted only its first ability.
        Assert.Same(seen[0].context, Assert.Single(handedToSecond));
        Assert.Equal(1, seen[1].context.abilitiesTriggeredCount);
        // It was charged on both attacks, as the journal shows, but waits for a crit, and neither
        // hit was one.
        Assert.Empty(crit.firedAt);
    }

    /// <summary>
    /// A boss fight with the card panel in place, stopped at the moment the first panel opens. By
    /// then the boss has landed its opening blow, so the hero is at 90 health when a test takes
    /// over.
    /// </summary>
    private sealed class CardFight : IDisposable
    {
        public readonly BattleScene scene;
        public BattleStandIns.CardPanel panel = null!;
        public BodyDamageManager parts = null!;
        public readonly List<(BodyPartType part, float damage)> hits = new();
        public DamageSpawnerVFX texts = null!;
        public readonly List<string> shown = new();
        public readonly List<BodyPartType> confirmed = new();

        public CardFight(float bossDodge = 0f)
        {
            scene = new BattleScene(heroDamage: 30f, extra: s =>
            {
                var ui = s.sublevel.GameObject;
                // Card fights depend on this component, and its card switch is on unless a test
                // turns it off.
                ui.AddComponent<FeaturesManager>();
                panel = ui.AddComponent<BattleStandIns.CardPanel>();
                texts = ui.AddComponent<DamageSpawnerVFX>();
                texts.parent = ui.AddComponent<RectTransform>();
                texts.playerEffectsPoint = texts.enemyEffectsPoint = texts.parent;
                // One template serves all four kinds of text, because the tests read the text from
                // OnShown and not from its look.
                texts.positiveTextVFX = texts.negativeTextVFX = texts.neutralTextVFX = texts.abilityTextVFX = CombatTexts.Template(ui.Transform);
                texts.OnShown += (_, _, text) => shown.Add(text);
                s.battle.damageVFXSpawner = texts;
                parts = s.boss.AddComponent<BodyDamageManager>();
                // The head is the only part this boss has.
                parts.bodyParts = [new BodyDamageManager.BodyPartDamage { bodyPart = BodyDamageManager.BodyPart.Head }];
                // Converts to the card numbering, so that recorded hits compare directly with the
                // part named in a swipe.
                parts.OnBodyPartDamaged += (part, damage) => hits.Add((BodyDamageManager.ConvertToBodyPartType(part), damage));
                s.boss.GetComponent<FixedStats>()!.stats.SetBaseStat(StatType.Dodge, bossDodge);
                s.battle.battlePanel = panel;
            });
            // The event is static and outlives the scene, so Dispose has to unsubscribe, or later
            // fights would still add to this list.
            BattleController.OnPlayerConfirmedHit += confirmed.Add;
            scene.Prepare(SublevelEventType.Boss);
            scene.battle.StartBattle(scene.sublevel, false);
            // The opponent moves first, so the panel comes up only after its blow has landed.
            scene.host.RunUntil(() => panel.shown == 1);
        }

        public void Dispose()
        {
            // A new delegate to the same method on the same list equals the subscribed one, so
            // this removes it.
            BattleController.OnPlayerConfirmedHit -= confirmed.Add;
            scene.Dispose();
        }
    }

    [Fact]
    public void A_card_turn_opens_the_panel_after_its_delay_and_waits_for_the_swipe_without_a_time_limit()
    {
        using var fight = new CardFight();
        var scene = fight.scene;
        // Single also checks that the boss has struck exactly once before the cards are dealt.
        var foeHit = scene.landings.Single();

        AssertAbout(0.7f, Time.Seconds - foeHit.time);
        Assert.Same(fight.parts, fight.panel.bodyDamage);
        Assert.Equal(SublevelEventType.Boss, fight.panel.fightType);
        // Ten seconds of game time is far beyond any turn delay, so an attack in this span could
        // only come from a time limit on the choice.
        scene.host.AdvanceGameSeconds(10f);
        Assert.DoesNotContain(scene.attacks, a => a.side == "Player");

        fight.panel.Swipe(0, CardType.Attack, BodyPartType.LeftArm, 0f, 0f);
        scene.host.Step(2);
        Assert.Contains(scene.attacks, a => a.side == "Player");
    }

    [Fact]
    public void Cards_closed_without_a_choice_let_the_blow_go_unaimed()
    {
        using var fight = new CardFight();
        var scene = fight.scene;

        // Closes the panel without answering, so the battle must go on from the closed state
        // alone.
        fight.panel.HidePanel();
        scene.host.Step(2);
        Assert.Contains(scene.attacks, a => a.side == "Player");
        Assert.Empty(fight.hits);
        // The next turn deals again.
        Assert.True(scene.host.RunUntil(() => fight.panel.shown == 2, 5f));
    }

    [Theory]
    [InlineData(40f, 0.9f, 1, 55f, 45f)] // the part breaks: the blow is boosted by half and the break shows
    [InlineData(40f, 0f, 0, 100f, 30f)]  // dodged: no part is hit, and the abilities see the blow without the bonus
    [InlineData(0f, 0.9f, 0, 70f, 30f)]  // a part already broken takes nothing more
    public void An_attack_card_aims_the_blow_at_a_body_part(float partHealth, float dodgeRoll, int partHits, float bossHealthAfter, float abilityDamage)
    {
        // Even with a Dodge of 1000 a roll of 0.9 lands and a roll of 0 dodges, so the scripted
        // roll decides each case.
        using var fight = new CardFight(bossDodge: 1000f);
        var scene = fight.scene;
        // Set straight to the case's value; 0 makes the head count as broken before the swipe.
        fight.parts.SetBodyPartHealth(BodyDamageManager.BodyPart.Head, partHealth);
        var journal = new List<string>();
        var probe = ProbeAbility.Make<ProbeAbility>("probe", journal);
        var seen = new List<float>();
        probe.onExecute = c => seen.Add(c.damage);
        scene.hero.Abilities().AddAbility(probe);
        // Opened after the fixture is built, so the draws of the boss's opening blow don't use up
        // the script.
        using var random = new ScriptedRandomScope();
        // Crit roll, the part roll, the share of the part's health (only for a part left to hit), the dodge roll.
        float[] draws = partHealth > 0f ? [0.9f, 0.5f, 1f, dodgeRoll] : [0.9f, 0.5f, dodgeRoll];
        random.Script.Values(draws);

        // With a chance of 100, the part roll of 0.5 picks the head. In the first case the 30
        // damage grows by half to 45, leaving the boss 55; in the third the head is already
        // broken, so plain 30 leaves 70.
        fight.panel.Swipe(0, CardType.Attack, BodyPartType.Head, 100f, 0f);
        scene.host.AdvanceGameSeconds(1.1f);

        // All draws must be used, which proves that a part already broken asks for one draw fewer.
        Assert.True(random.AllSpent);
        Assert.Equal(bossHealthAfter, scene.boss.Health().currentHealth);
        Assert.Equal(partHits, fight.hits.Count);
        Assert.Equal(partHits, fight.confirmed.Count);
        Assert.Equal(partHits == 1, fight.shown.Contains("Head crushed"));
        // The ability sees the damage after the bonus, 45, only when the aimed blow lands.
        Assert.Equal([abilityDamage], seen);
    }

    [Fact]
    public void A_dodged_extra_strike_leaves_the_card_hit_of_the_blow_that_landed()
    {
        using var fight = new CardFight(bossDodge: 1000f);
        var scene = fight.scene;
        fight.parts.SetBodyPartHealth(BodyDamageManager.BodyPart.Head, 40f);
        // Strikes once more while the blow is computed, as a double strike does.
        var twin = ProbeAbility.Make<HeavyProbe>("twin", new List<string>());
        // Attacks the same target again from inside the first attack, so two strikes are under way
        // while only one card choice is waiting.
        twin.onExecute = c => c.ownerCombat!.PerformAttack(c.target, 1f, false, false);
        scene.hero.Abilities().AddAbility(twin);
        using var random = new ScriptedRandomScope();
        // Both crit rolls, the part roll, the share of the part's health, then the blow lands and the extra strike is dodged.
        random.Script.Values(0.9f, 0.9f, 0.5f, 0.5f, 0.9f, 0f);

        fight.panel.Swipe(0, CardType.Attack, BodyPartType.Head, 100f, 0f);
        scene.host.AdvanceGameSeconds(1.1f);

        Assert.True(random.AllSpent);
        // Only the first strike counts: 100 - 30 = 70. The head loses 30 of its 40 and doesn't
        // break, so there is no bonus of half.
        Assert.Equal(70f, scene.boss.Health().currentHealth);
        Assert.Equal([(BodyPartType.Head, 30f)], fight.hits);
        // One confirmation for the blow that landed; the dodged strike neither adds a second nor
        // takes this one away.
        Assert.Equal([BodyPartType.Head], fight.confirmed);
    }

    [Theory]
    [InlineData(0.5f, 85f, "Defended!", "<color=green>[DEFENSE SUCCESS!]</color> Original damage: 10.0 | Reduction: 50% (5.0) | Final damage: 5.0")]
    [InlineData(0.9f, 80f, "Defence failed!", "<color=red>[DEFENSE FAILED!]</color> Taking full damage: 10.0")]
    public void A_defence_card_may_soften_the_opponents_next_blow_and_is_used_up_either_way(float roll, float heroHealthAfter, string text, string logLine)
    {
        using var fight = new CardFight();
        var scene = fight.scene;
        using var log = new LogCapture();
        using var random = new ScriptedRandomScope();
        // Hero's crit and the opponent's dodge; the opponent's crit, the defence roll and the hero's dodge.
        random.Script.Values(0.9f, 0.9f, 0.9f, roll, 0.9f);

        // A chance of 75 and a reduction of half. A roll of 0.5 counts as 50 and defends; 0.9
        // counts as 90 and fails. The hero still attacks on this turn, which is why the script
        // starts with his crit roll.
        fight.panel.Swipe(1, CardType.Defense, BodyPartType.Chest, 75f, 0.5f);
        Assert.True(scene.battle.defenseActive);
        // The boss's first landing was its opening blow, so the second is the one the card meets.
        scene.host.RunUntil(() => scene.landings.Count(l => l.side == "Boss") == 2);

        Assert.True(random.AllSpent);
        // From 90 health after the opening blow, a defended hit takes 5 and leaves 85, and a
        // failed defence takes the full 10 and leaves 80.
        Assert.Equal(heroHealthAfter, scene.hero.Health().currentHealth);
        // Texts starting with a minus are left out, so that only the defence message is compared.
        Assert.Equal([text], fight.shown.Where(t => !t.StartsWith('-')));
        Assert.False(scene.battle.defenseActive);
        Assert.True(log.Contains(logLine), string.Join("\n", log.Lines.Select(l => l.Message)));
        Assert.True(log.Contains($"<color=cyan>[DEFENSE CARD]</color> Defense active! Defend chance: 75% | Roll: {roll * 100f:F1}"));
    }

    [Fact]
    public void A_card_fight_without_the_card_panel_plays_itself_out()
    {
        // Cards are switched on but no panel is assigned, so the fight has to go on without anyone
        // to ask.
        using var scene = new BattleScene(heroDamage: 50f, extra: s => s.sublevel.GameObject.AddComponent<FeaturesManager>());
        using var log = new LogCapture();
        scene.Prepare(SublevelEventType.RunOrFight);
        Assert.True(scene.battle.IsBattleCardsActiveForCurrentFight());

        scene.battle.StartBattle(scene.sublevel, false);
        scene.FightToTheEnd();

        Assert.Equal([true], scene.ended);
        // The opponent strikes first and the hero's second hit of 50 ends the fight, so it lands
        // two blows, neither with a defence card.
        Assert.Equal(2, log.Count("<color=yellow>[NO DEFENSE]</color> No defense card active. Taking full damage: 10.0"));
    }

    [Theory]
    [InlineData(SublevelEventType.Boss, true, true)]
    [InlineData(SublevelEventType.RunOrFight, true, true)]
    [InlineData(SublevelEventType.PVP, true, true)]
    [InlineData(SublevelEventType.Enemy, true, false)]
    [InlineData(SublevelEventType.HelpOrKill, true, false)]
    [InlineData(SublevelEventType.Trader, true, false)]
    [InlineData(SublevelEventType.Boss, false, false)]
    public void Only_special_fights_use_cards_and_only_while_the_switch_is_on(SublevelEventType type, bool switchOn, bool expected)
    {
        // The switch is set during the build, before the first step.
        using var scene = new BattleScene(extra: s => s.sublevel.GameObject.AddComponent<FeaturesManager>().usingBattleCards = switchOn);

        // The answer depends on the prepared fight type, so this has to come before the check.
        scene.Prepare(type);

        Assert.Equal(expected, scene.battle.IsBattleCardsActiveForCurrentFight());
    }

    [Fact]
    public void A_critical_hit_on_the_hero_fires_its_crit_abilities_aimed_at_the_current_opponent()
    {
        var journal = new List<string>();
        // The hero's 100 damage ends the fight with one hit, so the enemy strikes only once and
        // the ability can fire only once.
        using var scene = new BattleScene(heroDamage: 100f, extra: s => s.enemy.GetComponent<FixedStats>()!.stats.SetBaseStat(StatType.CritChance, 1000f));
        var riposte = ProbeAbility.Make<RiposteProbe>("riposte", journal, AbilityTrigger.OnCrit);
        var targets = new List<GameObject?>();
        riposte.onExecute = c => targets.Add(c.target);
        scene.hero.Abilities().AddAbility(riposte);
        scene.Prepare(SublevelEventType.Enemy);

        scene.battle.StartBattle(null, false);
        scene.FightToTheEnd();

        // The hero took the hit, but the ability must aim at the one who dealt it.
        Assert.Equal([scene.enemy], targets);
        // The enemy's 10 damage grows by half on a crit, so the hero loses 15.
        Assert.Equal(85f, scene.hero.Health().currentHealth);
    }
}
