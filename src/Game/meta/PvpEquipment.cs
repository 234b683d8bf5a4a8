using Brakmoor.Core;

namespace Brakmoor.Meta;

/// <summary>One generated gear piece of the challenge opponent: its slot, its template (none when the character has nothing for the slot) and its level.</summary>
public sealed class PvpEquipment
{
    public EquipmentSlot Slot;
    public Item? item;
    public int iteration = 1;

    public PvpEquipment(EquipmentSlot slot, Item? item, int iteration)
    {
        Slot = slot;
        this.item = item;
        this.iteration = Math.Max(1, iteration);
    }
}
