using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Battle;

/// <summary>
/// Dresses one rig: eight clothing slots, each a group of renderers showing the dressed sprite of
/// one item, with a bare-skin object shown while the slot is empty. The hero's rig follows the
/// equipped set; a challenge opponent is dressed item by item.
/// </summary>
public sealed class ClothingManager : Component
{
    /// <summary>One slot's renderers and what they last showed.</summary>
    public sealed class ClothingSlot
    {
        public Item?[] items = [];
        public SpriteRenderer?[] renderers = [];
        public GameObject? toggleOnNull;
        public int currentIndex;
        public Sprite? cachedSprite;

        public void ApplyItem(Item? item)
        {
            if (renderers is null) return;
            ApplySprite(item is null || string.IsNullOrEmpty(item.dressedSprite) ? null : SpriteLibrary.Get(item.dressedSprite));
        }

        private void ApplySprite(Sprite? sprite)
        {
            if (ReferenceEquals(sprite, cachedSprite)) return;
            cachedSprite = sprite;
            foreach (var r in renderers) if (r != null) r.Sprite = sprite;
            if (toggleOnNull != null) toggleOnNull.SetActive(sprite is null);
        }

        /// <summary>Puts the bare-skin object back in step with the sprite worn (after a revive restored the rig's old flags).</summary>
        public void ReassertBareSkin()
        {
            if (toggleOnNull != null) toggleOnNull.SetActive(cachedSprite is null);
        }

        public void InitializeCache()
        {
            if (renderers is { Length: > 0 } && renderers[0] != null) cachedSprite = renderers[0]!.Sprite;
        }

        public void CycleNext() => Cycle(+1);

        public void CyclePrevious() => Cycle(-1);

        private void Cycle(int step)
        {
            if (items is not { Length: > 0 } || renderers is null) return;
            currentIndex = ((currentIndex + step) % items.Length + items.Length) % items.Length;
            ApplyItem(items[currentIndex]);
        }

        public void Randomize()
        {
            if (items is not { Length: > 0 } || renderers is null) return;
            currentIndex = GameRandom.Range(0, items.Length);
            ApplyItem(items[currentIndex]);
        }

        public Item? GetCurrentItem() => items is { Length: > 0 } && currentIndex >= 0 && currentIndex < items.Length ? items[currentIndex] : null;

        public int GetItemCount() => items?.Length ?? 0;
    }

    public static readonly string[] SlotNames =
        ["Body Wear", "Head Wear", "Neck Wear", "Hand Wear", "Foot Wear", "Shoulder Wear", "Left Hand Item", "Right Hand Item"];

    /// <summary>The order a sync dresses the slots in.</summary>
    private static readonly EquipmentSlot[] SyncOrder =
        [EquipmentSlot.Armor, EquipmentSlot.Helm, EquipmentSlot.Necklace, EquipmentSlot.Bracer, EquipmentSlot.Boots, EquipmentSlot.Shoulder, EquipmentSlot.Medical, EquipmentSlot.Weapon];

    public bool isPlayer;
    public ClothingSlot bodyWear = new(), headWear = new(), neckWear = new(), handWear = new(),
        footWear = new(), shoulderWear = new(), leftHandItem = new(), rightHandItem = new();
    public Equipment? playerEquipment;

    private ClothingSlot[]? cachedSlots;
    private Equipment? subscribed;
    private bool started;

    // The hero's rig in the menu first starts in play: its handlers and the room for its undos are made with it
    // (a copy, its fields copied from this one, makes its own as it starts).
    private Action<ItemEntity, EquipmentSlot> onItemEquipped = null!, onItemUnequipped = null!;

    public ClothingManager() => MakeHandlers();

    private void MakeHandlers()
    {
        onItemEquipped = OnItemEquipped;
        onItemUnequipped = OnItemUnequipped;
        ReserveUndos(onDestroy: 2);
    }

    protected override void Awake()
    {
        BuildSlots();
        if (!isPlayer) return;
        // The hero's bare sprites count as worn, so that taking an item off clears them.
        foreach (var slot in cachedSlots!) slot.InitializeCache();
    }

