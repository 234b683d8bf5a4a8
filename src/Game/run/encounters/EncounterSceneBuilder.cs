/*
 * Creates the objects, cards and labels that the road events run on, then wires them to the
 * battle, loot and level-run parts it is handed. Build drives everything: it makes the figures
 * that several encounters share, then each encounter with its card, then the interior, and
 * registers the finished handlers last. The private helpers split into card and row layout on the
 * canvas, component wiring under the "Encounters" root, and world sprites for rooms and houses.
 * The class keeps no state between calls, so what Build creates is reached through its returned
 * record, the sublevel controller and the references set on the parts passed in.
 */
using System.Numerics;
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Run;

/// <summary>
/// Builds the road's encounters with their cards, the buildings' rooms and houses, and registers each
/// with the sublevel controller as the handler of its event type.
/// </summary>
public static class EncounterSceneBuilder
{
    /// <summary>Where a room stands behind the hero: far enough back for the fights in front of it.</summary>
    public static readonly Vector3 RoomPosition = new(BattleSceneBuilder.OpponentPosition.X / 2f, 0f, 3.5f);

    // Dark enough to read on the card's parchment.
    private static readonly Color Gold = Color.FromHex("#7E5310");

    /// <summary>Canvas units the encounter cards stand lower than the plain card.</summary>
    public const float CardDrop = 290f;

    /// <summary>The encounter cards are a little smaller than the plain card, for the same reason.</summary>
    public const float CardScale = 0.85f;

    /// <summary>
    /// Call this once the run, the battle and, if there is one, the loot scene are built, since
    /// their members are read straight away. The nullable arguments are passed on as they come: a
    /// missing one leaves the matching field null and the encounter is still made and registered.
    /// </summary>
    public static EncounterParts Build(Transform canvas, LevelRunParts run, BattleController battle, Health? heroHealth,
        AbilitySelectionPanel? offers, LootSceneParts? loot, ItemsDatabase? items, GameObject? world)
    {
        var root = new GameObject("Encounters");
        var sublevel = run.Sublevel;
        var figure = Figure(canvas);
        // One character component serves both the moral choice and the robbery below, so a change
        // either makes to it is seen by the other.
        var stranger = Character(battle.agressiveHelper);
        var traderFigure = Character(battle.agressiveTrader);
        var equipment = loot?.Manager;

        // Heal and offer are set here because AbilityOrHeal skips healing when its health is null,
        // and goes straight on to the report when its panel is null.
        var heal = Add<AbilityOrHeal>(root, HealCard(canvas));
        heal.playerHealth = heroHealth;
        heal.abilitySelectionPanel = offers;

        var crossroad = Add<Crossroad>(root, Card(canvas, "Crossroad Panel", "The road forks", "Left road", "Right road",
            "Which way leads on? The other road is lost for this level."));
        // Crossroad marks the chosen road on this strip; only when it is null does it fall back to
        // the sublevel controller's own.
        crossroad.strip = run.Strip;

        var moralCard = Card(canvas, "Help Or Kill Panel", "A stranger lies by the road", "Kill", "Help", null);
        // OddsRow returns its labels left to right, so each pair of fields below must follow the
        // order of the words passed with it. The Help row reads reward then fight, the Kill row
        // fight then loot, which is why the battle and reward fields change places between the
        // two.
        var moral = Add<MoralChoice>(root, moralCard);
        (moral.helpRewardChance, moral.helpBattleChance) = OddsRow(moralCard.Content, 0.56f, "Help", "reward", "fight");
        (moral.killBattleChance, moral.killRewardChance) = OddsRow(moralCard.Content, 0.1f, "Kill", "fight", "loot");
        moral.moralChoiceCharacter = stranger;
        moral.moralFigure = figure;
        moral.equipmentManager = equipment;
        moral.battleController = battle;
        moral.itemsDatabase = items;

        var robCard = Card(canvas, "Get Robbed Panel", "A traveller begs for help", "Walk away", "Help", null);
        var robbed = Add<GetRobbed>(root, robCard);
        (robbed.helpRewardChance, robbed.helpRobChance) = OddsRow(robCard.Content, 0.56f, "Help", "reward", "robbed");
        (robbed.walkAwayRewardChance, robbed.walkAwayRiskChance) = OddsRow(robCard.Content, 0.1f, "Walk away", "reward", "risk");
        robbed.characterInNeed = stranger;
        robbed.moralFigure = figure;
        robbed.equipmentManager = equipment;

        // Sits on the root itself and not on a child made by Add, because it gets no card of its
        // own: its swipes come from the loot panel's decision.
        var trader = root.AddComponent<Trader>();
        trader.equipmentManager = equipment;
        trader.battleController = battle;
        trader.itemsDatabase = items;
        trader.traderCharacter = traderFigure;
        // Without loot parts the trader is still registered, but has no swipe decision, no offer
        // labels and no link from the loot manager.
        if (loot is not null)
        {
            trader.swipeDecisionUI = loot.TraderPanel.swipeDecision;
            TraderOffer(loot.TraderPanel, trader);
            loot.Manager.trade = trader;
        }

        var fightCard = Card(canvas, "Run Or Fight Panel", "A strong foe bars the road", "Run", "Fight", null);
        var runOrFight = Add<RunOrFightPanel>(root, fightCard);
        runOrFight.battleController = battle;
        runOrFight.interactionObject = run.Spawner.interactionObject;
        (runOrFight.silhouetteObject, runOrFight.goldRewardText) = FoeAndReward(fightCard.Content);
        runOrFight.silhouetteObject.SetActive(false);

        var interior = Interior(root, canvas, run, battle, world);

        // Each event type gets one handler, and for the card encounters the controller's
        // StartEvent call leads to Open. A new event type needs a line here as well as its
        // encounter.
        sublevel.RegisterHandler(SublevelEventType.AbilityOrHeal, heal);
        sublevel.RegisterHandler(SublevelEventType.Crossroad, crossroad);
        sublevel.RegisterHandler(SublevelEventType.HelpOrKill, moral);
        sublevel.RegisterHandler(SublevelEventType.GetRobbed, robbed);
        sublevel.RegisterHandler(SublevelEventType.Trader, trader);
        sublevel.RegisterHandler(SublevelEventType.RunOrFight, runOrFight);
        sublevel.RegisterHandler(SublevelEventType.Interior, interior);
        // The link runs both ways: the two encounters were given this object above, and it gets
        // them here, once both exist.
        if (run.Spawner.interactionObject is { } obj)
        {
            obj.interiorController = interior;
            obj.runOrFightPanel = runOrFight;
        }
        return new EncounterParts(heal, crossroad, moral, robbed, trader, runOrFight, interior, figure);
    }

