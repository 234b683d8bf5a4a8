/*
 * Drives an offered item through the loot panels of a LootScene and checks what a decision leaves
 * behind: the item worn, the gold paid, the panel's visibility and the order of the steps noted in
 * scene.events. A test offers an item, swipes through ItemPanelPlayer or calls the panel itself,
 * then advances game time, because the decision is carried out only once the panel has hidden,
 * between 0.2 and 0.3 seconds later. The remaining tests look at prices, an empty draw, the rows
 * of the item card, the gear page and the icon's flight. Every test builds its own scene and
 * disposes it with using.
 */
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Tests.Core;

public sealed class LootReceivingTests
{
    [Fact]
    public void Equipping_replaces_the_worn_item_and_finishes_once_the_panel_has_hidden()
    {
        using var scene = new LootScene();
        // Wear empties scene.events after equipping, so the list checked below starts with the
        // offer and holds nothing of the old item being put on.
        var old = scene.Wear(LootScene.Cap, level: 2);
        var found = scene.Make(LootScene.Cap, level: 5);
        scene.Offer(found);
        Assert.True(scene.PanelShown);
        Assert.Equal(["start"], scene.events);

        ItemPanelPlayer.Equip(scene.Host, scene.Panel);
        // Read after the swipe call, so the range checked at the end covers only the wait between
        // the decision and its effect.
        float swiped = Time.Seconds;
        scene.Host.AdvanceGameSeconds(0.2f);
        // At 0.2 seconds the panel is still up and nothing has been equipped. The next 0.1 seconds
        // take the clock past the end of the hide.
        Assert.Equal(["start"], scene.events);
        Assert.True(scene.PanelShown);
        scene.Host.AdvanceGameSeconds(0.1f);

        // The order matters: the worn item leaves the slot before the new one enters it, and the
        // finish is reported last, when the equipment is already in its final state.
        Assert.Equal(["start", "unequipped Felt Cap", "equipped Felt Cap", "finish equipped"], scene.events);
        Assert.False(scene.PanelShown);
        Assert.Same(found, scene.Equipment.GetEquippedItem(EquipmentSlot.Helm));
        Assert.False(scene.Equipment.HasItemEquipped(old));
        // The replaced item is not turned into gold; only a left swipe on the loot panel pays.
        Assert.Equal(0, scene.Gold);
        Assert.InRange(Time.Seconds - swiped, 0.25f, 0.32f);
    }

    [Theory]
    [InlineData(false, ItemRarity.Common, 1, LootScene.SalePrice)]
    [InlineData(false, ItemRarity.Epic, 30, LootScene.SalePrice)]   // the level's price, whatever the item
    [InlineData(true, ItemRarity.Rare, 4, 0)]                        // the trader's panel: a refusal pays nothing
    public void A_left_swipe_sells_for_the_price_shown_or_refuses_at_the_trader(bool trader, ItemRarity rarity, int level, int paid)
    {
        using var scene = new LootScene();
        var worn = scene.Wear(LootScene.Vest);
        // The rarity goes to the made item, not to the template, so one vest serves for all three
        // cases.
        scene.Offer(scene.Make(LootScene.Vest, level, rarity), trader);
        var panel = trader ? scene.parts.TraderPanel : scene.Panel;
        Assert.True(panel.panel!.ActiveSelf);
        // Only the loot panel is checked for a price. The text carries a plus sign, so the
        // expected label is "+60".
        if (!trader) Assert.Equal("+" + LootScene.SalePrice, scene.Panel.sellPriceText!.Text);

        ItemPanelPlayer.Sell(scene.Host, panel);
        scene.Host.AdvanceGameSeconds(0.3f);

        Assert.Equal(["start", "finish not equipped"], scene.events);
        Assert.Equal(paid, scene.Gold);
        // Selling the offered vest must leave the worn one in the same slot, which is why both use
        // the Armor slot.
        Assert.Same(worn, scene.Equipment.GetEquippedItem(EquipmentSlot.Armor));
        Assert.False(panel.panel.ActiveSelf);
    }

