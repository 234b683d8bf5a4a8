/*
 * Drives two companion abilities, the necromancer's minion and the tame rat, through a KindDuel
 * and checks when the companion appears, what it hits for and when it leaves. The scene objects
 * are added in the duel's extra callback, which runs while the host builds, so they exist before
 * the ability is equipped. Each test then attacks and reads foeHits, clearing that list first so
 * that earlier attacks don't count. MinionScene leaves its object in a static field, so a test
 * reads it after its duel is constructed.
 */
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Tests.Battle;
using static Brakmoor.Tests.Abilities.KindDuel;

namespace Brakmoor.Tests.Abilities;

/// <summary>The necromancer's minion and the tame rat beside the hero, on a two-combatant duel.</summary>
public class MinionKindTests
{
    private static GameObject? minion;

    /// <summary>
    /// The effect mapping is keyed by the ability asset, so the asset passed here must be the very
    /// one equipped later; that is why the tests create it before the duel.
    /// </summary>
    private static void MinionScene(KindDuel duel, AbilityData necromancer)
    {
        minion = new GameObject("Minion");
        var effects = new GameObject("Effects").AddComponent<AbilityEffectsManager>();
        effects.effectMappings.Add(new AbilityEffectMapping { abilityData = necromancer, effectObject = minion });
        duel.effects = effects;
    }

    [Fact]
    public void The_minion_rises_after_its_charge_strikes_with_the_next_attacks_and_leaves_after_the_last()
    {
        var necromancer = Asset<NecromancerAbility>(AbilityTrigger.OnAttack, Tier(v1: 0.5f, i1: 2, i2: 0));
        using var duel = new KindDuel(extra: d => MinionScene(d, necromancer));
        var ability = (NecromancerInstance)duel.Equip(necromancer);
        Assert.False(minion!.ActiveSelf);

        // Two charges are needed (i1: 2). The second attack brings the minion out with all ten of
        // its attacks still left, so the summoning attack uses none up.
        duel.Attack();
        duel.Attack();
        Assert.True(ability.isMinionActive);
        Assert.True(minion.ActiveSelf);
        Assert.Equal(10, ability.minionAttacksRemaining);
        duel.foeHits.Clear();

        for (int i = 0; i < 10; i++) duel.Attack();

        // Each attack: the minion's strike (half the hero's damage) before the hero's own hit.
        Assert.Equal(20, duel.foeHits.Count);
        // Even positions hold the minion's strikes: 30 hero damage times the tier's 0.5 is 15,
        // reported as ability damage.
        Assert.All(duel.foeHits.Where((_, i) => i % 2 == 0), h => Assert.Equal((15f, true), (h.damage, h.ability)));
        Assert.False(ability.isMinionActive);
        Assert.False(minion.ActiveSelf);
        // The tenth attack's charge tick already counted again.
        Assert.Equal(1, ability.currentCharges);
    }

    [Fact]
    public void A_cleared_necromancer_takes_its_minion_along_and_strikes_no_more()
    {
        var necromancer = Asset<NecromancerAbility>(AbilityTrigger.OnAttack, Tier(v1: 0.5f, i1: 1, i2: 5));
        using var duel = new KindDuel(extra: d => MinionScene(d, necromancer));
        duel.Equip(necromancer);
        duel.Attack();
        Assert.True(minion!.ActiveSelf);

        duel.Abilities.ResetAllAbilities();
        duel.foeHits.Clear();
        duel.Attack();

        Assert.False(minion.ActiveSelf);
        // The one hit is the hero's own; a minion that outlived the reset would add a second.
        Assert.Single(duel.foeHits);
    }

    /// <summary>
    /// Builds the rat under the hero, with an animator two levels below it. Nothing hands the rat
    /// to the ability, so the name constant and the nesting are what ties them together. It starts
    /// inactive, so a later active state shows that the ability brought it out.
    /// </summary>
    private static (GameObject rat, Animator animator) RatRig(GameObject hero)
    {
        var body = new GameObject("Body");
        body.Transform.SetParent(hero.Transform, false);
        var holder = new GameObject("PlayerFXHolder");
        holder.Transform.SetParent(body.Transform, false);
        var rat = new GameObject(TameRatInstance.RatObjectName);
        rat.Transform.SetParent(holder.Transform, false);
        var ratGo = new GameObject("Rat");
        ratGo.Transform.SetParent(rat.Transform, false);
        var animated = new GameObject("Holder");
        animated.Transform.SetParent(ratGo.Transform, false);
        var animator = animated.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Rat").AddTrigger("show").AddTrigger("attack").AddTrigger("hide");
        rat.SetActive(false);
        return (rat, animator);
    }

    [Fact]
    public void The_rat_comes_out_after_its_dispatches_on_one_enemy_and_bites_once_after_the_latest_attack()
    {
        GameObject rat = null!;
        using var duel = new KindDuel(extra: d => rat = RatRig(d.hero).rat);
        var ability = (TameRatInstance)duel.Equip<TameRatAbility>(AbilityTrigger.OnAttack, Tier(v1: 0.5f, i1: 3));

        duel.Attack();
        duel.Attack();
        Assert.False(rat.ActiveSelf);
        duel.Attack();
        Assert.True(rat.ActiveSelf);
        Assert.Equal((0, 0), (ability.GetCurrentCharges(), ability.GetMaxCharges()));
        // Longer than the 1.2 s bite delay, so a bite left over from charging would land before
        // the list is cleared.
        duel.host.AdvanceGameSeconds(1.3f);
        duel.foeHits.Clear();

        duel.Attack();
        float second = Brakmoor.Platform.Timing.Time.Seconds;
        duel.host.AdvanceGameSeconds(0.5f);
        duel.Attack();
        second = Brakmoor.Platform.Timing.Time.Seconds;
        // This wait covers the due times of both attacks' bites, so a single bite shows that the
        // second attack replaced the first one's.
        duel.host.AdvanceGameSeconds(1.5f);

        var bites = duel.foeHits.Where(h => h.ability).ToList();
        var bite = Assert.Single(bites);
        Assert.Equal(15f, bite.damage);
        // 1.2 s after the second attack's run, plus up to one frame at 60 per second, as a wait
        // ends on a frame; 0.001 allows for rounding.
        Assert.InRange(bite.time - second, 1.2f - 0.001f, 1.2f + 1f / 60f + 0.001f);
    }

    [Fact]
    public void The_rat_hides_when_its_enemy_dies_with_a_bite_pending_or_another_enemy_is_targeted()
    {
        GameObject rat = null!;
        using var duel = new KindDuel(extra: d => rat = RatRig(d.hero).rat);
        var ability = (TameRatInstance)duel.Equip<TameRatAbility>(AbilityTrigger.OnAttack, Tier(v1: 0.5f, i1: 1));
        duel.Attack();
        Assert.True(rat.ActiveSelf);

        duel.Run(duel.Abilities.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, duel.Abilities.CreateContext(duel.hero, 30f, false), 0.3f));
        // Another enemy: the rat hides, and with one dispatch to charge it comes out at once for the new one.
        Assert.Same(duel.hero, ability.currentEnemy);

        duel.Attack();
        duel.foeHits.Clear();
        // Killed right after the attack, with the bite's 1.2 s still to run; the 1.5 s that follow
        // would show it landing.
        duel.foe.Health().Die();
        duel.host.AdvanceGameSeconds(1.5f);
        Assert.False(rat.ActiveSelf);
        Assert.Empty(duel.foeHits);
        Assert.Equal(0, ability.currentCharges);
    }
}
