using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Meta;

/// <summary>
/// Builds the chests: the manager with its painted chest pictures, the slot widget (three cards in a row,
/// for a menu page to hold) and the reveal panel, linked to the loot road and the battle (the boot registers the level's chest event).
/// </summary>
public static class ChestSceneBuilder
{
    public static readonly Vector2 SlotCardSize = new(320f, 440f);

    /// <summary>The chest card's text: 14 px on a 540 x 960 window at the chapter page's 0.72.</summary>
    public const float CardTextSize = 40f;
    public const float SlotGap = 24f;
    private static readonly Color Wood = Color.FromHex("#5B3A22");
    // Dark enough that the chapter card behind the reveal's title does not read through it.
    private static readonly Color Dim = new(0f, 0f, 0f, 0.86f);
    // The reveal's item count ends this far under the top, and its Continue this far over the bottom.
    private const float CountBottom = 590f, ContinueTop = 300f;

    /// <summary>Call inside the scene's build batch, after the loot road, before the settings panel.</summary>
    public static ChestSceneParts Build(Transform canvas, LootSceneParts? loot, ItemsDatabase? items, BattleController? battle)
    {
        var manager = new GameObject(nameof(ChestManager)).AddComponent<ChestManager>();
        manager.equipmentManager = loot?.Manager;
        manager.itemsDatabase = items;
        if (loot is not null) loot.Panel.chests = loot.TraderPanel.chests = manager;
        manager.commonChestSprite = SpriteLibrary.Get(SpriteName(ItemRarity.Common));
        manager.uncommonChestSprite = SpriteLibrary.Get(SpriteName(ItemRarity.Uncommon));
        manager.rareChestSprite = SpriteLibrary.Get(SpriteName(ItemRarity.Rare));
        manager.epicChestSprite = SpriteLibrary.Get(SpriteName(ItemRarity.Epic));
        manager.legendaryChestSprite = SpriteLibrary.Get(SpriteName(ItemRarity.Legendary));

        var slots = Anchored(canvas, "Chest Slots", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SlotCardSize.X * 3 + SlotGap * 2, SlotCardSize.Y));
        var cards = new List<ChestCardUI>();
        for (int i = 0; i < manager.maxChestCount; i++)
        {
            var card = Card(slots, $"Chest Slot {i + 1}", new Vector2((i - 1) * (SlotCardSize.X + SlotGap), 0f));
            card.chestManager = manager;
            cards.Add(card);
        }
        manager.chestCards = cards;
        // Beneath every panel until a page takes it: a chest's items are decided on the panels over it.
        slots.SetAsFirstSibling();
        slots.GameObject.SetActive(false);

        var reveal = Reveal(canvas);
        reveal.chestManager = manager;
        reveal.equipmentManager = loot?.Manager;
        manager.chestUI = reveal;

