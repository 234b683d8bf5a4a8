/*
 * Exercises the chest slots: how long a chest waits, what makes it ready, how its card follows,
 * and what the save brings back. The tests build a ChestScene, add chests through its manager and
 * move its clock by hand, so minutes of waiting take no real time. The manager holds the chests in
 * receivedChests, one entry per slot with null for an empty one, and Host.Step lets the cards take
 * up a changed clock or switch. Ad tests ask for adService, without which WatchAd has no ad to
 * press through. A restart is a second scene over the same store, built after Save and after the
 * first scene is disposed.
 */
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Storage;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Meta;

public sealed class ChestSlotTests
{
    [Fact]
    public void Chests_wait_by_their_slot_not_their_rarity_and_a_fourth_finds_no_slot()
    {
        using var s = new ChestScene();
        // The waits are 10, 30 and 60 minutes for slots 0, 1 and 2. The Legendary chest goes in
        // first to show that the rarest one still gets the shortest wait.
        Assert.True(s.Manager.AddChest(ChestScene.Recipe(ItemRarity.Legendary)));
        Assert.True(s.Manager.AddChest(ChestScene.Recipe(ItemRarity.Common)));
        Assert.True(s.Manager.AddChest(ChestScene.Recipe(ItemRarity.Rare)));
        Assert.False(s.Manager.HasFreeSlot());
        Assert.False(s.Manager.AddChest(ChestScene.Recipe(ItemRarity.Epic)));

        Assert.Equal(["2026-03-01T12:10:00.0000000Z", "2026-03-01T12:30:00.0000000Z", "2026-03-01T13:00:00.0000000Z"],
            s.Manager.receivedChests.Select(c => c!.unlockTimeUtc));
        Assert.Equal([ItemRarity.Legendary, ItemRarity.Common, ItemRarity.Rare], s.Manager.receivedChests.Select(c => c!.chestRarity));

        // The first slot emptied takes the next chest, with the first slot's wait, while the others stay.
        s.clock.UtcNow = ChestScene.Noon.AddMinutes(10);
        // 12:10 is the very end of the first slot's wait. Opening empties the slot in place, so
        // the chests in slots 1 and 2 keep their indexes and their unlock times.
        s.Manager.OpenChestAtIndex(0);
        s.Host.Step();
        Assert.Equal(0, s.Manager.GetFreeSlotIndex());
        s.Manager.AddChest(ChestScene.Recipe(ItemRarity.Epic));
        // The wait counts from the moment the chest is received: 12:10 plus the first slot's 10
        // minutes is 12:20.
        Assert.Equal("2026-03-01T12:20:00.0000000Z", s.Manager.receivedChests[0]!.unlockTimeUtc);
        Assert.Equal(ItemRarity.Common, s.Manager.receivedChests[1]!.chestRarity);
    }

    [Fact]
    public void Without_rewarded_ads_a_chest_is_ready_at_once_and_a_waiting_one_becomes_ready()
    {
        // With ads off the scene starts at level index 0, below the 3 where rewarded ads unlock,
        // so the unlock time is the moment of receipt instead of 12:10.
        using (var s = new ChestScene(ads: false))
        {
            s.Manager.AddChest(ChestScene.Recipe());
            Assert.True(s.Manager.IsChestReady(0));
            Assert.Equal("2026-03-01T12:00:00.0000000Z", s.Manager.receivedChests[0]!.unlockTimeUtc);
        }

        using var withAds = new ChestScene();
        withAds.Manager.AddChest(ChestScene.Recipe());
        var card = withAds.parts.Cards[0];
        withAds.Host.Step();
        Assert.False(withAds.Manager.IsChestReady(0));
        Assert.True(card.timerTextObject!.ActiveSelf);
        Assert.False(card.openButtonObject!.ActiveSelf);

        // The clock still reads noon with 10 minutes to go, so only the switch can make this chest
        // ready. Readiness is therefore worked out when asked for, not fixed when the chest is
        // added.
        withAds.services.Features.rvAdsEnabled = false;
        withAds.Host.Step();
        Assert.True(withAds.Manager.IsChestReady(0));
        Assert.False(card.timerTextObject.ActiveSelf);
        Assert.False(card.rvButtonObject!.ActiveSelf);
        Assert.True(card.openButtonObject.ActiveSelf);
    }

