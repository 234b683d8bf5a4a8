using System.Text.Json.Serialization;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Animation;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>The records of the content files, for readers generated at build (<see cref="ContentJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AnimationContent))]
[JsonSerializable(typeof(ChapterContentLoader.ChaptersDocument))]
[JsonSerializable(typeof(ChapterContentLoader.GraphsDocument))]
[JsonSerializable(typeof(ChapterContentLoader.EventsDocument))]
[JsonSerializable(typeof(EnemyBalanceTable))]
[JsonSerializable(typeof(DifficultySettings))]
[JsonSerializable(typeof(EnemiesTypeData))]
[JsonSerializable(typeof(EnemyRoster))]
[JsonSerializable(typeof(BodyPartContent))]
[JsonSerializable(typeof(PlayerContent))]
[JsonSerializable(typeof(StatTableContent))]
[JsonSerializable(typeof(ItemContentLoader.ItemsDocument))]
[JsonSerializable(typeof(ItemContentLoader.RarityColorsDocument))]
[JsonSerializable(typeof(ItemContentLoader.LevelFiltersDocument))]
[JsonSerializable(typeof(ItemContentLoader.PredefinedDropsDocument))]
[JsonSerializable(typeof(ItemBalanceTable))]
[JsonSerializable(typeof(MaxAdsConfig))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
