/*
 * Plays the slot widgets, item card, popup and level slot row in a headless scene and checks what
 * is shown, when, and with how many sounds. Equipping changes the item a slot holds at once, while
 * the displayed item follows over later frames, so tests step the host before they look at the
 * picture. Several tests also read the thread's allocation counter around a call and expect no
 * growth; whatever is made only once must happen before the first reading. Level events are raised
 * through the static LevelBus and answered by the widgets of the scene.
 */
using Brakmoor.Core;
using Brakmoor.Run;

namespace Brakmoor.Tests.Core;

/// <summary>The slot widgets' transitions, the item popup's closing, and the level screen's slot row.</summary>
public sealed class ItemWidgetTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_item_into_an_occupied_slot_drops_the_old_one_and_into_an_empty_slot_pops_in_with_a_sound(bool occupied)
    {
        using var scene = new LootScene();
        // The gear page's slot alone in sight, so that the sound heard is its own.
        scene.parts.LevelSlotPanel.SetActive(false);
        scene.parts.GearPage.Open();
        var slot = scene.parts.GearPage.equipmentUI!.GetSlot(EquipmentSlot.Helm)!;
        scene.Host.Step();
        if (occupied) scene.Wear(LootScene.Cap, 1);
        // Lets the first item's entrance run out, so that its sound is already in the count taken
        // below.
        scene.Host.AdvanceGameSeconds(0.5f);
        string before = occupied ? "Level 1" : "";
        Assert.Equal(before, slot.levelText!.Text);
        int sounds = scene.audio.Started.Count;

        var found = scene.Make(LootScene.Cap, 2);
        scene.Equipment.EquipItem(found);
        scene.Host.Step();
        if (occupied) Assert.Equal("Drop", slot.animator!.CurrentStateName);
        scene.Host.AdvanceGameSeconds(0.2f);
        // The old item stays in sight until the new one comes in.
        Assert.Equal(before, slot.levelText.Text);
        // 0.35 seconds have now passed since the step after the equip, so the swap must fall
        // between 0.2 and 0.35 seconds.
        scene.Host.AdvanceGameSeconds(0.15f);

        Assert.Same(found, slot.DisplayedItemEntity);
        Assert.Equal("Level 2", slot.levelText.Text);
        // Covers both cases in one line: an empty slot must be in "Get", and an occupied one must
        // not be.
        Assert.Equal(!occupied, slot.animator!.CurrentStateName == "Get");
        Assert.Equal(occupied ? 0 : 1, scene.audio.Started.Count - sounds);
    }

    [Fact]
    public void A_card_is_built_with_a_row_for_every_stat_and_shows_its_first_item_without_making_rows_or_texts()
    {
        using var scene = new LootScene();
        var card = scene.Panel.newItemCardUI!;
        // The rows are made while the card is built and wait inactive, which is why filling the
        // card below can do without making any.
        Assert.Equal(ItemDetails.MaxRows, card.parameterPool.Count);
        Assert.All(card.parameterPool, row => Assert.False(row.GameObject.ActiveSelf));
        var item = scene.Make(LootScene.Sword, level: 12);
        // As the boot does once the scene is built.
        Brakmoor.Platform.UI.Label.PrepareAll(card.GameObject);

        // Counts this thread only, and no assert may stand between the two readings, as its own
        // allocations would be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ItemDetails.FillTexts(item, card.itemNameText, card.itemRarityText, card.itemLevelText, null);
        int rows = ItemDetails.FillRows(item, null, false, card.parameterPool, card.itemParameterPrefab, card.itemParametersContainer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal("Level 12", card.itemLevelText!.Text);
        Assert.InRange(rows, 1, ItemDetails.MaxRows);
        Assert.Equal(rows, card.parameterPool.Count(row => row.GameObject.ActiveSelf));
        var first = card.parameterPool[0];
        // Finds the stat from the row's label, so the check does not depend on which stat comes
        // first.
        Assert.Equal(NumberFormatter.FormatNumber(item.StatBonuses.GetStat(StatTypeOf(first))), first.statValueText!.Text);
    }

    [Fact]
    public void A_slot_built_hidden_wakes_without_allocating_and_its_copy_wires_its_own_button()
    {
        using var host = new Brakmoor.Platform.Hosting.HeadlessHost();
        InventorySlotUI warm = null!, slot = null!;
        host.Build(() =>
        {
            var canvas = new Brakmoor.Platform.Objects.GameObject("Canvas").AddComponent<Brakmoor.Platform.UI.RectTransform>();
            warm = ItemWidgetsBuilder.Slot(canvas, EquipmentSlot.Helm, new System.Numerics.Vector2(200f, 200f), System.Numerics.Vector2.Zero);
            slot = ItemWidgetsBuilder.Slot(canvas, EquipmentSlot.Armor, new System.Numerics.Vector2(200f, 200f), System.Numerics.Vector2.Zero);
            // Both are hidden inside the build, before any frame runs, so that waking is left to
            // the SetActive calls below.
            warm.GameObject.SetActive(false);
            slot.GameObject.SetActive(false);
        });
        host.Step();
        // One woken and put away first, so that only what a slot's own first waking makes is counted.
        warm.GameObject.SetActive(true);
        host.Step();
        warm.GameObject.SetActive(false);
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        slot.GameObject.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, slot.infoButton!.OnClick.ListenerCount);

        var copy = Brakmoor.Platform.Objects.EngineObject.Instantiate(slot.GameObject).GetComponent<InventorySlotUI>()!;
        host.Step();
        // Had the copy wired the original's button instead of its own, the counts would be 0 and
        // 2.
        Assert.Equal((1, 1), (copy.infoButton!.OnClick.ListenerCount, slot.infoButton.OnClick.ListenerCount));
    }

    [Fact]
    public void A_worn_set_first_shown_in_play_subscribes_without_allocating_and_then_follows_each_equip()
    {
        using var host = new Brakmoor.Platform.Hosting.HeadlessHost();
        Equipment equipment = null!;
        EquipmentUI warm = null!, worn = null!;
        InventorySlotUI helmSlot = null!;
        host.Build(() =>
        {
            var player = new Brakmoor.Platform.Objects.GameObject("Player");
            player.AddComponent<PlayerStats>();
            equipment = player.AddComponent<Equipment>();
            var canvas = new Brakmoor.Platform.Objects.GameObject("Canvas").AddComponent<Brakmoor.Platform.UI.RectTransform>();
            // The slot stands shown already: only the set's own first start is counted.
            helmSlot = ItemWidgetsBuilder.Slot(canvas, EquipmentSlot.Helm, new System.Numerics.Vector2(200f, 200f), System.Numerics.Vector2.Zero);
            // Hides the panel only after the equipment and slots are set, so the set has both when
            // it first starts.
            EquipmentUI Set(string name, params InventorySlotUI[] slots)
            {
                var panel = new Brakmoor.Platform.Objects.GameObject(name);
                panel.Transform.SetParent(canvas, false);
                var set = panel.AddComponent<EquipmentUI>();
                set.equipment = equipment;
                set.inventorySlots = slots;
                panel.SetActive(false);
                return set;
            }
            warm = Set("Warm");
            worn = Set("Worn", helmSlot);
        });
        // Others listen to the set already, as the game's pages do.
        int heard = 0;
        // Both events add to one counter: an equip and an unequip make 2, and the last equip makes
        // 3.
        equipment.OnItemEquipped += (_, _) => heard++;
        equipment.OnItemUnequipped += (_, _) => heard++;
        host.Step();
        // Another set first, for what every first start shares (the scene's list of starts).
        warm.GameObject.SetActive(true);
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        worn.GameObject.SetActive(true);
        // Belongs to the measured span, since the set's start comes with the frame after it is
        // shown.
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var helm = new ItemEntity(new Item { uniqueID = "helm", equipmentSlot = EquipmentSlot.Helm }, 1, ItemBalanceTable.CreateDefault());
        equipment.EquipItem(helm);
        // No step is needed before this check: CurrentItemEntity changes within the EquipItem
        // call, unlike DisplayedItemEntity.
        Assert.Same(helm, helmSlot.CurrentItemEntity);
        equipment.UnequipItem(EquipmentSlot.Helm);
        Assert.Null(helmSlot.CurrentItemEntity);
        Assert.Equal(2, heard);

        // Gone, the sets hear no more; the others still do.
        Brakmoor.Platform.Objects.EngineObject.Destroy(worn.GameObject);
        Brakmoor.Platform.Objects.EngineObject.Destroy(warm.GameObject);
        // Lets the destruction take effect before the next equip. The helm slot was built on the
        // canvas, outside the destroyed panels, so it can still be asked what it holds.
        host.Step();
        equipment.EquipItem(helm);
        Assert.Equal(3, heard);
        Assert.Null(helmSlot.CurrentItemEntity);
    }

    /// <summary>
    /// Goes from label to stat by trying each display name. It throws when none matches, and it
    /// relies on the names being different, as the first match wins.
    /// </summary>
    private static StatType StatTypeOf(ItemParameterUI row) =>
        Enum.GetValues<StatType>().First(s => ItemParameterUI.DisplayName(s) == row.statNameText!.Text);

    // Emptied and filled again and again, a shown slot clears on the next frame and shows its new item on the same
    // frame after the call each time; once warm, neither the clearing nor the swap makes anything.
    [Fact]
    public void A_slot_emptied_and_filled_again_keeps_its_frames_and_makes_nothing_once_warm()
    {
        using var scene = new LootScene();
        scene.parts.LevelSlotPanel.SetActive(false);
        scene.parts.GearPage.Open();
        var slot = scene.parts.GearPage.equipmentUI!.GetSlot(EquipmentSlot.Helm)!;
        var info = scene.parts.GearPage.equipmentUI.itemInfoUI;
        var cap = scene.Make(LootScene.Cap, 2);
        scene.Host.Step();
        slot.SetItem(cap, info);
        scene.Host.AdvanceGameSeconds(0.5f);
        // Counts the steps taken before the condition holds, testing before each step, so
        // something already true gives 0. After 300 tries it gives -1, which fails both frame
        // checks below.
        int FramesUntil(Func<bool> shown)
        {
            for (int frames = 0; frames < 300; frames++)
            {
                if (shown()) return frames;
                scene.Host.Step();
            }
            return -1;
        }
        (int cleared, int filled, long made) Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            slot.SetItem(null, info);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            int cleared = FramesUntil(() => slot.emptyLabel!.ActiveSelf);
            scene.Host.Step();
            before = GC.GetAllocatedBytesForCurrentThread();
            slot.SetItem(cap, info);
            made += GC.GetAllocatedBytesForCurrentThread() - before;
            int filled = FramesUntil(() => slot.DisplayedItemEntity == cap);
            // Lets the entrance finish, so that each round starts from the same settled slot.
            scene.Host.AdvanceGameSeconds(0.5f);
            return (cleared, filled, made);
        }
        // The first round may still allocate and serves as the pattern for the frame counts; the
        // second only warms up, and the third must match those counts and make nothing.
        var first = Round();
        Round();
        var warm = Round();

        Assert.Equal(1, first.cleared);
        Assert.InRange(first.filled, 2, 60);
        Assert.Equal((first.cleared, first.filled), (warm.cleared, warm.filled));
        Assert.Equal(0, warm.made);
    }

    [Fact]
    public void Slots_emptied_together_on_a_shown_group_are_all_cleared_the_next_frame()
    {
        using var scene = new LootScene();
        var gear = scene.parts.GearPage;
        gear.Open();
        scene.Wear(LootScene.Cap, 2);
        scene.Wear(LootScene.Boots, 3);
        scene.Host.AdvanceGameSeconds(0.5f);
        var cap = gear.equipmentUI!.GetSlot(EquipmentSlot.Helm)!;
        var boots = gear.equipmentUI.GetSlot(EquipmentSlot.Boots)!;
        // Makes sure an item was on show, since an empty slot would pass the checks below without
        // being cleared.
        Assert.NotNull(boots.DisplayedItemEntity);

        scene.Equipment.UnequipAll();
        scene.Host.Step(2);

        // Item, picture, level text and empty label are checked apart, because a slot could drop
        // its item and still leave one of the others showing.
        foreach (var slot in new[] { cap, boots })
        {
            Assert.Null(slot.DisplayedItemEntity);
            Assert.False(slot.image!.Enabled);
            Assert.False(slot.levelText!.GameObject.ActiveSelf);
            Assert.True(slot.emptyLabel!.ActiveSelf);
        }
    }

    [Fact]
    public void A_slot_changed_while_its_page_is_closed_shows_the_change_when_opened()
    {
        using var scene = new LootScene();
        var gear = scene.parts.GearPage;
        gear.Open();
        scene.Host.Step();
        scene.Wear(LootScene.Cap, 2);
        scene.Host.AdvanceGameSeconds(0.5f);
        gear.Close();

        // The slot cannot animate while the page is closed, and no step follows Open, so the
        // opening itself has to bring the slot and the empty text up to date.
        scene.Equipment.UnequipItem(EquipmentSlot.Helm);
        gear.Open();

        Assert.Null(gear.equipmentUI!.GetSlot(EquipmentSlot.Helm)!.DisplayedItemEntity);
        Assert.True(gear.emptyText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_popup_closes_six_seconds_after_it_was_last_opened()
    {
        using var scene = new LootScene();
        var popup = scene.parts.Popup;
        var item = scene.Make(LootScene.Vest, 3);
        popup.Show(item);
        scene.Host.AdvanceGameSeconds(4f);
        popup.Show(item);
        // This is 9.9 seconds after the first Show but 5.9 after the second, so the popup is open
        // only if the second call restarted the time. Another 0.2 makes 6.1 and closes it.
        scene.Host.AdvanceGameSeconds(5.9f);
        Assert.True(popup.IsOpen);
        scene.Host.AdvanceGameSeconds(0.2f);

        Assert.False(popup.IsOpen);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]   // a closed popup stays silent when a level is won
    public void A_won_level_closes_an_open_popup_with_its_sound(bool open, int sounds)
    {
        using var scene = new LootScene();
        var popup = scene.parts.Popup;
        if (open) popup.Show(scene.Make(LootScene.Vest));
        scene.Host.Step();
        // Taken after the popup is open, so a sound from the opening is not counted as the closing
        // one.
        int before = scene.audio.Started.Count;

        LevelBus.RaiseLevelCompleted(false);

        // No frame runs after the event, so the closing and its sound must happen within the raise
        // itself.
        Assert.False(popup.IsOpen);
        Assert.Equal(sounds, scene.audio.Started.Count - before);
    }

    [Fact]
    public void The_slot_row_of_a_level_shows_a_moment_after_the_level_starts_and_hides_when_it_is_lost()
    {
        using var scene = new LootScene();
        var row = scene.parts.LevelSlotPanel;

        LevelBus.RaiseLevelStart();
        Assert.False(row.ActiveSelf);
        scene.Host.AdvanceGameSeconds(0.75f);
        Assert.True(row.ActiveSelf);

        LevelBus.RaiseLevelStart();
        scene.Host.AdvanceGameSeconds(0.5f);
        LevelBus.RaiseLevelLost();
        // Now 1.5 seconds after the second start, twice the time in which the row appeared before,
        // so a showing still pending from that start would have come through.
        scene.Host.AdvanceGameSeconds(1f);
        Assert.False(row.ActiveSelf);
    }
}
