using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Core;

/// <summary>A sprite in the world holding the in-hand picture of the item worn in one slot; empty while the slot is.</summary>
public sealed class VisualItem : Component
{
    public Equipment? equipment;
    public SpriteRenderer? spriteRenderer;
    public EquipmentSlot slot;

    private Equipment? subscribed;
    // The dressed hero first starts in play, on the gear page's first showing: the handlers and the room for
    // their undos are made with the item (a copy makes its own as it starts).
    private Action<ItemEntity, EquipmentSlot>? onEquipped, onUnequipped;

    public VisualItem()
    {
        onEquipped = OnItemEquipped;
        onUnequipped = OnItemUnequipped;
        ReserveUndos(onDestroy: 2);
    }

    protected override void Start()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        equipment ??= Equipment.instance;
        if (equipment == null) return;
        subscribed = equipment;
        subscribed.OnItemEquipped += onEquipped ??= OnItemEquipped;
        UndoOnDestroy(subscribed, onEquipped, Equipment.StopEquipped);
        subscribed.OnItemUnequipped += onUnequipped ??= OnItemUnequipped;
        UndoOnDestroy(subscribed, onUnequipped, Equipment.StopUnequipped);
        Show(equipment.GetEquippedItem(slot));
    }

    private void OnItemEquipped(ItemEntity item, EquipmentSlot equippedSlot)
    {
        if (equippedSlot == slot && item?.ItemData is not null) Show(item);
    }

    private void OnItemUnequipped(ItemEntity item, EquipmentSlot unequippedSlot)
    {
        if (unequippedSlot == slot) Show(null);
    }

    private void Show(ItemEntity? item)
    {
        if (spriteRenderer is null) return;
        var name = item?.ItemData?.itemInHand;
        spriteRenderer.Sprite = string.IsNullOrEmpty(name) ? null : SpriteLibrary.Get(name);
    }
}
