/*
 * Builds the ability interface in code instead of loading a prepared layout: each builder creates
 * objects, sets their looks and starting state, then hands the references to the component that
 * will drive them. BuildRow makes the popup first and then the slots, and returns the wired
 * AbilityHUD. BuildPanel makes the offer page, one hidden card as a template and the flying icons,
 * links the panel and the level-up controller to each other, and has the cards prepared at once.
 * Siblings created later draw over earlier ones, so the order of creation is also the drawing
 * order.
 */
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Abilities;

/// <summary>
/// Builds the abilities' screen parts on the canvas: the row of five slots above the road's foot with
/// its description popup, and the selection panel with its card, take-all button and flying icons.
/// </summary>
public static class AbilityUiBuilder
{
    public const float SlotSize = 130f;
    public const float SlotSpacing = 14f;
    /// <summary>
    /// Shared by the row and the popup, so changing it moves both and keeps the gap between them.
    /// </summary>
    public const float RowBottom = 360f;
    public static readonly Vector2 CardSize = new(320f, 540f);
    /// <summary>
    /// Tied to the card layout: BuildPanel spreads the icons around the middle one with (i - 1),
    /// which is centred only for three.
    /// </summary>
    public const int FlyingIcons = 3;
    public const string TakeAllPlacement = "abilities_take_all";

    private static readonly Color Cream = Color.FromHex("#F4E9D8");
    private static readonly Color Gold = Color.FromHex("#F6CC55");
    /// <summary>
    /// The last two hex digits are the alpha, E6, about 90 percent, so a little of the scene shows
    /// through the slots and the popup.
    /// </summary>
    private static readonly Color Dark = Color.FromHex("#2B1D14E6");

    public static AbilityHUD BuildRow(Transform canvas, AbilityManager manager)
    {
        // Five slots and four gaps: 5 * 130 + 4 * 14 = 706. The array below takes its length from
        // MAX_ABILITIES instead, so the row stays centred only while that is 5.
        float width = 5 * SlotSize + 4 * SlotSpacing;
        var row = Anchored(canvas, "AbilityRow", new Vector2(0.5f, 0f), new Vector2(0f, RowBottom), new Vector2(width, SlotSize));
        var hud = row.GameObject.AddComponent<AbilityHUD>();
        hud.abilityManager = manager;
        hud.abilityInfoUI = BuildPopup(canvas);
        var slots = new AbilityHUDSlot[AbilityManager.MAX_ABILITIES];
        // Positions count from the row's centre: the first slot is at -353 + 65 = -288, each next
        // one 144 further, and the fifth at 288.
        for (int i = 0; i < slots.Length; i++) slots[i] = BuildSlot(row, i, -width / 2f + SlotSize / 2f + i * (SlotSize + SlotSpacing));
        hud.abilitySlots = slots;
        return hud;
    }