    protected override void Start()
    {
        started = true;
        if (!isPlayer) return;
        playerEquipment ??= Equipment.instance;
        if (playerEquipment == null) return;
        subscribed = playerEquipment;
        if (!ReferenceEquals(onItemEquipped.Target, this)) MakeHandlers();
        subscribed.OnItemEquipped += onItemEquipped;
        UndoOnDestroy(subscribed, onItemEquipped, Equipment.StopEquipped);
        subscribed.OnItemUnequipped += onItemUnequipped;
        UndoOnDestroy(subscribed, onItemUnequipped, Equipment.StopUnequipped);
        SyncWithEquippedItems();
    }

    protected override void OnEnable()
    {
        if (!isPlayer || !started) return;
        playerEquipment ??= Equipment.instance;
        SyncWithEquippedItems();
    }

    private ClothingSlot[] BuildSlots() =>
        cachedSlots ??= [bodyWear, headWear, neckWear, handWear, footWear, shoulderWear, leftHandItem, rightHandItem];

    public ClothingSlot[] GetAllSlots() => BuildSlots();

    public string[] GetSlotNames() => SlotNames;

    public ClothingSlot? GetClothingSlotForEquipmentSlot(EquipmentSlot slot) => slot switch
    {
        EquipmentSlot.Weapon => rightHandItem,
        EquipmentSlot.Armor => bodyWear,
        EquipmentSlot.Shoulder => shoulderWear,
        EquipmentSlot.Necklace => neckWear,
        EquipmentSlot.Medical => leftHandItem,
        EquipmentSlot.Helm => headWear,
        EquipmentSlot.Boots => footWear,
        EquipmentSlot.Bracer => handWear,
        _ => null,
    };

    public void SyncWithEquippedItems()
    {
        playerEquipment ??= Equipment.instance;
        if (playerEquipment == null) return;
        foreach (var slot in SyncOrder) GetClothingSlotForEquipmentSlot(slot)!.ApplyItem(playerEquipment.GetEquippedItem(slot)?.ItemData);
    }

    public void EquipItemInSlot(EquipmentSlot slot, Item? item) => GetClothingSlotForEquipmentSlot(slot)?.ApplyItem(item);

    /// <summary>A random template of the slot's own that the filter's weapon types allow; null when none does.</summary>
    public Item? GetItemForSlotByFilter(EquipmentSlot slot, ItemFilter? filter)
    {
        var clothing = GetClothingSlotForEquipmentSlot(slot);
        if (clothing?.items is null) return null;
        var allowed = new List<Item>(clothing.items.Length);
        foreach (var item in clothing.items)
            if (item is not null && (filter is null || filter.IsWeaponTypeValid(item.weaponType))) allowed.Add(item);
        return allowed.Count == 0 ? null : allowed[GameRandom.Range(0, allowed.Count)];
    }

    /// <summary>Every bare-skin object back in step with its slot; a revive puts the rig's flags back as they were taken.</summary>
    public void ReassertBareSkin()
    {
        foreach (var slot in BuildSlots()) slot.ReassertBareSkin();
    }

    public void RandomizeAllSlots()
    {
        foreach (var slot in BuildSlots()) slot.Randomize();
    }

    public void SetAllToFirstWear()
    {
        foreach (var slot in BuildSlots())
        {
            if (slot.items is not { Length: > 0 }) continue;
            slot.currentIndex = 0;
            slot.ApplyItem(slot.items[0]);
        }
    }

    private void OnItemEquipped(ItemEntity item, EquipmentSlot slot)
    {
        // An inactive rig catches up through the sync when it is shown again.
        if (!GameObject.ActiveInHierarchy || item?.ItemData is null) return;
        EquipItemInSlot(slot, item.ItemData);
    }

    private void OnItemUnequipped(ItemEntity item, EquipmentSlot slot)
    {
        if (GameObject.ActiveInHierarchy) EquipItemInSlot(slot, null);
    }
}
