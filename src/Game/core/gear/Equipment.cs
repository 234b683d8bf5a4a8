using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>
/// The items the player wears, one per slot. Keeps the wearer's equipment stat layer equal to the sum
/// of the worn items' bonuses and announces every change after the stats are rebuilt.
/// </summary>
public class Equipment : Component
{
    private const int SlotCount = (int)EquipmentSlot.None + 1;

    public static Equipment? instance;

    // Read-only mirrors of the worn templates, for inspecting the player in a debugger.
    public Item? weaponSlot, armorSlot, helmSlot, bootsSlot, shoulderSlot, bracerSlot, necklaceSlot, talismanSlot;

    // Indexed by slot, None included, so that every walk goes in slot order.
    private readonly ItemEntity?[] equippedItems = new ItemEntity?[SlotCount];
    private IStatsHolder? statsHolder;

    // Kept as lists: a panel first shown in play subscribes without making an invocation list.
    private readonly EventList<ItemEntity, EquipmentSlot> itemEquipped = new(), itemUnequipped = new();

    /// <summary>The followers the hero's set has once every panel, rig and page has started, with room to spare.</summary>
    public const int FollowerRoom = 16;

    public Equipment()
    {
        itemEquipped.Reserve(FollowerRoom);
        itemUnequipped.Reserve(FollowerRoom);
    }
    public event Action<ItemEntity, EquipmentSlot>? OnItemEquipped { add => itemEquipped.Add(value); remove => itemEquipped.Remove(value); }
    public event Action<ItemEntity, EquipmentSlot>? OnItemUnequipped { add => itemUnequipped.Add(value); remove => itemUnequipped.Remove(value); }

    /// <summary>The undos of a follower's subscriptions, made with the first set: a page first started in play registers them making nothing.</summary>
    public static readonly Action<Equipment, Action<ItemEntity, EquipmentSlot>> StopEquipped =
        Subscriptions.Kept<Equipment, Action<ItemEntity, EquipmentSlot>>(static (s, h) => s.OnItemEquipped -= h);
    public static readonly Action<Equipment, Action<ItemEntity, EquipmentSlot>> StopUnequipped =
        Subscriptions.Kept<Equipment, Action<ItemEntity, EquipmentSlot>>(static (s, h) => s.OnItemUnequipped -= h);

    // Declared, so that the undos above are made as the first set is built rather than when a follower first starts.
    static Equipment() { }

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        statsHolder = GetComponent<IStatsHolder>();
        RefreshMirror();
    }

    protected override void OnDestroy() => Singletons.Release(ref instance, this);

    public bool EquipItem(ItemEntity? item)
    {
        // The holder may be added to the object after this component.
        statsHolder ??= GetComponent<IStatsHolder>();
        if (item?.ItemData is null || statsHolder is null) return false;
        var slot = item.EquipmentSlot;
        if (!IsValid(slot))
        {
            Log.Warning($"[Equipment] An item of the unknown slot {(int)slot} was refused.");
            return false;
        }
        if (equippedItems[(int)slot] is not null) UnequipItem(slot);
        equippedItems[(int)slot] = item;
        Changed(itemEquipped, item, slot);
        return true;
    }

    public bool UnequipItem(EquipmentSlot slot)
    {
        if (!IsValid(slot) || equippedItems[(int)slot] is not { } old) return false;
        equippedItems[(int)slot] = null;
        Changed(itemUnequipped, old, slot);
        return true;
    }

    public ItemEntity? GetEquippedItem(EquipmentSlot slot) => IsValid(slot) ? equippedItems[(int)slot] : null;

    public bool IsSlotEmpty(EquipmentSlot slot) => GetEquippedItem(slot) is null;

    /// <summary>A copy with an entry for every slot, empty ones included.</summary>
    public Dictionary<EquipmentSlot, ItemEntity?> GetAllEquippedItems()
    {
        var copy = new Dictionary<EquipmentSlot, ItemEntity?>(SlotCount);
        for (int i = 0; i < SlotCount; i++) copy[(EquipmentSlot)i] = equippedItems[i];
        return copy;
    }

    public bool HasItemDataEquipped(Item? template)
    {
        if (template is null) return false;
        foreach (var item in equippedItems)
            if (item is not null && ReferenceEquals(item.ItemData, template)) return true;
        return false;
    }

    public bool HasItemEquipped(ItemEntity? entity) => entity is not null && Array.IndexOf(equippedItems, entity) >= 0;

    public void UnequipAll()
    {
        var occupied = new List<EquipmentSlot>();
        for (int i = 0; i < SlotCount; i++)
            if (equippedItems[i] is not null) occupied.Add((EquipmentSlot)i);
        foreach (var slot in occupied) UnequipItem(slot);
    }

    public int GetEquippedItemCount()
    {
        int n = 0;
        foreach (var item in equippedItems)
            if (item is not null) n++;
        return n;
    }

    public int GetMaxIterationOfEquippedItems()
    {
        int max = 0;
        foreach (var item in equippedItems)
            if (item is not null && item.IterationNumber > max) max = item.IterationNumber;
        return max;
    }

    public int GetAverageIterationOfEquippedItems()
    {
        int n = 0, sum = 0;
        foreach (var item in equippedItems)
        {
            if (item is null) continue;
            n++;
            sum += item.IterationNumber;
        }
        return n == 0 ? 1 : Mathf.RoundToInt(sum / (float)n);
    }

    private static bool IsValid(EquipmentSlot slot) => (uint)slot < SlotCount;

    private void Changed(EventList<ItemEntity, EquipmentSlot> listeners, ItemEntity item, EquipmentSlot slot)
    {
        RecalculateEquipmentStats();
        RefreshMirror();
        listeners.Raise(item, slot, "Equipment");
    }

    private void RecalculateEquipmentStats()
    {
        var stats = statsHolder?.GetStats();
        if (stats is null) return;
        stats.ClearBonusStats();
        foreach (var item in equippedItems)
            if (item is not null) stats.AddBonusStats(item.StatBonuses);
        // Read at once, so that the stats-changed event comes before the equip or unequip event.
        stats.GetFinalStats();
    }

    private void RefreshMirror()
    {
        weaponSlot = equippedItems[(int)EquipmentSlot.Weapon]?.ItemData;
        armorSlot = equippedItems[(int)EquipmentSlot.Armor]?.ItemData;
        helmSlot = equippedItems[(int)EquipmentSlot.Helm]?.ItemData;
        bootsSlot = equippedItems[(int)EquipmentSlot.Boots]?.ItemData;
        shoulderSlot = equippedItems[(int)EquipmentSlot.Shoulder]?.ItemData;
        bracerSlot = equippedItems[(int)EquipmentSlot.Bracer]?.ItemData;
        necklaceSlot = equippedItems[(int)EquipmentSlot.Necklace]?.ItemData;
        talismanSlot = equippedItems[(int)EquipmentSlot.Medical]?.ItemData;
    }
}
