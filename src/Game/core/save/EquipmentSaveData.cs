namespace Brakmoor.Core;

/// <summary>The stored "PlayerEquipment" record: one entry per occupied slot, in slot order.</summary>
public sealed class EquipmentSaveData
{
    public List<EquipmentSlotData> equippedItems = new();
}
