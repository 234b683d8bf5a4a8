/*
 * Checks the ability slots of the HUD, from charges held by an ability to the fill, counter, blink
 * and popup on screen. Most tests equip a Gauge, an ability that does nothing itself and whose
 * instance lets the test set charges and fire at will. Charges reach a slot in two ways: through
 * the changed event, or when the slot reads them during a frame. OfferScene supplies the manager,
 * the HUD and the services, and several tests also count slot writes or allocated bytes.
 */
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Platform.Timing;
using static Brakmoor.Tests.Abilities.KindDuel;

namespace Brakmoor.Tests.Abilities;

/// <summary>The row of ability slots: icons, fills, counters, blinks and the description popup.</summary>
public class AbilityHudTests
{
    /// <summary>An ability whose shown charges the test sets, and that fires when told.</summary>
    private sealed class Gauge : AbilityData
    {
        public override IReadOnlyList<AbilityTrigger> HandledTriggers => [AbilityTrigger.Passive];

        public override AbilityInstance CreateInstance() => NewInstance(new GaugeInstance());
    }

    /// <summary>
    /// Setting current or max directly raises no event, so the slot can notice it only by reading
    /// during a frame. Charges and Fire raise the events and reach the slot within the call.
    /// </summary>
    private sealed class GaugeInstance : AbilityInstance
    {
        public int current, max;

        /// <summary>
        /// Keeps the dispatch from ever running the gauge, so activations come only from Fire.
        /// </summary>
        public override bool CanActivate(AbilityContext context) => false;

        public override void Execute(AbilityContext context) { }

        public override int GetCurrentCharges() => current;

        public override int GetMaxCharges() => max;

        public void Charges(int charges)
        {
            current = charges;
            InvokeChargesChanged(charges);
        }

        public void Fire() => InvokeAbilityActivated();
    }

    /// <summary>
    /// Equips one gauge and returns the first slot with the live instance behind it. The blink
    /// length travels as the tier's value4, where 0 means that none is set.
    /// </summary>
    private static (AbilityHUDSlot slot, GaugeInstance gauge) OneGauge(OfferScene scene, float blink = 0f, bool fill = true, bool text = true)
    {
        var asset = new Gauge { abilityName = "Gauge", icon = "Icon/A", trigger = AbilityTrigger.Passive, tiers = [Tier(v4: blink)], showFillEffect = fill, showChargesText = text };
        Assert.True(scene.Manager.AddAbility(asset));
        return (scene.Hud.abilitySlots[0], (GaugeInstance)scene.Manager.GetAbilityInstance(asset)!);
    }

    [Fact]
    public void Equipped_abilities_show_in_their_slots_and_the_rest_stay_empty_and_hidden()
    {
        using var scene = new OfferScene();
        scene.Equip("ABC");

        var slots = scene.Hud.abilitySlots;
        Assert.Equal(5, slots.Length);
        for (int i = 0; i < 5; i++)
        {
            // Empty slots are hidden through their alpha: with three abilities, slots 0 to 2 are
            // at 1 and slots 3 and 4 at 0.
            Assert.Equal(i < 3 ? 1f : 0f, slots[i].canvasGroup!.Alpha);
            Assert.Equal(i < 3, slots[i].IconShown);
        }
        Assert.Equal("Icon/B", slots[1].abilityIcon!.Sprite!.Name);

        scene.Manager.ResetAllAbilities();
        Assert.All(slots, s => Assert.Equal((0f, false, 0f), (s.canvasGroup!.Alpha, s.IconShown, s.iconLoadedFill!.FillAmount)));
    }

