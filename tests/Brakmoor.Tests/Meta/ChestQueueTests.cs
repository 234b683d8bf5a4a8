/*
 * Follows chests through ChestManager from the draw of their items to the last decision on the
 * item panel. Opening a chest fills currentChestItems and starts the reveal, Continue starts the
 * queue, and each Take answers one offer, after which a further step lets the queue finish and
 * report to the scene's events list. Tests of a quit dispose one scene and build the next on the
 * same store, which carries the items still pending. The allocation tests warm or prepare
 * everything first, then read the thread's allocated bytes around the calls alone.
 */
using System.Runtime.CompilerServices;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.UI;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Meta;

public sealed class ChestQueueTests
{
    /// <summary>
    /// Writes into the list it is given. The tests hand it the scene's own list, so that the
    /// chest's finish and the event's completion can be checked in one order.
    /// </summary>
    internal sealed class Sublevel : Component, ISublevelController
    {
        /// <summary>
        /// Must be set before the event is completed, as nothing here creates it.
        /// </summary>
        public List<string>? events;

        public void CompleteSublevelEvent(bool success) => events!.Add("event completed " + success);
    }

    /// <summary>
    /// Describes an item by its contents. Items read back from the store in a new scene are other
    /// objects, and a reused record is the same object with other contents, so comparing references
    /// would mislead in both cases.
    /// </summary>
    private static string Key(ItemEntity item) => $"{item.ItemData!.uniqueID} {item.IterationNumber} {item.Rarity} {item.StatBonuses.GetStat(StatType.Damage)} {item.StatBonuses.GetStat(StatType.Armor)}";

    [Fact]
    public void A_hero_without_a_weapon_finds_one_first_and_the_items_come_in_the_order_revealed()
    {
        using var s = new ChestScene();
        // Only a cap is worn, so the weapon slot is empty and the chest's first item has to be a
        // weapon.
        s.loot.Wear(LootScene.Cap);
        s.Manager.OpenChest(ChestScene.Recipe(min: 4, max: 4));
        // Copied, because the manager's list is empty by the time the offers are compared with it
        // at the end.
        var revealed = s.Manager.currentChestItems.ToList();
        Assert.Equal(4, revealed.Count);
        Assert.Equal(EquipmentSlot.Weapon, revealed[0].EquipmentSlot);

        s.Continue();
        Assert.True(s.Manager.IsReceivingFromChest);
        Assert.Equal(revealed, s.Reveal.spawnedItemCards.Select(c => c.DisplayedItem));
        var offered = new List<ItemEntity>();
        for (int i = 0; i < revealed.Count; i++)
        {
            Assert.True(s.Host.RunUntil(() => s.loot.Panel.IsWaitingForDecision, 10f));
            // With four items, only index 0 is the first and only index 3 the last; the two in
            // between are neither.
            Assert.Equal(i == 0, s.Manager.IsFirstChestItem());
            Assert.Equal(i == revealed.Count - 1, s.Manager.IsLastChestItem());
            // Sold now and then, where something is worn to compare: a lone card offers no sale.
            offered.Add(s.Take(equip: i % 2 == 0 || s.loot.Equipment.IsSlotEmpty(revealed[i].EquipmentSlot)));
        }
        s.Host.Step();
        Assert.Equal(revealed, offered);
        Assert.Equal(["chest finished"], s.events);
        Assert.False(s.Manager.IsReceivingFromChest);
        Assert.Empty(s.Manager.currentChestItems);
        // A key left behind would bring these items back at the next start.
        Assert.False(s.store.HasKey(ChestManager.PendingItemsKey));
    }

