/*
 * Drives a health bar through a headless host and checks what it shows after hits, heals and
 * rebinds. Bound builds a fighter and a bar inside the host, steps once, and binds an opponent's
 * bar through Init. Each test then acts on the fighter's health and reads the bar's fill, trail,
 * text, colour or animator flag. Game time moves only when a test advances the host, so values
 * read right after a hit show the immediate reaction and later ones the animation.
 */
using Brakmoor.Battle;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Hosting;

namespace Brakmoor.Tests.Battle;

/// <summary>Health bars: the fill, the trail, the value text and the white flash by kind of hit; heals and low health.</summary>
public class HPSliderTests
{
    /// <summary>
    /// The fill's resting colour, expected when a hit gives no flash and again half a second after
    /// one that does.
    /// </summary>
    private static readonly Color Red = Color.FromHex("#D0452F");

    /// <summary>
    /// A player's bar receives its health during the build and is never passed to Init here; an
    /// opponent's bar is bound by Init after the step. The animator is added only on request, for
    /// the test that reads the low-health flag.
    /// </summary>
    private static (HPSlider bar, Fighter who) Bound(HeadlessHost host, bool player = false, float health = 100f, bool lowHPState = false)
    {
        HPSlider bar = null!;
        Fighter who = null!;
        host.Build(() =>
        {
            who = Fighter.Create("Fighter", health);
            bar = BattleScene.Bar("Bar");
            bar.isPlayer = player;
            if (player) bar.health = who.Health;
            if (lowHPState)
            {
                var animator = bar.GameObject.AddComponent<Animator>();
                // The controller has to declare the lowHP bool, because the test reads the flag
                // back by that name.
                animator.Controller = new AnimatorController("Bar").AddBool("lowHP");
                animator.Controller.AddState("Idle", null);
                bar.animator = animator;
            }
        });
        host.Step();
        if (!player) bar.Init(who.Health);
        return (bar, who);
    }

    [Fact]
    public void An_opponent_bar_follows_one_opponent_after_another_without_allocating_and_hears_only_the_one_it_follows()
    {
        using var host = new HeadlessHost();
        var (bar, first) = Bound(host);
        Fighter second = null!;
        host.Build(() => second = Fighter.Create("Second", 100f));
        host.Step();
        // One bind to each fighter before measuring keeps first-time costs out of the counted
        // loop.
        bar.Init(second.Health);
        bar.Init(first.Health);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The loop binds second, first, second, first, so it ends on the first fighter. That is
        // why the 40 damage to the second leaves the fill at 1, while 30 on the first brings it to
        // 0.7.
        for (int i = 0; i < 4; i++) bar.Init((i % 2 == 0 ? second : first).Health);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        second.Health.Land(Blow.Plain, 40f);
        Assert.Equal(1f, bar.fillImage!.FillAmount, 5);
        first.Health.Land(Blow.Plain, 30f);
        Assert.Equal(0.7f, bar.fillImage.FillAmount, 5);
    }

    [Fact]
    public void An_opponent_bar_built_with_the_scene_follows_its_first_opponent_without_allocating()
    {
        using var host = new HeadlessHost();
        HPSlider bar = null!, other = null!;
        Fighter first = null!, warm = null!;
        host.Build(() =>
        {
            warm = Fighter.Create("Warm", 100f);
            first = Fighter.Create("First", 100f);
            bar = BattleScene.Bar("Bar");
            other = BattleScene.Bar("Other");
            // As the scene's build prepares every label.
            Brakmoor.Platform.UI.Label.PrepareAll(bar.GameObject);
        });
        host.Step();
        // Another bar warms what every bar's first follow shares (the pop state's lookup, the value text's code).
        other.Init(warm.Health);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // This is the measured bar's very first bind, unlike the test above, where both fighters
        // were bound beforehand.
        bar.Init(first.Health);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        first.Health.Land(Blow.Plain, 25f);
        Assert.Equal(0.75f, bar.fillImage!.FillAmount, 5);
        Assert.Equal(1f, other.fillImage!.FillAmount, 5);
    }

    /// <summary>
    /// A critical hit and a plain hit for 0 damage both leave the fill red; the zero row also
    /// checks that neither fill nor trail moves.
    /// </summary>
    [Theory]
    [InlineData(Blow.Plain, 30f, true)]
    [InlineData(Blow.Ability, 30f, true)]
    [InlineData(Blow.Critical, 30f, false)]
    [InlineData(Blow.Plain, 0f, false)]
    public void A_hit_empties_the_fill_at_once_the_trail_drains_behind_and_only_a_plain_or_ability_hit_flashes(Blow blow, float damage, bool flashes)
    {
        using var host = new HeadlessHost();
        var (bar, who) = Bound(host);
        // Taken before the hit, so the trail's expected distance is counted from the moment it
        // starts to drain.
        float hitAt = Brakmoor.Platform.Timing.Time.Seconds;
        who.Health.Land(blow, damage);

        float left = (100f - damage) / 100f;
        Assert.Equal(left, bar.fillImage!.FillAmount, 5);
        Assert.Equal($"{100 - (int)damage} / 100", bar.hpText!.Text);
        Assert.Equal(flashes ? Color.White : Red, bar.fillImage.Color);
        // The trail takes its first step of a frame at once.
        Assert.InRange(bar.fillImage2!.FillAmount, 1f - 0.3f / 60f - 0.0001f, 1f);

        host.AdvanceGameSeconds(0.5f);
        Assert.Equal(Red, bar.fillImage.Color);
        // The trail moves 0.3 of the bar a second, never past the fill.
        float drained = 0.3f * (Brakmoor.Platform.Timing.Time.Seconds - hitAt);
        // For 30 damage, half a second drains about 0.15, so the trail stands near 0.85 while the
        // fill is at 0.7. For 0 damage the Max holds the expectation at 1. The tolerance covers
        // about two frames of 0.005 each.
        Assert.InRange(bar.fillImage2.FillAmount, MathF.Max(left, 1f - drained) - 0.011f, MathF.Max(left, 1f - drained) + 0.011f);
        // By now about 1.5 seconds have passed, enough to drain 0.45, so a gap of 0.3 is closed
        // and the trail must rest exactly on the fill.
        host.AdvanceGameSeconds(1f);
        Assert.Equal(left, bar.fillImage2.FillAmount, 5);
    }

