using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;
using Brakmoor.Run;

namespace Brakmoor.Tests.Core;

/// <summary>When the loot flow drops an item, how its panel is laid out, and the manager's questions about the worn set.</summary>
public sealed class LootFlowTests
{
    public enum Ending { Lost, ChallengeWon, WonAgainstTheTrader, Won }

    [Theory]
    [InlineData(Ending.Lost)]
    [InlineData(Ending.ChallengeWon)]
    [InlineData(Ending.WonAgainstTheTrader)]
    public void Only_an_ordinary_won_fight_drops_an_item(Ending ending)
    {
        using var scene = new LootScene(heroDamage: ending == Ending.Lost ? 1f : 100f);
        scene.Wear(LootScene.Sword);
        if (ending == Ending.Lost) scene.fight.hero.GetComponent<Brakmoor.Battle.Health>()!.currentHealth = 1f;
        scene.fight.Prepare(ending == Ending.ChallengeWon ? SublevelEventType.PVP : SublevelEventType.Enemy);
        scene.fight.battle.StartBattle(null, false);
        if (ending == Ending.WonAgainstTheTrader) scene.Manager.isTraderPanelOpen = true;
        scene.fight.FightToTheEnd();
        scene.Host.AdvanceGameSeconds(3f);

        Assert.Equal([ending != Ending.Lost], scene.fight.ended);
        Assert.Empty(scene.events);
        Assert.False(scene.parts.DroppedItem.GameObject.ActiveSelf);
        Assert.False(scene.PanelShown);
        Assert.False(scene.Manager.isTraderPanelOpen);
    }

    [Fact]
    public void A_won_fight_shows_the_item_on_the_road_and_opens_the_panel_two_seconds_later()
    {
        using var scene = new LootScene();
        scene.Wear(LootScene.Sword);
        scene.fight.Prepare(SublevelEventType.Enemy);
        scene.fight.battle.StartBattle(scene.fight.sublevel, false);
        scene.fight.FightToTheEnd();
        var dropped = scene.parts.DroppedItem;

        Assert.True(dropped.GameObject.ActiveSelf);
        var item = dropped.item!;
        // The glow is the template's authored rarity colour.
        Assert.Equal(dropped.GlowColor(item), dropped.rarityGlow!.Color.WithAlpha(1f));
        Assert.Equal(dropped.GlowColor(item), dropped.rarityParticles!.StartColor);
        scene.Host.AdvanceGameSeconds(1.9f);
        Assert.False(scene.PanelShown);
        scene.Host.AdvanceGameSeconds(0.15f);

        Assert.True(scene.PanelShown);
        Assert.Equal(["start"], scene.events);
        Assert.Same(item, scene.Panel.ItemToEquip!.ItemData);
        scene.Host.AdvanceGameSeconds(1f);
        Assert.False(dropped.GameObject.ActiveSelf);
    }

