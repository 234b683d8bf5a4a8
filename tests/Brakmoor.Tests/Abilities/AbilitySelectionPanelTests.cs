/*
 * Drives the panel that offers ability cards through whole openings: the delay after a level
 * start, the staggered entrance, a tap or a take-all, the flight of a new icon into the hero's row
 * and the release of the pause. Tests build an OfferScene, open the panel by event, call or
 * developer key, and mostly advance real seconds, since game time stands still while it shows.
 * Allocation tests repeat an action and compare a later round with the first. CardLooks and
 * WatchOffer turn an offer into text, so reused cards can be compared with new ones frame by
 * frame.
 */
using System.Numerics;
using Brakmoor.Abilities;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Abilities;

/// <summary>The selection panel: its opening, the cards' entrance, a pick, a take-all and the pause it holds.</summary>
public class AbilitySelectionPanelTests
{
    /// <summary>
    /// A frame of a sixtieth of a second, plus a millisecond for rounding. Added to a bound, it
    /// allows for an event seen one frame late; taken from or added to a wait, it lands just before
    /// or just after a moment.
    /// </summary>
    private const float Frame = 1f / 60f + 0.001f;

    /// <summary>
    /// The index counts from 0, so 2 is the third level and the first to open an offer.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void From_the_third_level_the_offer_opens_0_7_seconds_of_game_time_after_the_level_starts(int levelIndex, bool opens)
    {
        using var scene = new OfferScene(levelIndex: levelIndex);
        float start = Time.Seconds;

        LevelBus.RaiseLevelStart();
        bool opened = scene.host.RunUntil(scene.Panel.IsShowing, 3f);

        Assert.Equal(opens, opened);
        if (opens) Assert.InRange(Time.Seconds - start, 0.7f, 0.7f + Frame);
        Assert.Equal(opens, scene.Paused);
        Assert.Equal(opens ? 0f : 1f, Time.TimeScale);
        Assert.Equal(opens ? 3 : 0, scene.Panel.activeChoiceUIs.Count);
    }

    [Fact]
    public void A_second_level_start_replaces_the_pending_opening()
    {
        using var scene = new OfferScene(levelIndex: 3);
        LevelBus.RaiseLevelStart();
        // The first opening would come 0.2 seconds after the second start. The range below begins
        // at 0.7, so it also shows that the first one was dropped.
        scene.host.AdvanceGameSeconds(0.5f);
        float second = Time.Seconds;
        LevelBus.RaiseLevelStart();
        Assert.True(scene.host.RunUntil(scene.Panel.IsShowing, 3f));
        Assert.InRange(Time.Seconds - second, 0.7f, 0.7f + Frame);
        Assert.True(scene.Panel.IsShowing());
    }

    [Fact]
    public void The_cards_enter_one_after_another_in_real_time_while_the_game_stands_still()
    {
        using var scene = new OfferScene();
        Assert.True(scene.Panel.ShowAbilityChoices());
        Assert.Equal(0f, Time.TimeScale);
        var animators = scene.Panel.activeChoiceUIs.Select(c => c.GetAnimator()!).ToArray();
        Assert.All(animators, a => Assert.Equal(AnimatorUpdateModeUnscaled, a.UpdateMode));

        Assert.Equal([true, false, false], animators.Select(a => a.Enabled));
        // Stops one frame short of the second card's 0.3 seconds; the two frames after it cross
        // that moment, and 0.3 more brings the third card at 0.6.
        scene.host.AdvanceRealSeconds(0.3f - Frame);
        Assert.Equal([true, false, false], animators.Select(a => a.Enabled));
        scene.host.AdvanceRealSeconds(2f * Frame);
        Assert.Equal([true, true, false], animators.Select(a => a.Enabled));
        scene.host.AdvanceRealSeconds(0.3f);
        Assert.Equal([true, true, true], animators.Select(a => a.Enabled));
        scene.host.AdvanceRealSeconds(0.5f);
        // Entered, at full size, though no game time passed.
        Assert.All(scene.Panel.activeChoiceUIs, c => Assert.Equal(1f, c.GetAnimator()!.Transform.LocalScale.X, 2));
    }