    private static AbilityHUDSlot BuildSlot(RectTransform row, int index, float x)
    {
        var rt = Rect(row, $"Slot {index + 1}", new Vector2(SlotSize, SlotSize), new Vector2(x, 0f));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        // The slot is built fully transparent and stays so until its group's alpha is raised; the
        // group goes to AbilityHUDSlot below.
        group.Alpha = 0f;
        var back = Image(rt, "UI/Circle", Dark);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        var ring = Fill(rt, "Ring");
        var ringImage = Image(ring, "UI/Circle", Color.Clear);
        ringImage.RaycastTarget = false;

        // The dim lower layer of a pair: this icon at 35 percent alpha lies under a radial fill of
        // the same inset at full white. With the same sprite on both, a fill amount of 0.25 shows
        // a bright quarter over a dim whole. Both start disabled, so an empty slot shows no white
        // square.
        var icon = Image(Inset(rt, "Icon", 10f), "UI/White", new Color(1f, 1f, 1f, 0.35f));
        icon.RaycastTarget = false;
        icon.Enabled = false;
        var fill = Image(Inset(rt, "Fill", 10f), "UI/White", Color.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.RaycastTarget = false;
        fill.Enabled = false;
        var blink = Image(Fill(rt, "Blink"), "UI/Circle", new Color(1f, 0.95f, 0.7f, 0.6f));
        blink.Type = ImageType.Filled;
        blink.FillMethod = FillMethod.Radial360;
        // Unlike the icon and its fill, the blink stays enabled; the zero fill amount is what
        // keeps it unseen.
        blink.FillAmount = 0f;
        blink.RaycastTarget = false;
        var counterRect = Anchored(rt, "Charges", new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(SlotSize + 40f, 50f));
        var counter = Label(counterRect, "", 40f, Cream);
        counter.Enabled = false;

        var slot = rt.GameObject.AddComponent<AbilityHUDSlot>();
        slot.abilityIcon = icon;
        slot.iconLoadedFill = fill;
        slot.blinkFXFill = blink;
        slot.chargesText = counter;
        slot.canvasGroup = group;
        slot.abilityInfoButton = button;
        return slot;
    }

    /// <summary>
    /// Stretches with its parent less a margin, so the child follows a change of the parent's size
    /// without numbers of its own.
    /// </summary>
    private static RectTransform Inset(RectTransform parent, string name, float inset)
    {
        var rt = Fill(parent, name);
        rt.Stretch(inset);
        return rt;
    }

    private static AbilityInfoUI BuildPopup(Transform canvas)
    {
        // The vertical offset is 360 + 130 + 40 = 530, which puts the popup 40 above the slots.
        var rt = Anchored(canvas, "AbilityInfo", new Vector2(0.5f, 0f), new Vector2(0f, RowBottom + SlotSize + 40f), new Vector2(560f, 250f));
        Image(rt, "UI/Panel", Dark, sliced: true);
        var text = Label(Inset(rt, "Description", 28f), "", 40f, Cream);
        text.Wrap = true;
        var close = Anchored(rt, "Close", new Vector2(1f, 1f), new Vector2(20f, 20f), new Vector2(72f, 72f));
        var closeImage = Image(close, "UI/Circle", Gold);
        var button = close.GameObject.AddComponent<Button>();
        button.TargetGraphic = closeImage;
        Label(Fill(close, "X"), "X", 40f, Color.FromHex("#2B1D14"));
        var popup = rt.GameObject.AddComponent<AbilityInfoUI>();
        popup.closeButton = button;
        // The back action gets the same button as the X, so both ways of closing go through one
        // control.
        rt.GameObject.AddComponent<BackButton>().button = button;
        popup.abilityDescriptionText = text;
        popup.uiTransform = rt;
        // Starts hidden; the row reaches it through the reference kept in abilityInfoUI.
        rt.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>The selection panel, hidden; built after the row so it covers it, with the flying icons over both.</summary>
    public static AbilitySelectionPanel BuildPanel(Transform canvas, AbilityLevelUpController controller)
    {
        // The host carries the panel component and has two children, the page and the flights.
        // Hiding the page or fading its group therefore leaves the flying icons untouched.
        var host = Fill(canvas, "AbilitySelection");
        var root = Fill(host, "Panel");
        // Dense enough that the page under the offer (the menu, the road) no longer reads through it.
        var backdrop = Image(root, "UI/White", new Color(0.05f, 0.03f, 0.02f, 0.93f));
        var group = root.GameObject.AddComponent<CanvasGroup>();
        _ = backdrop;
        var title = Anchored(root, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 430f), new Vector2(1000f, 110f));
        Label(title, "Choose an ability", 76f, Gold);

        // Measured from the centre, the 540 high cards span 330 to -210. The title ends at 375 and
        // the take-all button begins at -255, a gap of 45 on each side, so a new card height means
        // moving both.
        var cards = Anchored(root, "Cards", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(1040f, CardSize.Y));
        var layout = cards.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout only places the cards; with control and expansion off they keep CardSize.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var template = BuildCard(root);

        var takeAll = RewardedAdButtonBuilder.Build(root, "TakeAll", "Take all", TakeAllPlacement,
            new Vector2(0.5f, 0.5f), new Vector2(0f, -320f), new Vector2(520f, 130f));

        var flights = Fill(host, "Flights");
        var fx = new NewAbilityFX[FlyingIcons];
        for (int i = 0; i < fx.Length; i++)
        {
            // The step of 340 is a card's width plus the layout's spacing, 320 + 20, and the
            // height of 60 is that of the card row. The icons at -340, 0 and 340 thus start over
            // the columns of a three-card offer.
            var icon = Rect(flights, $"Flying icon {i + 1}", new Vector2(180f, 180f), new Vector2((i - 1) * 340f, 60f));
            var image = Image(icon, "UI/White", Color.White);
            image.RaycastTarget = false;
            var flight = icon.GameObject.AddComponent<NewAbilityFX>();
            flight.abilityIconImage = image;
            fx[i] = flight;
            icon.GameObject.SetActive(false);
        }

        // The template, container and controller must all be set before PrepareCards runs at the
        // end, and the controller's choicesPerLevelUp must already hold its final value, since it
        // is read here.
        var panel = host.GameObject.AddComponent<AbilitySelectionPanel>();
        panel.levelUpController = controller;
        panel.panel = root.GameObject;
        panel.canvasGroup = group;
        panel.rewardedAdButton = takeAll;
        panel.choicesContainer = cards;
        panel.choiceTemplate = template;
        panel.newAbilityFXArray = fx;
        controller.abilitySelectionPanel = panel;
        // An offer's cards are made with the scene: the first offer in play copies none.
        panel.PrepareCards(controller.choicesPerLevelUp);
        return panel;
    }

    /// <summary>
    /// The card is two objects: the outer one keeps its size for the layout, while the inner body
    /// holds the visuals and is scaled by the animator, so the animation does not disturb the row.
    /// </summary>
    private static AbilityChoiceUI BuildCard(RectTransform parent)
    {
        var card = Rect(parent, "Card", CardSize);
        var body = Fill(card, "Body");
        // Entered by its animator: nothing shows before the card's turn comes.
        body.LocalScale = Vector3.Zero;
        var back = Image(body, "UI/Panel", Color.FromHex("#3A2A1E"), sliced: true);
        var button = body.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        var frame = Fill(body, "Frame");
        frame.Stretch(6f);
        var frameImage = Image(frame, "UI/Panel", Color.FromHex("#F1BF3740"), sliced: true);
        frameImage.RaycastTarget = false;

        var icon = Image(Anchored(body, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(180f, 180f)), "UI/White", Color.White);
        icon.RaycastTarget = false;
        var name = Label(Anchored(body, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(300f, 60f)), "", 44f, Gold);
        // Long names shrink to fit the 300 wide box, while short ones stop growing at 44.
        name.AutoSize = true;
        name.MaxSize = 44f;
        var tier = Label(Anchored(body, "Tier", new Vector2(0.5f, 1f), new Vector2(0f, -318f), new Vector2(300f, 40f)), "", 34f, Cream);
        var description = Label(Anchored(body, "Description", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(280f, 150f)), "", 30f, Cream, TextAnchor.UpperCenter);
        description.Wrap = true;
        // Both badges occupy the same place over the card's top edge, so only one should be shown
        // at a time; the card component receives both.
        var newBadge = Badge(body, "New", "NEW", Color.FromHex("#3A6E2C"));
        var upgradeBadge = Badge(body, "Upgrade", "UPGRADE", Color.FromHex("#B8862B"));

        var animator = body.GameObject.AddComponent<Animator>();
        animator.Controller = CardController();
        var ui = card.GameObject.AddComponent<AbilityChoiceUI>();
        ui.abilityIcon = icon;
        ui.abilityNameText = name;
        ui.tierText = tier;
        ui.descriptionText = description;
        ui.selectButton = button;
        ui.newBadge = newBadge;
        ui.upgradeBadge = upgradeBadge;
        ui.choiceAnimator = animator;
        // Kept aside for copies, out of the layout.
        card.GameObject.SetActive(false);
        return ui;
    }

    private static GameObject Badge(RectTransform body, string name, string text, Color colour)
    {
        var rt = Anchored(body, name, new Vector2(0.5f, 1f), new Vector2(0f, 22f), new Vector2(200f, 56f));
        var image = Image(rt, "UI/Panel", colour, sliced: true);
        image.RaycastTarget = false;
        Label(Fill(rt, "Label"), text, 34f, Cream);
        return rt.GameObject;
    }

    private static AnimatorController CardController()
    {
        // Each clip scales X and Y by the same keys, on the body itself through the empty path.
        // Enter is the default and grows from 0.2 past full size to 1.06, then settles at 1. No
        // transitions are added, so Select and Hide have to be requested.
        var controller = new AnimatorController("AbilityCard");
        var enter = controller.AddState("Enter", new AnimationClip("Enter", 0.3f)
            .Add("", AnimationProperty.ScaleX, (0f, 0.2f), (0.2f, 1.06f), (0.3f, 1f))
            .Add("", AnimationProperty.ScaleY, (0f, 0.2f), (0.2f, 1.06f), (0.3f, 1f)));
        controller.DefaultState = enter;
        // Ends at 1.08, not 1, so the chosen card stays slightly larger than the others.
        controller.AddState("Select", new AnimationClip("Select", 0.25f)
            .Add("", AnimationProperty.ScaleX, (0f, 1f), (0.12f, 1.14f), (0.25f, 1.08f))
            .Add("", AnimationProperty.ScaleY, (0f, 1f), (0.12f, 1.14f), (0.25f, 1.08f)));
        // Begins at 1, where Enter ends, and shrinks to nothing in 0.2 seconds.
        controller.AddState("Hide", new AnimationClip("Hide", 0.2f)
            .Add("", AnimationProperty.ScaleX, (0f, 1f), (0.2f, 0f))
            .Add("", AnimationProperty.ScaleY, (0f, 1f), (0.2f, 0f)));
        return controller;
    }
}
