using System.Text.Json.Serialization;

namespace Brakmoor.Meta;

/// <summary>The records of the meta progression's content files and of its save, for readers generated at build (<see cref="MetaJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(VillageContentLoader.VillageBuildingsDocument))]
[JsonSerializable(typeof(VillageContentLoader.VillageEventsDocument))]
[JsonSerializable(typeof(PendingChestSaveData))]
[JsonSerializable(typeof(PendingVillageEventSaveData))]
internal sealed partial class MetaJsonContext : JsonSerializerContext;