        if (battle) battle!.chestManager = manager;
        return new ChestSceneParts(manager, reveal, slots.GameObject, cards);
    }

    /// <summary>The ad placement of a slot's open-now button.</summary>
    public const string SkipPlacement = "chest_skip";

    public static string SpriteName(ItemRarity rarity) => "Chest/" + rarity;

    /// <summary>
    /// A chest card of the slot size: the rarity frame, the chest, its rarity, and below the countdown with
    /// the ad button, or the open button. The level-complete panel shows its chest on one too.
    /// </summary>
    public static ChestCardUI Card(Transform parent, string name, Vector2 position)
    {
        var root = Rect(parent, name, SlotCardSize, position);
        var card = root.GameObject.AddComponent<ChestCardUI>();
        card.rarityFrameHolder = Image(root, "UI/Panel", Color.White, sliced: true);
        Image(Band(root, "Back", new Vector2(0.03f, 0.02f), new Vector2(0.97f, 0.98f)), "UI/CardBack", Color.White, sliced: true).RaycastTarget = false;

        var empty = Band(root, "Empty", new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.7f));
        // Readable at the chapter page's scale: the band shows the slots at 0.72.
        Label(empty, "Empty slot", CardTextSize, ItemWidgetsBuilder.Text);
        card.emptyObject = empty.GameObject;

        var chest = Band(root, "Chest", Vector2.Zero, Vector2.One);
        var iconBack = Band(chest, "Icon Back", new Vector2(0.12f, 0.52f), new Vector2(0.88f, 0.93f));
        card.rarityIconBGHolder = Image(iconBack, "UI/Panel", Color.White, sliced: true);
        card.rarityIconBGHolder.RaycastTarget = false;
        // A darker well inside the rarity's colour, so a chest of the same colour still stands out.
        Image(Band(iconBack, "Well", new Vector2(0.04f, 0.05f), new Vector2(0.96f, 0.95f)), "UI/Panel", new Color(0.08f, 0.05f, 0.03f, 0.55f), sliced: true).RaycastTarget = false;
        card.chestIcon = Band(iconBack, "Icon", new Vector2(0.08f, 0.06f), new Vector2(0.92f, 0.94f)).GameObject.AddComponent<Image>();
        card.chestIcon.PreserveAspect = true;
        card.chestIcon.RaycastTarget = false;
        var rarity = Band(chest, "Rarity", new Vector2(0.06f, 0.39f), new Vector2(0.94f, 0.5f));
        card.rarityHolder = Image(rarity, "UI/Panel", Color.White, sliced: true);
        card.chestRarityText = Label(Fill(rarity, "Text"), "", CardTextSize, ItemWidgetsBuilder.Text);
        card.activeChestObjects = [chest.GameObject];

        var timer = Band(root, "Timer", new Vector2(0.05f, 0.275f), new Vector2(0.95f, 0.385f));
        card.timerText = Label(timer, "", CardTextSize, ItemWidgetsBuilder.Text);
        card.timerText.OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
        card.timerTextObject = timer.GameObject;

        var ad = RewardedAdButtonBuilder.Build(root, "Open Now Button", "Open now", SkipPlacement, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(296f, 104f));
        // On the narrow card the caption takes two lines beside the "AD" mark, both inside the button.
        var caption = (RectTransform)ad.Transform.Find("Caption")!;
        caption.AnchorMin = new Vector2(0.34f, 0f);
        caption.AnchorMax = new Vector2(0.97f, 1f);
        var captionText = caption.GameObject.GetComponent<Brakmoor.Platform.UI.Label>()!;
        captionText.FontSize = CardTextSize;
        captionText.Text = "Open\nnow";
        var mark = (RectTransform)ad.Transform.Find("Ad Mark")!;
        mark.AnchoredPosition = new Vector2(12f, 0f);
        mark.SizeDelta = new Vector2(84f, 64f);
        mark.Transform.Find("Ad Mark Text")!.GameObject.GetComponent<Brakmoor.Platform.UI.Label>()!.FontSize = CardTextSize;
        card.rewardedAdButton = ad;
        card.rvButtonObject = ad.GameObject;

        var open = ButtonBand(root, "Open Button", "Open", Color.FromHex("#C98A2B"));
        card.openButton = open;
        card.openButtonObject = open.GameObject;
        return card;
    }

    private static Button ButtonBand(RectTransform root, string name, string text, Color colour)
    {
        var rt = Band(root, name, new Vector2(0.08f, 0.04f), new Vector2(0.92f, 0.18f));
        var image = Image(rt, "UI/Button", colour, sliced: true);
        var label = Label(Fill(rt, "Text"), text, CardTextSize, Brakmoor.Platform.UI.Label.InkFor(colour));
        label.RaycastTarget = false;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    // The reveal covers the screen: the title under the level's days strip, the cards' grid in the upper half, each card
    // appearing in the middle first, and Continue at the bottom.
    private static ChestUI Reveal(Transform canvas)
    {
        var root = Fill(canvas, "Chest Reveal");
        var reveal = root.GameObject.AddComponent<ChestUI>();
        reveal.panel = root.GameObject;
        Image(root, "UI/White", Dim);
        var title = Anchored(root, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -410f), new Vector2(900f, 120f));
        Label(title, "Chest opened", 64f, ItemWidgetsBuilder.Text).OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
        var count = Anchored(root, "Count", new Vector2(0.5f, 1f), new Vector2(0f, -(CountBottom - 60f)), new Vector2(900f, 60f));
        reveal.titleText = Label(count, "", 40f, ItemWidgetsBuilder.Faded);
        reveal.titleText.ReserveText(ChestUI.TitleRoom);
        // The cards rest in the room between the count and Continue: three rows of three fit there.
        var cards = Fill(root, "Cards");
        cards.AnchoredPosition = new Vector2(0f, (ContinueTop - CountBottom) * 0.5f);
        cards.SizeDelta = new Vector2(0f, -(CountBottom + ContinueTop));
        reveal.grid = cards;
        // Each card first appears a little below the middle of the screen.
        reveal.cardsSpawnPoint = Rect(cards, "Spawn Point", Vector2.One, new Vector2(0f, -60f - cards.AnchoredPosition.Y));
        var template = ItemWidgetsBuilder.Card(cards, "Chest Item Card", Vector2.Zero);
        template.GameObject.SetActive(false);
        reveal.itemCardTemplate = template;
        var next = Anchored(root, "Continue", new Vector2(0.5f, 0f), new Vector2(0f, ContinueTop - 140f), new Vector2(520f, 140f));
        var image = Image(next, "UI/Button", Color.FromHex("#C98A2B"), sliced: true);
        Label(Fill(next, "Text"), "Continue", 52f, ItemWidgetsBuilder.Text).OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
        reveal.btn_Continue = next.GameObject.AddComponent<Button>();
        reveal.btn_Continue.TargetGraphic = image;
        reveal.btn_Continue.OnClick.AddListener(reveal.OnContinue);
        next.GameObject.SetActive(false);
        root.GameObject.SetActive(false);
        return reveal;
    }
}
