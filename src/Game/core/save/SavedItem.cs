using Brakmoor.Platform;

namespace Brakmoor.Core;

/// <summary>An item as the save keeps it, and back: exact with its rolled bonuses, or generated again from an older record.</summary>
public static class SavedItem
{
    public static EquipmentSlotData Record(ItemEntity item, Item template) => Fill(new EquipmentSlotData(), item, template);

    /// <summary>
    /// Makes kept rows, each with its bonuses' container, until there are this many, and room for as many in
    /// the record's list: filling that many items then makes nothing.
    /// </summary>
    public static void Reserve(List<EquipmentSlotData> rows, List<EquipmentSlotData> record, int count)
    {
        while (rows.Count < count) rows.Add(new EquipmentSlotData { statBonuses = new StatsContainer() });
        record.EnsureCapacity(count);
    }

    /// <summary>The item written into a kept record, its bonuses copied into the record's own container.</summary>
    public static EquipmentSlotData Fill(EquipmentSlotData record, ItemEntity item, Item template)
    {
        record.slot = item.EquipmentSlot;
        record.itemID = template.UniqueID;
        record.iteration = item.IterationNumber;
        record.eventProgress = item.EventProgress;
        record.rarity = item.Rarity;
        (record.statBonuses ??= new StatsContainer()).SetValues(item.StatBonuses);
        return record;
    }

    public static ItemEntity? Restore(ItemsDatabase database, Item template, EquipmentSlotData entry, string logSource)
    {
        var rarity = entry.rarity;
        if (!Enum.IsDefined(rarity))
        {
            // The rarity sets how many bonuses are rolled; an unknown one would roll without end.
            Log.Warning($"{logSource} The saved item {entry.itemID} has the unknown rarity {(int)rarity}; it comes back Common.");
            rarity = ItemRarity.Common;
        }
        int level = Math.Max(1, entry.iteration);
        return entry.statBonuses is { } bonuses
            ? ItemEntity.Restore(template, level, entry.eventProgress, rarity, bonuses)
            : database.CreateItemEntity(template, level, 0, 0, rarity);
    }
}
