using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Core;

/// <summary>Builds the gear page, closed: the eight slots in two rows, the bonuses of the worn set, and a close button.</summary>
public static class GearPageBuilder
{
    /// <summary>Slots in the page's order: the weapon and body first, the trinkets below.</summary>
    public static readonly EquipmentSlot[] SlotOrder =
    [
        EquipmentSlot.Weapon, EquipmentSlot.Armor, EquipmentSlot.Helm, EquipmentSlot.Boots,
        EquipmentSlot.Shoulder, EquipmentSlot.Bracer, EquipmentSlot.Necklace, EquipmentSlot.Medical,
    ];

    public const float SlotSize = 196f;
    public const float SlotGap = 22f;
    /// <summary>The slot columns' centres, left and right of the figure.</summary>
    public const float ColumnX = 392f;
    public const float SlotsTop = -230f;
    private const float ColumnHeight = 4 * SlotSize + 3 * SlotGap;

    /// <summary>Where the dressed hero stands, between the slot columns: the top of his place, anchored at the page's top centre.</summary>
    public static readonly Vector2 FigureTop = new(0f, SlotsTop);
    public static readonly Vector2 FigureSize = new(2f * ColumnX - SlotSize - 2f * SlotGap, ColumnHeight);

    private const float BonusesHeight = 560f;

    public static GearPage Build(Transform canvas, Equipment equipment)
    {
        var root = Fill(canvas, "Gear Page");
        var gear = root.GameObject.AddComponent<GearPage>();
        var page = Fill(root, "Page");
        // Opaque, as the stats page: its title stands where the banner does.
        Image(page, "UI/White", Color.FromHex("#231811"));
        var title = Label(Anchored(page, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(900f, 130f)), "Gear", 96f, Color.FromHex("#F1BF37"));
        title.AutoSize = false;

        // Four slots a side, the weapon and body on the left, the trinkets on the right; the hero stands between.
        var slots = Anchored(page, "Slots", new Vector2(0.5f, 1f), new Vector2(0f, SlotsTop), new Vector2(2f * ColumnX + SlotSize, ColumnHeight));
        var widgets = new InventorySlotUI[SlotOrder.Length];
        for (int i = 0; i < SlotOrder.Length; i++)
        {
            int col = i / 4, row = i % 4;
            var at = new Vector2(col == 0 ? -ColumnX : ColumnX, (1.5f - row) * (SlotSize + SlotGap));
            widgets[i] = ItemWidgetsBuilder.Slot(slots, SlotOrder[i], new Vector2(SlotSize, SlotSize), at);
        }
        var group = slots.GameObject.AddComponent<EquipmentUI>();
        group.inventorySlots = widgets;
        group.equipment = equipment;
        Label(Anchored(page, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, SlotsTop - ColumnHeight - 16f), new Vector2(900f, 56f)), "Tap an item to see its stats", 36f, ItemWidgetsBuilder.Faded);

        var bonuses = Anchored(page, "Bonuses", new Vector2(0.5f, 1f), new Vector2(0f, SlotsTop - ColumnHeight - 84f), new Vector2(760f, BonusesHeight));
        Image(bonuses, "UI/CardBack", Color.White, sliced: true);
        Label(Band(bonuses, "Title", new Vector2(0.05f, 0.86f), new Vector2(0.95f, 0.98f)), "Bonuses of your gear", 44f, ItemWidgetsBuilder.Text);
        gear.bonusRowsContainer = ItemWidgetsBuilder.Rows(bonuses, new Vector2(0.1f, 0.05f), new Vector2(0.9f, 0.84f));
        gear.bonusRowPrefab = ItemWidgetsBuilder.StatRowTemplate(bonuses, 54f);
        ItemDetails.PrepareRows(gear.bonusRows, gear.bonusRowPrefab, gear.bonusRowsContainer, showEqualArrow: false);
        gear.emptyText = Label(Band(bonuses, "Empty", new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.7f)), "Nothing worn yet.\nWin a fight to find your first item.", 38f, ItemWidgetsBuilder.Faded);

        var close = Anchored(page, "Close", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(360f, 120f));
        Image(close, "UI/Button", Color.FromHex("#8A5A2B"), sliced: true);
        Label(Fill(close, "Text"), "Close", 48f, ItemWidgetsBuilder.Text);
        gear.closeButton = close.GameObject.AddComponent<Button>();

        gear.page = page.GameObject;
        gear.equipmentUI = group;
        gear.equipment = equipment;
        page.GameObject.SetActive(false);
        return gear;
    }
}
