/*
 * Plays encounters through the booted game: each test builds an EncounterGame for one event type,
 * starts the level, waits for the card or trader panel, decides, and then checks the noted moments
 * with the state of hero, wallet and gear. Content changes go into the constructor's callback,
 * while chances are set on the encounters before the decision. Times count from the "swipe"
 * moment, which Swipe notes itself and the trader tests, which decide on an item panel, note by
 * hand, or from the moment a fight was won.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Run;

/// <summary>The road's encounters in the booted game: the first level meets one on its first day and the player swipes.</summary>
public sealed class EncounterInGameTests
{
    /// <summary>
    /// A tolerance in seconds rather than the length of one step: at 60 steps a second, 0.05 covers
    /// three of them.
    /// </summary>
    private const float Frame = 0.05f;

    [Theory]
    [InlineData(SublevelEventType.HelpOrKill)]
    [InlineData(SublevelEventType.GetRobbed)]
    public void The_stranger_lies_by_the_road_beside_the_hero_while_the_card_asks(SublevelEventType type)
    {
        using var g = new EncounterGame(type);
        g.PlayToCard(type == SublevelEventType.GetRobbed ? g.Encounters.GetRobbed.card! : g.Encounters.MoralChoice.card!);
        var stranger = g.Battle.agressiveHelper!;
        Assert.True(stranger.ActiveInHierarchy, "the stranger is shown");
        // The last argument is a number of decimals, so the positions need to agree only when
        // rounded to tenths.
        Assert.Equal(BattleSceneBuilder.OpponentPosition.X, stranger.Transform.Position.X, 1);
        // The skin the drawn record names, on the stranger's own object: a figure, not an empty rig.
        var enemy = stranger.GetComponent<Enemy>()!;
        var rig = enemy.GetActiveSkin();
        Assert.True(rig is not null, $"the {type} record's skin is one of the stranger's");
        Assert.Equal(g.Battle.currentEnemyData!.skin, rig!.Name);
        Assert.Equal("Lay", rig.GetComponent<Brakmoor.Platform.Animation.Animator>()!.CurrentStateName);
        // The card's odds with the default chances.
        var moral = g.Encounters.MoralChoice;
        // Read as pairs, helping first: 50 and 50 share out one draw, while killing has no risk of
        // a fight and a certain reward.
        Assert.Equal(["50%", "50%", "0%", "100%"], new[] { moral.helpRewardChance!.Text, moral.helpBattleChance!.Text, moral.killBattleChance!.Text, moral.killRewardChance!.Text });
        var robbed = g.Encounters.GetRobbed;
        // The second pair is zero on both sides because walking away neither pays nor risks
        // anything.
        Assert.Equal(["50%", "50%", "0%", "0%"], new[] { robbed.helpRewardChance!.Text, robbed.helpRobChance!.Text, robbed.walkAwayRewardChance!.Text, robbed.walkAwayRiskChance!.Text });
    }

    /// <summary>
    /// Each row becomes one run of the test below. The two helped travellers differ only in the
    /// chance: 0 brings thanks after 2.4 seconds, 100 a robbery after 2.0.
    /// </summary>
    public static TheoryData<SublevelEventType, bool, int, float, string> Timelines => new()
    {
        // type, right swipe, the chance that matters (-1: none), seconds from the swipe to the report, what the hero got
        { SublevelEventType.AbilityOrHeal, false, -1, 0.5f, "healed" },
        { SublevelEventType.Crossroad, false, -1, 1.0f, "" },
        { SublevelEventType.HelpOrKill, true, 0, 1.9f, "gold settler" },
        { SublevelEventType.HelpOrKill, false, 0, 1.7f, "" },
        { SublevelEventType.GetRobbed, false, -1, 0.5f, "" },
        { SublevelEventType.GetRobbed, true, 0, 2.4f, "gold settler" },
        { SublevelEventType.GetRobbed, true, 100, 2.0f, "" },
        { SublevelEventType.RunOrFight, false, -1, 0f, "" },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Each_encounter_reports_once_at_its_time_after_the_swipe(SublevelEventType type, bool right, int chance, float reportAt, string gained)
    {
        using var g = new EncounterGame(type);
        var e = g.Encounters;
        // The last arm takes any type not named above, so a new row needs its own arm or the test
        // will wait for the RunOrFight card.
        Encounter encounter = type switch
        {
            SublevelEventType.AbilityOrHeal => e.AbilityOrHeal,
            SublevelEventType.Crossroad => e.Crossroad,
            SublevelEventType.HelpOrKill => e.MoralChoice,
            SublevelEventType.GetRobbed => e.GetRobbed,
            _ => e.RunOrFight,
        };
        // One number goes into all three chances, whichever encounter is played. At 0 the helped
        // stranger does not attack, the killed one yields nothing and the helped traveller does
        // not rob; at 100 the traveller does.
        e.MoralChoice.chanceToAttackForHelp = chance;
        e.MoralChoice.chanceToGetItemForKill = chance;
        e.GetRobbed.chanceToGetRobbed = chance;
        g.PlayToCard(encounter.card!);
        var wallet = g.Scene.Economy!.Wallet;
        var hero = g.Battle.playerHealth!;
        // Half health makes a heal visible. At full health the later comparison with maxHealth
        // would hold on rows that heal nothing.
        hero.currentHealth = hero.maxHealth / 2f;
        int gold = wallet.gold, settlers = wallet.settlers, campsiteHeals = 0;
        hero.OnCampsiteHeal += () => campsiteHeals++;

        g.Swipe(encounter.card!, right);
        // The latest report is due at 2.4 seconds, so 4 leaves room for a wrongly repeated one to
        // be counted as well.
        g.Host.AdvanceGameSeconds(4f);

        Assert.Equal(1, g.Count("event completed"));
        // A row of 1.9 accepts 1.85 to 1.95. For the row of 0 the lower bound has no effect, since
        // SinceSwipe looks only at moments from the swipe onwards.
        Assert.InRange(g.SinceSwipe("event completed"), reportAt - Frame, reportAt + Frame);
        // A thankful traveller pays his own kind's price, which differs between the two kinds here.
        var economy = wallet;
        Assert.NotEqual(economy.GetGoldPrice(SublevelEventType.HelpOrKill), economy.GetGoldPrice(SublevelEventType.GetRobbed));
        Assert.Equal(gained.Contains("gold") ? economy.GetGoldPrice(type) : 0, wallet.gold - gold);
        // Only a rise is asked for, so the number of settlers gained is left open.
        Assert.Equal(gained.Contains("settler"), wallet.settlers > settlers);
        Assert.Equal(gained.Contains("healed"), hero.currentHealth == hero.maxHealth);
        // The campfire's heal is a campsite heal, with its burst over the health bar.
        Assert.Equal(gained.Contains("healed") ? 1 : 0, campsiteHeals);
        Assert.Equal(0, g.Count("fight"));
        Assert.False(encounter.IsOpen);
        Assert.False(encounter.card!.Root.GameObject.ActiveSelf);
        // A second swipe on a closed card reports nothing more.
        encounter.card.Root.GameObject.SetActive(true);
        // The root was shown by hand so the pointer has a card to hit, while the encounter itself
        // stays closed. This notes another "swipe", which leaves earlier timings alone because
        // TimeOf takes the first.
        g.Swipe(encounter.card, right);
        g.Host.AdvanceGameSeconds(3f);
        Assert.Equal(1, g.Count("event completed"));
    }

    [Fact]
    public void A_robbery_takes_one_worn_piece_but_never_the_weapon()
    {
        using var g = new EncounterGame(SublevelEventType.GetRobbed);
        var robbed = g.Encounters.GetRobbed;
        var gear = robbed.equipmentManager!;
        var items = Brakmoor.Core.ItemsDatabase.instance!;
        // Two pieces besides the weapon are worn, so the pick has a real choice and cannot come
        // back empty.
        foreach (var slot in new[] { Brakmoor.Core.EquipmentSlot.Weapon, Brakmoor.Core.EquipmentSlot.Helm, Brakmoor.Core.EquipmentSlot.Boots })
            gear.playerEquipment!.EquipItem(items.CreateItemEntity(items.GetItemBySlot(slot), forcedRarity: Brakmoor.Core.ItemRarity.Common));
        var weapon = gear.GetEquippedItem(Brakmoor.Core.EquipmentSlot.Weapon);
        Assert.NotNull(weapon);
        // The pick is random, so one pass would prove little. If the weapon came up one time in
        // three, thirty picks would miss it only about five times in a million.
        for (int i = 0; i < 30; i++)
        {
            var taken = robbed.GetRandomEquippedItemExceptWeapon();
            Assert.NotNull(taken);
            Assert.NotSame(weapon, taken);
            // The piece is still worn in its slot after the call: the method only chooses, and
            // taking it off is a separate step.
            Assert.Same(taken, gear.GetEquippedItem(taken!.EquipmentSlot));
        }

        // A chance of 100 makes the robbery certain, so the outcome does not hang on the seed.
        robbed.chanceToGetRobbed = 100;
        g.PlayToCard(robbed.card!);
        g.Swipe(robbed.card!, true);
        g.Host.AdvanceGameSeconds(4f);
        Assert.Equal(1, g.Count("event completed"));
        Assert.Same(weapon, gear.GetEquippedItem(Brakmoor.Core.EquipmentSlot.Weapon));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void The_crossroad_sets_the_route_on_the_strip_before_it_reports_and_the_next_node_is_the_road_taken(bool right, int road)
    {
        // The first level's map, whose start node is made a fork: the second day's node or straight to the finish.
        using var g = new EncounterGame(SublevelEventType.Crossroad, c =>
        {
            // The map is changed in the callback, which runs after DevEncounter has put the
            // crossroad on the first day.
            var graph = c.Levels.chapters.allChapters[0]!.levels[0].navigationGraph!;
            var start = graph.GetNode(graph.startNodeIndex)!;
            // The order of the new list matters: a left swipe takes its first entry, node 1, and a
            // right swipe its second, node 2.
            start.connectedNodes.Clear();
            start.connectedNodes.AddRange([1, 2]);
            // Keeps only the first event. The crossroad is then the last of its node, so its
            // report leads straight to the next node instead of another event.
            start.sublevelSettings!.spawnEvents.RemoveRange(1, start.sublevelSettings.spawnEvents.Count - 1);
        });
        var nodes = new List<int>();
        // Subscribed before PLAY is tapped, so the start node is recorded too and the finished
        // list reads 0, then the road taken.
        SublevelController.SublevelStarted += () => nodes.Add(g.Scene.LevelRun!.Level.currentSubLevel);
        var crossroad = g.Encounters.Crossroad;
        g.PlayToCard(crossroad.card!);
        Assert.Equal([1, 2], crossroad.roadVariants);
        var strip = g.Scene.LevelRun!.Strip;

        g.Swipe(crossroad.card!, right);
        // Checked straight after the release, before the test advances the game: the route must
        // already be set while the report, due about a second later, is still missing.
        Assert.Equal(road, strip.GetNodeElementData(0)!.connectedNodeActive);
        Assert.Equal(0, g.Count("event completed"));
        Assert.True(g.Host.RunUntil(() => nodes.Count == 2, 30f), "the next node starts");
        Assert.Equal([0, road], nodes);
    }

    [Fact]
    public void A_theft_equips_the_item_and_the_trader_fights_and_a_won_fight_drops_nothing_and_completes_a_second_later()
    {
        // Forty times the health lets the hero outlast the trader, since this test needs a won
        // fight.
        using var g = new EncounterGame(SublevelEventType.Trader, c => c.Player.baseStats.health *= 40f);
        var trader = g.Encounters.Trader;
        var panel = g.Scene.Loot!.TraderPanel;
        g.Host.Step();
        // PlayToCard waits for a SwipeCard, but the trader asks through an item panel, so the tap
        // and the wait are written out here.
        g.Host.Tap(((Brakmoor.Platform.UI.RectTransform)g.Scene.LevelRun!.PlayButton.Transform).ScreenRect.Center);
        Assert.True(g.Host.RunUntil(() => panel.IsWaitingForDecision, 60f), "the trader's card opens");
        // With the gold the game starts with, the card offers theft. The buying test below sets
        // the gold to the price and gets "Buy" instead.
        Assert.Equal("Steal", trader.buyOrStealText!.Text);
        var item = trader.itemToTrade!;
        var drops = 0;
        // Counting starts before the item is taken, so zero at the end covers the stolen item as
        // well as any loot from the fight.
        g.Scene.Loot.Manager.OnStartItemReceiving += () => drops++;

        g.Note("swipe");
        ItemPanelPlayer.Equip(g.Host, panel);
        Assert.True(trader.wasSteal);
        Assert.True(g.Host.RunUntil(() => g.Count("won") == 1, 120f), "the hero beats the trader");
        Assert.Same(item, g.Scene.Loot.Equipment.GetEquippedItem(item.EquipmentSlot));
        Assert.Equal(1, g.Count("fight"));
        // Half a second more than the delay of one second, so the report has come when it is
        // counted.
        g.Host.AdvanceGameSeconds(1.5f);
        Assert.Equal(1, g.Count("event completed"));
        Assert.InRange(g.TimeOf("event completed") - g.TimeOf("won"), 1f - Frame, 1f + Frame);
        Assert.Equal(0, drops);
        Assert.False(trader.isActive);
    }

    [Fact]
    public void A_run_or_fight_taken_on_and_won_pays_the_card_s_gold_and_heals_the_hero_to_full()
    {
        using var g = new EncounterGame(SublevelEventType.RunOrFight, c => c.Player.baseStats.health *= 40f);
        var panel = g.Encounters.RunOrFight;
        g.PlayToCard(panel.card!);
        var wallet = g.Scene.Economy!.Wallet;
        var hero = g.Battle.playerHealth!;
        int gold = wallet.gold, reward = wallet.GetGoldPrice(SublevelEventType.RunOrFight);
        // A price of zero would let the gold check at the end pass without any payment.
        Assert.True(reward > 0);
        hero.currentHealth = hero.maxHealth / 2f;

        g.Swipe(panel.card!, true);
        // The hero's turns deal body-part cards: the first is taken each time.
        bool won = g.Host.RunUntil(() =>
        {
            // The condition also plays: RunUntil keeps asking it, and each time the panel is
            // showing it picks the first card before looking for the win.
            if (g.Battle.battlePanel is Brakmoor.Battle.BattlePanel cards && cards.IsShowing()) cards.ChooseCard(0);
            return g.Count("won") == 1;
        }, 300f);
        Assert.True(won, "the hero wins the fight");
        Assert.Equal(hero.maxHealth, hero.currentHealth);
        // A lower bound, because any other gold gained since the card opened is in the same
        // difference.
        Assert.True(wallet.gold - gold >= reward, $"{wallet.gold - gold} gold gained, the card's {reward} among it");
        Assert.False(panel.isActive);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_gold_and_completes_a_second_after_the_card()
    {
        using var g = new EncounterGame(SublevelEventType.Trader);
        var trader = g.Encounters.Trader;
        var panel = g.Scene.Loot!.TraderPanel;
        var wallet = g.Scene.Economy!.Wallet;
        g.Host.Step();
        int price = wallet.GetGoldPrice(SublevelEventType.Trader);
        // Set before the card opens, and to the exact price, to test the edge: gold equal to the
        // price is enough to buy.
        wallet.gold = price;
        g.Host.Tap(((Brakmoor.Platform.UI.RectTransform)g.Scene.LevelRun!.PlayButton.Transform).ScreenRect.Center);
        Assert.True(g.Host.RunUntil(() => panel.IsWaitingForDecision, 60f), "the trader's card opens");
        Assert.Equal("Buy", trader.buyOrStealText!.Text);
        Assert.Equal("-" + price, trader.itemPrice!.Text);

        ItemPanelPlayer.Equip(g.Host, panel);
        // Noted after the panel has been played through, so the time below runs from the end of
        // the choice rather than from the card's opening.
        g.Note("swipe");
        g.Host.AdvanceGameSeconds(2f);
        Assert.Equal(0, wallet.gold);
        Assert.Equal(0, g.Count("fight"));
        Assert.Equal(1, g.Count("event completed"));
        // The wait is the panel's HideDelay plus one second, with 0.1 seconds allowed on either
        // side.
        Assert.InRange(g.SinceSwipe("event completed"), 1f + ItemReceivingUI.HideDelay - 2 * Frame, 1f + ItemReceivingUI.HideDelay + 2 * Frame);
    }

    /// <summary>
    /// The stale-encounter faults: a fight an encounter started is lost and given up, the level is lost and
    /// play is back in the menu; a chest opened there must not report, place an event or start a fight.
    /// </summary>
    [Theory]
    [InlineData(SublevelEventType.HelpOrKill)]
    [InlineData(SublevelEventType.Trader)]
    public void A_lost_encounter_fight_given_up_loses_the_level_and_a_chest_in_the_menu_then_starts_nothing(SublevelEventType type)
    {
        // A twentieth of the health makes the hero lose. The chance of 100 on the next line makes
        // helping lead to that fight; the trader's fight comes from the theft.
        using var g = new EncounterGame(type, c => c.Player.baseStats.health *= 0.05f);
        g.Encounters.MoralChoice.chanceToAttackForHelp = 100;
        g.Host.Step();
        g.Host.Tap(((Brakmoor.Platform.UI.RectTransform)g.Scene.LevelRun!.PlayButton.Transform).ScreenRect.Center);
        var panel = g.Scene.Loot!.TraderPanel;
        var card = g.Encounters.MoralChoice.card!;
        // One wait serves both rows: the stranger opens a swipe card, the trader an item panel.
        Assert.True(g.Host.RunUntil(() => card.Root.GameObject.ActiveInHierarchy || panel.IsWaitingForDecision, 60f), "the encounter opens");
        g.Host.Step(20);
        if (type == SublevelEventType.Trader) ItemPanelPlayer.Equip(g.Host, panel);
        else g.Swipe(card, right: true);

        Assert.True(g.GiveUpWhenFallen(), "the hero falls and the death panel asks");
        Assert.Equal(1, g.Count("OnLevelFinished"));
        Assert.Equal(1, g.Count("lost"));
        Assert.Equal(1, g.Count("LevelLost"));
        Assert.False(g.Spawner.IsSpawningActive);
        Assert.False(g.Scene.LevelRun.Spawner.interactionObject!.GameObject.ActiveSelf);
        Assert.False(g.Encounters.MoralChoice.IsOpen || g.Encounters.Trader.isActive);

        // A chest in the menu hands its items over, each ending in a finished receiving.
        int fights = g.Count("fight");
        var chest = g.Scene.Chapters!.GetCurrentLevel()!.completionChestConfig;
        g.Scene.Chests!.Manager.OpenChest(chest);
        Assert.True(ItemPanelPlayer.PlayUntil(g.Host, g.Scene.Loot.Panel, () => !g.Scene.Chests.Manager.IsBusy, 60f));
        // Leaves time for a late report, which would come about a second after a finished
        // receiving, to show itself.
        g.Host.AdvanceGameSeconds(5f);
        // The count runs from the start of the game, so it also says that the lost encounter never
        // reported as completed.
        Assert.Equal(0, g.Count("event completed"));
        // Compared with the count taken before the chest, because the lost fight is already in it.
        Assert.Equal(fights, g.Count("fight"));
        Assert.False(g.Spawner.IsSpawningActive);
        Assert.False(g.Scene.LevelRun.Spawner.interactionObject!.GameObject.ActiveSelf);
        Assert.DoesNotContain(g.log.Lines, l => l.Level == LogLevel.Error);
    }
}