    // A later offer's cards enter on the frames the first offer's did; once warm, an offer makes nothing (the later
    // cards' entrances wait in kept bodies, and the choices are the records the closed offers gave back).
    [Fact]
    public void A_later_offer_s_cards_enter_as_the_first_did_and_its_entrances_make_nothing_once_warm()
    {
        using var scene = new OfferScene();
        // Opens an offer, notes the frame on which each card entered and closes it again. Only the
        // opening call is measured, not the frames that follow. The second waited at the end keeps
        // one offer apart from the next.
        int[] Offer(out long made)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(scene.Panel.ShowAbilityChoices());
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            var animators = scene.Panel.activeChoiceUIs.Select(c => c.GetAnimator()!).ToArray();
            var entered = new int[animators.Length];
            for (int frame = 0; frame < 60; frame++)
            {
                // 0 stands for not entered, so frames are stored one higher: a card already
                // enabled before the first step gets 1.
                for (int i = 0; i < animators.Length; i++)
                    if (entered[i] == 0 && animators[i].Enabled) entered[i] = frame + 1;
                scene.host.Step();
            }
            scene.Panel.HidePanel();
            scene.host.AdvanceRealSeconds(1f);
            return entered;
        }
        var first = Offer(out _);
        Offer(out _);
        // The two offers before this one have filled whatever is kept; only the third is held to
        // zero.
        var warm = Offer(out long made);

