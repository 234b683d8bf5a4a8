using System.Text.Json.Serialization;

namespace Brakmoor.Core;

/// <summary>The records of the item and player content files, for readers generated at build (<see cref="CoreJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ItemContentLoader.ItemsDocument))]
[JsonSerializable(typeof(ItemContentLoader.RarityColorsDocument))]
[JsonSerializable(typeof(ItemContentLoader.LevelFiltersDocument))]
[JsonSerializable(typeof(ItemContentLoader.PredefinedDropsDocument))]
[JsonSerializable(typeof(ItemBalanceTable))]
[JsonSerializable(typeof(PlayerContent))]
[JsonSerializable(typeof(StatTableContent))]
internal sealed partial class CoreJsonContext : JsonSerializerContext;
