using System.Text.Json.Serialization;

namespace Brakmoor.Abilities;

/// <summary>The ability kinds the game ships with and their effects, for readers generated at build (no reflection over them at start).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AdrenalineAbility))]
[JsonSerializable(typeof(RageAbility))]
[JsonSerializable(typeof(HeavyBlowAbility))]
[JsonSerializable(typeof(MasteryAbility))]
[JsonSerializable(typeof(ComboMasterAbility))]
[JsonSerializable(typeof(StatBoostAbility))]
[JsonSerializable(typeof(BashAbility))]
[JsonSerializable(typeof(DoubleStrikeAbility))]
[JsonSerializable(typeof(FireballAbility))]
[JsonSerializable(typeof(HeadshotAbility))]
[JsonSerializable(typeof(HealingStrikeAbility))]
[JsonSerializable(typeof(LightningAbility))]
[JsonSerializable(typeof(MolotovAbility))]
[JsonSerializable(typeof(ThrowingKnifeAbility))]
[JsonSerializable(typeof(NecromancerAbility))]
[JsonSerializable(typeof(TameRatAbility))]
[JsonSerializable(typeof(AbilityEffectRecipe))]
internal sealed partial class AbilityJsonContext : JsonSerializerContext;