    [Fact]
    public void A_clock_set_back_keeps_the_wait_as_it_stood_and_stores_it_at_once()
    {
        using var s = new ChestScene();
        s.Manager.AddChest(ChestScene.Recipe());
        var card = s.parts.Cards[0];
        s.clock.UtcNow = ChestScene.Noon.AddMinutes(4).AddSeconds(30);
        // This step lets 12:04:30 be read before the clock goes back; without a later reading to
        // compare with, the jump could not be noticed. The unlock at 12:10 leaves 5m 30s.
        s.Host.Step();
        Assert.Equal("5m 30s", card.timerText!.Text);

        // Set back an hour: the wait left stands, and is stored on the clock as it now reads.
        using var log = new LogCapture();
        s.clock.UtcNow = ChestScene.Noon.AddHours(-1);
        s.Host.Step();
        Assert.Equal("5m 30s", card.timerText.Text);
        Assert.True(log.Contains("clock was set back", LogLevel.Warning));
        var stored = s.store.GetString(SaveLoad.CHEST_SAVE_KEY);
        // The unlock time moves with the clock: 11:00:00 plus the 5m 30s left is 11:05:30. The
        // latest time does not move back and stays at 12:04:30, the highest reading so far.
        Assert.Contains("\"unlockTimeUtc\":\"2026-03-01T11:05:30.0000000Z\"", stored);
        Assert.Contains("\"readTimeUtc\":\"2026-03-01T11:00:00.0000000Z\"", stored);
        Assert.Contains("\"latestTimeUtc\":\"2026-03-01T12:04:30.0000000Z\"", stored);
        // The wait runs on from the new reading: from 11:03:00 to 11:05:30 is 2m 30s.
        s.clock.UtcNow = ChestScene.Noon.AddHours(-1).AddMinutes(3);
        s.Host.Step();
        Assert.Equal("2m 30s", card.timerText.Text);

        // Past the unlock, nothing counts below zero: the open button is there instead.
        s.clock.UtcNow = ChestScene.Noon.AddHours(5);
        s.Host.Step();
        Assert.Equal(TimeSpan.Zero, s.Manager.GetTimeLeft(0));
        Assert.False(card.timerTextObject!.ActiveSelf);
        Assert.True(card.openButtonObject!.ActiveSelf);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday at noon")]
    [InlineData("2026-13-45T99:00:00Z")]
    public void An_unlock_time_that_does_not_read_is_ready_with_a_warning(string text)
    {
        using var s = new ChestScene();
        s.Manager.AddChest(ChestScene.Recipe());
        using var log = new LogCapture();
        // The clock stays at noon, ahead of the 12:10 given by AddChest, so readiness comes from
        // the text alone. An empty text counts as ready without a warning; one that is filled but
        // does not parse also logs one.
        s.Manager.receivedChests[0]!.unlockTimeUtc = text;
        Assert.True(s.Manager.IsChestReady(0));
        Assert.Equal(text.Length > 0, log.Contains("does not read; the chest is ready", LogLevel.Warning));
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 59.9 seconds reads 59s and does not become 1m 00s.
    /// Leading units that are zero are left out, and the units after the first are padded to two
    /// digits, as in 3903.4 = 3600 + 5 × 60 + 3.4, which reads 1h 05m 03s.
    /// </summary>
    [Theory]
    [InlineData(3661.5, "1h 01m 01s")]
    [InlineData(3903.4, "1h 05m 03s")]
    [InlineData(1799.9, "29m 59s")]
    [InlineData(60.2, "1m 00s")]
    [InlineData(59.9, "59s")]
    [InlineData(9.7, "9s")]
    public void The_countdown_reads_whole_hours_minutes_and_seconds(double seconds, string expected) =>
        Assert.Equal(expected, ChestCardUI.FormatTime(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void The_slots_come_back_after_a_restart_with_their_unlock_times()
    {
        var store = new MemoryKeyValueStore();
        using (var s = new ChestScene(store))
        {
            s.Manager.AddChest(ChestScene.Recipe(ItemRarity.Epic, 2, 4));
            s.Manager.AddChest(ChestScene.Recipe(ItemRarity.Uncommon));
            // The manager opens a chest whose wait is not over; the check for readiness is made by
            // the card. Emptying slot 0 here sends the Rare chest into it, so the saved order
            // differs from the order of receipt.
            s.Manager.OpenChestAtIndex(0);
            s.Manager.AddChest(ChestScene.Recipe(ItemRarity.Rare));
            s.Manager.UnlockNow(1);
            s.save.Save();
        }
        using var again = new ChestScene(store);
        var slots = again.Manager.receivedChests;
        Assert.Equal([ItemRarity.Rare, ItemRarity.Uncommon], slots.Take(2).Select(c => c!.chestRarity));
        Assert.Null(slots[2]);
        Assert.Equal("2026-03-01T12:10:00.0000000Z", slots[0]!.unlockTimeUtc);
        // UnlockNow set the unlock time to noon, replacing the 12:30 of the second slot, and the
        // save keeps that value.
        Assert.Equal("2026-03-01T12:00:00.0000000Z", slots[1]!.unlockTimeUtc);
        Assert.True(again.Manager.IsChestReady(1));
        Assert.Equal(ItemRarity.Common, Assert.Single(slots[0]!.itemFilter.rarityFilters).rarity);
        // The cards show what was loaded.
        Assert.Equal("Rare", again.parts.Cards[0].chestRarityText!.Text);
        Assert.False(again.parts.Cards[2].activeChestObjects[0]!.ActiveSelf);
    }

    [Fact]
    public void Stored_slots_past_the_last_one_empty_ones_and_broken_ones_are_read_safely()
    {
        using var s = new ChestScene();
        // The least number of items is above the most, and the filter is null. Loading raises the
        // most to the least, giving 4 and 4, and puts a usable filter in place.
        var chest = new ReceivedChestSaveData { hasChest = true, chestRarity = ItemRarity.Epic, minItems = 4, maxItems = 2, itemFilter = null! };
        // Four records meet three slots. Without hasChest a record loads as empty whatever else it
        // holds, a null record does too, and the fourth is dropped.
        s.Manager.LoadReceivedChestsFromSave([
            new ReceivedChestSaveData { hasChest = false, chestRarity = ItemRarity.Legendary, unlockTimeUtc = "2030-01-01T00:00:00.0000000Z" },
            null!, chest, new ReceivedChestSaveData { hasChest = true }]);

        Assert.Null(s.Manager.receivedChests[0]);
        Assert.Null(s.Manager.receivedChests[1]);
        Assert.Equal(3, s.Manager.receivedChests.Count);
        var loaded = s.Manager.receivedChests[2]!;
        Assert.Equal((4, 4), (loaded.minItems, loaded.maxItems));
        Assert.NotNull(loaded.itemFilter.rarityFilters);
    }

    [Fact]
    public void A_chest_card_switched_off_and_on_again_listens_to_its_ad_again_without_allocating()
    {
        using var s = new ChestScene(adService: true);
        s.loot.Wear(LootScene.Sword);
        s.Manager.AddChest(ChestScene.Recipe(ItemRarity.Epic, 1, 1));
        var card = s.parts.Cards[0];
        s.Host.Step();
        // A frame after each showing, as in play: the engine drops the update slots of what was switched off.
        void Cycle()
        {
            for (int i = 0; i < s.parts.Cards.Count; i++)
            {
                s.parts.Cards[i].Enabled = false;
                s.parts.Cards[i].Enabled = true;
            }
            s.Host.Step();
        }
        // One cycle runs before the count begins, so that what is allocated only on first use does
        // not show up in the measured ten.
        Cycle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The watched ad reaches the card once: one chest opened, one sound.
        var chestClips = SoundsManager.instance!.openChestClips;
        // Sounds are counted as a difference, since others may have started before. A listener
        // added again on each enable, and not removed on disable, would show here as extra sounds.
        int sounds = s.loot.audio.Started.Count(chestClips.Contains);
        s.WatchAd(card, toTheEnd: true);
        Assert.Null(s.Manager.receivedChests[0]);
        Assert.True(s.Reveal.IsOpen);
        Assert.Equal(sounds + 1, s.loot.audio.Started.Count(chestClips.Contains));
    }

    [Fact]
    public void An_ad_closed_early_leaves_the_chest_waiting_and_a_watched_one_opens_it_at_once()
    {
        using var s = new ChestScene(adService: true);
        s.loot.Wear(LootScene.Sword);
        s.Manager.AddChest(ChestScene.Recipe(ItemRarity.Epic, 1, 1));
        var card = s.parts.Cards[0];
        s.Host.Step();
        Assert.True(card.rvButtonObject!.ActiveSelf);

        // Closing early must leave the card usable, because the second WatchAd waits for another
        // ad to load and presses the same button.
        s.WatchAd(card, toTheEnd: false);
        Assert.NotNull(s.Manager.receivedChests[0]);
        Assert.False(s.Reveal.IsOpen);
        Assert.True(card.timerTextObject!.ActiveSelf);

        var chestClips = SoundsManager.instance!.openChestClips;
        int sounds = s.loot.audio.Started.Count(chestClips.Contains);
        s.WatchAd(card, toTheEnd: true);
        Assert.Null(s.Manager.receivedChests[0]);
        // An emptied card gives up its slot index, with -1 standing for no chest.
        Assert.Equal(-1, card.slotIndex);
        Assert.False(card.activeChestObjects[0]!.ActiveSelf);
        Assert.True(s.Reveal.IsOpen);
        Assert.Equal(sounds + 1, s.loot.audio.Started.Count(chestClips.Contains));
    }

    [Fact]
    public void The_open_button_opens_only_a_ready_chest()
    {
        using var s = new ChestScene();
        s.Manager.AddChest(ChestScene.Recipe());
        var card = s.parts.Cards[0];
        // The method is called directly because the button is hidden while the chest waits, so a
        // tap could not test the refusal.
        card.OpenChest();
        Assert.NotNull(s.Manager.receivedChests[0]);

        // Exactly 10 minutes is enough: a chest is ready once the time left reaches zero.
        s.clock.UtcNow = ChestScene.Noon.AddMinutes(10);
        s.Host.Step();
        Assert.True(card.openButtonObject!.ActiveSelf);
        s.Tap(card.openButton!);
        Assert.Null(s.Manager.receivedChests[0]);
        Assert.True(s.Reveal.IsOpen);
    }

    [Fact]
    public void A_chest_card_shown_again_listens_to_its_ad_button_without_allocating()
    {
        using var s = new ChestScene();
        var card = s.parts.Cards[0];
        card.GameObject.SetActive(false);
        // The step lets the host finish switching the card off before the measured part, which
        // covers only SetActive(true).
        s.Host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        card.GameObject.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // What its button answers then is the ad tests' (closing early grants nothing, claiming opens the chest).
        Assert.True(card.IsActiveAndEnabled);
    }
}
