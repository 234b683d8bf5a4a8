/*
 * Assembles the village's object tree in one pass through Build and holds no state of its own
 * beyond constants. Build makes the VillageManager first, because the spots, the header and the
 * building panel either keep a reference to it or write their labels and buttons into its fields.
 * VillageManagerEvents comes next and is filled in the same way by the event card, the results,
 * the demon and the coins. Helpers that make a panel or overlay leave it inactive, so the finished
 * village opens with those closed. No click listeners are added here: the buttons are handed over
 * through fields, and VillageSceneParts returns the main pieces to the caller.
 */
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Meta;

/// <summary>
/// Builds the village: on its menu page the painted village picture, wider and taller than the screen,
/// with a spot for every building, the title with the village's progress, and the building panel; over
/// the menu's bar the event's card, its result cards, the demon that razes a building and the coins
/// of the income. Names the parts the bot and the hints look for.
/// </summary>
public static class VillageSceneBuilder
{
    /// <summary>
    /// Spot buttons share the one SpotName; what tells them apart is the holder above, named
    /// "Building " plus the building's id. A search for one building's button therefore has to
    /// start from its holder.
    /// </summary>
    public const string PictureName = "Village Picture", SpotName = "Building Spot", PanelName = "Building Panel";
    public const string BuildButtonName = "Build Button", ClosePanelName = "Close Panel Button";
    public const string EventCardName = "Village Event Card", ResultsName = "Village Results";
    public const string OfferButtonName = "Village Offer Button", ExtraEventButtonName = "Extra Event Button";
    public const string CollectButtonName = "Collect Button", HeroPlaceName = "Hero Place";
    public const string OfferPlacement = "village_offer", ExtraEventPlacement = "village_extra_event";

    /// <summary>
    /// VillageScrollManager works out its bounds from how far this exceeds the window. On a page of
    /// 1080 by 1920 the window is 1080 by 1720, which leaves 1120 by 80 to scroll: with a centred
    /// pivot that is 560 to each side and 40 up and down, plus its one unit of margin.
    /// </summary>
    public static readonly Vector2 PictureSize = new(2200f, 1800f);
    public static readonly Vector2 SpotPictureSize = new(340f, 300f);
    /// <summary>
    /// Smaller than the building's picture, which ignores the pointer, so a press has to land near
    /// the middle of the plot.
    /// </summary>
    public static readonly Vector2 SpotButtonSize = new(130f, 130f);
    /// <summary>
    /// Shared by the window onto the picture and by the extra event button, so both move together
    /// if the bar's height changes.
    /// </summary>
    public const float BarHeight = 200f;

    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Parchment = Color.FromHex("#F4E9D8");
    private static readonly Color Ink = Color.FromHex("#2B1D14");
    private static readonly Color Faded = Color.FromHex("#6B5444");
    private static readonly Color Wood = Color.FromHex("#3A2718F2");
    private static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    private static readonly Color Good = Color.FromHex("#4F9A3A");
    private static readonly Color Bad = Color.FromHex("#C0452F");

    /// <summary>What the village is built into and linked with.</summary>
    public sealed record Inputs(RectTransform Page, Transform Overlay, VillageContent Content)
    {
        /// <summary>
        /// Handed as it is, null included, to both the manager and the events.
        /// </summary>
        public Economic? Wallet { get; init; }
        /// <summary>
        /// Without it the coin emitter is still made, but gets no target to fly to.
        /// </summary>
        public RectTransform? CoinTarget { get; init; }
        /// <summary>Builds the rewarded-ad buttons (the offer on the result cards, the extra event); without it there are none.</summary>
        public RewardedOfferFactory? AdButton { get; init; }

    }

