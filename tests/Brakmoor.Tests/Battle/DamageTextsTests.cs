/*
 * Checks DamageSpawnerVFX, which turns health events and direct calls into pooled FloatingText
 * popups over the player's or the opponent's point. Build sets up the scene with two fighters, the
 * two points and a template per look, and FollowOpponent picks the opponent whose events are
 * heard. Tests then raise events, let the host step or advance so that the waiting texts appear,
 * and read either the list filled through OnShown or the popups themselves.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Battle;

/// <summary>The floating combat texts: what each fight event shows, where, in which look and in which order.</summary>
public class DamageTextsTests
{
    /// <summary>
    /// The scene fields are null only until Build fills them; the list keeps the texts in the order
    /// OnShown reported them.
    /// </summary>
    private sealed class Texts
    {
        public DamageSpawnerVFX vfx = null!;
        public Fighter player = null!, opponent = null!;
        public readonly List<(EffectType type, bool onPlayer, string text)> shown = new();
    }

    /// <summary>
    /// Passing false for withAbilityLook leaves that look without a template. Passing false for
    /// listen attaches no listener, so recording the texts adds no allocations to a measured run.
    /// </summary>
    private static Texts Build(HeadlessHost host, bool withAbilityLook = true, bool listen = true)
    {
        var t = new Texts();
        host.Build(() =>
        {
            t.player = Fighter.Create("Player", 100f);
            // With Dodge 1000 a low roll makes a blow miss, so tests either script the rolls or
            // pass an accuracy of 1000 to be sure of a hit.
            t.opponent = Fighter.Create("Opponent", 100f, more: s => s.SetBaseStat(StatType.Dodge, 1000f));
            var go = new GameObject("Texts");
            var parent = go.AddComponent<RectTransform>();
            t.vfx = go.AddComponent<DamageSpawnerVFX>();
            t.vfx.parent = parent;
            t.vfx.playerHealth = t.player.Health;
            t.vfx.playerEffectsPoint = UiBuilder.Rect(parent, "P", position: new Vector2(-250f, 0f));
            t.vfx.enemyEffectsPoint = UiBuilder.Rect(parent, "E", position: new Vector2(250f, 0f));
            t.vfx.positiveTextVFX = CombatTexts.Template(go.Transform, "Positive");
            t.vfx.negativeTextVFX = CombatTexts.Template(go.Transform, "Negative");
            t.vfx.neutralTextVFX = CombatTexts.Template(go.Transform, "Neutral");
            if (withAbilityLook) t.vfx.abilityTextVFX = CombatTexts.Template(go.Transform, "Ability");
        });
        host.Step();
        t.vfx.FollowOpponent(t.opponent.Health);
        if (listen) t.vfx.OnShown += (type, onPlayer, text) => t.shown.Add((type, onPlayer, text));
        return t;
    }

    [Fact]
    public void Each_fight_event_pops_its_text_in_its_look_over_its_side_in_the_order_it_came()
    {
        using var host = new HeadlessHost();
        var t = Build(host);
        using var random = new ScriptedRandomScope();
        var foe = t.opponent.Health;
        var me = t.player.Health;
        // Dodge rolls: the opponent dodges the first blow only; the player never dodges.
        random.Script.Values(0f, 1f, 1f, 1f, 1f);
        foe.TakeDamage(10f, 0f, false);
        // This blow and the next show that halves round to the even number: 13.5 becomes 14 and
        // 12.5 becomes 12, just as the heal of 2.5 further down becomes 2.
        foe.TakeDamage(13.5f, 0f, false);
        foe.TakeDamage(12.5f, 0f, false);
        foe.TakeDamage(20f, 0f, true);
        foe.TakeDamage(7f, 0f, false, true);
        foe.TriggerHeadshotEvent();
        foe.TriggerBashStunEvent(2);
        foe.TriggerHeavyBlowEvent(30);
        // Four of the 18 calls must stay silent, which leaves 14 texts: this blow of 0, the hit on
        // the player, the heal of 0.4, which rounds to 0, and the heal whose second argument is
        // true.
        foe.TakeDamage(0f, 0f, false);
        me.TakeDamage(40f, 0f, false);
        me.Heal(2.5f, false);
        me.Heal(0.4f, false);
        me.Heal(5f, true);
        me.TriggerAdrenalineBlockEvent(8f);
        t.vfx.SpawnDefendedFXOnPlayer();
        t.vfx.SpawnDefenceFailed();
        t.vfx.SpawnBreakFXOnEnemy("Head crushed");
        t.vfx.SpawnRobbedOnPlayer();
        // The calls only queue their texts; the next step shows them in call order.
        Assert.Empty(t.shown);

        host.Step();

        // The opponent's dodge appears as "Missed!" over the player, whose blow failed. The
        // critical hit shows its word without the 20.
        Assert.Equal(
        [
            (EffectType.negative, true, "Missed!"),
            (EffectType.neutral, false, "-14"),
            (EffectType.neutral, false, "-12"),
            (EffectType.positive, false, "CRIT"),
            (EffectType.ability, false, "-7"),
            (EffectType.ability, false, "HEADSHOT"),
            (EffectType.ability, false, "Stunned!"),
            (EffectType.ability, false, "Heavy Blow!"),
            (EffectType.positive, true, "+2"),
            (EffectType.ability, true, "Blocked!"),
            (EffectType.positive, true, "Defended!"),
            (EffectType.negative, true, "Defence failed!"),
            (EffectType.positive, false, "Head crushed"),
            (EffectType.negative, true, "Robbed!"),
        ], t.shown);
        Assert.True(random.AllSpent);

        // The popups on screen are the pooled copies of each look's template, at their side's point.
        var popups = t.vfx.parent!.GetComponentsInChildren<FloatingText>().Where(p => p.Template is not null).OrderBy(p => p.Template!.Name).ThenBy(p => p.ShownAt).ToList();
        // Popups were sorted by ShownAt within each template, so these come out in the order they
        // were shown.
        var neutral = popups.Where(p => p.Template == t.vfx.neutralTextVFX).Select(p => p.Text);
        Assert.Equal(["-14", "-12"], neutral);
        var miss = popups.Single(p => p.Text == "Missed!");
        // Only X is compared, because stacking moves popups of one side along Y.
        Assert.Equal(t.vfx.playerEffectsPoint!.AnchoredPosition.X, ((RectTransform)miss.Transform).AnchoredPosition.X);
    }

    [Fact]
    public void Popups_of_one_side_close_together_stack_downwards_and_a_later_one_is_born_at_the_point_again()
    {
        using var host = new HeadlessHost();
        var t = Build(host);
        // Takes the latest popup with this text, as the pool may hold several copies that carry
        // the same one.
        float Y(string text) => ((RectTransform)t.vfx.parent!.GetComponentsInChildren<FloatingText>().Where(p => p.Template is not null && p.Text == text).MaxBy(p => p.ShownAt)!.Transform).AnchoredPosition.Y;
        float point = t.vfx.playerEffectsPoint!.AnchoredPosition.Y;

        // A blow that misses and heals the hero: both words over the hero in one frame.
        t.vfx.Show(true, EffectType.negative, "Missed!", 0f);
        t.vfx.Show(true, EffectType.positive, "+1", 0f);
        t.vfx.Show(false, EffectType.neutral, "-30", 0f);
        host.Step();
        Assert.Equal(point, Y("Missed!"), 1f);
        Assert.Equal(point - DamageSpawnerVFX.StackStep, Y("+1"), 1f);
        // The other side keeps its own stack.
        Assert.Equal(t.vfx.enemyEffectsPoint!.AnchoredPosition.Y, Y("-30"), 1f);

        // Just past the window the stack starts over, so the next text is not pushed below the
        // earlier two.
        host.AdvanceRealSeconds(DamageSpawnerVFX.StackWindow + 0.1f);
        t.vfx.Show(true, EffectType.positive, "Dodged!", 0f);
        host.Step();
        Assert.Equal(point, Y("Dodged!"), 1f);
    }

    [Fact]
    public void The_camps_messages_wait_a_moment_and_the_evil_survivor_shows_at_once()
    {
        using var host = new HeadlessHost();
        var t = Build(host);
        t.vfx.ShowHelperJoinedText();
        t.vfx.ShowHelperNoCapacity();
        t.vfx.ShowHelperAttack();
        host.Step();
        // Requested last but shown first, because this message does not wait as the other two do.
        Assert.Equal([(EffectType.negative, true, "Evil survivor")], t.shown);
        // The waiting texts are still absent after 1.4 seconds of game time and present 0.15
        // seconds later, which pins the delay between those points.
        host.AdvanceGameSeconds(1.4f);
        Assert.Single(t.shown);
        host.AdvanceGameSeconds(0.15f);
        Assert.Equal(["Evil survivor", "Survivor joined camp!", "The camp is full"], t.shown.Select(s => s.text));
    }

    [Fact]
    public void A_look_without_a_template_warns_and_shows_nothing_and_a_replaced_opponent_says_nothing_more()
    {
        using var host = new HeadlessHost();
        var t = Build(host, withAbilityLook: false);
        using var log = new Brakmoor.Platform.LogCapture();
        // The accuracy of 1000 cancels the opponent's Dodge, so the blow lands without scripted
        // rolls. The last argument makes it ability damage, whose look has no template in this
        // scene.
        t.opponent.Health.TakeDamage(5f, 1000f, false, true);
        host.Step();
        Assert.Empty(t.shown);
        Assert.True(log.Contains("[DamageSpawnerVFX] No text template is assigned for the effect type ability."));

        var next = Fighter.Create("Next", 50f);
        // Following a new opponent drops the old one: of the two blows below, only the 6 is shown.
        t.vfx.FollowOpponent(next.Health);
        t.opponent.Health.TakeDamage(5f, 1000f, false);
        next.Health.TakeDamage(6f, 1000f, false);
        host.Step();
        Assert.Equal([(EffectType.neutral, false, "-6")], t.shown);
    }

    [Fact]
    public void Popups_come_back_from_the_pool_and_the_pool_grows_only_when_every_copy_is_showing()
    {
        using var host = new HeadlessHost();
        var t = Build(host);
        var template = t.vfx.neutralTextVFX!;
        for (int i = 0; i < 3; i++) t.opponent.Health.TakeDamage(1f, 1000f, false);
        host.Step();
        // Three texts at once need three copies; the template itself is not counted.
        Assert.Equal(3, template.PoolSize);
        // Once their lifetime has passed, the same three copies can serve the next three blows.
        host.AdvanceGameSeconds(template.lifetime + 0.1f);
        for (int i = 0; i < 3; i++) t.opponent.Health.TakeDamage(1f, 1000f, false);
        host.Step();
        Assert.Equal(3, template.PoolSize);
        // The three copies are still on show, so this blow needs a fourth.
        t.opponent.Health.TakeDamage(1f, 1000f, false);
        host.Step();
        Assert.Equal(4, template.PoolSize);
    }

    [Fact]
    public void Damage_and_heals_never_shown_before_pop_on_warm_copies_without_making_their_text()
    {
        using var host = new HeadlessHost();
        var t = Build(host, listen: false);
        var foe = t.opponent.Health;
        var me = t.player.Health;
        // Warm: each look's copies once, and the player hurt enough to be healed.
        foe.TakeDamage(1f, 1000f, false);
        me.TakeDamage(60f, 1000f, false);
        me.Heal(1f, false);
        host.Step();
        // Gives the warm-up popups time to finish, so the measured texts can reuse their copies.
        host.AdvanceGameSeconds(2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Neither -37 nor +23 has been shown before, so no text left from the warm-up can serve.
        // The player stands at 100 - 60 + 1 = 41, which leaves room for the whole heal.
        foe.TakeDamage(37f, 1000f, false);
        me.Heal(23f, false);
        host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The query allocates, so the texts are read only after the measurement has ended.
        var shown = t.vfx.parent!.GetComponentsInChildren<FloatingText>().Where(p => p.Template is not null).OrderBy(p => p.ShownAt).Select(p => p.Text);
        Assert.Contains("-37", shown);
        Assert.Contains("+23", shown);
    }
}
