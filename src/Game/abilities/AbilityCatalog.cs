using System.Text.Json;
using Brakmoor.Platform.Content;

namespace Brakmoor.Abilities;

/// <summary>
/// The authored abilities, read once from content and checked: a kind the game does not know, an
/// ability without tiers, or one authored under a trigger its kind never handles is refused with a
/// fault naming the file, the entry and the field; the sound entries load.
/// </summary>
public sealed class AbilityCatalog
{
    public const string AbilitiesFile = "abilities/abilities.json";

    public readonly List<AbilityData> abilities = new();

    /// <summary>The abilities offered in play, in authored order; every ability when the file names no pool.</summary>
    public readonly List<AbilityData> pool = new();

    /// <summary>The scene effect authored for an ability, by asset.</summary>
    public readonly Dictionary<AbilityData, AbilityEffectRecipe> effects = new(ReferenceEqualityComparer.Instance);

    /// <summary>The faults found while loading; the game refuses to start while any remain.</summary>
    public ContentErrors errors = new();

    public AbilityData? Find(string abilityName)
    {
        foreach (var ability in abilities)
            if (ability.abilityName == abilityName) return ability;
        return null;
    }

    /// <summary>Reads the ability content and logs its faults.</summary>
    public static AbilityCatalog Load(AbilityKindRegistry kinds)
    {
        var catalog = Load(kinds, new ContentErrors());
        catalog.errors.Report();
        return catalog;
    }

    /// <summary>Reads the ability content; faults go into <paramref name="errors"/>, for the caller to report with the rest of the content.</summary>
    public static AbilityCatalog Load(AbilityKindRegistry kinds, ContentErrors errors)
    {
        var text = ContentLoader.ReadText(AbilitiesFile, errors);
        return text is null ? new AbilityCatalog { errors = errors } : Parse(text, AbilitiesFile, kinds, errors);
    }

    /// <summary>Reads <c>{ "abilities": [ { "kind": "...", "abilityName": "...", "trigger": 0, "tiers": [...], "effect": {...} } ], "pool": [ "name", ... ] }</c>.</summary>
    public static AbilityCatalog Parse(string json, string file, AbilityKindRegistry kinds, ContentErrors errors)
    {
        var catalog = new AbilityCatalog { errors = errors };
        JsonDocument document;
        try { document = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            errors.Add(file, "", $"is not valid JSON: {e.Message}");
            return catalog;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("abilities", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                errors.Add(file, "abilities", "is missing or not a list");
                return catalog;
            }
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var ability = catalog.ReadEntry(entry, file, $"abilities[{index}]", kinds);
                if (ability is not null) catalog.abilities.Add(ability);
                index++;
            }
            catalog.ReadPool(document.RootElement, file);
        }
        return catalog;
    }

    /// <summary>Every icon and effect sprite an ability names must exist in the art; <paramref name="spriteExists"/> asks the loaded art.</summary>
    public void CheckIcons(Func<string, bool> spriteExists, string file = AbilitiesFile)
    {
        for (int i = 0; i < abilities.Count; i++)
        {
            var icon = abilities[i].icon;
            if (!string.IsNullOrEmpty(icon) && !spriteExists(icon))
                errors.Add(file, $"abilities[{i}].icon", $"sprite '{icon}' is not in the art");
            if (effects.TryGetValue(abilities[i], out var effect) && !spriteExists(effect.sprite))
                errors.Add(file, $"abilities[{i}].effect.sprite", $"sprite '{effect.sprite}' is not in the art");
        }
    }

    private AbilityData? ReadEntry(JsonElement entry, string file, string at, AbilityKindRegistry kinds)
    {
        if (entry.ValueKind != JsonValueKind.Object) return Refuse(file, at, "is not an object");
        string name = entry.TryGetProperty("abilityName", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
        if (name.Length == 0) return Refuse(file, $"{at}.abilityName", "is empty");
        if (!entry.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String)
            return Refuse(file, $"{at}.kind", $"\"{name}\" names no kind");
        string kind = k.GetString() ?? "";
        if (!kinds.TryGet(kind, out var type))
            return Refuse(file, $"{at}.kind", $"\"{name}\" names the unknown kind \"{kind}\" (known: {string.Join(", ", kinds.Names)})");

        AbilityData? ability;
        try { ability = (AbilityData?)entry.Deserialize(kinds.Readers.GetTypeInfo(type)); }
        catch (JsonException e) { return Refuse(file, $"{at}.{FieldOf(e)}", $"\"{name}\": {e.Message}"); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException) { return Refuse(file, at, $"\"{name}\": {e.Message}"); }
        if (ability is null) return Refuse(file, at, "is empty");
        ability.tiers ??= [];
        ability.abilityName ??= "";
        ability.icon ??= "";
        ability.baseDescription ??= "";

        if (!Enum.IsDefined(ability.trigger))
            return Refuse(file, $"{at}.trigger", $"\"{name}\": value {(int)ability.trigger} is not a trigger");
        if (!ability.HandlesTrigger(ability.trigger))
            return Refuse(file, $"{at}.trigger", $"\"{name}\": kind {kind} never handles {ability.trigger} (it handles {string.Join(", ", ability.HandledTriggers)}); the ability is refused");
        if (ability.tiers.Length == 0)
            return Refuse(file, $"{at}.tiers", $"\"{name}\" needs at least one tier");
        for (int i = 0; i < ability.tiers.Length; i++)
        {
            if (ability.tiers[i] is null) return Refuse(file, $"{at}.tiers[{i}]", $"\"{name}\": the tier is empty");
            if (ability.CheckTier(ability.tiers[i]) is { } fault) return Refuse(file, $"{at}.tiers[{i}]", $"\"{name}\": {fault}");
        }
        if (ability.minLevel < 0)
            return Refuse(file, $"{at}.minLevel", $"\"{name}\": value {ability.minLevel} is below 0");
        if (Find(name) is not null)
            return Refuse(file, $"{at}.abilityName", $"\"{name}\" is authored twice");
        if (entry.TryGetProperty("effect", out var effect) && effect.ValueKind == JsonValueKind.Object)
        {
            try { effects[ability] = effect.Deserialize(AbilityJsonContext.Default.AbilityEffectRecipe) ?? new AbilityEffectRecipe(); }
            catch (JsonException e) { return Refuse(file, $"{at}.effect.{FieldOf(e)}", $"\"{name}\": {e.Message}"); }
        }
        return ability;
    }

    // A name twice in the pool would fill two cards of one offer with the same ability.
    private void ReadPool(JsonElement root, string file)
    {
        if (!root.TryGetProperty("pool", out var names) || names.ValueKind != JsonValueKind.Array)
        {
            pool.AddRange(abilities);
            return;
        }
        int index = 0;
        foreach (var entry in names.EnumerateArray())
        {
            string name = entry.ValueKind == JsonValueKind.String ? entry.GetString() ?? "" : "";
            var ability = Find(name);
            if (ability is null) errors.Add(file, $"pool[{index}]", $"\"{name}\" is not an ability of the file");
            else if (pool.Contains(ability)) errors.Add(file, $"pool[{index}]", $"\"{name}\" is in the pool twice");
            else pool.Add(ability);
            index++;
        }
    }

    // The serialiser's path ("$.tiers[0].value1") is the field inside the entry.
    private static string FieldOf(JsonException e) => string.IsNullOrEmpty(e.Path) ? "value" : e.Path.TrimStart('$', '.');

    private AbilityData? Refuse(string file, string field, string message)
    {
        errors.Add(file, field, message);
        return null;
    }
}
