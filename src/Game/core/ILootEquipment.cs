namespace Brakmoor.Core;

/// <summary>
/// What the loot draws need of the equipment manager: the worn items, the queue of slots robbers emptied,
/// and the weakest worn slot. The equipment manager implements it; the item database finds it at start.
/// </summary>
public interface ILootEquipment
{
    ItemEntity? GetEquippedItem(EquipmentSlot slot);

    /// <summary>The oldest slot a robber emptied, or None.</summary>
    EquipmentSlot GetStolenSlot();

    /// <summary>Drops the oldest entry of the stolen-slot queue.</summary>
    void ClearStolenSlot();

    /// <summary>The worn slot whose item has the lowest item level (first in slot order on a tie), or None.</summary>
    EquipmentSlot GetLowestIterationEquippedSlot();
}
