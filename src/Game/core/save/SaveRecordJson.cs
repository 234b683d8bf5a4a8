using System.Text.Json;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Core;

/// <summary>
/// The core's save records written field by field: the same bytes the serializer writes for them (fields in
/// declaration order under their own names, enums as ints, floats made finite, null as null), without
/// the serializer's own state for each nested object. A field added to a record is added here as well.
/// </summary>
internal static class SaveRecordJson
{
    public static void Write(Utf8JsonWriter w, PlayerProgressSaveData record)
    {
        w.WriteStartObject();
        w.WriteNumber("upgradeId", record.upgradeId);
        w.WritePropertyName("baseStats");
        Write(w, record.baseStats);
        w.WriteNumber("gold", record.gold);
        w.WriteNumber("settlers", record.settlers);
        w.WriteNumber("deathCount", record.deathCount);
        w.WriteNumber("cyclesCount", record.cyclesCount);
        w.WriteEndObject();
    }

    public static void Write(Utf8JsonWriter w, EquipmentSaveData record)
    {
        w.WriteStartObject();
        List(w, "equippedItems", record.equippedItems, WriteSlot);
        w.WriteEndObject();
    }

    public static void Write(Utf8JsonWriter w, ChestSaveData record)
    {
        w.WriteStartObject();
        List(w, "receivedChests", record.receivedChests, Write);
        w.WriteEndObject();
    }

    /// <summary>
    /// The worn item's row writer, made once: a method group's delegate is made at its first use, which for the chest's
    /// pending items is in play. The save's own first write (the worn set, at start) makes it.
    /// </summary>
    internal static readonly Action<Utf8JsonWriter, EquipmentSlotData?> WriteSlot = Write;

    internal static void Write(Utf8JsonWriter w, EquipmentSlotData? item)
    {
        if (item is null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteNumber("slot", (int)item.slot);
        w.WriteString("itemID", item.itemID);
        w.WriteNumber("iteration", item.iteration);
        Float(w, "eventProgress", item.eventProgress);
        w.WriteNumber("rarity", (int)item.rarity);
        w.WritePropertyName("statBonuses");
        Write(w, item.statBonuses);
        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, ReceivedChestSaveData? chest)
    {
        if (chest is null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteBoolean("hasChest", chest.hasChest);
        w.WriteNumber("chestRarity", (int)chest.chestRarity);
        w.WritePropertyName("itemFilter");
        Write(w, chest.itemFilter);
        w.WriteNumber("minItems", chest.minItems);
        w.WriteNumber("maxItems", chest.maxItems);
        Time(w, "unlockTimeUtc", chest.unlockAt, chest.unlockTimeUtc);
        Time(w, "readTimeUtc", chest.readAt, chest.readTimeUtc);
        Time(w, "latestTimeUtc", chest.latestAt, chest.latestTimeUtc);
        w.WriteEndObject();
    }

    // An instant is written as its round-trip text from characters: the same text, no string made.
    private static void Time(Utf8JsonWriter w, string name, DateTime? at, string text)
    {
        if (at is not { } utc)
        {
            w.WriteString(name, text);
            return;
        }
        Span<char> chars = stackalloc char[40];
        if (!IsoTime.TryFormatRoundTrip(utc, chars, out int n)) w.WriteString(name, IsoTime.ToRoundTrip(utc));
        else w.WriteString(name, chars[..n]);
    }

    private static void Write(Utf8JsonWriter w, ItemFilter? filter)
    {
        if (filter is null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        List(w, "rarityFilters", filter.rarityFilters, Write);
        List(w, "allowedWeaponTypes", filter.allowedWeaponTypes, static (w, type) => w.WriteNumberValue((int)type));
        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, RarityFilter? rarity)
    {
        if (rarity is null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteNumber("rarity", (int)rarity.rarity);
        Float(w, "chance", rarity.chance);
        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, StatsContainer? stats)
    {
        if (stats is null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        Float(w, "damage", stats.damage);
        Float(w, "health", stats.health);
        Float(w, "armor", stats.armor);
        Float(w, "critChance", stats.critChance);
        Float(w, "luck", stats.luck);
        Float(w, "dodge", stats.dodge);
        Float(w, "accuracy", stats.accuracy);
        Float(w, "healing", stats.healing);
        Float(w, "bleed", stats.bleed);
        w.WriteEndObject();
    }

    // Static writers make delegates cached once, so a save still allocates nothing here.
    internal static void List<T>(Utf8JsonWriter w, string name, List<T>? items, Action<Utf8JsonWriter, T> write)
    {
        w.WritePropertyName(name);
        if (items is null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartArray();
        foreach (var item in items) write(w, item);
        w.WriteEndArray();
    }

    private static void Float(Utf8JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        FiniteFloatConverter.WriteFinite(w, value);
    }
}