    /// <summary>Call inside the scene's build batch, with the menu's village page and a layer over the menu's bar.</summary>
    public static VillageSceneParts Build(Inputs inputs)
    {
        var page = inputs.Page;
        // The manager sits on an object of its own that is not placed under the page, so hiding
        // the page does not switch it off.
        var manager = new GameObject(nameof(VillageManager)).AddComponent<VillageManager>();
        manager.economicInstance = inputs.Wallet;
        manager.uiPuffFXSprite = "FX/Puff";
        var pageGroup = page.GameObject.AddComponent<CanvasGroup>();

        // The window onto the picture is the page above the menu's bar.
        var view = Fill(page, "Village View");
        // Shrinking by the bar's height alone would take half from each end, so the view is also
        // raised by half. On a page 1920 tall it becomes 1720 tall and moves up 100: its bottom
        // lies at 200, its top still at 1920.
        view.SizeDelta = new Vector2(0f, -BarHeight);
        view.AnchoredPosition = new Vector2(0f, BarHeight / 2f);
        var picture = Rect(view, PictureName, PictureSize);
        // This image stays open to the pointer, unlike the decorations, because drags on bare
        // ground must reach the scroller on the same object.
        Image(picture, "Village/Ground", Color.White);
        // Has to sit on the picture, directly under the view: when its fields are empty, Awake
        // takes its own rectangle as the content and its parent as the window.
        var scroll = picture.GameObject.AddComponent<VillageScrollManager>();
        // A child of the picture, so the spots scroll along with the ground.
        var buildings = Fill(picture, "Buildings");
        manager.buildingsParent = buildings;
        // Filled in the order of the content's buildings, so an index means the same building in
        // both lists.
        var spots = new List<BuildingManager>();
        foreach (var data in inputs.Content.buildings) spots.Add(Spot(buildings, data, manager, scroll));
        // The dressed hero stands by the village's well, in the middle of the picture.
        var hero = Rect(picture, HeroPlaceName, new Vector2(300f, 420f), new Vector2(0f, -110f));

        // Added to the page after the view and not inside it, so the header draws over the picture
        // and stays put while the village scrolls.
        Header(page, manager);

        var events = new GameObject(nameof(VillageManagerEvents)).AddComponent<VillageManagerEvents>();
        events.villageManager = manager;
        events.economic = inputs.Wallet;
        events.villagePanel = page.GameObject;
        events.villagePanelCanvasGroup = pageGroup;
        events.villageScrollManager = scroll;
        // ToArray makes a separate array, so events added to the content's list later do not
        // appear here, while the event objects themselves are shared.
        events.villageEvents = inputs.Content.events.ToArray();
        // Runs once per event before the village is handed out. Null entries are skipped here but
        // stay in the array, so readers of it must expect them.
        foreach (var e in events.villageEvents) e?.KeepOptions();
        // Without a factory this is null, and the null-conditional calls below let the build go on
        // without the button. The offset puts it 30 units above the menu's bar, 230 from the
        // page's bottom.
        var extra = inputs.AdButton?.Invoke(page, ExtraEventButtonName, "Another event", ExtraEventPlacement,
            new Vector2(1f, 0f), new Vector2(-30f, BarHeight + 30f), new Vector2(480f, 120f));
        extra?.GameObject.SetActive(false);
        events.extraEventAdButton = extra;

        // The order of the calls below is the drawing order, later children lying on top: building
        // panel, income blocker, event card, results, demon, coins. Reordering them changes what
        // covers what and what the pointer meets first.
        var layer = Fill(inputs.Overlay, "Village Event Layer");
        // Over the bar and the hero too: a panel is closed by its own button.
        var panel = Panel(layer, manager);
        var blocker = Fill(layer, "Village Income Blocker");
        // Fully transparent, yet still a pointer target: while active it swallows presses meant
        // for the page, the bar or the building panel without changing the view.
        Image(blocker, "UI/White", new Color(0f, 0f, 0f, 0f));
        blocker.GameObject.SetActive(false);
        events.incomeBlocker = blocker.GameObject;
        var card = EventCard(layer, events);
        var results = Results(layer, events, inputs.AdButton);
        events.demonUIGO = Demon(layer);
        events.particleEmitter = Coins(layer, inputs.CoinTarget);
        // The extra event button, the blocker, the demon and the coins are not in the record; they
        // are reached through the fields of the events component.
        return new VillageSceneParts(manager, scroll, events, spots, panel, card, results, hero);
    }

    // ---- the picture ----