    [Fact]
    public void The_item_price_grows_with_rarity_and_level_though_a_sale_pays_the_level_price()
    {
        using var scene = new LootScene();

        // Both prices follow a base for the rarity plus 5 per level: Common at level 1 gives 10 +
        // 5 x 1 = 15, Legendary at level 12 gives 150 + 5 x 12 = 210.
        Assert.Equal((10 + 5, 150 + 5 * 12), (scene.Manager.GetSellPrice(scene.Make(LootScene.Cap)),
            scene.Manager.GetSellPrice(scene.Make(LootScene.Cap, 12, ItemRarity.Legendary))));
        Assert.Equal(LootScene.SalePrice, scene.Manager.GetLevelSellPrice());
    }

    [Fact]
    public void An_empty_draw_after_a_won_fight_ends_as_nothing_received_and_the_fight_completes()
    {
        // An empty array is not null, so LootScene keeps it as the database's items instead of
        // falling back to its four templates. The draw then has nothing to choose from.
        using var scene = new LootScene(items: []);
        scene.fight.Prepare(SublevelEventType.Enemy);
        scene.fight.battle.StartBattle(scene.fight.sublevel, false);
        scene.fight.FightToTheEnd();

        // There is no "start" before the finish, because no panel was opened. The finish must
        // still be raised: the battle waits for it before it completes the sublevel.
        Assert.Equal(["finish not equipped"], scene.events);
        Assert.False(scene.PanelShown);
        Assert.Equal(0, scene.Gold);
        scene.Host.AdvanceGameSeconds(1.5f);
        // Comparing with a list of one checks two things at once, that the fight succeeded and
        // that it was completed only once.
        Assert.Equal([true], scene.fight.sublevel.completions.Select(c => c.success));
        Assert.False(scene.fight.battle.isWaitingForItemAfterBattle);
    }

    // Its hide, the icon's flight and their waits are made with the panel: the first decisions in play make nothing for them.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_panels_first_decision_makes_nothing_and_is_carried_out_once_hidden(bool equip)
    {
        using var scene = new LootScene();
        scene.Offer(scene.Make(LootScene.Boots, 3));

        // The counter covers the current thread only. The panel is called directly rather than
        // through ItemPanelPlayer, so allocations of the swipe helper cannot enter the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (equip) scene.Panel.Equip();
        else scene.Panel.Sell();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked after the second reading, so that the assertion's own allocations stay out of
        // the count.
        Assert.Equal(0, made);
        Assert.True(scene.PanelShown);
        scene.Host.AdvanceGameSeconds(0.3f);
        Assert.False(scene.PanelShown);
        Assert.Equal(equip ? 0 : LootScene.SalePrice, scene.Gold);
    }

    [Fact]
    public void One_opening_takes_one_decision_however_often_it_is_swiped()
    {
        using var scene = new LootScene();
        scene.Wear(LootScene.Boots);
        scene.Offer(scene.Make(LootScene.Boots, 3));

        ItemPanelPlayer.Equip(scene.Host, scene.Panel);
        // The first swipe has already taken the decision. This swipe and the two direct calls
        // arrive while the panel is hiding, and the Sell after one second arrives when it is
        // already closed; none may add an event or gold.
        ItemPanelPlayer.Sell(scene.Host, scene.Panel);
        scene.Panel.Sell();
        scene.Panel.Equip();
        scene.Host.AdvanceGameSeconds(1f);
        scene.Panel.Sell();
        scene.Host.AdvanceGameSeconds(1f);

        Assert.Equal(["start", "unequipped Marsh Boots", "equipped Marsh Boots", "finish equipped"], scene.events);
        Assert.Equal(0, scene.Gold);

        // The next opening takes its own decision.
        scene.events.Clear();
        scene.Offer(scene.Make(LootScene.Boots, 4));
        ItemPanelPlayer.Sell(scene.Host, scene.Panel);
        scene.Host.AdvanceGameSeconds(0.3f);
        Assert.Equal(["start", "finish not equipped"], scene.events);
        Assert.Equal(LootScene.SalePrice, scene.Gold);
    }

