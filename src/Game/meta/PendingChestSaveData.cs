using Brakmoor.Core;

namespace Brakmoor.Meta;

/// <summary>The items of an opened chest not yet taken, kept so that a quit mid-chest loses none of them.</summary>
public sealed class PendingChestSaveData
{
    public List<EquipmentSlotData> items = new();
}