    [Fact]
    public void The_items_sold_from_a_chest_and_the_worn_one_it_replaced_are_the_records_the_next_chest_draws_and_what_was_equipped_stays_as_it_was()
    {
        using var s = new ChestScene();
        // Something worn in every slot, so that every card offers a sale.
        foreach (var template in new[] { LootScene.Sword, LootScene.Cap, LootScene.Vest, LootScene.Boots }) s.loot.Wear(template);
        s.Manager.PrepareRecords(5);
        s.Manager.OpenChest(ChestScene.Recipe(min: 4, max: 4));
        s.Continue();
        // Read before the Take, since equipping puts the new item in this slot and the old one
        // could no longer be found there.
        var replaced = s.loot.Equipment.GetEquippedItem(s.Manager.currentChestItems[0].EquipmentSlot)!;
        var equipped = s.Take(equip: true);
        // The reference alone would not show a worn record being overwritten by the next chest, so
        // its contents are noted here and compared after that draw.
        string wornAs = Key(equipped);
        // One of the four items was equipped, so three remain to sell; with the replaced item they
        // make the four records the next chest needs.
        var sold = Enumerable.Range(0, 3).Select(_ => s.Take(equip: false)).ToList();
        s.Host.Step();
        Assert.Equal(["chest finished"], s.events);

        // The three sold and the worn item the equip took off are the next chest's four.
        s.Manager.OpenChest(ChestScene.Recipe(min: 4, max: 4));
        var second = s.Manager.currentChestItems.ToList();
        Assert.Equal(4, second.Count);
        Assert.All(sold.Append(replaced), item => Assert.Contains(item, second));
        Assert.DoesNotContain(equipped, second);
        Assert.Same(equipped, s.loot.Equipment.GetEquippedItem(equipped.EquipmentSlot));
        Assert.Equal(wornAs, Key(equipped));
        s.Continue();
        Assert.Equal(second, s.Reveal.spawnedItemCards.Select(c => c.DisplayedItem));
        var offered = Enumerable.Range(0, 4).Select(_ => s.Take(equip: false)).ToList();
        Assert.Equal(second, offered);
        s.Host.Step();

        // A whole chest sold: the next one of its size draws its items in their records and reveals them, making none.
        var recipe = ChestScene.Recipe(min: 4, max: 4);
        // The recipe is made before the first reading, so only the draw and the start of the
        // reveal are counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Manager.OpenChest(recipe);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The chest may draw the same records in another order. Sorting both lists by identity
        // hash lines up the same objects, and it is done after the second reading because sorting
        // allocates.
        Assert.Equal(second.OrderBy(RuntimeHelpers.GetHashCode), s.Manager.currentChestItems.OrderBy(RuntimeHelpers.GetHashCode));
        Assert.Equal(0, allocated);
        Assert.Equal("4 items", s.Reveal.titleText!.Text);
    }