    [Fact]
    public void A_second_hit_drains_the_trail_on_from_where_it_stands()
    {
        using var host = new HeadlessHost();
        var (bar, who) = Bound(host);
        who.Health.TakeDamage(50f, 0f, false);
        host.AdvanceGameSeconds(0.5f);
        float standing = bar.fillImage2!.FillAmount;
        // Half a second at 0.3 a second takes the trail from 1 to about 0.85, still well above the
        // fill at 0.5.
        Assert.InRange(standing, 0.84f, 0.86f);
        who.Health.TakeDamage(10f, 0f, false);
        Assert.InRange(bar.fillImage2.FillAmount, standing - 0.3f / 60f - 0.0001f, standing);
        host.AdvanceGameSeconds(1f);
        // The second hit puts the fill at 0.4. One second takes the trail from about 0.85 to 0.55,
        // so it is still draining, and the full 0.3 can be measured without the fill stopping it.
        Assert.InRange(bar.fillImage2.FillAmount, standing - 0.31f, standing - 0.29f);
    }

    [Fact]
    public void A_character_without_hit_points_shows_an_empty_bar_not_a_broken_one()
    {
        using var host = new HeadlessHost();
        // With a maximum of 0 the share of health would be 0 / 0, which is NaN in floating point;
        // the bar must show 0 instead, both on binding and after a hit.
        var (bar, who) = Bound(host, health: 0f);
        Assert.Equal((0f, 0f), (who.Health.maxHealth, bar.fillImage!.FillAmount));
        Assert.Equal("0 / 0", bar.hpText!.Text);
        who.Health.TakeDamage(5f, 0f, false);
        Assert.False(float.IsNaN(bar.fillImage.FillAmount) || float.IsNaN(bar.fillImage2!.FillAmount) || float.IsNaN(bar.targetFillAmount));
    }

    [Fact]
    public void The_players_bar_fills_up_over_half_a_second_on_a_heal_and_at_once_on_an_immediate_one()
    {
        using var host = new HeadlessHost();
        var (bar, who) = Bound(host, player: true);
        Assert.Equal(HPSliderType.Player, bar.currentSliderType);
        who.Health.TakeDamage(60f, 0f, false);
        // The 60 damage leaves a gap of 0.6, which takes 2 seconds to drain; waiting 3 makes sure
        // the trail has settled at 0.4 before the heal.
        host.AdvanceGameSeconds(3f);
        who.Health.Heal(40f, false);
        // The heal raises health to 80, yet the fill still reads 0.4 because no time has passed.
        // After 0.25 seconds it is about halfway, near 0.6, and past half a second it stands at
        // 0.8. The trail rises together with the fill.
        Assert.Equal(0.4f, bar.fillImage!.FillAmount, 5);
        host.AdvanceGameSeconds(0.25f);
        Assert.InRange(bar.fillImage.FillAmount, 0.55f, 0.65f);
        Assert.Equal(bar.fillImage.FillAmount, bar.fillImage2!.FillAmount);
        host.AdvanceGameSeconds(0.3f);
        Assert.Equal(0.8f, bar.fillImage.FillAmount, 5);

        who.Health.TakeDamage(60f, 0f, false);
        // Health goes 80, 20, 30 with no time in between, so the trail has had no time to drain
        // from 0.8; an immediate heal must therefore set the trail as well as the fill to 0.3.
        who.Health.Heal(10f, true);
        Assert.Equal((0.3f, 0.3f), (bar.fillImage.FillAmount, bar.fillImage2.FillAmount));
        // A second bind of the player's bar changes nothing.
        bar.Init(Fighter.Create("Other", 5f).Health);
        Assert.Same(who.Health, bar.health);
    }

    /// <summary>
    /// The limit itself does not count as low: 80.1 damage leaves 19.9 of 100 and sets the flag,
    /// while 80 leaves exactly 20 and does not.
    /// </summary>
    [Theory]
    [InlineData(80.1f, true)]
    [InlineData(80f, false)]
    public void Low_health_is_flagged_below_a_fifth(float damage, bool low)
    {
        using var host = new HeadlessHost();
        var (bar, who) = Bound(host, player: true, lowHPState: true);
        who.Health.TakeDamage(damage, 0f, false);
        Assert.Equal(low, bar.animator!.GetBool("lowHP"));
    }

    [Fact]
    public void Binding_without_a_health_is_refused_with_the_error_line()
    {
        using var host = new HeadlessHost();
        var (bar, who) = Bound(host);
        // The error is announced to the host before the call that logs it. The refused bind must
        // also leave the earlier one in place.
        host.ExpectErrors("HPSlider Init called with null health!");
        bar.Init(null);
        Assert.Same(who.Health, bar.health);
    }
}