    private static BuildingManager Spot(RectTransform parent, BuildingData data, VillageManager manager, VillageScrollManager scroll)
    {
        // The position must hold at least two numbers, x then y, or indexing it throws and the
        // whole build stops. The offset is in the picture's own units, so scrolling does not
        // affect it.
        var holder = Rect(parent, "Building " + data.Id, SpotPictureSize, new Vector2(data.position[0], data.position[1]));
        var part = Fill(holder, BuildingManager.PictureName);
        var image = Image(part, data.picture, Color.White);
        image.PreserveAspect = true;
        // With the group's BlocksRaycasts below, this lets presses and drags pass through a raised
        // building to the ground, so a drag begun on it still moves the village.
        image.RaycastTarget = false;
        var group = part.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        part.GameObject.SetActive(false);

        // Made after the building's picture, so the marker draws over it.
        var spotRt = Rect(holder, SpotName, SpotButtonSize, new Vector2(0f, -20f));
        // Look returns both markers inactive, and the BuildingManager gets a reference to each.
        // The captions are read once here, so a later change of the display name does not reach
        // them by itself.
        var available = Look(spotRt, "Available", Gold, "+", data.GetDisplayName());
        var unavailable = Look(spotRt, "Unavailable", Color.FromHex("#7A6E64"), null, data.GetDisplayName());
        var button = spotRt.GameObject.AddComponent<Button>();
        // The button's tint works on the gold marker's circle; the grey marker does not react to
        // it.
        button.TargetGraphic = available.GetComponent<Image>();
        var spot = spotRt.GameObject.AddComponent<BuildingManager>();
        spot.currentBuildingData = data;
        spot.buildingButton = button;
        spot.buildingVisual = part.GameObject;
        spot.buildingVisualCanvasGroup = group;
        spot.buildingAvailableVisual = available;
        spot.buildingUnavailableVisual = unavailable;
        spot.villageScrollManager = scroll;
        spot.villageManager = manager;
        return spot;
    }

    // A round marker: a "+" for a building that can be raised, a padlock for a blocked one, with the building's name under it.
    private static GameObject Look(RectTransform spot, string name, Color colour, string? mark, string caption)
    {
        // The circle is the part of a marker that catches the pointer; lock, plus, plate and
        // caption all let it through. With both markers hidden, the spot has nothing to press.
        var rt = Fill(spot, name);
        Image(rt, "UI/Circle", colour);
        if (mark is null) Image(Anchored(rt, "Lock", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f)), "UI/Lock", Parchment).RaycastTarget = false;
        else
        {
            var plus = Label(Fill(rt, "Plus"), mark, 96f, Ink);
            plus.RaycastTarget = false;
        }
        var plate = Anchored(rt, "Name", new Vector2(0.5f, 0f), new Vector2(0f, -56f), new Vector2(300f, 52f));
        Image(plate, "UI/Panel", Wood, sliced: true).RaycastTarget = false;
        var label = Label(Fill(plate, "Text"), caption, 30f, Parchment);
        label.RaycastTarget = false;
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>
    /// Builds the title plate and hands the bar's filler and percent label to the manager. Both
    /// start at zero, and nothing here computes the progress.
    /// </summary>
    private static void Header(RectTransform page, VillageManager manager)
    {
        var header = Anchored(page, "Village Header", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(520f, 170f));
        Image(header, "UI/Panel", Wood, sliced: true).RaycastTarget = false;
        var title = Label(Band(header, "Title", new Vector2(0f, 0.5f), new Vector2(1f, 1f)), "Village", 56f, Gold);
        // The type's full name is needed because plain Label in an expression also means the
        // method imported from UiBuilder.
        title.OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
        var bar = Band(header, "Progress", new Vector2(0.08f, 0.14f), new Vector2(0.92f, 0.44f));
        Image(bar, "UI/Panel", Color.FromHex("#1A120C"), sliced: true).RaycastTarget = false;
        var fill = Band(bar, "Fill", new Vector2(0.02f, 0.12f), new Vector2(0.98f, 0.88f));
        var filler = Image(fill, "UI/White", Color.FromHex("#6FA83A"));
        // With the Filled type, FillAmount crops the image instead of resizing its rectangle: 0.25
        // shows a quarter of the width.
        filler.Type = ImageType.Filled;
        filler.FillMethod = FillMethod.Horizontal;
        filler.FillAmount = 0f;
        filler.RaycastTarget = false;
        manager.progressBarFiller = filler;
        // Added after the fill, so the number stays readable on top as the bar grows.
        var percent = Label(Fill(bar, "Percent"), "0%", 32f, Parchment);
        percent.OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
        percent.RaycastTarget = false;
        manager.progressBarText = percent;
    }