    /// <summary>
    /// Each case holds a name for the failure message, the bonuses of the shown item, those of the
    /// other item or null, and the expected rows as "name value arrow". Values are shown rounded
    /// up, so Dodge 2.3 reads 3, yet it is still lower than 9. With null the sign decides: 7 points
    /// up and -1 points down.
    /// </summary>
    public static TheoryData<string, (StatType, float)[], (StatType, float)[]?, string[]> Comparisons => new()
    {
        // shown {Damage 5, Armor -2} against {Damage 5, Luck 3}: equal, lower, and no row for the luck only the other has
        { "against a worn item", [(StatType.Damage, 5f), (StatType.Armor, -2f)], [(StatType.Damage, 5f), (StatType.Luck, 3f)],
            ["Damage 5 UI/StatEqual", "Armor -2 UI/StatDown"] },
        { "better and worse", [(StatType.Health, 40f), (StatType.Dodge, 2.3f)], [(StatType.Health, 12f), (StatType.Dodge, 9f)],
            ["Health 40 UI/StatUp", "Dodge 3 UI/StatDown"] },
        { "nothing to compare with", [(StatType.CritChance, 7f), (StatType.Bleed, -1f)], null,
            ["Crit Chance 7 UI/StatUp", "Bleed -1 UI/StatDown"] },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Each_bonus_row_says_whether_it_is_better_worse_or_equal(string why, (StatType, float)[] shown, (StatType, float)[]? compared, string[] rows)
    {
        using var scene = new LootScene();
        var card = scene.Panel.newItemCardUI!;
        var display = WithBonuses(scene.Make(LootScene.Cap), shown);
        // Null is passed on as it is, since having no other item is a case of its own and not the
        // same as an item without bonuses.
        var other = compared is null ? null : WithBonuses(scene.Make(LootScene.Cap), compared);

        card.Init(display, other);

        // SequenceEqual inside Assert.True allows a message of its own, which names the case and
        // prints the rows the card really showed.
        Assert.True(rows.SequenceEqual(Rows(card)), $"{why}: {string.Join(", ", Rows(card))}");
    }

    [Fact]
    public void A_card_filled_again_with_fewer_bonuses_reuses_its_rows_and_hides_the_rest()
    {
        using var scene = new LootScene();
        var card = scene.Panel.newItemCardUI!;
        card.Init(WithBonuses(scene.Make(LootScene.Cap), [(StatType.Damage, 1f), (StatType.Health, 2f), (StatType.Luck, 3f)]), null);
        // A copy of the list, because the pool itself would be compared with itself below and
        // could not show a change.
        var first = card.parameterPool.ToList();

        card.Init(WithBonuses(scene.Make(LootScene.Cap), [(StatType.Armor, 4f)]), null);

        Assert.Equal(first, card.parameterPool);
        // The pool holds ItemDetails.MaxRows rows in total, however few are in use: here one is
        // active and the remaining MaxRows - 1 are hidden.
        Assert.Equal([true, .. Enumerable.Repeat(false, ItemDetails.MaxRows - 1)], card.parameterPool.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal("Armor", card.parameterPool[0].statNameText!.Text);
    }

    [Fact]
    public void The_gear_page_shows_an_item_equipped_from_the_panel_with_its_level_rarity_and_bonuses()
    {
        using var scene = new LootScene();
        var gear = scene.parts.GearPage;
        // The level, rarity and bonuses are chosen to differ from the defaults of Make, so a page
        // that ignored the entity would fail the checks below.
        var found = WithBonuses(scene.Make(LootScene.Vest, 7, ItemRarity.Epic), [(StatType.Health, 30f), (StatType.Armor, 12f)]);
        scene.Offer(found);
        ItemPanelPlayer.Equip(scene.Host, scene.Panel);
        scene.Host.AdvanceGameSeconds(0.3f);

        gear.Open();
        scene.Host.Step();

        var slot = gear.equipmentUI!.GetSlot(EquipmentSlot.Armor)!;
        Assert.Same(found, slot.DisplayedItemEntity);
        Assert.Equal("Level 7", slot.levelText!.Text);
        Assert.True(slot.levelText.GameObject.ActiveSelf);
        // This is the Epic entry of LootScene.Colors; the two values have to be changed together.
        Assert.Equal(Color.FromHex("#A65BE0"), slot.slotBg!.Color);
        Assert.False(slot.emptyLabel!.ActiveSelf);
        Assert.Null(gear.equipmentUI.GetSlot(EquipmentSlot.Helm)!.DisplayedItemEntity);
        // Unused rows stay in bonusRows as inactive objects, so they are filtered out before the
        // texts are compared.
        Assert.Equal(["Health 30", "Armor 12"], gear.bonusRows.Where(r => r.GameObject.ActiveSelf).Select(r => r.statNameText!.Text + " " + r.statValueText!.Text));
        Assert.False(gear.emptyText!.GameObject.ActiveSelf);

        // The popup of the slot lists the same bonuses.
        slot.ShowInfo();
        Assert.True(scene.parts.Popup.IsOpen);
        Assert.Same(found, scene.parts.Popup.ShownItem);
    }

    [Fact]
    public void While_the_gear_page_is_open_the_icon_flies_to_its_slot_there()
    {
        using var scene = new LootScene();
        var icon = SpriteLibrary.Get(LootScene.Vest.icon);
        var found = scene.Make(LootScene.Vest);
        // With the gear page closed the manager answers with the slot of the level screen. This is
        // checked first, so that the different target below can only come from opening the page.
        Assert.Same(scene.parts.LevelSlots.GetSlot(EquipmentSlot.Armor), scene.Manager.GetInventorySlotForItem(found));
        scene.parts.GearPage.Open();
        var target = scene.parts.GearPage.equipmentUI!.GetSlot(EquipmentSlot.Armor)!;
        scene.Offer(found);

        // No time is advanced after the swipe, so the emitter is examined while the icon is still
        // in flight.
        ItemPanelPlayer.Equip(scene.Host, scene.Panel);

        var emitter = scene.Panel.itemAttractionParticle!;
        Assert.True(emitter.IsPlaying);
        Assert.Same(icon, emitter.Sprite);
        Assert.Same(target.Transform, emitter.TargetSource);
        // Twice as wide as tall: full width, half height.
        Assert.Equal(new Vector2(emitter.StartSize, emitter.StartSize / 2f), emitter.StartSizeXY);

        // Pausing the application ends the flight at once and hides its holder, without waiting
        // for game time to pass.
        scene.Host.SetApplicationPaused(true);
        Assert.False(emitter.IsPlaying);
        Assert.False(scene.Panel.itemAttractionHolder!.ActiveSelf);
    }

    /// <summary>
    /// Replaces the bonuses of the given item and returns that same entity, not a copy, so a test
    /// can later compare it by reference with what a slot shows.
    /// </summary>
    private static ItemEntity WithBonuses(ItemEntity item, (StatType Stat, float Value)[] bonuses)
    {
        item.StatBonuses.Clear();
        foreach (var (stat, value) in bonuses) item.StatBonuses.SetStat(stat, value);
        return item;
    }

    // Each shown row as "name value arrow", the arrow by the name of the sprite it shows.
    private static IEnumerable<string> Rows(ItemCardUI card) => card.parameterPool
        .Where(r => r.GameObject.ActiveSelf)
        .Select(r => $"{r.statNameText!.Text} {r.statValueText!.Text} {(r.arrow!.GameObject.ActiveSelf ? ArrowName(r) : "none")}");

    /// <summary>
    /// An active arrow without a sprite also reads "none", the same as a hidden one.
    /// </summary>
    private static string ArrowName(ItemParameterUI row) => row.arrow!.Sprite?.Name ?? "none";
}