    /// <summary>
    /// With 3 of 5 the fill is 0.6 and the counter stays. A full 5 of 5 shows its counter only
    /// briefly. A maximum of 0 gives a full fill and no counter, and a maximum of -1 shows the bare
    /// count and leaves the fill as it was.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 0.6f, "3/5", true)]
    [InlineData(5, 5, 1f, "5/5", false)]
    [InlineData(4, 0, 1f, null, false)]
    [InlineData(2, -1, 0.25f, "2", true)]
    public void A_slot_shows_its_fill_and_counter_from_the_charges(int current, int max, float fill, string? text, bool textStays)
    {
        using var scene = new OfferScene();
        var (slot, gauge) = OneGauge(scene);
        // A value that none of the other rows produces, so the -1 row can prove the fill was not
        // written.
        slot.iconLoadedFill!.FillAmount = 0.25f;
        gauge.max = max;
        gauge.current = current;
        scene.host.Step();

        Assert.Equal(fill, slot.iconLoadedFill.FillAmount, 4);
        Assert.Equal(text is not null, slot.chargesText!.Enabled);
        if (text is not null) Assert.Equal(text, slot.chargesText.Text);
        // Long enough for a full counter to have hidden itself, while one below its target must
        // still be there.
        scene.host.AdvanceGameSeconds(0.35f);
        Assert.Equal(text is not null && textStays, slot.chargesText.Enabled);
    }

    /// <summary>
    /// Both cases hold 3 of 5 charges. With the fill off it stays at 0 and the counter shows; with
    /// the counter off the fill still reaches 0.6.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0f, true)]
    [InlineData(true, false, 0.6f, false)]
    public void A_slot_can_leave_out_its_fill_or_its_counter(bool fill, bool text, float filled, bool counter)
    {
        using var scene = new OfferScene();
        var (slot, gauge) = OneGauge(scene, fill: fill, text: text);
        gauge.max = 5;
        gauge.Charges(3);
        scene.host.Step();

        Assert.Equal((filled, counter), (slot.iconLoadedFill!.FillAmount, slot.chargesText!.Enabled));
    }

    [Fact]
    public void Unchanged_charges_are_not_written_again_however_many_frames_pass()
    {
        using var scene = new OfferScene();
        var (slot, gauge) = OneGauge(scene);
        gauge.max = 4;
        gauge.current = 1;
        scene.host.Step();
        int writes = slot.Writes;

        // The slot is read for 120 frames with the same charges and must not write once. The
        // change to 2 then costs one write over five frames, not one per frame.
        scene.host.Step(120);
        Assert.Equal(writes, slot.Writes);
        gauge.current = 2;
        scene.host.Step(5);
        Assert.Equal(writes + 1, slot.Writes);
    }

    [Fact]
    public void A_charge_gained_below_the_target_is_written_without_allocating()
    {
        using var scene = new OfferScene();
        var (slot, gauge) = OneGauge(scene);
        gauge.max = 12;
        // Warm: the counter's room is made the first time its text is this long.
        gauge.current = 1;
        scene.host.Step(3);
        gauge.current = 2;
        scene.host.Step(3);

        gauge.current = 3;
        // Counts only bytes allocated by the current thread. The text is compared after the
        // measurement, so the cost of the check is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("3/12", slot.chargesText!.Text);
    }

    [Fact]
    public void Reaching_the_target_then_firing_shows_the_full_counter_again_and_blinks()
    {
        using var scene = new OfferScene();
        var (slot, gauge) = OneGauge(scene);
        gauge.max = 3;
        gauge.Charges(3);
        Assert.Equal("3/3", slot.chargesText!.Text);
        // Waits until the full counter has hidden, so that the firing below is what brings it
        // back.
        scene.host.AdvanceGameSeconds(0.35f);
        Assert.False(slot.chargesText.Enabled);

        gauge.Fire();
        Assert.Equal(("3/3", true, 1f), (slot.chargesText.Text, slot.chargesText.Enabled, slot.blinkFXFill!.FillAmount));
    }

