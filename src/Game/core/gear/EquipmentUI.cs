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
        var changed = onChanged ??= OnEquipmentChanged;
        subscribed.OnItemEquipped += changed;
        UndoOnDestroy(subscribed, changed, Equipment.StopEquipped);
        subscribed.OnItemUnequipped += changed;
        UndoOnDestroy(subscribed, changed, Equipment.StopUnequipped);
        Refresh();
    }

    private Action<ItemEntity, EquipmentSlot>? onChanged;

    // The set is first shown in play, where it subscribes: its handler and the room for the undos are made with it.
    public EquipmentUI()
    {
        onChanged = OnEquipmentChanged;
        ReserveUndos(onDestroy: 2);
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
