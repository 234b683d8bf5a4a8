using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>What the loot builder made: the manager and the equipped set, both panels, the dropped item, the slot groups, the gear page and the popup.</summary>
public sealed record LootSceneParts(
    EquipmentManager Manager,
    Equipment Equipment,
    ItemReceivingUI Panel,
    ItemReceivingUI TraderPanel,
    DroppedItem DroppedItem,
    EquipmentUI LevelSlots,
    GearPage GearPage,
    ItemInfoUI Popup,
    GameObject LevelSlotPanel);