    // Each firing's blink (and the full counter's hide after it) runs the first one's frames, and once warm a firing makes nothing.
    [Fact]
    public void Every_firing_blinks_and_hides_its_counter_on_the_first_firing_s_frames_and_a_warm_one_makes_nothing()
    {
        using var scene = new OfferScene();
        var (slot, gauge) = OneGauge(scene);
        gauge.max = 3;
        gauge.Charges(3);
        scene.host.AdvanceGameSeconds(0.5f);
        // Fires once and records 60 frames of fill and counter, each read before its step, so
        // entry 0 is the state right after firing. The byte count is closed before the list is
        // made, which keeps the list's own memory out of it.
        List<(float fill, bool counter)> Firing(out long made)
        {
            // Cleared before each firing so that all three start from the same slot state and
            // their frames can be compared.
            slot.hasShownMaxText = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            gauge.Fire();
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            var frames = new List<(float, bool)>(64);
            for (int frame = 0; frame < 60; frame++)
            {
                frames.Add((slot.blinkFXFill!.FillAmount, slot.chargesText!.Enabled));
                scene.host.Step();
            }
            return frames;
        }
        var first = Firing(out _);
        Firing(out _);
        var warm = Firing(out long made);

        Assert.Equal(first, warm);
        Assert.Equal((1f, true), first[0]);
        Assert.Equal((0f, false), first[^1]);
        // More than 30 different fill values in 60 frames show that the blink drains gradually and
        // does not jump from 1 to 0.
        Assert.True(first.Select(f => f.fill).Distinct().Count() > 30, string.Join(" ", first));
        Assert.Equal(0, made);
    }

    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(1.5f, 1.5f)]
    public void A_blink_lasts_the_tiers_value4_or_0_8_seconds_of_game_time_and_restarts_when_fired_again(float value4, float lasts)
    {
        using var scene = new OfferScene();
        var (slot, gauge) = OneGauge(scene, blink: value4);
        gauge.Fire();
        // Halfway through, the fill should be near 0.5. The range allows for frame rounding, and
        // the same range after the pause shows that real time does not move the blink.
        scene.host.AdvanceGameSeconds(lasts / 2f);
        Assert.InRange(slot.blinkFXFill!.FillAmount, 0.4f, 0.6f);
        Time.TimeScale = 0f;
        scene.host.AdvanceRealSeconds(lasts);
        Assert.InRange(slot.blinkFXFill.FillAmount, 0.4f, 0.6f);
        Time.TimeScale = 1f;

        gauge.Fire();
        Assert.Equal(1f, slot.blinkFXFill.FillAmount);
        // Counted from the second firing: for 0.8 seconds the fill is still above 0 at 0.75 and
        // gone at 0.82. Without the restart it would have ended after the first 0.4.
        scene.host.AdvanceGameSeconds(lasts - 0.05f);
        Assert.True(slot.blinkFXFill.FillAmount > 0f);
        scene.host.AdvanceGameSeconds(0.07f);
        Assert.Equal(0f, slot.blinkFXFill.FillAmount);
    }

    // The row is set again at each gain, upgrade and flight's landing: once warm that makes nothing, and the slots
    // set again still follow their abilities' charges.
    [Fact]
    public void The_row_set_again_makes_nothing_once_warm_and_its_slots_still_follow_the_charges()
    {
        using var scene = new OfferScene();
        var (slot, gauge) = OneGauge(scene);
        gauge.max = 4;
        // One unmeasured round first, so that anything made once and kept is not charged to the
        // three measured rounds.
        scene.Hud.PrepareForDelayedRefresh(gauge.abilityData);
        scene.Hud.CompleteDelayedRefresh();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            scene.Hud.PrepareForDelayedRefresh(gauge.abilityData);
            scene.Hud.CompleteDelayedRefresh();
        }
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        int writes = slot.Writes;
        // No step follows, so this one write must come straight from the charges event, which
        // shows the slot is still subscribed after being set again.
        gauge.Charges(2);
        Assert.Equal(writes + 1, slot.Writes);
        Assert.Equal("2/4", slot.chargesText!.Text);
        Assert.True(slot.IconShown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]   // upgraded twice: the third tier's text, not the first's
    public void A_tap_on_a_slot_refreshed_many_times_opens_its_description_once_with_one_sound(int tier)
    {
        using var scene = new OfferScene();
        scene.Equip("A", tier);
        // Repeated refreshes must not stack tap handlers: a second handler would show up as a
        // second sound.
        for (int i = 0; i < 5; i++) scene.Hud.RefreshUI();
        var popup = scene.Hud.abilityInfoUI!;
        var started = scene.services.audio.Started;
        // Drops whatever was played while the scene was set up, leaving only sounds started by the
        // tap.
        started.Clear();

        scene.services.Tap(scene.Hud.abilitySlots[0]);

        Assert.True(popup.GameObject.ActiveSelf);
        // Tiers count from 0 and the text from 1, so tier 2 must read "A tier 3".
        Assert.Equal($"A tier {tier + 1}", popup.abilityDescriptionText!.Text);
        var sound = Assert.Single(started);
        Assert.Contains(sound, scene.services.sounds.itemShowClips);
    }
}