    /// <summary>
    /// Gives every encounter a child object of its own, named after its type.
    /// </summary>
    private static T Add<T>(GameObject root, SwipeCard card) where T : Encounter, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(root.Transform, false);
        var encounter = go.AddComponent<T>();
        // Encounter.Awake subscribes to the swipes only of a card it finds set, so this assignment
        // has to come before Awake runs.
        encounter.card = card;
        return encounter;
    }

    /// <summary>
    /// Reuses a component already on the opponent, so asking twice for the same object gives the
    /// same character and not a second one. No opponent gives null.
    /// </summary>
    private static MoralChoiceCharacter? Character(GameObject? opponent)
    {
        if (opponent == null) return null;
        return opponent.GetComponent<MoralChoiceCharacter>() ?? opponent.AddComponent<MoralChoiceCharacter>();
    }

    /// <summary>
    /// Passing null as the text leaves the content area empty for the caller's own rows, as the
    /// heal, odds and foe cards do.
    /// </summary>
    private static SwipeCard Card(Transform canvas, string name, string title, string left, string right, string? text)
    {
        var card = SwipeCardBuilder.Build(canvas, name);
        card.SetTexts(title, left, right);
        // Lower than the plain card, so what the choice is about stays in sight above it.
        var area = (RectTransform)card.Card.Parent!;
        // Subtracted from the position the card builder chose, so the drop stays relative to the
        // plain card if that one is moved.
        area.AnchoredPosition -= new Vector2(0f, CardDrop);
        area.LocalScale = new Vector3(CardScale, CardScale, 1f);
        if (text is not null)
        {
            var label = Label(Band(card.Content, "Text", new Vector2(0.04f, 0.1f), new Vector2(0.96f, 0.9f)), text, 40f, SwipeCardBuilder.Faded);
            label.AutoSize = true;
            // The cap equals the starting size, so automatic sizing can shrink a long text but not
            // enlarge a short one.
            label.MaxSize = 40f;
        }
        // Cards are built visible for layout and end hidden; ShowCard brings one up when its
        // encounter opens.
        card.Hide();
        return card;
    }

    private static SwipeCard HealCard(Transform canvas)
    {
        var card = Card(canvas, "Ability Or Heal Panel", "A campfire by the road", "Heal", "Ability", null);
        Choice(card.Content, 0.55f, "Rest", "heal to full health");
        Choice(card.Content, 0.15f, "Think", "learn or raise an ability");
        return card;
    }

    /// <summary>
    /// A row is 0.3 of the content high, so y may go up to 0.7. The heal card's rows at 0.55 and
    /// 0.15 span 0.55 to 0.85 and 0.15 to 0.45, leaving a gap between them.
    /// </summary>
    private static void Choice(RectTransform content, float y, string caption, string text)
    {
        Label(Band(content, caption, new Vector2(0f, y), new Vector2(0.3f, y + 0.3f)), caption, 44f, SwipeCardBuilder.Ink, TextAnchor.MiddleLeft);
        Label(Band(content, caption + " Text", new Vector2(0.3f, y), new Vector2(1f, y + 0.3f)), text, 36f, SwipeCardBuilder.Faded, TextAnchor.MiddleLeft);
    }

    // "Help" over "50% reward   50% fight": the two percentages are the labels the encounter writes.
    private static (Label First, Label Second) OddsRow(RectTransform content, float y, string caption, string first, string second)
    {
        // The caption stands on top of the odds, and the whole block is 0.34 high. With y at 0.56
        // the odds fill 0.56 to 0.73 and the caption 0.73 to 0.90; with y at 0.1 the block ends at
        // 0.44, clear of the upper one.
        Label(Band(content, caption, new Vector2(0f, y + 0.17f), new Vector2(1f, y + 0.34f)), caption, 42f, SwipeCardBuilder.Ink, TextAnchor.MiddleLeft);
        var row = Band(content, caption + " Odds", new Vector2(0f, y), new Vector2(1f, y + 0.17f));
        // Percentages align right and their words left, so each number stays next to its word
        // whether it has one digit or three.
        var a = Label(Band(row, "First", new Vector2(0f, 0f), new Vector2(0.22f, 1f)), "", 40f, Gold, TextAnchor.MiddleRight);
        Label(Band(row, "First Text", new Vector2(0.24f, 0f), new Vector2(0.46f, 1f)), first, 34f, SwipeCardBuilder.Faded, TextAnchor.MiddleLeft);
        var b = Label(Band(row, "Second", new Vector2(0.46f, 0f), new Vector2(0.72f, 1f)), "", 40f, Gold, TextAnchor.MiddleRight);
        Label(Band(row, "Second Text", new Vector2(0.74f, 0f), new Vector2(1f, 1f)), second, 34f, SwipeCardBuilder.Faded, TextAnchor.MiddleLeft);
        return (a, b);
    }

    private static (GameObject Silhouette, Label Reward) FoeAndReward(RectTransform content)
    {
        var foe = Rect(content, "Silhouette", new Vector2(180f, 270f), new Vector2(0f, 40f));
        Image(foe, "Moral/Silhouette", Color.White);
        var reward = Band(content, "Reward", new Vector2(0f, 0f), new Vector2(1f, 0.2f));
        Label(Band(reward, "Caption", new Vector2(0f, 0f), new Vector2(0.45f, 1f)), "Win", 40f, SwipeCardBuilder.Ink, TextAnchor.MiddleRight);
        var coin = Rect(reward, "Coin", new Vector2(52f, 52f), new Vector2(14f, 0f));
        Image(coin, "UI/Coin", Color.White);
        // Starts empty and is returned, so the amount can be written for each foe.
        var gold = Label(Band(reward, "Gold", new Vector2(0.62f, 0f), new Vector2(1f, 1f)), "", 44f, Gold, TextAnchor.MiddleLeft);
        return (foe.GameObject, gold);
    }

    // Under the trader's item card: what the right swipe does, and the price when it is a purchase. Below both
    // cards, so the worn item's card over the new one keeps its title in sight.
    private static void TraderOffer(ItemReceivingUI panel, Trader trader)
    {
        // Hangs the offer on the panel's inner object when there is one, otherwise on the
        // component's own transform.
        var host = panel.panel != null ? panel.panel.Transform : panel.Transform;
        var offer = Rect(host, "Trader Offer", new Vector2(820f, 140f), new Vector2(0f, -795f));
        trader.zoneBuyOrSteal = Image(offer, "UI/Panel", Color.White, sliced: true);
        Label(Band(offer, "Title", new Vector2(0.04f, 0.55f), new Vector2(0.96f, 0.98f)), "A trader shows his wares", 40f, Color.FromHex("#F4E9D8"));
        trader.buyOrStealText = Label(Band(offer, "Buy Or Steal", new Vector2(0.04f, 0.05f), new Vector2(0.46f, 0.55f)), "", 48f, Color.White, TextAnchor.MiddleRight);
        var price = Band(offer, "Price", new Vector2(0.5f, 0.05f), new Vector2(0.96f, 0.55f));
        var coin = Anchored(price, "Coin", new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(48f, 48f));
        Image(coin, "UI/Coin", Color.White);
        trader.itemPrice = Label(Band(price, "Amount", new Vector2(0.16f, 0f), new Vector2(1f, 1f)), "", 44f, Color.FromHex("#F1BF37"), TextAnchor.MiddleLeft);
        trader.priceHolder = price.GameObject;
        // Covers the same band as the price, so the two would overprint if shown together. Each is
        // handed to the trader as its own object so that they can be switched separately.
        var steal = Band(offer, "Steal Warning", new Vector2(0.5f, 0.05f), new Vector2(0.96f, 0.55f));
        Label(steal, "and fight him", 36f, Color.FromHex("#F4E9D8"), TextAnchor.MiddleLeft);
        trader.stealRedArrow = steal.GameObject;
        // The right cue beside the card says it too.
        // A refusal pays nothing, so the left cue shows no coin.
        panel.leftArrow?.Transform.Find("Coin")?.GameObject.SetActive(false);
        // A missing arrow, text child or label leaves the trader's cue field as it was.
        if (panel.rightArrow != null && panel.rightArrow.Transform.Find("Text")?.GameObject.GetComponent<Label>() is { } cue) trader.rightCueText = cue;
    }

    // The angel or the demon rises over the hero's head.
    private static MoralFigure Figure(Transform canvas)
    {
        var rt = Rect(canvas, "Moral Figure", new Vector2(220f, 220f), new Vector2(-150f, 420f));
        var figure = rt.GameObject.AddComponent<MoralFigure>();
        figure.angel = Pose(rt, "ShowAngel", "Moral/Angel");
        figure.demon = Pose(rt, "ShowDemon", "Moral/Demon");
        return figure;
    }

    /// <summary>
    /// Both poses fill the same rectangle and start inactive, so neither shows until it is switched
    /// on.
    /// </summary>
    private static GameObject Pose(RectTransform parent, string name, string sprite)
    {
        var rt = Fill(parent, name);
        // Lets touches pass through the picture to whatever lies under it, such as a card being
        // swiped.
        Image(rt, sprite, Color.White).RaycastTarget = false;
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    private static InteriorController Interior(GameObject root, Transform canvas, LevelRunParts run, BattleController battle, GameObject? world)
    {
        var go = new GameObject(nameof(InteriorController));
        go.Transform.SetParent(root.Transform, false);
        var interior = go.AddComponent<InteriorController>();
        interior.card = Card(canvas, "Interior Entrance Panel", "A building by the road", "Pass by", "Enter",
            "Something waits inside: a fight, a find or a meeting.");
        interior.worldCylinder = world;
        interior.battle = battle;
        interior.interactionObject = run.Spawner.interactionObject;

        var rooms = new GameObject("Interiors");
        for (int i = 0; i < InteriorLooks.Count; i++)
        {
            // Rooms and houses are both made in InteriorLooks order, so child i of either parent
            // belongs to the same building. Keep the two loops in step. The rooms all stand on one
            // spot.
            var room = WorldSprite(rooms.Transform, "Room " + i, InteriorLooks.Room(i), "Ground", -10);
            room.Transform.Position = RoomPosition;
        }
        interior.interiorParent = rooms.Transform;

        var sign = run.Spawner.interactionObject?.GetObjectByType(SublevelEventType.Interior);
        // With no interaction object, or none for interiors, no houses are made and
        // exteriorVisualsParent stays unset.
        if (sign != null)
        {
            var houses = new GameObject("Exteriors");
            // As children of the sign the houses move, and are shown or hidden, together with it;
            // the offset and scale that follow are relative to it.
            houses.Transform.SetParent(sign.Transform, false);
            // Behind the post, off the road.
            houses.Transform.LocalPosition = new Vector3(0.25f, 0f, 1.6f);
            houses.Transform.LocalScale = new Vector3(1.4f);
            // WorldSprite turns fog off, which suits the rooms, so the houses turn it back on for
            // themselves.
            for (int i = 0; i < InteriorLooks.Count; i++) WorldSprite(houses.Transform, "House " + i, InteriorLooks.House(i), "Default", 0).ReceivesFog = true;
            interior.exteriorVisualsParent = houses.Transform;
        }
        return interior;
    }

    private static SpriteRenderer WorldSprite(Transform parent, string name, string sprite, string layer, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.SetSprite(sprite);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        r.ReceivesFog = false;
        r.BendsWithHorizon = false;
        return r;
    }
}
