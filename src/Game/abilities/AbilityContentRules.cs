/*
 * Describes the accepted shape of the ability file as nested content rules, which Register hands
 * to the content catalog under the file's path. File covers the two top-level lists, Entry one
 * ability, and Tier and Effect its nested objects. What depends on the kind is left to KindFault,
 * which asks an instance of the named kind through the same HandlesTrigger and CheckTier that
 * AbilityCatalog uses while loading.
 */
using System.Text.Json;
using Brakmoor.Core;
using Brakmoor.Platform.Content;

namespace Brakmoor.Abilities;

/// <summary>
/// The rules of the ability file: every ability names a kind the game ships, a trigger its kind
/// handles, at least one tier (charge counts of 1 and more for the charge kinds) and optionally its
/// scene effect; the pool names each ability once.
/// </summary>
public static class AbilityContentRules
{
    public static void Register(ContentCatalog catalog) => catalog.Add(AbilityCatalog.AbilitiesFile, File(AbilityKindRegistry.CreateDefault()));

    /// <summary>
    /// An empty pool is refused because AbilityCatalog falls back to all abilities only when the
    /// pool is absent or not a list; an empty one would offer nothing.
    /// </summary>
    public static ContentRule File(AbilityKindRegistry kinds) => ContentRule.Object()
        .Field("abilities", ContentRule.List(Entry(kinds), minCount: 1).Unique("abilityName", "the ability name"))
        .Optional("pool", ContentRule.List(ContentRule.Text(), minCount: 1).Unique(null, "a pool entry"));

    /// <summary>
    /// The kind names are copied when the rule is built, so a kind registered afterwards is not
    /// accepted by it.
    /// </summary>
    private static ContentRule Entry(AbilityKindRegistry kinds) => ContentRule.Object()
        .Field("kind", ContentRule.Name(kinds.Names.ToArray()))
        .Field("abilityName", ContentRule.Text())
        .Optional("icon", ContentRule.Text())
        .Optional("baseDescription", ContentRule.Text(allowEmpty: true))
        .Optional("minLevel", ContentRule.Int(0, 1000))
        .Field("trigger", ContentRule.OneOf<AbilityTrigger>("trigger"))
        .Optional("showFillEffect", ContentRule.Bool())
        .Optional("showChargesText", ContentRule.Bool())
        .Optional("targetStat", ContentRule.OneOf<StatType>("stat"))
        .Field("tiers", ContentRule.List(Tier(), minCount: 1))
        .Optional("effect", Effect())
        .Where(entry => KindFault(entry, kinds));

    /// <summary>
    /// These ranges hold for all kinds; a value1 of 1.5 passes here, yet CheckTier refuses it for a
    /// kind that rolls chances.
    /// </summary>
    private static ContentRule Tier() => ContentRule.Object()
        .Field("tierName", ContentRule.Text())
        .Field("description", ContentRule.Text())
        .Optional("value1", ContentRule.Number(-1000, 1000))
        .Optional("value2", ContentRule.Number(-1000, 1000))
        .Optional("value3", ContentRule.Number(0, 60))
        .Optional("value4", ContentRule.Number(0, 60))
        .Optional("intValue1", ContentRule.Int(-1000, 1000))
        .Optional("intValue2", ContentRule.Int(-1000, 1000));

    private static ContentRule Effect() => ContentRule.Object()
        .Field("sprite", ContentRule.Text())
        .Optional("at", ContentRule.Name(AbilityEffectRecipe.Places))
        .Optional("motion", ContentRule.Name(AbilityEffectRecipe.Motions))
        .Optional("duration", ContentRule.Number(0, 10));

    // What the kind itself asks of its entry: its trigger, its tiers' values, its own fields.
    private static string? KindFault(JsonElement entry, AbilityKindRegistry kinds)
    {
        // Reads kind, trigger and tiers unguarded, so the field rules must already have accepted
        // them.
        var kind = kinds.Create(entry.GetProperty("kind").GetString()!)!;
        var type = kind.GetType();
        var trigger = (AbilityTrigger)entry.GetProperty("trigger").GetInt32();
        if (!kind.HandlesTrigger(trigger))
            return $"kind {type.Name} never handles {trigger} (it handles {string.Join(", ", kind.HandledTriggers)})";
        bool namesStat = entry.TryGetProperty("targetStat", out _);
        // The type test binds before the comparison: a fault arises when exactly one side is true.
        if (namesStat != kind is StatBoostAbility)
            return namesStat ? $"targetStat is only for a stat boost, not {type.Name}" : "a stat boost needs its targetStat";
        int index = 0;
        foreach (var row in entry.GetProperty("tiers").EnumerateArray())
        {
            // Only the two values the base CheckTier reads are copied; a kind whose check reads
            // another needs it added here. A charge kind's tier without intValue1 counts as 0 and
            // is refused.
            var tier = new AbilityTier
            {
                value1 = Number(row, "value1"),
                intValue1 = row.TryGetProperty("intValue1", out var count) ? count.GetInt32() : 0,
            };
            if (kind.CheckTier(tier) is { } fault) return $"tiers[{index}]: {fault}";
            index++;
        }
        return null;
    }

    private static float Number(JsonElement row, string field) => row.TryGetProperty(field, out var v) ? v.GetSingle() : 0f;
}
