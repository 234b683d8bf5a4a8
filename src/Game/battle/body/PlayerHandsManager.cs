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

    // The hero's rig in the menu first starts in play: its handlers and its undos are made with it (a copy,
    // its fields copied from this one, makes its own as it starts).
    private Action<ItemEntity, EquipmentSlot> onEquipmentChanged = null!;
    private Action forceUpdateHands = null!, stopHearingLevelStart = null!;

    public PlayerHandsManager() => MakeHandlers();

    private void MakeHandlers()
    {
        onEquipmentChanged = OnEquipmentChanged;
        forceUpdateHands = ForceUpdateHands;
        stopHearingLevelStart = () => LevelBus.LevelStart -= forceUpdateHands;
        ReserveUndos(onDestroy: 3);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(onEquipmentChanged.Target, this)) MakeHandlers();
        playerEquipment ??= Equipment.instance;
        if (playerEquipment != null)
        {
            subscribed = playerEquipment;
            subscribed.OnItemEquipped += onEquipmentChanged;
            UndoOnDestroy(subscribed, onEquipmentChanged, Equipment.StopEquipped);
            subscribed.OnItemUnequipped += onEquipmentChanged;
            UndoOnDestroy(subscribed, onEquipmentChanged, Equipment.StopUnequipped);
        }
        LevelBus.LevelStart += forceUpdateHands;
        UndoOnDestroy(stopHearingLevelStart);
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