    // ---- the building panel ----

    private static GameObject Panel(RectTransform layer, VillageManager manager)
    {
        var root = Fill(layer, PanelName);
        // Covers the whole layer and catches the pointer, so neither the village nor the menu's
        // bar can be pressed behind an open panel.
        Image(root, "UI/White", Dim);
        var window = Rect(root, "Window", new Vector2(860f, 1180f), new Vector2(0f, 80f));
        Image(window, "UI/Panel", Parchment, sliced: true);
        // Texts left empty in this panel are handed to the manager through its fields; the strings
        // written out here are fixed captions.
        manager.buildingNameText = Label(Anchored(window, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(700f, 90f)), "", 64f, Ink);
        var icon = Anchored(window, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(340f, 300f));
        manager.buildingIconImage = Image(icon, "Village/Well", Color.White);
        manager.buildingIconImage.PreserveAspect = true;
        manager.buildingIconImage.RaycastTarget = false;

        Label(Anchored(window, "Cost Title", new Vector2(0.5f, 1f), new Vector2(0f, -460f), new Vector2(760f, 50f)), "To build", 38f, Faded);
        // Rows are 80 tall and set 90 apart, here and in the income pair below, which leaves 10
        // between neighbours. A new row means shifting the ones beneath by hand, as there is no
        // automatic layout.
        manager.buildingPriceGoldText = Row(window, "Gold Cost", "UI/Coin", -520f, out var goldIcons);
        manager.priceGoldStatusIcons = goldIcons;
        manager.buildingPricePeopleText = Row(window, "Settlers Needed", "UI/Settler", -610f, out var peopleIcons);
        manager.pricePeopleStatusIcons = peopleIcons;
        Label(Anchored(window, "Income Title", new Vector2(0.5f, 1f), new Vector2(0f, -710f), new Vector2(760f, 50f)), "Once it stands", 38f, Faded);
        manager.buildingGoldIncomeText = IncomeRow(window, "Gold Income", "UI/Coin", "gold after every level", -770f);
        manager.buildingPeopleIncomeText = IncomeRow(window, "Capacity Income", "UI/Settler", "room for settlers", -860f);
        var blocked = Label(Anchored(window, "Blocked", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(780f, 60f)), "", 34f, Bad);
        // Together with MaxSize, long reasons shrink to fit the line while short ones stay at 34.
        blocked.AutoSize = true;
        blocked.MaxSize = 34f;
        manager.buildingBlockedText = blocked;

        var build = Anchored(window, BuildButtonName, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(460f, 130f));
        var buildImage = Image(build, "UI/Button", Color.FromHex("#C98A2B"), sliced: true);
        var buildText = Label(Fill(build, "Caption"), "Build", 56f, Color.FromHex("#FFF8EC"));
        buildText.OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
        buildText.RaycastTarget = false;
        var buildButton = build.GameObject.AddComponent<Button>();
        buildButton.TargetGraphic = buildImage;
        manager.buildingAvailableButton = buildButton;
        // Over the build button while the building cannot be raised now.
        var cover = Fill(build, "Unavailable");
        // The cover is a look and nothing more: it takes no pointer, so showing it does not by
        // itself stop a press on the button.
        Image(cover, "UI/Button", Color.FromHex("#5E554EE0"), sliced: true).RaycastTarget = false;
        Label(Fill(cover, "Caption"), "Build", 56f, Color.FromHex("#B8AFA6")).RaycastTarget = false;
        manager.buildingUnavailableVisual = cover.GameObject;

        // Anchored to the window's top right corner and pushed 30 out both ways, so it overhangs
        // the frame.
        var close = Anchored(window, ClosePanelName, new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(110f, 110f));
        var closeImage = Image(close, "UI/Circle", Color.FromHex("#8E3B2E"));
        Label(Fill(close, "Caption"), "X", 56f, Parchment).RaycastTarget = false;
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = closeImage;
        manager.hidePanelButton = closeButton;
        manager.buildingInfoPanel = root.GameObject;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// Makes one condition row and returns its amount label. The status array has a fixed order
    /// that its readers depend on: index 0 is the "missing" mark, index 1 the "met" mark.
    /// </summary>
    private static Label Row(RectTransform window, string name, string icon, float y, out GameObject?[] status)
    {
        var row = Anchored(window, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(560f, 80f));
        Image(Anchored(row, "Icon", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(72f, 72f)), icon, Color.White).RaycastTarget = false;
        // Of the row's 560 units the text takes about 101 to 448, which leaves 112 at the right
        // for the 64-wide mark.
        var text = Label(Band(row, "Amount", new Vector2(0.18f, 0f), new Vector2(0.8f, 1f)), "", 52f, Ink, TextAnchor.MiddleLeft);
        var missing = Anchored(row, "Missing", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        Image(missing, "UI/Circle", Bad).RaycastTarget = false;
        Label(Fill(missing, "Mark"), "!", 44f, Parchment).RaycastTarget = false;
        // Lies exactly over the "missing" mark, and both are left active here, so the code that
        // fills the row has to show one and hide the other.
        var met = Anchored(row, "Met", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        Image(met, "UI/Check", Good).RaycastTarget = false;
        status = [missing.GameObject, met.GameObject];
        return text;
    }

    /// <summary>
    /// Like Row but without marks, since an income is not a condition to meet. The caption starts
    /// where the amount's band ends, at 238 of 700, so it keeps its place whatever number is shown.
    /// </summary>
    private static Label IncomeRow(RectTransform window, string name, string icon, string caption, float y)
    {
        var row = Anchored(window, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(700f, 80f));
        Image(Anchored(row, "Icon", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f)), icon, Color.White).RaycastTarget = false;
        var amount = Label(Band(row, "Amount", new Vector2(0.12f, 0f), new Vector2(0.34f, 1f)), "", 48f, Good, TextAnchor.MiddleLeft);
        Label(Band(row, "Caption", new Vector2(0.34f, 0f), new Vector2(1f, 1f)), caption, 36f, Faded, TextAnchor.MiddleLeft);
        return amount;
    }

    // ---- the event ----

    private static SwipeCard EventCard(RectTransform layer, VillageManagerEvents events)
    {
        // SwipeCardBuilder makes the card, its title and its two sides; this method adds the
        // option columns and links all of it to the events component.
        var card = SwipeCardBuilder.Build(layer, EventCardName);
        events.swipeDecisionUI = card.Swipe;
        events.selectPanel = card.Root.GameObject;
        events.eventNameText = card.Title;
        events.leftArrowEventNameText = card.Left.SideText;
        events.rightArrowEventNameText = card.Right.SideText;
        // The last argument is the column's left edge as a share of the card's content: 0 for the
        // left half, 0.5 for the right.
        var (oneName, oneIcon, one) = Column(card.Content, "Option One", 0f);
        var (twoName, twoIcon, two) = Column(card.Content, "Option Two", 0.5f);
        events.oneEventNameText = oneName;
        events.oneEventIcon = oneIcon;
        events.oneEffects = one;
        events.twoEventNameText = twoName;
        events.twoEventIcon = twoIcon;
        events.twoEffects = two;
        card.Root.GameObject.SetActive(false);
        return card;
    }

    // One option on the card: its picture and name, then its gold, settlers and building rows, each with its chance.
    private static (Label Name, Image Icon, OptionEffectUI Effects) Column(RectTransform content, string name, float left)
    {
        // Leaves a hundredth free at each edge: the columns span 0.01 to 0.49 and 0.51 to 0.99,
        // with a gap of 0.02 between them.
        var column = Band(content, name, new Vector2(left + 0.01f, 0f), new Vector2(left + 0.49f, 1f));
        var iconRt = Anchored(column, "Icon", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(110f, 110f));
        var icon = Image(iconRt, "UI/Coin", Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var title = Label(Anchored(column, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(256f, 64f)), "", 30f, SwipeCardBuilder.Ink);
        title.AutoSize = true;
        title.MaxSize = 30f;
        // Effect returns the row, its value label and its chance label, in that order. The chance
        // label goes into the fields ending in NameText, so write the chance there and not a name.
        var effects = new OptionEffectUI();
        (effects.goldBlock, effects.goldValueText, effects.goldNameText) = Effect(column, "Gold", "UI/Coin", -180f);
        (effects.survivorsBlock, effects.survivorsValueText, effects.survivorsNameText) = Effect(column, "Survivors", "UI/Settler", -262f);
        (effects.buildingBlock, effects.buildingValueText, effects.buildingNameText) = Effect(column, "Building", "Village/Ruin", -344f);
        return (title, icon, effects);
    }

    /// <summary>
    /// Makes one effect row, hidden until it is wanted. Rows have fixed heights of 80 at steps of
    /// 82, so hiding one leaves a gap and does not pull the others up.
    /// </summary>
    private static (GameObject, Label, Label) Effect(RectTransform column, string name, string icon, float y)
    {
        var row = Anchored(column, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(256f, 80f));
        Image(Anchored(row, "Icon", new Vector2(0f, 1f), new Vector2(8f, 0f), new Vector2(44f, 44f)), icon, Color.White).RaycastTarget = false;
        // The value's 46 and the chance's 34 add up to the row's 80, so the two lines stack
        // without overlapping much: the value is lifted by 2.
        var value = Label(Anchored(row, "Value", new Vector2(0f, 1f), new Vector2(60f, 2f), new Vector2(190f, 46f)), "", 36f, Ink, TextAnchor.MiddleLeft);
        value.RaycastTarget = false;
        var chance = Label(Anchored(row, "Chance", new Vector2(0f, 0f), new Vector2(8f, 0f), new Vector2(248f, 34f)), "", 28f, Faded, TextAnchor.MiddleLeft);
        chance.RaycastTarget = false;
        row.GameObject.SetActive(false);
        return (row.GameObject, value, chance);
    }

    /// <summary>
    /// Fills arrays that the events component already owns instead of making new ones, then adds
    /// the offer and collect buttons under the cards.
    /// </summary>
    private static GameObject Results(RectTransform layer, VillageManagerEvents events, RewardedOfferFactory? adButton)
    {
        var root = Fill(layer, ResultsName);
        Image(root, "UI/White", Dim);
        var title = Label(Anchored(root, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 520f), new Vector2(900f, 110f)), "What came of it", 64f, Gold);
        title.OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
        // The number of cards comes from resultCards alone. The other arrays written in the loop
        // must be at least as long, or indexing them throws.
        int n = events.resultCards.Length;
        for (int i = 0; i < n; i++)
        {
            // Subtracting half of n - 1 centres the row: three cards stand at -1, 0 and 1 times
            // the spacing, two at -0.5 and 0.5, a single one at 0. Cards are 400 wide, so a
            // smaller spacing makes them overlap.
            var card = Rect(root, $"Result Card {i + 1}", new Vector2(400f, 540f), new Vector2((i - (n - 1) * 0.5f) * events.resultCardSpacing, 120f));
            // White leaves the sprite's own colours unchanged; the events component holds the
            // image and can tint it per result.
            events.resultCardBorders[i] = Image(card, "UI/Panel", Color.White, sliced: true);
            // Inset by about 16 units on all sides of the 400 by 540 card, which leaves the image
            // beneath visible as a border.
            Image(Band(card, "Back", new Vector2(0.04f, 0.03f), new Vector2(0.96f, 0.97f)), "UI/CardBack", Color.White, sliced: true).RaycastTarget = false;
            var header = Band(card, "Header", new Vector2(0.08f, 0.82f), new Vector2(0.92f, 0.95f));
            events.resultCardHeaders[i] = Image(header, "UI/Panel", Color.White, sliced: true);
            var headerText = Label(Fill(header, "Text"), "", 38f, Parchment);
            headerText.OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
            events.resultCardHeaderTexts[i] = headerText;
            var frame = Band(card, "Frame", new Vector2(0.14f, 0.34f), new Vector2(0.86f, 0.78f));
            events.resultCardImageHolders[i] = Image(frame, "UI/Panel", Color.White, sliced: true);
            Image(Band(frame, "Well", new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.95f)), "UI/Panel", new Color(0.08f, 0.05f, 0.03f, 0.6f), sliced: true).RaycastTarget = false;
            var picture = Image(Band(frame, "Picture", new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f)), "UI/Coin", Color.White);
            picture.PreserveAspect = true;
            events.resultEventImages[i] = picture;
            var text = Label(Band(card, "Text", new Vector2(0.06f, 0.05f), new Vector2(0.94f, 0.31f)), "", 38f, Parchment);
            text.AutoSize = true;
            text.MaxSize = 38f;
            text.OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
            events.resultEventText[i] = text;
            events.resultCards[i] = card.GameObject;
        }
        // Null when no factory was given. The steps below pass the null on, so the events
        // component gets neither button nor text and must cope with that.
        var offer = adButton?.Invoke(root, OfferButtonName, VillageManagerEvents.DoubleText, OfferPlacement,
            new Vector2(0.5f, 0.5f), new Vector2(0f, -320f), new Vector2(620f, 130f));
        events.rewardedAdButton = offer;
        // Relies on the factory naming the button's label object "Caption"; under another name the
        // text field ends up null without an error here.
        events.rewardedAdButtonText = offer?.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        offer?.GameObject.SetActive(false);
        // Centred 160 below the offer, both being 130 tall, so 30 units separate them. It exists
        // with or without the offer.
        var collect = SettingsPanelBuilder.Button(root, CollectButtonName, "Collect", new Vector2(0.5f, 0.5f), new Vector2(0f, -480f), new Vector2(520f, 130f), "#D9A62E");
        events.resultButton = collect;
        root.GameObject.SetActive(false);
        events.resultPanel = root.GameObject;
        return root.GameObject;
    }

