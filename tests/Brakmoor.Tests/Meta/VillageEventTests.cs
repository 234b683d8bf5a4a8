/*
 * Tests the village's events from the filter to the payout. Visit opens a scene on one event and
 * waits for its choice card, Choose swipes and waits for the results, and Rows and Cards read back
 * the text shown; GetRewards or OnAdResult then settles the outcome. Tests of waiting events raise
 * level ends on LevelBus instead, because a level end prepares an event and owes the income. Gold
 * changes are percentages of the scene's upgrade price, so the expected amounts follow from it.
 */
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Tests.Meta;

public sealed class VillageEventTests
{
    /// <summary>
    /// The effects under test go on the first option; the second has just an icon and a name, so
    /// choosing it changes nothing. Chances default to 100, which makes an outcome certain unless a
    /// test lowers it. gold is a percentage of the upgrade price, survivors a plain number of
    /// settlers.
    /// </summary>
    private static VillageEvent Event(string id, EventImpactType kind = EventImpactType.Positive, int gold = 0, int goldChance = 100,
        int survivors = 0, int survivorsChance = 100, bool destroy = false, int destroyChance = 100, int action = 0) => new()
    {
        id = id,
        eventName = "Event " + id,
        impactType = kind,
        optionOneIcon = "Village/Well",
        optionOneName = "One",
        optionOneGoldChange = gold,
        optionOneGoldChance = goldChance,
        optionOneSurvivorsChange = survivors,
        optionOneSurvivorsChance = survivorsChance,
        optionOneCanDestroyBuilding = destroy,
        optionOneBuildingDestroyChance = destroyChance,
        optionOneActionBuilding = action,
        optionTwoIcon = "Village/Well",
        optionTwoName = "Two",
    };

