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

    protected override void Start()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        equipment ??= Equipment.instance;
        if (equipment == null) return;
        subscribed = equipment;
        subscribed.OnItemEquipped += OnItemEquipped;
        UndoOnDestroy(subscribed, s => s.OnItemEquipped -= OnItemEquipped);
        subscribed.OnItemUnequipped += OnItemUnequipped;
        UndoOnDestroy(subscribed, s => s.OnItemUnequipped -= OnItemUnequipped);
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
