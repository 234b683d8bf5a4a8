using System.Text.Json.Serialization;

namespace Brakmoor.Core;

/// <summary>The records of the core's content files (items, the player, the ad configuration), for readers generated at build (<see cref="CoreJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ItemContentLoader.ItemsDocument))]
[JsonSerializable(typeof(ItemContentLoader.RarityColorsDocument))]
[JsonSerializable(typeof(ItemContentLoader.LevelFiltersDocument))]
[JsonSerializable(typeof(ItemContentLoader.PredefinedDropsDocument))]
[JsonSerializable(typeof(ItemBalanceTable))]
[JsonSerializable(typeof(PlayerContent))]
[JsonSerializable(typeof(StatTableContent))]
[JsonSerializable(typeof(MaxAdsConfig))]
internal sealed partial class CoreJsonContext : JsonSerializerContext;
