using System.Text.Json;
using Brakmoor.Core;

namespace Brakmoor.Meta;

/// <summary>
/// The meta progression's save records written field by field: the bytes the serializer writes for them
/// (fields in declaration order under their own names, floats made finite, null as null). A field added to
/// a record is added here as well.
/// </summary>
internal static class MetaRecordJson
{
    public static void Write(Utf8JsonWriter w, PendingChestSaveData record)
    {
        w.WriteStartObject();
        SaveRecordJson.List(w, "items", record.items, SaveRecordJson.WriteSlot);
        w.WriteEndObject();
    }

    public static void Write(Utf8JsonWriter w, PendingVillageEventSaveData record)
    {
        w.WriteStartObject();
        w.WriteString("eventId", record.eventId);
        w.WriteNumber("incomesOwed", record.incomesOwed);
        w.WritePropertyName("preCalculatedGold");
        if (record.preCalculatedGold is null) w.WriteNullValue();
        else
        {
            w.WriteStartArray();
            foreach (int gold in record.preCalculatedGold) w.WriteNumberValue(gold);
            w.WriteEndArray();
        }
        w.WriteNumber("optionIndex", record.optionIndex);
        w.WriteNumber("goldChange", record.goldChange);
        w.WriteNumber("survivorsChange", record.survivorsChange);
        w.WriteNumber("buildingToDestroy", record.buildingToDestroy);
        w.WriteNumber("actionBuildingToDestroy", record.actionBuildingToDestroy);
        w.WriteEndObject();
    }
}
