/*
 * Boots the whole game without a screen test double and drives it frame by frame through its host.
 * One test wins a fight set to begin at once, then follows the offered item from the loot panel
 * through the equipment to the gear page. The other puts items straight into a chest's list and
 * watches the hero's pose from the first offer to the last.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Game;

/// <summary>The loot of a developer fight on the booted game, decided with the mouse as a player would.</summary>
public sealed class LootInGameTests
{
    [Fact]
    public void A_won_developer_fight_offers_its_item_beside_the_worn_one_and_an_equip_reaches_the_gear_page()
    {
        using var log = new LogCapture();
        using var game = new BootedGame(devMode: true);
        var loot = game.scene.Loot!;
        game.scene.DevFight!.fightAtStart = true;
        game.host.Step();
        // Every slot must be filled first: with an empty one, the worn item below could be null
        // and the comparison with the card would pass on two nulls.
        Assert.Equal(GearPageBuilder.SlotOrder.Length, loot.Equipment.GetEquippedItemCount());

        Assert.True(game.host.RunUntil(() => loot.Panel.IsWaitingForDecision, 120f), "the won fight's item is offered");
        // Both items are read before the decision, since equipping replaces what the slot holds.
        var offered = loot.Panel.ItemToEquip!;
        var worn = loot.Equipment.GetEquippedItem(offered.EquipmentSlot);
        Assert.True(loot.Panel.equippedItemCardUI!.GameObject.ActiveInHierarchy);
        Assert.Same(worn, loot.Panel.equippedItemCardUI.DisplayedItem);
        Assert.Same(offered, loot.Panel.newItemCardUI!.DisplayedItem);
        Assert.StartsWith("+", loot.Panel.sellPriceText!.Text);
        Assert.True(loot.Manager.GetLevelSellPrice() > 0);

        ItemPanelPlayer.Equip(game.host, loot.Panel);
        game.host.AdvanceGameSeconds(0.5f);

        Assert.Same(offered, loot.Equipment.GetEquippedItem(offered.EquipmentSlot));
        Assert.True(log.Contains("[DevFight] The fight event ends: success=True"));
        loot.GearPage.Open();
        Assert.Same(offered, loot.GearPage.equipmentUI!.GetSlot(offered.EquipmentSlot)!.DisplayedItemEntity);
    }
}

/// <summary>The hero's pose while new items wait: hands spread as the offer opens, lowered once it is decided.</summary>
public sealed class LootPoseInGameTests
{
    /// <summary>
    /// With one item the first offer is also the last; with three the pose must last across two
    /// decisions.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_chest_s_items_are_one_offer_hands_spread_at_the_first_and_lowered_after_the_last(int count)
    {
        using var game = new BootedGame();
        game.host.Step();
        var loot = game.scene.Loot!;
        var chests = game.scene.Chests!.Manager;
        var hero = game.scene.Battle!.Player.GetComponent<Brakmoor.Battle.CharAnimator>()!;
        for (int i = 0; i < count; i++) chests.currentChestItems.Add(game.scene.Items!.GetItemByFilter(null)!);
        chests.OnStartReceivingItemsFromChest();

        for (int i = 0; i < count; i++)
        {
            Assert.True(game.host.RunUntil(() => loot.Panel.IsWaitingForDecision, 10f), $"item {i + 1} is offered");
            // Checked at each item, so hands lowered between two offers fail the test.
            Assert.True(hero.animator!.GetBool("SpreadHands"), $"hands spread while item {i + 1} waits");
            // Equipped: with nothing worn in its slot the card's left side offers nothing.
            ItemPanelPlayer.Equip(game.host, loot.Panel);
            game.host.AdvanceGameSeconds(0.5f);
        }
        // The pose is read only once the chest has stopped handing out items.
        Assert.True(game.host.RunUntil(() => !chests.IsReceivingFromChest, 10f));
        Assert.False(hero.animator!.GetBool("SpreadHands"), "hands lowered after the chest's last item");
    }
}