    // The item hides on the first frame its while is over; shown again, it waits its whole while anew and makes nothing.
    [Fact]
    public void The_dropped_items_fader_takes_its_sprites_at_the_first_fall_without_allocating()
    {
        // Warm-up: another scene's dropped item shown and hidden.
        using (var warm = new LootScene())
        {
            warm.parts.DroppedItem.ShowItem(LootScene.Cap);
            warm.Host.Step(300);
        }
        using var scene = new LootScene();
        var fader = scene.parts.DroppedItem.spriteFader!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        fader.SetAlpha(1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(scene.parts.DroppedItem.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Length, fader.spriteRenderers.Count);
    }

    [Fact]
    public void The_dropped_item_hides_after_its_while_and_showing_it_again_makes_nothing()
    {
        using var scene = new LootScene();
        var dropped = scene.parts.DroppedItem;
        double frame = scene.Host.FrameSeconds;
        double ShownFor()
        {
            double shownAt = Time.SecondsAsDouble;
            dropped.ShowItem(LootScene.Cap);
            for (int frames = 0; dropped.GameObject.ActiveSelf && frames < 1000; frames++) scene.Host.Step();
            return Time.SecondsAsDouble - shownAt;
        }
        ShownFor();
        ShownFor();

        long before = GC.GetAllocatedBytesForCurrentThread();
        double warm = ShownFor();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.InRange(warm, DroppedItem.HideDelay, DroppedItem.HideDelay + frame);

        // Shown again halfway, it starts its while over instead of hiding at the first one's end.
        dropped.ShowItem(LootScene.Cap);
        scene.Host.AdvanceGameSeconds(DroppedItem.HideDelay / 2f);
        Assert.InRange(ShownFor(), DroppedItem.HideDelay, DroppedItem.HideDelay + frame);
    }

    // Two chest items handed out at once both open on the next frame, the later one's card in front; once warm,
    // starting them makes nothing (each waits in a kept body of the manager's) and the next frame opens them alike.
    [Fact]
    public void Items_opened_at_once_open_together_and_once_warm_their_starts_make_nothing()
    {
        using var scene = new LootScene();
        scene.Wear(LootScene.Sword);
        long Round()
        {
            scene.events.Clear();
            var first = scene.Make(LootScene.Cap);
            var second = scene.Make(LootScene.Boots);
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Manager.OpenReceiveItemFromChestPanel(first);
            scene.Manager.OpenReceiveItemFromChestPanel(second);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Empty(scene.events);
            scene.Host.Step();
            Assert.Equal(["start", "start"], scene.events);
            Assert.Same(second, scene.Panel.ItemToEquip);
            scene.Host.AdvanceGameSeconds(1f);
            ItemPanelPlayer.Sell(scene.Host, scene.Panel);
            scene.Host.AdvanceGameSeconds(1f);
            Assert.Equal(["start", "start", "finish not equipped"], scene.events);
            Assert.False(scene.PanelShown);
            return made;
        }
        Round();
        Round();

        Assert.Equal(0, Round());
    }

    // A won item waiting behind another card opens once that card's decision is carried out; opening at the
    // swipe used to cancel the first card's sale, and the second's receiving never finished.
    [Fact]
    public void A_won_item_queued_behind_a_card_opens_after_that_cards_sale_and_both_are_received()
    {
        using var scene = new LootScene();
        var first = scene.Make(LootScene.Cap);
        var second = scene.Make(LootScene.Boots);
        scene.Manager.OpenReceiveItemPanel(first);
        scene.Manager.OpenReceiveItemPanel(second);
        scene.Host.AdvanceGameSeconds(EquipmentManager.DroppedItemDelay + 0.5f);
        Assert.Same(first, scene.Panel.ItemToEquip);

        ItemPanelPlayer.Sell(scene.Host, scene.Panel);
        Assert.Same(first, scene.Panel.ItemToEquip);
        scene.Host.AdvanceGameSeconds(1f);
        Assert.Equal(["start", "finish not equipped", "start"], scene.events);
        Assert.Same(second, scene.Panel.ItemToEquip);

        ItemPanelPlayer.Sell(scene.Host, scene.Panel);
        scene.Host.AdvanceGameSeconds(1f);
        Assert.Equal(["start", "finish not equipped", "start", "finish not equipped"], scene.events);
        Assert.Equal(2 * LootScene.SalePrice, scene.Gold);
        Assert.False(scene.PanelShown);
    }

    // A fight's loot sold, or the worn item its equip takes off, is the record the next fight's loot is drawn into,
    // so that fight's start makes no record; what stays worn is left as it was.
    [Fact]
    public void The_next_fights_loot_is_drawn_into_the_sold_loots_record_or_the_one_its_equip_took_off_and_its_start_makes_nothing()
    {
        using var scene = new LootScene();
        // Worn in every slot, rolled rare: every loot replaces something, and a record drawn again must drop its bonuses.
        foreach (var template in new[] { LootScene.Sword, LootScene.Cap, LootScene.Vest, LootScene.Boots }) scene.Wear(template, 3, ItemRarity.Rare);
        ItemEntity Fight(out long startBytes)
        {
            scene.fight.Prepare(SublevelEventType.Enemy).GetComponent<Brakmoor.Battle.Health>()!.HealToFull(true, true, false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.fight.battle.StartBattle(scene.fight.sublevel, false);
            Assert.True(scene.fight.battle.battleActive);
            startBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            scene.fight.FightToTheEnd();
            scene.Host.AdvanceGameSeconds(EquipmentManager.DroppedItemDelay + 0.5f);
            Assert.True(scene.Panel.IsWaitingForDecision);
            return scene.Panel.ItemToEquip!;
        }
        static string Described(ItemEntity item) =>
            $"{item.ItemData!.uniqueID} {item.IterationNumber} {item.EventProgress} {item.Rarity} " +
            string.Join(",", Enum.GetValues<StatType>().Select(t => item.StatBonuses.GetStat(t)));

        var first = Fight(out _);
        ItemPanelPlayer.Sell(scene.Host, scene.Panel);
        scene.Host.AdvanceGameSeconds(1f);

        var second = Fight(out long secondStart);
        Assert.Same(first, second);
        var replaced = scene.Equipment.GetEquippedItem(second.EquipmentSlot)!;
        ItemPanelPlayer.Equip(scene.Host, scene.Panel);
        scene.Host.AdvanceGameSeconds(1f);
        Assert.Same(second, scene.Equipment.GetEquippedItem(second.EquipmentSlot));
        string wornAs = Described(second);

        var third = Fight(out long thirdStart);
        Assert.Same(replaced, third);
        Assert.False(scene.Equipment.HasItemEquipped(third));
        // Made anew: the level's common loot, not the rare item the record held (a taken-back record's draw is the new one's).
        Assert.Equal(ItemRarity.Common, third.Rarity);
        Assert.Equal(1, third.IterationNumber);
        Assert.Equal(wornAs, Described(second));
        Assert.Equal(0, secondStart);
        Assert.Equal(0, thirdStart);
    }

    [Theory]
    [InlineData(ItemRarity.Rare, "#3F8FE0")]
    [InlineData(ItemRarity.Legendary, "#FFFFFF")]   // no row of that rarity: white
    public void The_dropped_item_glows_in_the_colour_of_its_templates_rarity(ItemRarity rarity, string colour)
    {
        using var scene = new LootScene();
        var template = LootScene.Template("Odd Charm", EquipmentSlot.Necklace, rarity);

        scene.parts.DroppedItem.ShowItem(template);

        Assert.Equal(Color.FromHex(colour), scene.parts.DroppedItem.rarityParticles!.StartColor);
    }

    [Theory]
    [InlineData(true, false, -370f, true, true)]    // a worn item: both cards, the sell cue
    [InlineData(false, false, 0f, false, true)]     // alone: the sell cue too, for a left swipe sells
    [InlineData(false, true, 0f, false, true)]      // the trader: the refuse cue even alone
    [InlineData(true, true, -370f, true, true)]
    public void The_panel_shows_the_worn_card_and_the_sell_cue_as_the_offer_needs(bool worn, bool trader, float restY, bool twoCards, bool sellCue)
    {
        using var scene = new LootScene();
        if (worn) scene.Wear(LootScene.Cap, 3);
        var item = scene.Make(LootScene.Cap, 4);
        scene.Offer(item, trader);
        var panel = trader ? scene.parts.TraderPanel : scene.Panel;

        Assert.Equal(restY, panel.swipeDecision!.RestPosition.Y);
        Assert.Equal(twoCards, panel.equippedItemCardUI!.GameObject.ActiveSelf);
        Assert.Equal((twoCards, !twoCards, twoCards), (panel.decideText2Cards!.ActiveSelf, panel.decideText1Card!.ActiveSelf, panel.equippedText!.ActiveSelf));
        Assert.Equal((sellCue, sellCue), (panel.leftArrow!.ActiveSelf, panel.sellIndicator!.GameObject.ActiveSelf));
        Assert.Same(item, panel.newItemCardUI!.DisplayedItem);
        if (twoCards) Assert.Same(scene.Equipment.GetEquippedItem(EquipmentSlot.Helm), panel.equippedItemCardUI.DisplayedItem);
        Assert.Equal(restY, panel.indicatorsContainer!.AnchoredPosition.Y);
    }

    [Fact]
    public void A_left_swipe_with_nothing_worn_sells_and_the_card_shows_it_with_its_price()
    {
        using var scene = new LootScene();
        scene.Offer(scene.Make(LootScene.Boots));
        // The sale a left swipe makes is shown, as the equip is: its arrow, its word and its price.
        Assert.True(scene.Panel.leftArrow!.ActiveInHierarchy);
        Assert.True(scene.Panel.sellIndicator!.GameObject.ActiveSelf);
        Assert.Equal("+" + LootScene.SalePrice, scene.Panel.sellPriceText!.Text);

        ItemPanelPlayer.Sell(scene.Host, scene.Panel);
        scene.Host.AdvanceGameSeconds(0.3f);

        Assert.Equal(["start", "finish not equipped"], scene.events);
        Assert.Equal(LootScene.SalePrice, scene.Gold);
    }

    // The price is written into the label's letters: a card opened again makes no text.
    [Fact]
    public void A_card_opened_again_shows_its_price_without_allocating()
    {
        using var scene = new LootScene();
        var item = scene.Make(LootScene.Boots);
        scene.Panel.OpenReceivingUI(item, null, false);
        scene.Panel.OpenReceivingUI(item, null, false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Panel.OpenReceivingUI(item, null, false);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("+" + LootScene.SalePrice, scene.Panel.sellPriceText!.Text);
        Assert.Equal(0, made);
    }

    // The builder made the dropped item's fade with its fader: the first card of a new scene fades it out without allocating.
    [Fact]
    public void The_dropped_items_first_fade_makes_nothing()
    {
        using (var warm = new LootScene())
        {
            warm.parts.DroppedItem.ShowItem(LootScene.Cap);
            warm.Host.Step();
            warm.parts.DroppedItem.FadeOutImmediately();
            warm.Host.Step(60);
        }
        using var scene = new LootScene();
        var dropped = scene.parts.DroppedItem;
        dropped.ShowItem(LootScene.Cap);
        scene.Host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        dropped.FadeOutImmediately();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        scene.Host.AdvanceGameSeconds(1f);

        Assert.Equal(0, made);
        Assert.False(dropped.GameObject.ActiveSelf);
    }

    [Fact]
    public void Robbed_slots_queue_oldest_first_and_an_empty_queue_answers_none()
    {
        using var scene = new LootScene();
        var manager = scene.Manager;
        Assert.Equal(EquipmentSlot.None, manager.GetStolenSlot());
        manager.ClearStolenSlot();

        var vest = scene.Wear(LootScene.Vest);
        manager.UnequipItem(vest);
        manager.SetStolenSlot(EquipmentSlot.Armor);
        manager.SetStolenSlot(EquipmentSlot.Helm);

        Assert.True(scene.Equipment.IsSlotEmpty(EquipmentSlot.Armor));
        Assert.Equal((EquipmentSlot.Armor, EquipmentSlot.Armor), (manager.GetStolenSlot(), manager.GetStolenSlot()));
        manager.ClearStolenSlot();
        Assert.Equal(EquipmentSlot.Helm, manager.GetStolenSlot());
        manager.ClearStolenSlot();
        Assert.Equal(EquipmentSlot.None, manager.GetStolenSlot());
    }

    [Theory]
    [InlineData(new int[0], EquipmentSlot.None)]
    [InlineData(new[] { 5, 2, 9, 2 }, EquipmentSlot.Armor)]   // weapon 5, armor 2, helm 9, boots 2: the earlier of the tie
    [InlineData(new[] { 3, 4, 1, 6 }, EquipmentSlot.Helm)]
    public void The_weakest_worn_slot_is_the_lowest_item_level_the_earlier_slot_on_a_tie(int[] levels, EquipmentSlot expected)
    {
        using var scene = new LootScene();
        Item[] templates = [LootScene.Sword, LootScene.Vest, LootScene.Cap, LootScene.Boots];
        for (int i = 0; i < levels.Length; i++) scene.Wear(templates[i], levels[i]);

        Assert.Equal(expected, scene.Manager.GetLowestIterationEquippedSlot());
    }

    [Fact]
    public void Without_an_equipped_set_an_offer_ends_at_once_as_nothing_received()
    {
        using var scene = new LootScene();
        scene.Manager.playerEquipment = null;
        scene.Host.ExpectErrors("[EquipmentManager] Cannot open receive panel - playerEquipment is null!",
            "[EquipmentManager] Cannot get equipped item - playerEquipment is null!");

        scene.Manager.OpenReceiveItemPanel(scene.Make(LootScene.Cap));

        Assert.Equal(["finish not equipped"], scene.events);
        Assert.Null(scene.Manager.GetEquippedItem(EquipmentSlot.Helm));
        Assert.False(scene.parts.DroppedItem.GameObject.ActiveSelf);
    }
}