        Assert.Equal(first, warm);
        Assert.Equal(1, first[0]);
        Assert.True(first[0] < first[1] && first[1] < first[2]);
        Assert.Equal(0, made);
    }

    [Fact]
    public void The_picked_choice_is_kept_until_its_icon_lands_and_then_serves_a_later_offer()
    {
        using var scene = new OfferScene();
        var panel = scene.Panel;
        Assert.True(panel.ShowAbilityChoices());
        scene.host.AdvanceRealSeconds(1f);
        // Both the records and the picked ability are noted now, since a record returned to the
        // offers can be filled with another ability.
        var shown = panel.activeChoiceUIs.Select(c => c.GetAbilityChoice()!).ToArray();
        var pickedData = shown[0].abilityData;
        TapCard(scene, 0);
        for (int frame = 0; frame < 45 && panel.IsShowing(); frame++) scene.host.AdvanceRealSeconds(1f / 60f);
        Assert.False(panel.IsShowing());
        Assert.Same(shown[0], panel.selectedAbilityChoice);

        // An offer drawn while the icon flies takes the other cards' records, never the flying one.
        var during = scene.Offers.GenerateAbilityChoices();
        Assert.DoesNotContain(shown[0], during);
        Assert.Contains(shown[1], during);
        Assert.Contains(shown[2], during);
        Assert.Same(pickedData, shown[0].abilityData);
        Assert.False(shown[0].isUpgrade);

        // 90 frames are 1.5 seconds, longer than the 1.2 an icon takes to land.
        for (int frame = 0; frame < 90; frame++) scene.host.AdvanceRealSeconds(1f / 60f);
        Assert.Null(panel.selectedAbilityChoice);
        Assert.True(scene.Hud.abilitySlots[scene.Manager.GetAbilityIndex(pickedData)].IconShown);
        // Landing has returned the record, so a further offer draws on it again.
        Assert.Contains(shown[0], scene.Offers.GenerateAbilityChoices());
    }

    // The offer's waits, its cards' listening and its flights are readied with the scene: the first offer in play
    // closes making no more than a later offer does, a later flight into the row makes nothing, and the icon
    // shows as it lands.
    [Fact]
    public void The_first_offer_in_play_closes_as_cheaply_as_a_later_one_and_a_later_flight_makes_nothing()
    {
        using var scene = new OfferScene();
        var panel = scene.Panel;
        // The test's audio lists every sound started; room for them all keeps its growth out of the figures.
        if (Brakmoor.Platform.Audio.AudioSystem.Backend is Brakmoor.Platform.Audio.SilentAudioBackend silent) silent.Started.EnsureCapacity(256);
        // Asks for the waits the panel will use: the entrances of the second and third card, the
        // closing after a pick and the rest of each icon before it moves. That this costs nothing
        // shows that they were made with the scene.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 3; i++) Wait.RealSeconds(panel.choiceAnimationDelay * i);
        Wait.RealSeconds(AbilitySelectionPanel.SelectCloseDelay);
        foreach (var fx in panel.newAbilityFXArray) Wait.RealSeconds(fx.delayBeforeMove);
        long waits = GC.GetAllocatedBytesForCurrentThread() - before;
        (long closed, long flown) Pick()
        {
            // One offer is run to its end in two measured stretches: from just after the tap to
            // the closing, then the icon's flight. The slot is looked up between them, so that its
            // cost falls in neither.
            Assert.True(panel.ShowAbilityChoices());
            scene.host.AdvanceRealSeconds(1f);
            var picked = panel.activeChoiceUIs[0].GetAbilityChoice()!.abilityData;
            TapCard(scene, 0);
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 45 && panel.IsShowing(); frame++) scene.host.AdvanceRealSeconds(1f / 60f);
            long closed = GC.GetAllocatedBytesForCurrentThread() - start;
            var slot = scene.Hud.abilitySlots[scene.Manager.GetAbilityIndex(picked)];
            Assert.False(panel.IsShowing());
            Assert.False(slot.IconShown);
            start = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 90; frame++) scene.host.AdvanceRealSeconds(1f / 60f);
            long flown = GC.GetAllocatedBytesForCurrentThread() - start;
            Assert.True(slot.IconShown);
            return (closed, flown);
        }
        var first = Pick();
        var later = Pick();

        Assert.Equal(0, waits);
        // The closing may allocate, but the first must cost the same as a later one; the repeated
        // flight is held to zero.
        Assert.Equal(later.closed, first.closed);
        Assert.Equal(0, later.flown);
    }

    private static Brakmoor.Platform.Animation.AnimatorUpdateMode AnimatorUpdateModeUnscaled => Brakmoor.Platform.Animation.AnimatorUpdateMode.UnscaledTime;

    private static void TapCard(OfferScene scene, int index) => scene.services.Tap(scene.Panel.activeChoiceUIs[index].selectButton!);

    [Fact]
    public void A_single_pick_equips_at_the_tap_closes_0_6_seconds_later_and_its_icon_lands_in_the_row()
    {
        using var scene = new OfferScene();
        scene.Panel.ShowAbilityChoices();
        scene.host.AdvanceRealSeconds(1f);
        var picked = scene.Panel.activeChoiceUIs[1].GetAbilityChoice()!.abilityData;

        TapCard(scene, 1);
        // The ability is equipped at once, in the first slot of an empty row, while its icon is
        // held back until the flight lands.
        Assert.Equal(0, scene.Manager.GetAbilityIndex(picked));
        var slot = scene.Hud.abilitySlots[0];
        Assert.False(slot.IconShown);
        // With every button off, a second tap can't take another card during the closing.
        Assert.All(scene.Panel.activeChoiceUIs, c => Assert.False(c.selectButton!.Interactable));

        float tapped = Time.RealSeconds;
        Assert.True(scene.host.RunUntil(() => !scene.Panel.IsShowing(), 2f));
        float closed = Time.RealSeconds;
        Assert.InRange(closed - tapped, 0.6f, 0.6f + Frame);
        Assert.Equal(1, scene.finished);
        Assert.False(scene.Paused);
        Assert.Equal(1f, Time.TimeScale);

        var flying = scene.Panel.newAbilityFXArray[0];
        var rect = (RectTransform)flying.Transform;
        Assert.True(flying.GameObject.ActiveSelf);
        var start = rect.AnchoredPosition;
        // The icon is switched on by the closing but rests in place first; its position is watched
        // to find the moment it sets off.
        Assert.True(scene.host.RunUntil(() => rect.AnchoredPosition != start, 2f));
        // Two frames of slack, since both the closing and the departure can be seen up to a frame
        // late.
        Assert.InRange(Time.RealSeconds - closed, 0.7f, 0.7f + 2f * Frame);
        Assert.False(slot.IconShown);
        Assert.True(scene.host.RunUntil(() => !flying.GameObject.ActiveSelf, 2f));
        Assert.InRange(Time.RealSeconds - closed, 1.2f, 1.2f + 2f * Frame);
        Assert.True(slot.IconShown);
        // The icon is put back where it started, so that the next flight leaves from the same
        // place.
        Assert.Equal(start, rect.AnchoredPosition);
    }

    // Flown again, an icon takes the path of its first flight frame by frame, and once warm a flight's start makes nothing.
    [Fact]
    public void An_icon_flown_again_takes_the_first_flight_s_path_and_its_start_makes_nothing_once_warm()
    {
        using var scene = new OfferScene();
        var fx = scene.Panel.newAbilityFXArray[0];
        var rect = (RectTransform)fx.Transform;
        var slot = scene.Hud.abilitySlots[2];
        // Returns the position and scale after every frame of one flight. PlayFX alone is
        // measured; the text made for the path comes after the figure is taken.
        List<string> Fly(out long made)
        {
            var path = new List<string>(128);
            long before = GC.GetAllocatedBytesForCurrentThread();
            fx.PlayFX(null, slot);
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int frame = 0; frame < 120 && fx.GameObject.ActiveSelf; frame++)
            {
                scene.host.Step();
                path.Add($"{rect.AnchoredPosition} {rect.LocalScale}");
            }
            Assert.False(fx.GameObject.ActiveSelf);
            return path;
        }
        var first = Fly(out _);
        Fly(out _);
        var warm = Fly(out long made);

        Assert.Equal(first, warm);
        // Guards against two equal paths of an icon that never moved.
        Assert.True(first.Distinct().Count() > 10, string.Join("; ", first));
        Assert.Equal(0, made);
    }

    // What a card shows and holds: its place, its pose, its entrance, its button and its texts.
    private static string CardLooks(OfferScene scene) => string.Join("\n", scene.Panel.activeChoiceUIs.Select(c =>
    {
        var r = (RectTransform)c.Transform;
        var body = c.GetAnimator()!;
        // One line of text per card, so that a difference in any of these values shows up in a
        // string comparison. A value left over from an earlier offer, such as a scale, a pressed
        // button or a badge, would do so.
        return $"{c.GameObject.ActiveSelf} {r.GetSiblingIndex()} {r.AnchorMin} {r.AnchorMax} {r.Pivot} {r.AnchoredPosition} {r.SizeDelta} {r.LocalScale}"
            + $" body {body.Transform.LocalScale} {body.Transform.LocalPosition} animator {body.Enabled} {body.UpdateMode} {body.CurrentStateName}"
            + $" button {c.selectButton!.Interactable} {c.selectButton.IsPressed} new {c.newBadge!.ActiveSelf} upgrade {c.upgradeBadge!.ActiveSelf}"
            + $" icon {c.abilityIcon!.Sprite?.Name} {c.abilityIcon.Enabled} '{c.abilityNameText!.Text}' '{c.tierText!.Text}' '{c.descriptionText!.Text}'";
    }));

    // An offer of B, the upgrade of A, C (D left out), watched frame by frame as its cards enter, then as the upgrade is
    // tapped and the panel closes; last, the hero's abilities then.
    private static List<string> WatchOffer(OfferScene scene, out List<AbilityChoiceUI> cards)
    {
        using (var rng = new ScriptedRandomScope())
        {
            // For A to D: B draws 0.1, A 0.2 and C 0.3, so the cards are B, A's upgrade and C. The
            // scope ends with the block, so the draws are scripted for the opening only.
            rng.Script.Values(0.2f, 0.1f, 0.3f, 0.9f);
            Assert.True(scene.Panel.ShowAbilityChoices());
        }
        cards = scene.Panel.activeChoiceUIs.ToList();
        // The looks before any frame come first, so leftovers that the first step would hide are
        // seen too.
        var looks = new List<string> { CardLooks(scene) };
        for (int frame = 0; frame < 60; frame++)
        {
            scene.host.AdvanceRealSeconds(1f / 60f);
            looks.Add(CardLooks(scene));
        }
        TapCard(scene, 1);
        for (int frame = 0; frame < 120 && scene.Panel.IsShowing(); frame++)
        {
            // Taken before the frame advances, so the last look still belongs to a showing panel.
            looks.Add(CardLooks(scene));
            scene.host.AdvanceRealSeconds(1f / 60f);
        }
        Assert.False(scene.Panel.IsShowing(), "the tap closes the offer");
        looks.Add(string.Join(",", scene.Manager.GetAllAbilities().Select(a => $"{a.abilityData.abilityName} tier {a.currentTier}")));
        return looks;
    }

    // The cards of an earlier offer (picked early, picked once entered, or closed before they had all entered) are
    // offered again exactly as cards made new: the same looks frame after frame, and a tap works on them.
    [Theory]
    [InlineData("pick early")]
    [InlineData("pick late")]
    [InlineData("closed")]
    public void An_offer_made_with_the_cards_of_an_earlier_one_shows_as_one_made_with_new_cards(string earlier)
    {
        // The earlier offer ends with B taken, except when closed.
        List<string> fresh;
        using (var scene = new OfferScene(poolSize: 4))
        {
            // The scene to compare with must stand where the other will stand at its second offer:
            // B is already equipped if the earlier offer took it, and not if that offer was merely
            // closed.
            scene.Equip(earlier == "closed" ? "A" : "AB");
            fresh = WatchOffer(scene, out _);
        }

        using var again = new OfferScene(poolSize: 4);
        again.Equip("A");
        using (var rng = new ScriptedRandomScope())
        {
            rng.Script.Values(0.2f, 0.1f, 0.3f, 0.9f);
            again.Panel.ShowAbilityChoices();
        }
        Assert.Equal("BA+C", again.Cards);
        var first = again.Panel.activeChoiceUIs.ToList();
        // After 0.1 seconds only the first card's entrance has begun, so the pick or the closing
        // comes while the others still wait for theirs; after 1 second none is waiting.
        again.host.AdvanceRealSeconds(earlier == "pick late" ? 1f : 0.1f);
        if (earlier == "closed") again.Panel.HidePanel();
        else
        {
            TapCard(again, 0);
            Assert.True(again.host.RunUntil(() => !again.Panel.IsShowing(), 2f));
        }
        var looks = WatchOffer(again, out var cards);

        Assert.Equal(first, cards);
        Assert.Equal(fresh.Count, looks.Count);
        for (int i = 0; i < fresh.Count; i++) Assert.Equal(fresh[i], looks[i]);
        // HidePanel ends an offer as much as a pick does, so the count is 2 in all three cases.
        Assert.Equal(2, again.finished);
    }

    // The cards of an offer are made with the scene, hidden: the first offer shows them and copies none.
    [Fact]
    public void The_first_offer_shows_the_cards_made_with_the_scene()
    {
        using var scene = new OfferScene();
        var row = scene.Panel.choicesContainer!;
        // Read from the container itself before any offer, as activeChoiceUIs lists cards only
        // once an offer shows them.
        var made = Enumerable.Range(0, row.ChildCount).Select(i => row.GetChild(i).GameObject.GetComponent<AbilityChoiceUI>()).OfType<AbilityChoiceUI>().ToList();
        Assert.Equal(scene.Offers.choicesPerLevelUp, made.Count);
        Assert.All(made, c => Assert.False(c.GameObject.ActiveSelf));

        Assert.True(scene.Panel.ShowAbilityChoices());
        Assert.Equal(made.Count, row.ChildCount);
        Assert.Equal(made, scene.Panel.activeChoiceUIs);
    }

    // Each card has room for the longest description of the pool, whichever ability and tier it is given.
    [Fact]
    public void The_first_offer_lays_out_even_the_longest_description_without_allocating()
    {
        const string Longest = "After 2 hits on one foe, a rat bites it after your attacks for 50% of your damage.";
        // The pool has as many abilities as an offer has cards, so the one with the longest text
        // is sure to be shown.
        using var scene = new OfferScene(poolSize: 3, tiers: 1, lastText: Longest);

        Assert.True(scene.Panel.ShowAbilityChoices());
        var cards = scene.Panel.activeChoiceUIs;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int letters = 0;
        foreach (var card in cards) letters += card.descriptionText!.Layout.Glyphs.Count;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(cards, c => c.descriptionText!.Text == Longest);
        // Spaces get no glyph. The two short descriptions have the form of "A tier 1", six
        // characters each without spaces, and differ only in the ability's letter.
        Assert.Equal(Longest.Count(c => c != ' ') + 2 * "A tier 1".Count(c => c != ' '), letters);
    }

    [Fact]
    public void The_flight_eases_out_to_seven_tenths_of_its_size()
    {
        // Halfway through, 1 - 0.5^3 = 0.875; the ends must be exactly 0 and 1, so that the curve
        // starts and finishes on its marks.
        Assert.Equal(0.875f, NewAbilityFX.EaseOutCubic(0.5f), 5);
        Assert.Equal((0f, 1f), (NewAbilityFX.EaseOutCubic(0f), NewAbilityFX.EaseOutCubic(1f)));
    }

    // Four abilities equipped (A to D); the pool's new ones are E and F. The draws order the candidates A B C D E F.
    [Theory]
    [InlineData(new[] { 0.3f, 0.9f, 0.9f, 0.9f, 0.1f, 0.2f }, "EFA+", 0.5f)]
    [InlineData(new[] { 0.2f, 0.9f, 0.9f, 0.9f, 0.1f, 0.3f }, "EA+F", 0.7f)]
    public void A_take_all_takes_every_card_the_free_slots_allow_and_closes_after_its_steps(float[] draws, string cards, float closesAfter)
    {
        using var scene = new OfferScene();
        // One slot is free, so of E and F only the one shown first can be taken; it is E in both
        // cases, and A's upgrade needs no slot.
        scene.Equip("ABCD");
        using (var rng = new ScriptedRandomScope())
        {
            rng.Script.Values(draws);
            scene.Panel.ShowAbilityChoices();
        }
        Assert.Equal(cards, scene.Cards);
        scene.host.AdvanceRealSeconds(1f);

        scene.Panel.OnTakeAllAdResult(true);
        // The same cards in a different order close at a different time: with F between E and A's
        // upgrade at 0.5 seconds, with F last at 0.7. The two waits bracket that moment by a frame
        // on each side.
        scene.host.AdvanceRealSeconds(closesAfter - Frame);
        Assert.True(scene.Panel.IsShowing());
        scene.host.AdvanceRealSeconds(2f * Frame);
        Assert.False(scene.Panel.IsShowing());
        Assert.False(scene.Paused);

        Assert.Equal("ABCDE", string.Concat(scene.Manager.GetAllAbilities().Select(a => a.abilityData.abilityName)));
        Assert.Equal(1, scene.Manager.GetAllAbilities()[0].currentTier);
        Assert.Equal(1, scene.finished);
    }

    // The take-all's steps are a kept body of the panel: a later one makes nothing and steps as the first did.
    [Fact]
    public void A_later_take_all_steps_as_the_first_and_makes_nothing()
    {
        using var scene = new OfferScene();
        // With five equipped every card is an upgrade, so each of the two rounds raises three
        // tiers, which makes the six counted at the end.
        scene.Equip("ABCDE");
        if (Brakmoor.Platform.Audio.AudioSystem.Backend is Brakmoor.Platform.Audio.SilentAudioBackend silent) silent.Started.EnsureCapacity(256);
        (int closedAt, long made) TakeAll()
        {
            Assert.True(scene.Panel.ShowAbilityChoices());
            scene.host.AdvanceRealSeconds(1f);
            // The measure runs from the result to a second after the closing, so the steps, the
            // closing and what follows are all in it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Panel.OnTakeAllAdResult(true);
            int frames = 0;
            while (scene.Panel.IsShowing() && frames < 120)
            {
                scene.host.AdvanceRealSeconds(Frame);
                frames++;
            }
            scene.host.AdvanceRealSeconds(1f);
            return (frames, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var first = TakeAll();
        var later = TakeAll();

        Assert.Equal(0, later.made);
        Assert.Equal(first.closedAt, later.closedAt);
        Assert.Equal(6, scene.Manager.GetAllAbilities().Sum(a => a.currentTier));
        Assert.Equal(2, scene.finished);
    }

    [Fact]
    public void After_a_take_all_no_new_icon_shows_in_the_row_before_its_flight_lands()
    {
        using var scene = new OfferScene(poolSize: 4);
        scene.Equip("A");
        using (var rng = new ScriptedRandomScope())
        {
            // The cards: B, the upgrade of A, C; D is left out.
            rng.Script.Values(0.2f, 0.1f, 0.3f, 0.9f);
            scene.Panel.ShowAbilityChoices();
        }
        Assert.Equal("BA+C", scene.Cards);
        scene.host.AdvanceRealSeconds(1f);
        scene.Panel.OnTakeAllAdResult(true);

        // The panel closes at 0.7 s and the flights land 1.2 s later: until then B and C stay without their
        // icons, though the upgrade of A refreshed the row in between.
        var slots = scene.Hud.abilitySlots;
        // Nine steps of 0.19 are 1.71 seconds, still short of 0.7 + 1.2 = 1.9. The 0.4 after the
        // loop passes it.
        for (int step = 0; step < 9; step++)
        {
            scene.host.AdvanceRealSeconds(0.19f);
            Assert.Equal((true, false, false), (slots[0].IconShown, slots[1].IconShown, slots[2].IconShown));
        }
        scene.host.AdvanceRealSeconds(0.4f);
        Assert.All(scene.Panel.newAbilityFXArray, fx => Assert.False(fx.GameObject.ActiveSelf));
        Assert.True(slots[1].IconShown && slots[2].IconShown);
    }

    [Fact]
    public void A_take_all_without_the_heros_ability_manager_takes_nothing_and_closes_as_usual()
    {
        using var scene = new OfferScene();
        scene.Panel.ShowAbilityChoices();
        // The step after this lets the removal take effect before the result comes in.
        EngineObject.Destroy(scene.Manager);
        scene.host.Step();

        scene.Panel.OnTakeAllAdResult(true);
        // With no card taken there are no steps to wait through, and the panel closes within about
        // 0.3 seconds.
        scene.host.AdvanceRealSeconds(0.3f + Frame);

        Assert.False(scene.Panel.IsShowing());
        Assert.Equal(1, scene.finished);
        Assert.False(scene.Paused);
    }

    [Fact]
    public void An_ad_result_after_the_panel_was_switched_off_and_on_takes_the_cards_once()
    {
        // The whole pool is equipped, so all three cards are upgrades and each ability is on one.
        using var scene = new OfferScene(poolSize: 3);
        scene.Equip("ABC");
        scene.Panel.ShowAbilityChoices();
        scene.Panel.Enabled = false;
        Assert.False(scene.Paused);
        scene.Panel.Enabled = true;

        scene.Panel.OnTakeAllAdResult(true);
        scene.host.AdvanceRealSeconds(1f);

        // Exactly 1: a result applied twice would raise the tiers further.
        Assert.All(scene.Manager.GetAllAbilities(), a => Assert.Equal(1, a.currentTier));
    }

    [Fact]
    public void The_pause_is_held_exactly_while_the_panel_shows_and_an_empty_offer_shows_nothing()
    {
        // With a single tier nothing can be upgraded, so the two abilities give an offer of two
        // cards, then one, then none.
        using var scene = new OfferScene(poolSize: 2, tiers: 1);
        Assert.False(scene.Paused);
        Assert.True(scene.Panel.ShowAbilityChoices());
        Assert.True(scene.Paused && scene.Panel.panel!.ActiveSelf);
        scene.host.AdvanceRealSeconds(0.5f);
        TapCard(scene, 0);
        // 0.5 seconds after the tap the closing is still pending; 0.2 more passes its 0.6.
        scene.host.AdvanceRealSeconds(0.5f);
        Assert.True(scene.Paused);
        scene.host.AdvanceRealSeconds(0.2f);
        Assert.False(scene.Paused || scene.Panel.panel.ActiveSelf);

        // One ability left to gain, then nothing: both at their only tier.
        Assert.True(scene.Panel.ShowAbilityChoices());
        scene.host.AdvanceRealSeconds(0.5f);
        TapCard(scene, 0);
        scene.host.AdvanceRealSeconds(1f);
        // An empty offer returns false, holds no pause and isn't counted as finished.
        Assert.False(scene.Panel.ShowAbilityChoices());
        Assert.False(scene.Paused || scene.Panel.IsShowing());
        Assert.Equal(2, scene.finished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_key_and_harness_answer_only_in_developer_mode(bool devMode)
    {
        using var scene = new OfferScene(devMode: devMode);

        scene.host.PressKey(Brakmoor.Platform.Hosting.Key.U);
        scene.host.Step();

        Assert.Equal(devMode, scene.Panel.IsShowing());
        Assert.Equal(devMode, scene.parts.Tester is not null);
    }

    [Fact]
    public void The_developer_key_list_shows_only_while_its_key_is_held_and_never_takes_a_tap()
    {
        using var scene = new OfferScene(devMode: true);
        var tester = scene.parts.Tester!;
        var list = tester.keysList!;
        scene.host.Step();
        Assert.False(list.ActiveInHierarchy);

        // SetKey keeps the key down until it is set back, so the list can be seen both shown and
        // gone.
        Brakmoor.Platform.Hosting.Input.SetKey(AbilityUITester.ShowKey, true);
        scene.host.Step();
        Assert.True(list.ActiveInHierarchy);
        // Only the start is compared, because a line with the count follows the keys.
        Assert.StartsWith(AbilityUITester.KeysText, tester.keysLabel!.Text, StringComparison.Ordinal);
        var centre = ((RectTransform)list.Transform).ScreenRect.Center;
        var hit = EventSystem.Current!.Raycast(centre);
        // Hitting nothing or something else both pass: only a hit inside the tester's own tree
        // would mean that the list takes taps.
        Assert.False(hit is not null && hit.Transform.IsChildOf(tester.Transform), "the key list takes taps");

        Brakmoor.Platform.Hosting.Input.SetKey(AbilityUITester.ShowKey, false);
        scene.host.Step();
        Assert.False(list.ActiveInHierarchy);
    }

    // The count under the developer's keys follows each gain and reset; once its label has room, a new count makes no text.
    [Fact]
    public void The_developer_key_list_counts_the_abilities_and_a_new_count_makes_no_text()
    {
        using var scene = new OfferScene(devMode: true);
        var label = scene.parts.Tester!.keysLabel!;
        scene.host.Step();
        Assert.Equal($"{AbilityUITester.KeysText}\nAbilities: 0/5", label.Text);
        // A first gain and a reset, each followed by a frame, bring the label to the room it needs
        // before the measured count.
        scene.Equip("A");
        scene.host.Step();
        scene.Manager.ResetAllAbilities();
        scene.host.Step();

        scene.Equip("AB");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The label follows on the next frame, so this step is where a new text would be made.
        scene.host.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal($"{AbilityUITester.KeysText}\nAbilities: 2/5", label.Text);
    }
}