    /// <summary>
    /// A red wash with the demon and a fixed line of text over the event layer, handed back hidden.
    /// </summary>
    private static GameObject Demon(RectTransform layer)
    {
        var root = Fill(layer, "Demon Overlay");
        // Nothing in this overlay takes the pointer, so while it shows, presses go on to whatever
        // lies beneath, such as the income blocker when that is active.
        root.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Image(root, "UI/White", new Color(0.45f, 0.05f, 0.02f, 0.35f)).RaycastTarget = false;
        var demon = Image(Anchored(root, "Demon", new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(520f, 520f)), "Moral/Demon", Color.White);
        demon.PreserveAspect = true;
        demon.RaycastTarget = false;
        var text = Label(Anchored(root, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(900f, 100f)), "Demons raze a building!", 56f, Color.FromHex("#FFD2C4"));
        text.OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
        text.RaycastTarget = false;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    // The income's coins rise from the middle of the village and fly to the gold counter.
    private static ParticleEmitter Coins(RectTransform layer, RectTransform? target)
    {
        // Last child of the layer, so the coins fly over the cards and panels.
        var holder = Anchored(layer, "Village Coins", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        var particles = holder.GameObject.AddComponent<UIParticleEmitter>();
        holder.GameObject.AddComponent<UIParticleImage>();
        particles.Sprite = SpriteLibrary.Get("UI/Coin");
        particles.Count = 14;
        particles.StartSize = 64f;
        // The second pair repeats the holder's 400 by 300, so change the two together.
        particles.SetSource(new Vector2(540f, 960f), new Vector2(400f, 300f));
        if (target is not null) particles.SetTarget(target);
        var emitter = holder.GameObject.AddComponent<ParticleEmitter>();
        // The wrapper gets a list of this one effect, and it is the wrapper, not the effect, that
        // the events component receives.
        emitter.particleEffects = [particles];
        return emitter;
    }
}
