using System.Text.Json.Serialization;

namespace Brakmoor.Core;

/// <summary>The records of the core's content files (items, the player, the ad configuration) and of the save, for readers generated at build (<see cref="CoreJson"/>, <see cref="SaveJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ItemContentLoader.ItemsDocument))]
[JsonSerializable(typeof(ItemContentLoader.RarityColorsDocument))]
[JsonSerializable(typeof(ItemContentLoader.LevelFiltersDocument))]
[JsonSerializable(typeof(ItemContentLoader.PredefinedDropsDocument))]
[JsonSerializable(typeof(ItemBalanceTable))]
[JsonSerializable(typeof(PlayerContent))]
[JsonSerializable(typeof(StatTableContent))]
[JsonSerializable(typeof(MaxAdsConfig))]
[JsonSerializable(typeof(EquipmentSaveData))]
[JsonSerializable(typeof(PlayerProgressSaveData))]
[JsonSerializable(typeof(ChestSaveData))]
internal sealed partial class CoreJsonContext : JsonSerializerContext;