    /// <summary>
    /// The columns are built, gold, settlers and the ids offered, listed in the order of the test's
    /// events array because the comparison is exact. With neither gold nor settlers, a positive
    /// event that loses settlers is still offered; with gold but no settlers it is held back.
    /// </summary>
    public static TheoryData<bool, int, int, string[]> Filters => new()
    {
        // Nothing built, no gold, no settlers: only the positive events.
        { false, 0, 0, ["positive", "positive-loses-settlers"] },
        // Nothing built but gold: no destruction, no loss of settlers while there are none.
        { false, 50, 0, ["positive", "negative-gold", "neutral"] },
        { false, 50, 2, ["positive", "positive-loses-settlers", "negative-gold", "neutral"] },
        // Built, with gold and settlers: the action building's event needs its building to stand (building 2 does not).
        { true, 50, 2, ["positive", "positive-loses-settlers", "negative-gold", "neutral", "random-destruction"] },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void The_filter_offers_only_the_events_that_fit_the_village(bool built, int gold, int settlers, string[] offered)
    {
        var events = new[]
        {
            Event("positive", gold: 10),
            Event("positive-loses-settlers", survivors: -1),
            Event("negative-gold", EventImpactType.Negative, gold: -10),
            Event("neutral", EventImpactType.Neutral, gold: 5),
            Event("random-destruction", EventImpactType.Negative, destroy: true),
            Event("action-destruction", EventImpactType.Negative, action: 2),
        };
        using var s = new VillageScene(VillageScene.Free(2), events, gold, settlers);
        if (built) s.Built(1);
        // The context says whether there is a building, gold or settlers, but not which building
        // stands, so building 1 has to be really built in the scene too.
        var context = new EventFilterContext(built, gold > 0, settlers > 0);
        Assert.Equal(offered, events.Where(e => s.Events.IsEventAvailable(e, context)).Select(e => e.id).ToArray());
    }

    [Fact]
    public void A_chance_of_100_always_happens_and_0_never()
    {
        GameRandom.InitState(11);
        for (int i = 0; i < 500; i++)
        {
            Assert.True(EventOption.Roll(100));
            Assert.False(EventOption.Roll(0));
        }
        // The chances are 100, yet nothing may happen: a zero change, no destruction flag and no
        // action building rule each effect out whatever its chance.
        var none = new EventOption("", "", 0, 100, 0, 100, false, 100, null);
        Assert.False(none.WillReceiveGold() || none.WillReceiveSurvivors() || none.WillDestroyBuilding());
    }

    /// <summary>
    /// Runs frames until the choice card is up, for at most 5 s. The scene has buildings 1 to 3, so
    /// ids in built must come from those. The caller owns the scene and disposes it.
    /// </summary>
    private static VillageScene Visit(VillageEvent e, int gold = 0, int settlers = 0, int price = 300, params int[] built)
    {
        var s = new VillageScene(VillageScene.Free(3), [e], gold, settlers, price);
        if (built.Length > 0) s.Built(built);
        s.Events.ShowEvent(false);
        Assert.True(s.host.RunUntil(() => s.Events.selectPanel!.ActiveSelf, 5f));
        return s;
    }

    /// <summary>
    /// Option 0 is the left swipe, any other number the right one. The results follow after a
    /// delay, so cards read straight after the swipe would be too early.
    /// </summary>
    private static void Choose(VillageScene s, int option = 0)
    {
        if (option == 0) s.Events.SwipeLeft(); else s.Events.SwipeRight();
        Assert.True(s.host.RunUntil(() => s.Events.resultPanel!.ActiveSelf, 2f));
    }

    private static string[] Cards(VillageScene s) =>
        Enumerable.Range(0, 2).Where(i => s.Events.resultCards[i]!.ActiveSelf)
            .Select(i => $"{s.Events.resultCardHeaderTexts[i]!.Text}: {s.Events.resultEventText[i]!.Text}").ToArray();

    [Fact]
    public void A_loss_larger_than_the_wallet_is_cut_to_what_it_holds_on_the_card_and_in_the_wallet()
    {
        // 40 % of 300 is 120 gold; the wallet holds 30.
        using var s = Visit(Event("tithe", EventImpactType.Negative, gold: -40), gold: 30);
        Choose(s);
        Assert.Equal(["Negative: Gold: -30"], Cards(s));
        s.Events.GetRewards();
        Assert.Equal(0, s.wallet.gold);
    }

    /// <summary>The rows an option's column shows: value and chance of each row shown.</summary>
    private static string[] Rows(OptionEffectUI effects) =>
        new[] { (effects.goldBlock, effects.goldValueText, effects.goldNameText), (effects.survivorsBlock, effects.survivorsValueText, effects.survivorsNameText),
            (effects.buildingBlock, effects.buildingValueText, effects.buildingNameText) }
        .Where(r => r.Item1!.ActiveSelf).Select(r => $"{r.Item2!.Text} {r.Item3!.Text}").ToArray();

    /// <summary>
    /// A row depends on whether the option has the effect, not on its chance: the fire at 0 % still
    /// gets one. The test's wallet of 1000 gold and 3 settlers covers the losses listed, so -120 is
    /// not cut.
    /// </summary>
    public static TheoryData<VillageEvent, string[]> RowTable => new()
    {
        // 10 % and 40 % of a 300 gold upgrade; 5,000 % of it reads in thousands.
        { Event("gain", gold: 10, goldChance: 75), ["+30 Chance: 75%"] },
        { Event("loss", EventImpactType.Negative, gold: -40, survivors: -2, survivorsChance: 5), ["-120 Chance: 100%", "-2 Chance: 5%"] },
        { Event("fortune", gold: 5000, survivors: 12), ["+15.00K Chance: 100%", "+12 Chance: 100%"] },
        { Event("fire", EventImpactType.Negative, destroy: true, destroyChance: 0), ["-1 Chance: 0%"] },
    };

    [Theory]
    [MemberData(nameof(RowTable))]
    public void The_card_s_rows_say_what_each_option_may_bring_and_its_chance(VillageEvent e, string[] rows)
    {
        using var s = Visit(e, gold: 1000, settlers: 3, built: [1]);
        Assert.Equal(rows, Rows(s.Events.oneEffects));
        // The second option changes nothing: no row.
        Assert.Empty(Rows(s.Events.twoEffects));
        // Asked for again the option is the one made; an option whose event changed is made anew.
        var option = e.GetOption(0);
        Assert.Same(option, e.GetOption(0));
        e.optionOneGoldChance = 1;
        Assert.Equal(1, e.GetOption(0)!.GoldChance);
    }

    /// <summary>
    /// The number after the event is the option chosen. A card's header follows the sign of its own
    /// effect, so the gains in the negative event "three" read Positive; when nothing happened, the
    /// single card takes the event's kind, as in "loss-missed". The event "burn" leaves destroy
    /// unset: naming building 1 as its action building is enough to raze it.
    /// </summary>
    public static TheoryData<VillageEvent, int, string[]> CardTable => new()
    {
        { Event("gain", gold: 10), 0, ["Positive: Gold: +30"] },
        { Event("gain-missed", gold: 10, goldChance: 0), 0, ["Positive: No effect"] },
        { Event("loss-missed", EventImpactType.Negative, gold: -10, goldChance: 0), 0, ["Negative: No negative effect"] },
        { Event("settlers", survivors: 2, gold: 10), 0, ["Positive: Gold: +30", "Positive: Survivors: +2"] },
        { Event("settlers-lost", EventImpactType.Negative, survivors: -2), 0, ["Negative: Survivors: -2"] },
        { Event("burn", EventImpactType.Negative, action: 1, destroyChance: 100), 0, ["Negative: Building 1 will be destroyed!"] },
        { Event("burn-missed", EventImpactType.Negative, destroy: true, destroyChance: 0), 0, ["Negative: No negative effect"] },
        // Gold, settlers and a fire find only two cards: the fire is dropped.
        { Event("three", EventImpactType.Negative, gold: 10, survivors: 1, destroy: true), 0, ["Positive: Gold: +30", "Positive: Survivors: +1"] },
        // The second option does nothing at all: one card says so.
        { Event("nothing", gold: 10), 1, ["Positive: No effect"] },
    };

    [Theory]
    [MemberData(nameof(CardTable))]
    public void The_result_cards_read_and_are_coloured_by_what_was_rolled(VillageEvent e, int option, string[] cards)
    {
        using var s = Visit(e, gold: 100, settlers: 3, built: [1]);
        Choose(s, option);
        Assert.Equal(cards, Cards(s));
        // Both cards are checked, a hidden one too, so header and border must agree even on a card
        // not in use.
        for (int i = 0; i < 2; i++)
        {
            bool positive = s.Events.resultCardHeaderTexts[i]!.Text == VillageManagerEvents.PositiveHeader;
            Assert.Equal(s.Events.resultColors[positive ? 1 : 0], s.Events.resultCardBorders[i]!.Color);
        }
    }

    [Fact]
    public void Remove_negative_is_offered_on_every_third_result_with_a_loss_and_the_count_runs_without_ads_too()
    {
        using var s = new VillageScene(VillageScene.Free(1), [Event("loss", EventImpactType.Negative, gold: -1), Event("missed", EventImpactType.Negative, gold: -1, goldChance: 0)], gold: 1000);
        var offers = new List<string>();
        // The losses counted run 1, 2, 3 in the first three rounds, so the offer falls on the
        // third. Index 3 uses the missed event and adds nothing, which leaves the last two rounds
        // at 4 and 5, short of the next multiple of three.
        for (int round = 0; round < 6; round++)
        {
            s.Events.currentEvent = s.content.events[round == 3 ? 1 : 0];
            // The loop sets currentEvent directly instead of having it prepared, so the amount is
            // given by hand: 1 % of 300 is a loss of 3.
            s.Events.preCalculatedGold[0] = -3;
            s.Events.Roll(0);
            s.Events.FillResultCards(countNegative: true);
            offers.Add(s.Events.rewardedAdButton!.GameObject.ActiveSelf ? s.Events.rewardedAdButtonText!.Text : "-");
        }
        // The missed loss (round 4) reads "No negative effect", is no negative result and would double nothing.
        Assert.Equal(["-", "-", VillageManagerEvents.RemoveNegativeText, "-", "-", "-"], offers);
        Assert.Equal(5, s.Events.negativeEventSeenCount);
    }

    [Fact]
    public void Remove_negative_leaves_only_the_gains_and_destroys_nothing()
    {
        using var s = Visit(Event("raid", EventImpactType.Negative, gold: 10, action: 1), gold: 100, built: [1]);
        Choose(s);
        Assert.True(s.Events.hasNegativeCard);
        // With a negative card on show, a successful ad result strips the loss instead of doubling
        // the gain. It is called directly because a first loss does not bring up the button.
        s.Events.OnAdResult(true);
        Assert.Equal(["Positive: Gold: +30", "Positive: No negative effect"], Cards(s));
        s.Events.GetRewards();
        // Razing follows collecting by less than a second, so after 2 s a building still due to
        // fall would be gone.
        s.host.AdvanceGameSeconds(2f);
        Assert.Equal(130, s.wallet.gold);
        Assert.True(s.Village.IsBuildingBuilt(1));
    }

    [Fact]
    public void Get_2x_doubles_the_gains_and_pays_them_without_the_button()
    {
        // 40 gold and 2 settlers: 40 % of a price of 100.
        using var s = Visit(Event("fair", gold: 40, survivors: 2), price: 100);
        Choose(s);
        Assert.Equal(VillageManagerEvents.DoubleText, s.Events.rewardedAdButtonText!.Text);
        Assert.True(s.Events.rewardedAdButton!.GameObject.ActiveSelf);
        // No card is negative here, so the same call doubles the gains, 40 to 80 and 2 to 4. It
        // also starts the payout, which lands between 0.7 and 0.9 s later, leaving the doubled
        // cards readable for a moment.
        s.Events.OnAdResult(true);
        Assert.Equal(["Positive: Gold: +80", "Positive: Survivors: +4"], Cards(s));
        Assert.False(s.Events.resultButton!.GameObject.ActiveSelf);
        s.host.AdvanceGameSeconds(0.7f);
        Assert.Equal(0, s.wallet.gold);
        s.host.AdvanceGameSeconds(0.2f);
        Assert.Equal(80, s.wallet.gold);
        Assert.Equal(4, s.wallet.settlers);
        Assert.False(s.Events.resultPanel!.ActiveSelf);
    }

    [Fact]
    public void A_destroying_option_glides_to_the_building_and_razes_it_after_collecting()
    {
        using var s = Visit(Event("burn", EventImpactType.Negative, action: 2), gold: 100, built: [1, 2]);
        Choose(s);
        s.Events.GetRewards();
        // Collecting starts the glide first and razes later: at 0.6 s the building still stands,
        // by 0.8 s it is destroyed and demonUIGO shows, and 3.1 s after that it is hidden again.
        s.host.AdvanceGameSeconds(0.6f);
        // The glide may already have ended by this frame, so a position away from the start counts
        // as well as a running glide.
        Assert.True(s.parts.Scroll.isLerping || s.parts.Scroll.Position != default);
        Assert.True(s.Village.IsBuildingBuilt(2));
        s.host.AdvanceGameSeconds(0.2f);
        Assert.True(s.Village.IsBuildingDestroyed(2));
        Assert.True(s.Events.demonUIGO!.ActiveSelf);
        s.host.AdvanceGameSeconds(3.1f);
        Assert.False(s.Events.demonUIGO.ActiveSelf);
    }

    // Each showing of the waiting card, with the income's coins first, shows it on the first showing's frame, and
    // once warm a showing's start makes nothing.
    [Fact]
    public void A_showing_started_again_shows_the_card_on_the_first_one_s_frame_and_makes_nothing_once_warm()
    {
        using var s = new VillageScene(VillageScene.Free(2), [Event("a", gold: 10)]);
        s.Built(1);
        s.Events.ShowEvent(true);
        Assert.True(s.host.RunUntil(() => s.Events.selectPanel!.ActiveSelf, 5f));
        var frames = new List<int>();
        long made = -1;
        // made is overwritten in each round, so the final check speaks for the third showing alone
        // and the earlier ones serve as its warm-up. The frame counts of the three rounds are kept
        // and compared.
        for (int round = 0; round < 3; round++)
        {
            s.Events.selectPanel!.SetActive(false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Events.ShowSequence(true);
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            int waited = 0;
            for (; !s.Events.selectPanel.ActiveSelf; waited++)
            {
                Assert.True(waited < 600, "the card shows");
                s.host.Step();
            }
            frames.Add(waited);
        }
        // The coins' lead and flight and the pause after: 2.4 s.
        Assert.InRange(frames[0], 143, 145);
        // At 60 frames a second 2.4 s is 144 frames. The range above allows one frame either way,
        // but later rounds must match the first exactly.
        Assert.All(frames, f => Assert.Equal(frames[0], f));
        Assert.Equal(0, made);
    }

    [Fact]
    public void Two_level_ends_before_a_visit_pay_the_income_twice_and_show_the_event_prepared_last()
    {
        using var s = new VillageScene(VillageScene.Free(2), [Event("a", gold: 10), Event("b", gold: 20)], pageOpen: false);
        s.Built(1);
        // 1 % of 300 is 3 gold of income per level end.
        LevelBus.RaiseLevelCompleted(true);
        LevelBus.RaiseLevelLost();
        // Noted before the building's own level end, which must not replace it. Had that one
        // counted, the visit would also pay 9 gold instead of 6.
        var last = s.Events.currentEvent;
        // A building's own level ending prepares nothing.
        LevelBus.RaiseLevelCompleted(false);
        s.host.AdvanceGameSeconds(5f);
        Assert.Equal(0, s.wallet.gold);
        Assert.True(s.Events.IsEventWaitingForChoice);
        Assert.True(s.Events.attentionIcon is null || s.Events.attentionIcon.ActiveSelf);

        s.Events.villagePanel!.SetActive(true);
        s.host.AdvanceGameSeconds(3f);
        Assert.Equal(6, s.wallet.gold);
        Assert.True(s.Events.selectPanel!.ActiveSelf);
        Assert.Equal(last!.eventName, s.Events.eventNameText!.Text);
        s.Events.SwipeRight();
        // The swipe ends the wait for a choice but not the event, which stays active while its
        // results are still to be collected.
        Assert.False(s.Events.IsEventWaitingForChoice);
        Assert.True(s.Events.HasActiveEvent);
    }

    [Fact]
    public void Another_event_waits_for_the_choice_s_results_and_they_never_come_back_over_its_card()
    {
        // The autoplayer's stall: "Another event" bought between the swipe and its results left those results over the
        // new card for good, their Collect already spent.
        using var s = new VillageScene(VillageScene.Free(2), [Event("a", gold: 10), Event("b", gold: 20)], price: 100);
        // No building stands, so this level end brings no income and the wallet can later be
        // compared with the event's gain alone.
        LevelBus.RaiseLevelCompleted(true);
        Assert.True(s.host.RunUntil(() => s.Events.selectPanel!.ActiveSelf, 5f));
        var another = s.Events.extraEventAdButton!.GameObject;
        Assert.True(another.ActiveSelf, "a level end's event offers another");

        s.Events.SwipeLeft();
        Assert.False(another.ActiveSelf, "no other event while the results are on their way");
        // The gain is settled at the swipe, before the result panel opens, so it can be read here.
        // Either event may have come up: 10 % or 20 % of 100 gives 10 or 20.
        int gained = s.Events.goldChange;
        // An offer's reward arriving in that half second all the same (an ad started before the swipe).
        s.Events.OnExtraEventAdResult(true);
        s.host.AdvanceGameSeconds(2f);
        Assert.False(s.Events.resultPanel!.ActiveSelf);
        Assert.True(s.Events.selectPanel!.ActiveSelf, "the new event's card is up");
        Assert.Equal(gained, s.wallet.gold);

        s.Events.SwipeRight();
        Assert.True(s.host.RunUntil(() => s.Events.resultPanel.ActiveSelf, 2f));
        s.Events.GetRewards();
        Assert.False(s.Events.resultPanel.ActiveSelf);
        Assert.True(another.ActiveSelf, "collected: another may follow");
    }

    [Fact]
    public void A_village_where_no_event_fits_pays_no_income_for_that_level_end()
    {
        // The event needs building 2 to stand, and here it does not. Building 1 would earn 3 gold
        // for the level end, so a wallet of 0 shows that the income fell away with the event.
        using var s = new VillageScene(VillageScene.Free(2), [Event("loss", EventImpactType.Negative, action: 2)]);
        s.Built(1);
        LevelBus.RaiseLevelLost();
        s.host.AdvanceGameSeconds(4f);
        Assert.Null(s.Events.currentEvent);
        Assert.Equal(0, s.wallet.gold);
    }

    [Fact]
    public void A_waiting_event_is_kept_across_a_restart_and_a_rolled_one_is_not_rolled_again()
    {
        var store = new MemoryKeyValueStore();
        // At 50 % the roll can go either way, so the card after the restart is compared with the
        // one read before it, not with a fixed text.
        var events = new[] { Event("spring", gold: 10, goldChance: 50) };
        // The first scene leaves an unpaid income and an unmade choice in the store, the second a
        // rolled result not yet collected, and the third collects it, which clears the record.
        using (var s = new VillageScene(VillageScene.Free(1), events, store: store, pageOpen: false))
        {
            s.Built(1);
            LevelBus.RaiseLevelCompleted(true);
            Assert.True(store.HasKey(VillageManagerEvents.PendingKey));
        }
        string rolled;
        using (var s = new VillageScene(VillageScene.Free(1), events, store: store))
        {
            // The income owed to the level end is paid on this visit, and the card waits for its choice.
            Assert.True(s.host.RunUntil(() => s.Events.selectPanel!.ActiveSelf, 5f));
            Assert.Equal(3, s.wallet.gold);
            Choose(s);
            rolled = Cards(s)[0];
        }
        using (var s = new VillageScene(VillageScene.Free(1), events, store: store))
        {
            Assert.True(s.host.RunUntil(() => s.Events.resultPanel!.ActiveSelf, 5f));
            Assert.False(s.Events.selectPanel!.ActiveSelf);
            Assert.Equal(rolled, Cards(s)[0]);
            // Still 3: the income is not paid a second time, and a rolled gain waits for
            // GetRewards.
            Assert.Equal(3, s.wallet.gold);
            s.Events.GetRewards();
            Assert.False(store.HasKey(VillageManagerEvents.PendingKey));
        }
    }
}
