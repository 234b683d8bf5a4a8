/*
 * Checks the rules of a character's health: how a hit is dodged, reduced and applied, which events
 * it raises and in what order, and how healing, a changed maximum and bleed behave. Most tests
 * create a Fighter, attach a HealthEvents recorder, act on the health and compare the recorded
 * strings with the expected sequence. The recorder hears only what happens after it is attached,
 * so set-up hits made before it stay out of the list. Tests that provoke an error line announce it
 * to the host first.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Battle;

public class HealthTests
{
    /// <summary>
    /// An ability hit raises only AbilityHit, even when it is also critical. A critical hit raises
    /// Crit and then CritWithDamage in place of GetHit. A hit reduced to 0 still raises its usual
    /// events, carrying 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "GetHit 10")]
    [InlineData(true, false, false, "Crit|CritWithDamage 10")]
    [InlineData(false, true, false, "AbilityHit 10")]
    [InlineData(true, true, false, "AbilityHit 10")]
    [InlineData(false, false, true, "GetHit 0")]
    [InlineData(true, false, true, "Crit|CritWithDamage 0")]
    [InlineData(true, true, true, "AbilityHit 0")]
    public void A_landed_hit_raises_exactly_one_event_family(bool isCrit, bool isAbility, bool blocked, string expected)
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 100f);
        // A modifier that returns 0 stands for a full block: health stays at 100, yet hasBeenHit
        // is still set.
        if (blocked) f.Health.OnModifyIncomingDamage += _ => 0f;
        var events = new HealthEvents(f.Health);

        f.Health.TakeDamage(10f, 0f, isCrit, isAbility);

        Assert.Equal(expected.Split('|'), events.Seen);
        Assert.True(f.Health.hasBeenHit);
        Assert.Equal(blocked ? 100f : 90f, f.Health.currentHealth);
    }

    [Fact]
    public void A_copied_health_starts_with_no_listener_of_the_original()
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 100f);
        int originalHits = 0, copyHits = 0;
        // Subscribed before the copy is made, so a listener carried over to the copy would count
        // the copy's hit too and make originalHits 2.
        f.Health.OnGetHit += _ => originalHits++;
        host.Step();
        var copy = EngineObject.Instantiate(f.Health.GameObject).GetComponent<Health>()!;
        copy.OnGetHit += _ => copyHits++;
        host.Step();

        copy.TakeDamage(10f, 100f, false);
        f.Health.TakeDamage(10f, 100f, false);
        Assert.Equal((1, 1), (originalHits, copyHits));
    }

    /// <summary>
    /// A dodge needs a draw strictly below the chance, so the rows come in pairs on either side of
    /// the limit: 0.2999 dodges at 30 % and 0.3 does not. A draw of 0 is the luckiest possible,
    /// which shows that a chance used up by accuracy can't dodge at all.
    /// </summary>
    [Theory]
    [InlineData(400f, 0f, 0.2999f, true)]   // 30 % chance
    [InlineData(400f, 0f, 0.3f, false)]
    [InlineData(400f, 10f, 0.1999f, true)]  // 30 − 10 = 20 %
    [InlineData(400f, 10f, 0.2f, false)]
    [InlineData(400f, 30f, 0f, false)]      // accuracy at the dodge chance: never dodged
    [InlineData(400f, 60f, 0f, false)]
    [InlineData(3000f, 0f, 0.7499f, true)]  // capped at 75 %
    [InlineData(3000f, 0f, 0.75f, false)]
    public void Dodge_rolls_against_the_chance_less_the_attackers_accuracy(float dodgeStat, float accuracy, float draw, bool dodged)
    {
        using var host = new HeadlessHost();
        using var random = new ScriptedRandomScope();
        var f = Fighter.Create("target", 100f, more: s => s.SetBaseStat(StatType.Dodge, dodgeStat));
        var events = new HealthEvents(f.Health);
        // Scripts the draw the dodge roll will use, so the outcome doesn't depend on chance.
        random.Script.Values(draw);

        f.Health.TakeDamage(10f, accuracy, false, false);

        Assert.Equal(dodged ? new[] { "Miss" } : new[] { "GetHit 10" }, events.Seen);
        // A dodged attack leaves no mark: health is untouched and hasBeenHit stays false, unlike a
        // blocked one.
        Assert.Equal(!dodged, f.Health.hasBeenHit);
        Assert.Equal(dodged ? 100f : 90f, f.Health.currentHealth);
    }

    [Fact]
    public void Armour_comes_first_then_the_modifiers_in_subscription_order_taken_once()
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 100f, more: s => s.SetBaseStat(StatType.Armor, 500f));
        var received = new List<float>();
        // Declared ahead of the first modifier because that lambda captures it in order to
        // unsubscribe it.
        Health.DamageModifier? second = null;
        Health.DamageModifier first = d =>
        {
            received.Add(d);
            f.Health.OnModifyIncomingDamage -= second; // removal mid-chain does not skip it this hit
            return d / 2f;
        };
        second = d => { received.Add(d); return d - 10f; };
        f.Health.OnModifyIncomingDamage += first;
        f.Health.OnModifyIncomingDamage += second;

        f.Health.TakeDamage(100f, 0f, false, false);

        // Armour of 500 turns 100 into 62.5, which the first modifier receives and halves to
        // 31.25. The second receives that and takes off 10, so 21.25 is lost.
        Assert.Equal(new[] { 62.5f, 31.25f }, received);
        Assert.Equal(100f - 21.25f, f.Health.currentHealth);

        f.Health.TakeDamage(100f, 0f, false, false);
        // On the next hit only the first modifier is left, so the list grows by a single 62.5; the
        // removal made during the previous hit has taken effect.
        Assert.Equal(new[] { 62.5f, 31.25f, 62.5f }, received);
    }

    [Fact]
    public void A_failing_modifier_leaves_the_hit_as_it_was_and_is_logged()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("[Health] A damage modifier failed");
        using var log = new LogCapture();
        var f = Fighter.Create("target", 100f);
        // The exception must not reach the caller of TakeDamage, and the damage that entered the
        // failing modifier, here 30, is what the character loses.
        f.Health.OnModifyIncomingDamage += _ => throw new InvalidOperationException("broken");
        f.Health.TakeDamage(30f, 0f, false, false);
        Assert.Equal(70f, f.Health.currentHealth);
        Assert.True(log.Contains("[Health] A damage modifier failed", LogLevel.Error));
    }

    [Fact]
    public void The_first_hit_since_a_full_heal_that_kills_is_a_one_shot()
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 50f);
        var events = new HealthEvents(f.Health);

        f.Health.TakeDamage(80f, 0f, false, false);
        // The second hit lands on a dead character and must raise nothing, so the list still ends
        // with the first Death.
        f.Health.TakeDamage(80f, 0f, false, false);

        // The event reports the full 80 of the hit, not the 50 hit points there were to lose;
        // health itself stops at 0.
        Assert.Equal(new[] { "GetHit 80", "OneShot", "Death" }, events.Seen);
        Assert.Equal(0f, f.Health.currentHealth);
        Assert.True(f.Health.IsDead());
        Assert.False(f.Health.IsAlive());
    }

    [Fact]
    public void A_blocked_hit_counts_as_landed_so_a_later_kill_is_no_one_shot()
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 50f);
        bool block = true;
        // The modifier reads the captured flag on every hit, so one subscription blocks the first
        // hit and lets the second through.
        f.Health.OnModifyIncomingDamage += d => block ? 0f : d;
        var events = new HealthEvents(f.Health);

        f.Health.TakeDamage(80f, 0f, false, false);
        block = false;
        f.Health.TakeDamage(80f, 0f, false, false);

        // The blocked hit already set hasBeenHit, so the kill from full health raises no OneShot.
        Assert.Equal(new[] { "GetHit 0", "GetHit 80", "Death" }, events.Seen);
    }

    [Fact]
    public void A_full_heal_revives_and_makes_the_next_kill_a_one_shot_again()
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 40f);
        f.Health.TakeDamage(10f, 0f, false, false);
        // The two hits take 40 to 30 and then to 0, leaving the character dead and already hit
        // before the recorder is attached.
        f.Health.TakeDamage(40f, 0f, false, false);
        var events = new HealthEvents(f.Health);

        // An ordinary heal on the dead does nothing, which is why the list starts with the full
        // heal's gain of 40 and not with 20.
        f.Health.Heal(20f, false);
        // With the first and third arguments true, Revive and CampsiteHeal follow the heal event;
        // the second argument is passed on as the immediate flag. The full heal also forgets
        // earlier hits, so the next killing blow is a one-shot again.
        f.Health.HealToFull(true, false, true);
        f.Health.TakeDamage(40f, 0f, true, false);

        Assert.Equal(new[] { "Healed 40 False", "Revive", "CampsiteHeal", "Crit", "CritWithDamage 40", "OneShot", "Death" }, events.Seen);
    }

    [Fact]
    public void A_listener_that_fails_does_not_keep_the_character_alive()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("[Health] A listener failed");
        using var log = new LogCapture();
        var f = Fighter.Create("target", 10f);
        // Subscribed before the recorder, so the recorded GetHit shows that the listeners after a
        // failing one are still called, and OneShot and Death still follow.
        f.Health.OnGetHit += _ => throw new InvalidOperationException("hud broke");
        var events = new HealthEvents(f.Health);

        f.Health.TakeDamage(20f, 0f, false, false);

        Assert.True(f.Health.isDead);
        Assert.Equal(new[] { "GetHit 20", "OneShot", "Death" }, events.Seen);
        Assert.True(log.Contains("[Health] A listener failed", LogLevel.Error));
    }

    [Fact]
    public void Without_a_stats_holder_nothing_can_hurt_the_character()
    {
        using var host = new HeadlessHost();
        var obj = new GameObject("no stats");
        var health = obj.AddComponent<Health>();
        // Both values are set directly because there is no stats holder to take a maximum from.
        // Neither the 50 damage nor UpdateMaxHealth may then change them or raise an event.
        health.maxHealth = health.currentHealth = 10f;
        var events = new HealthEvents(health);
        health.TakeDamage(50f, 0f, false, false);
        health.UpdateMaxHealth();
        Assert.Equal(10f, health.currentHealth);
        Assert.Empty(events.Seen);
    }

    /// <summary>
    /// Healing stops at the maximum, so 30 on 90 of 100 gives 10, and the event reports that 10.
    /// When nothing is gained, including for zero or negative amounts, no event is raised at all.
    /// </summary>
    [Theory]
    [InlineData(50f, 30f, false, "Healed 30 False", 80f)]
    [InlineData(90f, 30f, true, "Healed 10 True", 100f)]   // only the gain actually applied
    [InlineData(100f, 30f, false, "", 100f)]               // at full health nothing is raised
    [InlineData(50f, 0f, false, "", 50f)]
    [InlineData(50f, -5f, false, "", 50f)]
    public void Heal_reports_the_gain_it_applied(float current, float amount, bool immediate, string expected, float after)
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 100f);
        f.Health.currentHealth = current;
        var events = new HealthEvents(f.Health);
        f.Health.Heal(amount, immediate);
        Assert.Equal(expected == "" ? [] : new[] { expected }, events.Seen);
        Assert.Equal(after, f.Health.currentHealth);
    }

    [Fact]
    public void The_dead_are_not_healed_hit_or_bled_until_healed_to_full()
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 100f);
        var attacker = new GameObject("attacker");
        // Bled while still alive, so there are stacks that can be seen to survive both the death
        // and the full heal.
        f.Health.ApplyBleed(attacker, 2);
        f.Health.TakeDamage(500f, 0f, false, false);
        var events = new HealthEvents(f.Health);

        f.Health.Heal(50f, false);
        f.Health.HealPercentage(50f);
        f.Health.TakeDamage(10f, 0f, false, false);
        f.Health.ApplyBleed(attacker, 1);
        Assert.Empty(events.Seen);

        f.Health.HealToFull(false, true, false);
        // With both outer arguments false the full heal still brings the dead back, but only the
        // heal event is raised.
        Assert.Equal(new[] { "Healed 100 True" }, events.Seen);
        Assert.False(f.Health.isDead);
        // The count is 2 and not 3, since the stack applied while the character was dead was
        // refused.
        Assert.Equal(2, f.Health.GetBleedStacksFromAttacker(attacker)); // a full heal keeps bleed
    }

    [Fact]
    public void HealPercentage_heals_a_share_of_the_maximum()
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 200f);
        f.Health.currentHealth = 20f;
        f.Health.HealPercentage(25f);
        // A quarter of the maximum of 200 is 50, added to the current 20; the share is not taken
        // from the current health or from what is missing.
        Assert.Equal(70f, f.Health.currentHealth);
        Assert.Equal(0.35f, f.Health.GetHealthPercent());
    }

    /// <summary>
    /// The old share is applied to the new maximum: 50 of 100 is half, giving 100 of 200 or 60 of
    /// 120. With an old maximum of 0 there is no share to keep, so the character gets the whole new
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, 200f, 100f)]
    [InlineData(50f, 100f, 120f, 60f)]
    [InlineData(0f, 0f, 80f, 80f)]      // no maximum before: full health
    public void A_new_maximum_keeps_the_share_of_hit_points(float current, float oldMax, float newMax, float expected)
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", oldMax);
        // Overwrites the full health set by Create so that the share before the change is known
        // exactly.
        f.Health.maxHealth = oldMax;
        f.Health.currentHealth = current;
        f.Stats.SetBaseStat(StatType.Health, newMax);
        var events = new HealthEvents(f.Health);

        f.Health.UpdateMaxHealth();

        Assert.Equal((newMax, expected), (f.Health.maxHealth, f.Health.currentHealth));
        // The change in hit points is not reported as a heal; the new maximum is the only event.
        Assert.Equal(new[] { "MaxHealthChanged" }, events.Seen);
    }

    [Fact]
    public void A_dead_character_follows_its_maximum_at_zero_hit_points()
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 100f);
        // Dying first sets the share to 0, so the new maximum of 300 is taken over without
        // bringing back any hit points.
        f.Health.Die();
        f.Stats.SetBaseStat(StatType.Health, 300f);
        f.Health.UpdateMaxHealth();
        Assert.Equal((300f, 0f), (f.Health.maxHealth, f.Health.currentHealth));
        Assert.Equal(0f, f.Health.GetHealthPercent());
    }

    [Fact]
    public void Health_starts_full_from_the_stats()
    {
        using var host = new HeadlessHost();
        Health? health = null;
        // Built by hand because Fighter.Create fills the health itself; here the values must come
        // from the component's own start, which the host's step runs.
        host.Build(() =>
        {
            var obj = new GameObject("fresh");
            obj.AddComponent<FixedStats>().stats.SetBaseStat(StatType.Health, 240f);
            health = obj.AddComponent<Health>();
        });
        host.Step();
        Assert.Equal((240f, 240f), (health!.currentHealth, health.maxHealth));
    }

    [Fact]
    public void Bleed_stacks_are_kept_per_attacker()
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 100f);
        var a = new GameObject("a");
        var b = new GameObject("b");
        var totals = new List<(int, string)>();
        f.Health.OnBleedApplied += (total, who) => totals.Add((total, who.Name));
        var events = new HealthEvents(f.Health);

        f.Health.ApplyBleed(a, 2);
        f.Health.ApplyBleed(b, 1);
        f.Health.ApplyBleed(a, 1);
        // Zero stacks and a missing attacker are ignored without an exception, and neither adds an
        // entry to the totals.
        f.Health.ApplyBleed(a, 0);
        f.Health.ApplyBleed(null, 3);

        // The event carries the total over all attackers, not the stacks of the one named: 2 from
        // a, then 3 with b's one, then 4 with one more from a.
        Assert.Equal(new[] { (2, "a"), (3, "b"), (4, "a") }, totals);
        Assert.Equal((3, 1, 4, true), (f.Health.GetBleedStacksFromAttacker(a), f.Health.GetBleedStacksFromAttacker(b), f.Health.GetTotalBleedStacks(), f.Health.IsBleeding()));
        Assert.Equal(0, f.Health.GetBleedStacksFromAttacker(new GameObject("c")));

        events.Clear();
        f.Health.ClearBleedFromAttacker(b);
        // The second clear finds nothing left from b, so only one BleedExpired is recorded.
        f.Health.ClearBleedFromAttacker(b);
        Assert.Equal(new[] { "BleedExpired" }, events.Seen);

        f.Health.ClearAllBleed();
        // Clearing everything at once raises no BleedExpired although a still had three stacks;
        // the one entry is the earlier one from b.
        Assert.Equal(new[] { "BleedExpired" }, events.Seen);
        Assert.False(f.Health.IsBleeding());
    }

    [Fact]
    public void A_fight_s_first_bleed_and_its_total_make_nothing()
    {
        using var host = new HeadlessHost();
        var warm = Fighter.Create("warm", 100f);
        var target = Fighter.Create("target", 100f);
        var attacker = new GameObject("attacker");
        // Running both calls once on another character pays their first-time costs before
        // counting, so the measurement covers only what the target's own first bleed needs.
        warm.Health.ApplyBleed(attacker, 1);
        warm.Health.GetTotalBleedStacks();

        long before = GC.GetAllocatedBytesForCurrentThread();
        target.Health.ApplyBleed(attacker, 2);
        // The total is kept in a local and checked after the counter is read, so that the check's
        // own allocations are not counted.
        int total = target.Health.GetTotalBleedStacks();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, total);
    }
}
