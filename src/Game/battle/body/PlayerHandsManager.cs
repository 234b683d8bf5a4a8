using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>The hero's palms: holding the medical item (left) and the weapon (right), or open and empty.</summary>
public sealed class PlayerHandsManager : Component
{
    public GameObject?[] leftPalmParts = [];
    public GameObject? leftPalmEmpty;
    public GameObject?[] rightPalmParts = [];
    public GameObject? rightPalmEmpty;
    public Equipment? playerEquipment;

    private Equipment? subscribed;

    protected override void Start()
    {
        playerEquipment ??= Equipment.instance;
        if (playerEquipment != null)
        {
            subscribed = playerEquipment;
            subscribed.OnItemEquipped += OnEquipmentChanged;
            UndoOnDestroy(subscribed, s => s.OnItemEquipped -= OnEquipmentChanged);
            subscribed.OnItemUnequipped += OnEquipmentChanged;
            UndoOnDestroy(subscribed, s => s.OnItemUnequipped -= OnEquipmentChanged);
        }
        LevelBus.LevelStart += ForceUpdateHands;
        UndoOnDestroy(() => LevelBus.LevelStart -= ForceUpdateHands);
        ForceUpdateHands();
    }

    private void OnEquipmentChanged(ItemEntity item, EquipmentSlot slot) => ForceUpdateHands();

    public void ForceUpdateHands()
    {
        if (playerEquipment == null) return;
        Apply(leftPalmParts, leftPalmEmpty, playerEquipment.GetEquippedItem(EquipmentSlot.Medical) is not null);
        Apply(rightPalmParts, rightPalmEmpty, playerEquipment.GetEquippedItem(EquipmentSlot.Weapon) is not null);
    }

    private static void Apply(GameObject?[] holding, GameObject? empty, bool holds)
    {
        foreach (var part in holding ?? []) if (part != null) part.SetActive(holds);
        if (empty != null) empty.SetActive(!holds);
    }
}
