using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>A group of slot widgets that shows the equipped set, refreshed on every equip and unequip.</summary>
public sealed class EquipmentUI : Component
{
    public InventorySlotUI[] inventorySlots = [];
    public Equipment? equipment;
    public ItemInfoUI? itemInfoUI;

    private Equipment? subscribed;

    protected override void Start()
    {
        if (equipment == null) equipment = Equipment.instance;
        if (equipment == null)
        {
            Log.Error("[EquipmentUI] No equipped set to show.");
            return;
        }
        subscribed = equipment;
        subscribed.OnItemEquipped += OnEquipmentChanged;
        UndoOnDestroy(subscribed, s => s.OnItemEquipped -= OnEquipmentChanged);
        subscribed.OnItemUnequipped += OnEquipmentChanged;
        UndoOnDestroy(subscribed, s => s.OnItemUnequipped -= OnEquipmentChanged);
        Refresh();
    }

    /// <summary>The widget of a slot, or null.</summary>
    public InventorySlotUI? GetSlot(EquipmentSlot slot)
    {
        foreach (var widget in inventorySlots)
            if (widget != null && widget.Slot == slot) return widget;
        return null;
    }

    public void Refresh()
    {
        if (equipment == null) return;
        foreach (var widget in inventorySlots)
            if (widget != null) widget.SetItem(equipment.GetEquippedItem(widget.Slot), itemInfoUI);
    }

    private void OnEquipmentChanged(ItemEntity item, EquipmentSlot slot) => Refresh();
}
