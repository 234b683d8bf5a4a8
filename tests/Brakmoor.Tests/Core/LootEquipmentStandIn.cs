using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Core;

/// <summary>The equipment manager's loot side for tests: the real equipped set plus a stolen-slot queue.</summary>
public sealed class LootEquipmentStandIn : Component, ILootEquipment
{
    public Equipment? equipment;
    public readonly Queue<EquipmentSlot> stolen = new();
    public EquipmentSlot lowest = EquipmentSlot.None;

    public ItemEntity? GetEquippedItem(EquipmentSlot slot) => equipment?.GetEquippedItem(slot);

    public EquipmentSlot GetStolenSlot() => stolen.Count > 0 ? stolen.Peek() : EquipmentSlot.None;

    public void ClearStolenSlot() => stolen.TryDequeue(out _);

    public EquipmentSlot GetLowestIterationEquippedSlot() => lowest;
}
