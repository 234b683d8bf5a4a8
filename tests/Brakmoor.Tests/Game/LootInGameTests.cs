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
        Assert.Equal(GearPageBuilder.SlotOrder.Length, loot.Equipment.GetEquippedItemCount());

        Assert.True(game.host.RunUntil(() => loot.Panel.IsWaitingForDecision, 120f), "the won fight's item is offered");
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
