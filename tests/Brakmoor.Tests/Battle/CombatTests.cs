/*
 * Exercises the two-step attack: PerformAttack computes a record and keeps it as the pending
 * attack, and ApplyPendingDamage later lands it on the defender's health, along with the bleed
 * stack and the attacker's healing. Fighter.Hit runs both steps in one call; tests that act
 * between the steps call them separately. Each test makes its own HeadlessHost before its
 * fighters. Where rolls decide the outcome, a ScriptedRandomScope supplies them in draw order, and
 * HealthEvents records as text what the defender's health raises.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Battle;

/// <summary>
/// The numbers below rest on a few rules. Bleed 500 adds half the base damage per stack, so 100
/// with 2 stacks gives 100 + 2 × 50 = 200. A critical hit multiplies by 1.5, Armor 500 leaves 62.5%
/// of a hit, and a single hit is capped at 3000.
/// </summary>
public class CombatTests
{
    // Draws per attack: the critical roll when it is computed, then the dodge roll when it lands.
    [Theory]
    [InlineData("plain", 100f, 1f, 0f, 0, 0f, 0.5f, 0f, 0f, 0.5f, 0f, "GetHit 100", 100f)]
    [InlineData("damage capped", 4000f, 1f, 0f, 0, 0f, 0.5f, 0f, 0f, 0.5f, 0f, "GetHit 3000", 3000f)]
    [InlineData("bleed bonus", 100f, 1f, 500f, 2, 0f, 0.5f, 0f, 0f, 0.5f, 0f, "GetHit 200", 200f)]
    [InlineData("bleed then crit", 100f, 1f, 500f, 2, 1000f, 0.5f, 0f, 0f, 0.5f, 0f, "Crit|CritWithDamage 300", 300f)]
    [InlineData("bleed on the multiplied base", 100f, 2f, 500f, 1, 0f, 0.5f, 0f, 0f, 0.5f, 0f, "GetHit 300", 300f)]
    [InlineData("draw of 1 misses a sure crit", 100f, 1f, 0f, 0, 1000f, 1f, 0f, 0f, 0.5f, 0f, "GetHit 100", 100f)]
    [InlineData("armour", 100f, 1f, 0f, 0, 0f, 0.5f, 0f, 0f, 0.5f, 500f, "GetHit 62.5", 62.5f)]
    [InlineData("crit before armour", 100f, 1f, 0f, 0, 1000f, 0f, 0f, 0f, 0.5f, 500f, "Crit|CritWithDamage 93.75", 93.75f)]
    [InlineData("dodged", 100f, 1f, 0f, 0, 0f, 0.5f, 400f, 0f, 0.1f, 0f, "Miss", 0f)]
    [InlineData("accuracy beats dodge", 100f, 1f, 0f, 0, 0f, 0.5f, 400f, 400f, 0f, 0f, "GetHit 100", 100f)]
    [InlineData("accuracy narrows dodge", 100f, 1f, 0f, 0, 0f, 0.5f, 400f, 100f, 0.21f, 0f, "GetHit 100", 100f)]
    public void The_attack_pipeline_applies_its_steps_in_order(
        string name, float damage, float multiplier, float bleedStat, int stacks, float critStat, float critDraw,
        float dodgeStat, float accuracyStat, float dodgeDraw, float armor, string expectedEvents, float expectedLoss)
    {
        using var host = new HeadlessHost();
        using var random = new ScriptedRandomScope();
        var attacker = Fighter.Create("attacker", 100f, damage, s =>
        {
            s.SetBaseStat(StatType.Bleed, bleedStat);
            s.SetBaseStat(StatType.CritChance, critStat);
            s.SetBaseStat(StatType.Accuracy, accuracyStat);
        });
        var defender = Fighter.Create("defender", 9999f, more: s =>
        {
            s.SetBaseStat(StatType.Dodge, dodgeStat);
            s.SetBaseStat(StatType.Armor, armor);
        });
        // The bonus counts stacks already on the defender, so they are placed before the attack
        // and under this same attacker.
        defender.Health.ApplyBleed(attacker.Object, stacks);
        var events = new HealthEvents(defender.Health);
        events.Clear();
        // A roll succeeds only strictly below its chance: a draw of 1 misses even CritChance 1000,
        // and a draw of 0 does not dodge once Accuracy 400 cancels Dodge 400.
        random.Script.Values(critDraw, dodgeDraw);

        var result = attacker.Hit(defender, multiplier);

        // Both draws must be used in each row, even where the stat behind one is 0. Skipping a
        // roll for a zero chance would shift later draws and fail here.
        Assert.True(random.AllSpent, name);
        // The record holds the stacks found when the attack was computed, without the one this
        // attack adds.
        Assert.Equal(stacks, result!.bleedStacksUsed);
        // The new stack is announced after the hit's own events, in the dodged row too. Starting
        // from 2 stacks, the list ends in "BleedApplied 3".
        Assert.Equal(expectedEvents.Split('|').Append($"BleedApplied {stacks + 1}"), events.Seen);
        Assert.Equal(9999f - expectedLoss, defender.Health.currentHealth);
    }

    [Fact]
    public void The_record_carries_the_attackers_accuracy_and_healing_and_both_sides()
    {
        using var host = new HeadlessHost();
        var attacker = Fighter.Create("attacker", 100f, 50f, s =>
        {
            s.SetBaseStat(StatType.Accuracy, 500f);
            s.SetBaseStat(StatType.Healing, 2000f);
        });
        var defender = Fighter.Create("defender", 100f);

        var r = attacker.Combat.PerformAttack(defender.Object)!;

        // Accuracy 500 arrives as 50, a tenth of the stat. The three flags are what PerformAttack
        // sets when given only a target.
        Assert.Equal((50f, 100f, true, true, false, 0f), (r.accuracy, r.healingReceived, r.appliesBleed, r.triggersAbilities, r.isAbilityDamage, r.totalAbilityDuration));
        Assert.Same(attacker.Health, r.attackerHealth);
        Assert.Same(defender.Health, r.targetHealth);
        Assert.Same(attacker.Object, r.attacker);
        Assert.Same(defender.Object, r.target);
        // The returned record is the pending one itself, not a copy, so a change made through
        // either reference changes what lands.
        Assert.Same(r, attacker.Combat.pendingAttack);
    }

    [Fact]
    public void Listeners_that_change_the_pending_attack_change_what_lands()
    {
        using var host = new HeadlessHost();
        var attacker = Fighter.Create("attacker", 100f, 40f);
        var defender = Fighter.Create("defender", 500f);
        var order = new List<string>();
        attacker.Combat.OnAttackAnimation += d => order.Add($"Animation {d}");
        // This listener edits the shared record after the animation event and before OnAttack,
        // which therefore already reports 40 × 2 = 80.
        attacker.Combat.OnAttackWithResult += r => { order.Add($"WithResult {r.damage}"); r.damage *= 2f; r.isCritical = true; };
        attacker.Combat.OnAttack += d => order.Add($"Attack {d}");
        attacker.Combat.OnHitAnimationEvent += () => order.Add("Hit");

        attacker.Hit(defender);

        Assert.Equal(new[] { "Animation 40", "WithResult 40", "Attack 80", "Hit" }, order);
        // 500 - 80 = 420. Setting isCritical by hand does not apply the factor of 1.5 again, which
        // would have left 380.
        Assert.Equal(420f, defender.Health.currentHealth);
        Assert.False(attacker.Combat.HasPendingAttack());
    }

    [Fact]
    public void An_attack_that_triggers_no_abilities_only_starts_its_animation()
    {
        using var host = new HeadlessHost();
        var attacker = Fighter.Create("attacker", 100f, 40f);
        var defender = Fighter.Create("defender", 500f);
        var order = new List<string>();
        attacker.Combat.OnAttackAnimation += _ => order.Add("Animation");
        attacker.Combat.OnAttackWithResult += _ => order.Add("WithResult");
        attacker.Combat.OnAttack += _ => order.Add("Attack");

        // After the target come the multiplier, triggersAbilities and the ability damage flag. The
        // false holds back OnAttackWithResult and OnAttack, yet the strike still lands 40 × 0.5 =
        // 20.
        var r = attacker.Combat.PerformAttack(defender.Object, 0.5f, false, true)!;
        attacker.Combat.ApplyPendingDamage();

        Assert.Equal(new[] { "Animation" }, order);
        Assert.False(r.triggersAbilities);
        Assert.Equal(480f, defender.Health.currentHealth);
    }

    [Fact]
    public void An_ability_strike_raises_the_ability_hit_only()
    {
        using var host = new HeadlessHost();
        using var random = new ScriptedRandomScope();
        var attacker = Fighter.Create("attacker", 100f, 40f, s => s.SetBaseStat(StatType.CritChance, 1000f));
        var defender = Fighter.Create("defender", 500f);
        var events = new HealthEvents(defender.Health);
        random.Script.Values(0f, 0.5f);

        attacker.Combat.PerformAttack(defender.Object, 1f, false, true);
        attacker.Combat.ApplyPendingDamage();

        // The draw of 0 makes the strike critical, so the number is 40 × 1.5 = 60, but no Crit,
        // CritWithDamage or GetHit event comes with it. The bleed stack is added as for an
        // ordinary hit.
        Assert.Equal(new[] { "AbilityHit 60", "BleedApplied 1" }, events.Seen);
    }

    [Fact]
    public void An_attack_on_something_without_health_did_not_happen()
    {
        using var host = new HeadlessHost();
        var attacker = Fighter.Create("attacker", 100f, 40f);
        int events = 0;
        attacker.Combat.OnAttackAnimation += _ => events++;
        // A target without health and a null target both give null back, so callers have to check
        // the result before using it.
        Assert.Null(attacker.Combat.PerformAttack(new GameObject("rock")));
        Assert.Null(attacker.Combat.PerformAttack(null));
        Assert.Equal(0, events);
        Assert.False(attacker.Combat.HasPendingAttack());
        // Landing with nothing pending has to return quietly; an exception here would fail the
        // test.
        attacker.Combat.ApplyPendingDamage();
    }

    [Fact]
    public void An_attacker_that_dies_before_the_hit_lands_nothing_and_says_nothing()
    {
        using var host = new HeadlessHost();
        var attacker = Fighter.Create("attacker", 100f, 40f, s => s.SetBaseStat(StatType.Healing, 500f));
        var defender = Fighter.Create("defender", 500f);
        attacker.Combat.PerformAttack(defender.Object);
        // The death falls between the two steps, when the damage is already computed but has not
        // landed.
        attacker.Health.Die();
        var events = new HealthEvents(defender.Health);
        int hits = 0;
        attacker.Combat.OnHitAnimationEvent += () => hits++;

        attacker.Combat.ApplyPendingDamage();

        Assert.Empty(events.Seen);
        Assert.Equal(0, hits);
        // Nothing is left pending, so a later landing call cannot deal the dead attacker's 40
        // damage.
        Assert.False(attacker.Combat.HasPendingAttack());
        Assert.Equal(500f, defender.Health.currentHealth);
    }

    [Fact]
    public void A_dodged_attack_still_adds_a_stack_and_heals_the_attacker()
    {
        using var host = new HeadlessHost();
        using var random = new ScriptedRandomScope();
        var attacker = Fighter.Create("attacker", 100f, 40f, s => s.SetBaseStat(StatType.Healing, 100f));
        var defender = Fighter.Create("defender", 500f, more: s => s.SetBaseStat(StatType.Dodge, 1000f));
        // The attacker starts wounded so that healing has room to show: Healing 100 restores 10
        // here, taking 50 to 60.
        attacker.Health.currentHealth = 50f;
        // The first value is the critical roll. The second, 0, is below the chance that Dodge 1000
        // gives, so the blow misses.
        random.Script.Values(0.5f, 0f);

        attacker.Hit(defender);

        Assert.Equal(500f, defender.Health.currentHealth);
        Assert.Equal(1, defender.Health.GetBleedStacksFromAttacker(attacker.Object));
        Assert.Equal(60f, attacker.Health.currentHealth);
    }

    [Fact]
    public void A_killing_hit_adds_no_stack_but_the_attacker_still_heals()
    {
        using var host = new HeadlessHost();
        var attacker = Fighter.Create("attacker", 100f, 40f, s => s.SetBaseStat(StatType.Healing, 100f));
        var defender = Fighter.Create("defender", 30f);
        attacker.Health.currentHealth = 50f;

        // 40 damage against 30 health kills, so no stack is put on the dead defender. The healing
        // does not depend on the target surviving and still gives 50 + 10 = 60.
        attacker.Hit(defender);

        Assert.True(defender.Health.isDead);
        Assert.Equal(0, defender.Health.GetTotalBleedStacks());
        Assert.Equal(60f, attacker.Health.currentHealth);
    }

    [Fact]
    public void A_second_attack_takes_the_place_of_one_still_pending()
    {
        using var host = new HeadlessHost();
        var attacker = Fighter.Create("attacker", 100f, 40f);
        var first = Fighter.Create("first", 500f);
        var second = Fighter.Create("second", 500f);

        attacker.Combat.PerformAttack(first.Object);
        // This call replaces the first record before it has landed, so the first defender keeps
        // 500 and the second drops by 40 to 460.
        attacker.Combat.PerformAttack(second.Object);
        attacker.Combat.ApplyPendingDamage();

        Assert.Equal((500f, 460f), (first.Health.currentHealth, second.Health.currentHealth));
    }

    [Fact]
    public void Strikes_computed_while_an_attack_is_announced_land_beside_it()
    {
        using var host = new HeadlessHost();
        var attacker = Fighter.Create("attacker", 100f, 40f);
        var defender = Fighter.Create("defender", 500f);
        AttackResult? extra = null;
        attacker.Combat.OnAttackWithResult += r =>
        {
            // The extra strike passes false for triggersAbilities and so raises no
            // OnAttackWithResult; together with the check on the record, this keeps the listener
            // from calling itself without end.
            if (r.triggersAbilities) extra = attacker.Combat.PerformAttack(defender.Object, 0.5f, false);
        };
        var events = new HealthEvents(defender.Health);
        int hits = 0;
        attacker.Combat.OnHitAnimationEvent += () => hits++;

        var main = attacker.Combat.PerformAttack(defender.Object);
        // The nested call happens inside the outer one, yet it must not take the pending place as
        // a second separate attack would.
        Assert.Same(main, attacker.Combat.pendingAttack);
        attacker.Combat.ApplyPendingDamage();

        Assert.NotNull(extra);
        // One landing call delivers the main 40 first, then the extra 40 × 0.5 = 20, and each adds
        // its own stack.
        Assert.Equal(new[] { "GetHit 40", "BleedApplied 1", "GetHit 20", "BleedApplied 2" }, events.Seen);
        // The hit animation event belongs to the landing as a whole, so two strikes still raise it
        // once.
        Assert.Equal(1, hits);
        Assert.False(attacker.Combat.HasPendingAttack());
    }

    [Fact]
    public void Clearing_the_pending_attack_drops_it()
    {
        using var host = new HeadlessHost();
        var attacker = Fighter.Create("attacker", 100f, 40f);
        var defender = Fighter.Create("defender", 500f);
        attacker.Combat.PerformAttack(defender.Object);
        attacker.Combat.ClearPendingAttack();
        // Landing after the clear finds nothing to apply, so the defender stays at 500.
        attacker.Combat.ApplyPendingDamage();
        Assert.Equal(500f, defender.Health.currentHealth);
    }

    [Fact]
    public void A_characters_first_attack_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var defender = Fighter.Create("defender", 9999f);
        // Warm-up: the code of an attack and its landing, on another character.
        Fighter.Create("warm", 100f, 10f).Hit(defender);
        // Created before the counter is read, so the cost of building the character is not
        // measured. Unlike the warm-up fighter, it has not attacked yet.
        var attacker = Fighter.Create("attacker", 100f, 40f);

        // The counter covers this thread alone and the span holds PerformAttack but not the
        // landing. Zero bytes means the record must already exist when a character first attacks.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = attacker.Combat.PerformAttack(defender.Object);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(40f, result!.damage);
    }

    [Fact]
    public void A_copied_character_computes_its_attacks_into_records_of_its_own()
    {
        using var host = new HeadlessHost();
        var original = Fighter.Create("original", 100f, 40f);
        var defender = Fighter.Create("defender", 9999f);
        var copy = EngineObject.Instantiate(original.Object).GetComponent<Combat>()!;

        // Both attacks are computed before anything is checked: with a shared record, the second
        // call would overwrite the first and the attacker checks would fail.
        var mine = original.Combat.PerformAttack(defender.Object)!;
        var its = copy.PerformAttack(defender.Object)!;

        Assert.NotSame(mine, its);
        Assert.Same(copy.GameObject, its.attacker);
        Assert.Same(original.Object, mine.attacker);
        Assert.Same(mine, original.Combat.pendingAttack);
        Assert.Same(its, copy.pendingAttack);
    }
}
