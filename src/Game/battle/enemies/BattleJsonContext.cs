using System.Text.Json.Serialization;

namespace Brakmoor.Battle;

/// <summary>The records of the enemy content files, for readers generated at build (<see cref="BattleJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(EnemyBalanceTable))]
[JsonSerializable(typeof(DifficultySettings))]
[JsonSerializable(typeof(EnemiesTypeData))]
[JsonSerializable(typeof(EnemyRoster))]
[JsonSerializable(typeof(BodyPartContent))]
internal sealed partial class BattleJsonContext : JsonSerializerContext;