    // Nothing was sold or replaced before the first chest: its records, its cards' fades and its reveal's body were
    // made as the scene was built, so its draw and its whole reveal make nothing.
    [Fact]
    public void The_first_chest_draws_its_items_and_reveals_them_making_nothing()
    {
        // A chest revealed and handed out in a scene of its own first warms what every scene shares.
        using (var warm = new ChestScene())
        {
            warm.loot.Wear(LootScene.Sword);
            warm.Manager.OpenChest(ChestScene.Recipe(min: 4, max: 4));
            warm.Continue();
            for (int i = 0; i < 4; i++) warm.Take(equip: false);
        }
        using var s = new ChestScene();
        // The game's own silent play keeps no list of the sounds started.
        AudioSystem.Backend = new SilentAudioBackend(recordsStarts: false);
        s.loot.Wear(LootScene.Sword);
        // Cards and records are prepared for exactly the four items the recipe gives; any
        // shortfall would have to be made during the measured reveal.
        s.Reveal.PrepareCards(4);
        s.Manager.PrepareRecords(4);
        // As the game's build ends: every label, row and animator made ready.
        foreach (var root in s.Host.Scene.Roots)
        {
            Label.PrepareAll(root);
            HorizontalOrVerticalLayoutGroup.PrepareAll(root);
            Brakmoor.Platform.Animation.Animator.PrepareAll(root);
        }
        s.Host.Step();

        var recipe = ChestScene.Recipe(min: 4, max: 4);
        // The delegate is created ahead of the first reading, because creating it inside the
        // measured stretch would count as an allocation.
        Func<bool> revealed = () => s.Reveal.IsDone;
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Manager.OpenChest(recipe);
        // The outcome is kept and asserted only after the second reading, so that the assertions
        // add nothing to the count.
        bool done = s.Host.RunUntil(revealed, 30f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(done);
        Assert.Equal(s.Manager.currentChestItems, s.Reveal.spawnedItemCards.Select(c => c.DisplayedItem));
        Assert.All(s.Reveal.spawnedItemCards, c => Assert.Equal(1f, c.GetComponent<CanvasGroup>()!.Alpha));
        Assert.Equal("4 items", s.Reveal.titleText!.Text);
        Assert.Equal(0, made);
    }

    [Fact]
    public void The_road_s_chest_is_finished_before_the_event_is_completed_and_a_second_continue_is_ignored()
    {
        using var s = new ChestScene();
        var sublevel = new GameObject("Sublevel").AddComponent<Sublevel>();
        sublevel.events = s.events;
        s.Manager.PrepareChestOnMap(ChestScene.Recipe(min: 2, max: 2));
        s.Manager.OpenChestOnMap(sublevel);
        Assert.Null(s.Manager.currentChestOnMap);
        s.Continue();
        // Stands for Continue arriving twice. Were a second queue started, the two Takes would not
        // be enough, or the chest would be reported finished more than once.
        s.Manager.OnStartReceivingItemsFromChest();
        s.Take();
        s.Take();
        s.Host.Step();
        Assert.Equal(["chest finished", "event completed True"], s.events);
        Assert.False(s.loot.Panel.IsWaitingForDecision);
    }

    // Each chest's queue offers its items on the first chest's frames, and once warm the queue's start makes nothing.
    [Fact]
    public void Every_chest_s_queue_offers_its_items_on_the_same_frames_and_a_warm_start_makes_nothing()
    {
        using var s = new ChestScene();
        s.loot.Wear(LootScene.Sword);
        var frames = new List<int>();
        // Overwritten in each round, so the final check sees only the fourth, when the earlier
        // rounds have warmed the path.
        long made = -1;
        for (int round = 0; round < 4; round++)
        {
            s.events.Clear();
            s.Manager.OpenChest(ChestScene.Recipe(min: 2, max: 2));
            Assert.True(s.Host.RunUntil(() => s.Reveal.IsDone, 30f));
            // The reveal's Continue hides it first, as a tap does.
            s.Reveal.HidePanel();
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Manager.OnStartReceivingItemsFromChest();
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            // Runs on through both items of a round, so the second entry counts the waiting for
            // both. The limit of 600 likewise covers the round, and stops a stuck queue from
            // looping forever.
            int waited = 0;
            for (int item = 0; item < 2; item++)
            {
                for (; !s.loot.Panel.IsWaitingForDecision; waited++)
                {
                    Assert.True(waited < 600, "the item panel waits for a decision");
                    s.Host.Step();
                }
                frames.Add(waited);
                s.Take();
            }
            s.Host.Step();
            Assert.Equal(["chest finished"], s.events);
            Assert.False(s.Manager.IsReceivingFromChest);
        }
        // Each round adds two entries: 0 and 1 are the first chest's, 2 and 3 the second's, 6 and
        // 7 the fourth's.
        Assert.Equal(frames[..2], frames[2..4]);
        Assert.Equal(frames[..2], frames[6..8]);
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_chest_of_no_items_and_a_road_without_a_prepared_chest_end_at_once()
    {
        using var s = new ChestScene();
        var sublevel = new GameObject("Sublevel").AddComponent<Sublevel>();
        sublevel.events = s.events;
        // No chest was prepared on the map, yet both events must still come, in the usual order
        // and without a step, or the road would wait forever.
        s.Manager.OpenChestOnMap(sublevel);
        Assert.Equal(["chest finished", "event completed True"], s.events);

        // A hero without a weapon would still find one in it.
        s.loot.Wear(LootScene.Sword);
        s.events.Clear();
        s.Manager.OpenChest(ChestScene.Recipe(min: 0, max: 0));
        Assert.Empty(s.Manager.currentChestItems);
        // An empty chest still needs Continue and one step before it reports itself finished.
        s.Continue();
        s.Host.Step();
        Assert.Equal(["chest finished"], s.events);
    }

    [Fact]
    public void The_items_of_a_chest_left_half_taken_by_a_quit_are_offered_again_and_only_those()
    {
        var store = new MemoryKeyValueStore();
        List<string> revealed;
        // Disposing the scene at the end of the block plays the part of the quit; only the store
        // lives on into the next scene.
        using (var s = new ChestScene(store, ads: false))
        {
            s.Manager.AddChest(ChestScene.Recipe(min: 3, max: 3));
            s.parts.Cards[0].OpenChest();
            revealed = s.Manager.currentChestItems.Select(Key).ToList();
            s.Continue();
            // One of three items is taken, so two are still pending when the scene ends.
            s.Take();
        }

        List<string> offeredAgain;
        using (var s = new ChestScene(store, ads: false))
        {
            // The slot stays empty; the two items not taken come back on the reveal.
            Assert.All(s.Manager.receivedChests, Assert.Null);
            Assert.True(s.Host.RunUntil(() => s.Reveal.IsOpen, 2f));
            offeredAgain = s.Manager.currentChestItems.Select(Key).ToList();
            // Contents and order both have to survive: the items at index 1 and 2 return as 0 and
            // 1.
            Assert.Equal(revealed.Skip(1), offeredAgain);
            s.Continue();
            // Taking one more leaves a single item for the third scene, which shows that restored
            // items are struck off the pending list one by one as well.
            Assert.Equal(offeredAgain[0], Key(s.Take()));
        }

        using (var s = new ChestScene(store, ads: false))
        {
            Assert.True(s.Host.RunUntil(() => s.Reveal.IsOpen, 2f));
            Assert.Equal(offeredAgain.Skip(1), s.Manager.currentChestItems.Select(Key));
            s.Continue();
            // This is the last pending item, so the chest that began three scenes ago with three
            // items is now reported finished.
            s.Take(equip: false);
            s.Host.Step();
            Assert.Equal(["chest finished"], s.events);
        }

        // A fourth start finds nothing pending, and the two steps give a reveal the chance to open
        // if anything were left.
        using var last = new ChestScene(store, ads: false);
        last.Host.Step();
        last.Host.Step();
        Assert.False(last.Reveal.IsOpen);
        Assert.Empty(last.Manager.currentChestItems);
    }

    [Fact]
    public void A_quit_during_the_reveal_offers_every_item_of_the_chest_again()
    {
        var store = new MemoryKeyValueStore();
        List<string> revealed;
        using (var s = new ChestScene(store, ads: false))
        {
            s.Manager.AddChest(ChestScene.Recipe(min: 3, max: 3));
            s.Manager.OpenChestAtIndex(0);
            revealed = s.Manager.currentChestItems.Select(Key).ToList();
            // A card takes about 1.1 s to come to rest, so after one second even the first of
            // three is still moving and nothing has been offered.
            s.Host.AdvanceRealSeconds(1f);
        }
        using var again = new ChestScene(store, ads: false);
        Assert.True(again.Host.RunUntil(() => again.Reveal.IsOpen, 2f));
        Assert.Equal(revealed, again.Manager.currentChestItems.Select(Key));
        // The chest was used up when it was opened: its items come back, but the slot does not, or
        // they could be had twice.
        Assert.All(again.Manager.receivedChests, Assert.Null);
    }

    [Fact]
    public void Pending_items_that_do_not_read_are_kept_aside_with_an_error()
    {
        var store = new MemoryKeyValueStore();
        // Well-formed JSON of the wrong shape: a number stands where the list of items belongs.
        store.SetString(ChestManager.PendingItemsKey, "{\"items\": 7}");
        using var s = new ChestScene(store, true, false, "could not be read");
        s.Host.Step();
        Assert.False(s.Reveal.IsOpen);
        // The text is kept unchanged under a second key while the first is removed, so nothing is
        // lost and the next start does not trip over it again.
        Assert.Equal("{\"items\": 7}", store.GetString(ChestManager.PendingItemsKey + "_Unreadable"));
        Assert.False(store.HasKey(ChestManager.PendingItemsKey));
    }
}
