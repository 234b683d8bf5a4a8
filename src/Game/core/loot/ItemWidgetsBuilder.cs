/*
 * Assembles item UI from code: each public method creates a fresh object tree under the given
 * parent, adds the component that drives it and fills that component's fields with the parts. The
 * card and the popup share the same private pieces for header, icon frame, stat list and row
 * template, differing in size and placement. Both set the row container and template before the
 * row pool is prepared from them. Slots are built separately and get their own small animation
 * controller. Item labels start empty and icons without a sprite, so a widget shows no item until
 * other code fills it.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Core;

/// <summary>Builds the item widgets: an item card, a stat row template, an equipment slot and the item popup.</summary>
public static class ItemWidgetsBuilder
{
    public static readonly Vector2 CardSize = new(640f, 600f);
    public static readonly Color Ink = Color.FromHex("#2B1D14");
    public static readonly Color Text = Color.FromHex("#F4E9D8");
    public static readonly Color Faded = Color.FromHex("#B8A898");
    /// <summary>
    /// With the 4-unit spacing of the stat list, n rows take 54n - 4. The card's list is 0.58 of
    /// 600, so 348 high: six rows (320) fit, a seventh (374) would run over.
    /// </summary>
    private const float RowHeight = 50f;

    /// <summary>An item card of the card size, centred at a position of its parent.</summary>
    public static ItemCardUI Card(Transform parent, string name, Vector2 position)
    {
        var root = Rect(parent, name, CardSize, position);
        var card = root.GameObject.AddComponent<ItemCardUI>();
        // Created before the back, so it is drawn behind it. Being 36 larger than the card, it
        // shows as an 18-unit rim on each side.
        var glow = Rect(root, "Glow", CardSize + new Vector2(36f, 36f));
        card.glow = Image(glow, "UI/Panel", new Color(1f, 1f, 1f, 0.45f), sliced: true);
        // The glow reaches past the card's edge, where it would otherwise catch taps.
        card.glow.RaycastTarget = false;
        card.BackMain = Image(Fill(root, "Back"), "UI/CardBack", Color.White, sliced: true);
        var (header, nameText, rarity, level) = Header(root, 0.83f);
        card.Header = header;
        card.itemNameText = nameText;
        card.itemRarityText = rarity;
        card.itemLevelText = level;
        (card.ItemHolder, card.itemIconImage) = IconHolder(root, new Vector2(0.05f, 0.12f), new Vector2(0.40f, 0.66f));
        card.ItemPriceHolder = Image(Band(root, "Footer", new Vector2(0.05f, 0.035f), new Vector2(0.95f, 0.06f)), "UI/White", Color.White);
        card.itemParametersContainer = Rows(root, new Vector2(0.44f, 0.1f), new Vector2(0.95f, 0.68f));
        card.itemParameterPrefab = StatRowTemplate(root);
        // Needs the template and the container, so it follows both assignments.
        ItemDetails.PrepareRows(card.parameterPool, card.itemParameterPrefab, card.itemParametersContainer);
        return card;
    }

    /// <summary>The popup of a worn item, centred on its parent, with a close button.</summary>
    public static ItemInfoUI Popup(Transform parent)
    {
        var root = Fill(parent, "Item Popup");
        var popup = root.GameObject.AddComponent<ItemInfoUI>();
        // Nothing is compared in the popup, so an equal arrow would say nothing.
        popup.showEqualArrow = false;
        Image(root, "UI/White", new Color(0f, 0f, 0f, 0.45f));
        var box = Rect(root, "Box", new Vector2(720f, 700f));
        popup.BackMain = Image(box, "UI/CardBack", Color.White, sliced: true);
        var (header, nameText, rarity, level) = Header(box, 0.85f);
        popup.Header = header;
        popup.itemNameText = nameText;
        popup.itemRarityText = rarity;
        popup.itemLevelText = level;
        (popup.ItemHolder, popup.itemIconImage) = IconHolder(box, new Vector2(0.05f, 0.26f), new Vector2(0.40f, 0.72f));
        // Starts 168 units up the 700-high box (0.24), which keeps the strip below free for the
        // close button.
        popup.itemParametersContainer = Rows(box, new Vector2(0.44f, 0.24f), new Vector2(0.95f, 0.74f));
        popup.itemParameterPrefab = StatRowTemplate(box);
        ItemDetails.PrepareRows(popup.parameterPool, popup.itemParameterPrefab, popup.itemParametersContainer, popup.showEqualArrow);
        var close = Anchored(box, "Close", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(300f, 110f));
        Image(close, "UI/Button", Color.FromHex("#8A5A2B"), sliced: true);
        Label(Fill(close, "Text"), "Close", 44f, Text);
        popup.buttonClose = close.GameObject.AddComponent<Button>();
        // The back action is given the same button, so both ways of closing share one path. The
        // button has to exist first.
        root.GameObject.AddComponent<BackButton>().button = popup.buttonClose;
        return popup;
    }

    /// <summary>
    /// One equipment slot: a rarity-tinted frame, the icon, tappable for the popup; with texts also the
    /// slot's name while empty and "Level N" (a slot too small for readable text goes without).
    /// </summary>
    public static InventorySlotUI Slot(Transform parent, EquipmentSlot slot, Vector2 size, Vector2 position, bool withTexts = true)
    {
        var root = Rect(parent, slot + " Slot", size, position);
        var widget = root.GameObject.AddComponent<InventorySlotUI>();
        widget.slot = slot;
        // This image is both the slot's frame and the button's target graphic, so the inset and
        // the icon above it are kept out of raycasts.
        widget.slotBg = Image(root, "UI/Panel", Color.White, sliced: true);
        Image(Fill(root, "Inset"), "UI/CardBack", Color.White, sliced: true).RaycastTarget = false;
        // Text scales with the slot's width: at 112 wide the name would be about 19 and the level
        // about 18. Without texts, emptyLabel and levelText are not assigned here.
        if (withTexts) widget.emptyLabel = Label(Band(root, "Slot Name", new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.7f)), slot.ToString(), size.X * 0.17f, Faded).GameObject;
        var icon = Band(root, "Icon", new Vector2(0.14f, 0.22f), new Vector2(0.86f, 0.94f));
        widget.image = icon.GameObject.AddComponent<Image>();
        widget.image.PreserveAspect = true;
        widget.image.RaycastTarget = false;
        if (withTexts) widget.levelText = Label(Band(root, "Level", new Vector2(0f, 0.02f), new Vector2(1f, 0.26f)), "", size.X * 0.16f, Text);
        widget.infoButton = root.GameObject.AddComponent<Button>();
        widget.infoButton.TargetGraphic = widget.slotBg;
        widget.animator = root.GameObject.AddComponent<Animator>();
        widget.animator.Controller = SlotController();
        // Kept last, when the fields above are set.
        widget.Prepare();
        return widget;
    }

    /// <summary>
    /// Only "Drop" has a trigger. No transition leads into "Get", so it has to be played by its
    /// state name; renaming either breaks its callers.
    /// </summary>
    private static AnimatorController SlotController()
    {
        var c = new AnimatorController("Slot").AddTrigger("Drop");
        // A zero-length clip that holds scale 1, the value both other clips end on, so returning
        // here causes no jump.
        var idle = c.AddState("Idle", new AnimationClip("Idle", 0f).Add("", AnimationProperty.ScaleX, (0f, 1f)).Add("", AnimationProperty.ScaleY, (0f, 1f)));
        var get = c.AddState("Get", Pop("Get", (0f, 0.6f), (0.15f, 1.15f), (0.3f, 1f)));
        var drop = c.AddState("Drop", Pop("Drop", (0f, 1f), (0.15f, 0.7f), (0.3f, 1f)));
        // Leaves from any state, so a drop can cut a running "Get" short.
        c.AddAnyStateTransition(drop).On("Drop");
        get.AddTransition(idle).AtExit();
        drop.AddTransition(idle).AtExit();
        return c;
    }

    /// <summary>
    /// The last key's time becomes the clip's length, 0.3 for both uses here, so keys must be in
    /// time order and at least one is required. The empty path animates the animator's own object.
    /// </summary>
    private static AnimationClip Pop(string name, params (float, float)[] keys) =>
        new AnimationClip(name, keys[^1].Item1).Add("", AnimationProperty.ScaleX, keys).Add("", AnimationProperty.ScaleY, keys);

    /// <summary>
    /// Rarity and level sit below the header, from top - 0.11 to top - 0.02. For the card's 0.83
    /// that is 0.72 to 0.81, so the content beneath must end by 0.72; a lower top needs lower
    /// content.
    /// </summary>
    private static (Image Header, Label Name, Label Rarity, Label Level) Header(RectTransform root, float top)
    {
        var header = Band(root, "Header", new Vector2(0.03f, top), new Vector2(0.97f, 0.97f));
        var image = Image(header, "UI/Panel", Color.White, sliced: true);
        var name = Label(Band(header, "Name", new Vector2(0.04f, 0f), new Vector2(0.96f, 1f)), "", 46f, Text);
        // Long names shrink to fit, while the maximum stops short ones from growing past 46.
        name.AutoSize = true;
        name.MaxSize = 46f;
        var rarity = Label(Band(root, "Rarity", new Vector2(0.05f, top - 0.11f), new Vector2(0.5f, top - 0.02f)), "", 34f, Text, TextAnchor.MiddleLeft);
        var level = Label(Band(root, "Level", new Vector2(0.5f, top - 0.11f), new Vector2(0.95f, top - 0.02f)), "", 34f, Text, TextAnchor.MiddleRight);
        return (image, name, rarity, level);
    }

    /// <summary>
    /// Stacked in creation order: frame, inset, icon. The inset leaves only a thin rim of the frame
    /// uncovered, so a tint on the returned holder reads as a border.
    /// </summary>
    private static (Image Holder, Image Icon) IconHolder(RectTransform root, Vector2 min, Vector2 max)
    {
        var holder = Band(root, "Item Holder", min, max);
        var frame = Image(holder, "UI/Panel", Color.White, sliced: true);
        Image(Band(holder, "Inset", new Vector2(0.05f, 0.04f), new Vector2(0.95f, 0.96f)), "UI/CardBack", Color.White, sliced: true);
        var icon = Band(holder, "Icon", new Vector2(0.1f, 0.08f), new Vector2(0.9f, 0.92f)).GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        return (frame, icon);
    }

    /// <summary>A band of its parent that stacks stat rows from the top.</summary>
    public static Transform Rows(RectTransform root, Vector2 min, Vector2 max)
    {
        var rows = Band(root, "Stats", min, max);
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        // Rows keep the height their template gave them, and spare space is not shared out among
        // them, so a short list stays compact.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        return rows;
    }

    /// <summary>A stat row kept hidden under its widget, which copies it into its stat list.</summary>
    public static GameObject StatRowTemplate(RectTransform root, float height = RowHeight)
    {
        // Parented to the widget rather than to the stat list, so the template never takes a place
        // in the layout.
        var row = Rect(root, "Stat Row Template", new Vector2(300f, height));
        var ui = row.GameObject.AddComponent<ItemParameterUI>();
        ui.statNameText = Label(Band(row, "Name", Vector2.Zero, new Vector2(0.6f, 1f)), "", 32f, Text, TextAnchor.MiddleLeft);
        ui.statValueText = Label(Band(row, "Value", new Vector2(0.6f, 0f), new Vector2(0.84f, 1f)), "", 32f, Text, TextAnchor.MiddleRight);
        var arrow = Band(row, "Arrow", new Vector2(0.87f, 0.1f), new Vector2(1f, 0.9f));
        ui.arrow = arrow.GameObject.AddComponent<Image>();
        ui.arrow.PreserveAspect = true;
        ui.arrowHigher = SpriteLibrary.Get("UI/StatUp");
        ui.arrowLower = SpriteLibrary.Get("UI/StatDown");
        ui.arrowEqual = SpriteLibrary.Get("UI/StatEqual");
        row.GameObject.SetActive(false);
        return row.GameObject;
    }
}
