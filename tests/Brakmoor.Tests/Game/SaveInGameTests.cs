/*
 * Plays two developer fights, sells the first item and wears the second, then boots another game
 * on the same store and compares gold, gear and the gold counter. The expected values are copied
 * out as a number and strings, because the first game is disposed before the second one boots.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Storage;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Game;

/// <summary>The booted game closed after a developer fight and started again on the same store.</summary>
public sealed class SaveInGameTests
{
    [Fact]
    public void A_restart_after_a_won_fight_and_an_equip_shows_the_same_gold_and_gear()
    {
        var store = new MemoryKeyValueStore();
        int gold;
        List<string> gear;
        using (var game = new BootedGame(devMode: true, store: store))
        {
            var loot = game.scene.Loot!;
            // Set before the first step, so that the fight is already asked for when the game
            // starts running.
            game.scene.DevFight!.fightAtStart = true;
            game.host.Step();
            Assert.True(game.host.RunUntil(() => loot.Panel.IsWaitingForDecision, 120f), "the won fight's item is offered");
            // A sale first, for gold, then the next fight's item is worn.
            ItemPanelPlayer.Sell(game.host, loot.Panel);
            game.host.AdvanceGameSeconds(0.5f);
            Assert.True(game.scene.DevFight.StartNextFight());
            Assert.True(game.host.RunUntil(() => loot.Panel.IsWaitingForDecision, 120f), "the second fight's item is offered");
            var offered = loot.Panel.ItemToEquip!;
            ItemPanelPlayer.Equip(game.host, loot.Panel);
            game.host.AdvanceGameSeconds(0.5f);
            Assert.Same(offered, loot.Equipment.GetEquippedItem(offered.EquipmentSlot));
            gold = game.scene.Economy!.Wallet.gold;
            // Without this, a save that lost the gold could still pass by comparing 0 with 0.
            Assert.True(gold > 0);
            gear = Gear(game);
        }

        // Takes a seed of its own, so equal gear has to come from the store and not from repeated
        // rolls.
        using var again = new BootedGame(devMode: true, seed: 8, store: store);
        again.host.Step();
        Assert.Equal(gold, again.scene.Economy!.Wallet.gold);
        Assert.Equal(gear, Gear(again));
        // The counter shows the saved gold from the first frame, without counting up to it.
        Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), again.scene.Economy.Hud.goldText!.Text);
        Assert.False(again.scene.Economy.Hud.IsCountingGold);
    }

    /// <summary>
    /// Turns each worn item into one line of text, so that items of two different games compare by
    /// value. Empty slots are dropped, and the lines keep the dictionary's order, which therefore
    /// counts in the comparison.
    /// </summary>
    private static List<string> Gear(BootedGame game) =>
        game.scene.Loot!.Equipment.GetAllEquippedItems().Values.Where(i => i is not null)
            .Select(i => FormattableString.Invariant($"{i!.ItemData!.uniqueID} {i.IterationNumber} {i.EventProgress} {i.Rarity} {SaveJson.Write(i.StatBonuses)}")).ToList();
}
