using System.Text.Json;
using Brakmoor.Platform;

namespace Brakmoor.Abilities;

/// <summary>
/// The authored abilities, read once from content and checked: a kind the game does not know,
/// an ability without tiers or one authored under a trigger its kind never handles is refused
/// with a message naming the file, the entry and the field; the others load.
/// </summary>
public sealed class AbilityCatalog
{
    public const string FileName = "abilities.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    public readonly List<AbilityData> abilities = new();

    /// <summary>One line per refused entry or broken file; empty when the content is sound.</summary>
    public readonly List<string> errors = new();

    public bool IsValid => errors.Count == 0;

    public AbilityData? Find(string abilityName)
    {
        foreach (var ability in abilities)
            if (ability.abilityName == abilityName) return ability;
        return null;
    }

    public static AbilityCatalog LoadFile(string path, AbilityKindRegistry kinds)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var catalog = new AbilityCatalog();
            catalog.Fail($"{Path.GetFileName(path)}: cannot be read: {e.Message}");
            return catalog;
        }
        return Load(text, Path.GetFileName(path), kinds);
    }

    /// <summary>Reads <c>{ "abilities": [ { "kind": "...", "abilityName": "...", "trigger": 0, "tiers": [...] } ] }</c>.</summary>
    public static AbilityCatalog Load(string json, string fileName, AbilityKindRegistry kinds)
    {
        var catalog = new AbilityCatalog();
        JsonDocument document;
        try { document = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            catalog.Fail($"{fileName}: not valid JSON: {e.Message}");
            return catalog;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("abilities", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                catalog.Fail($"{fileName}: abilities: missing or not a list");
                return catalog;
            }
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var ability = catalog.ReadEntry(entry, $"{fileName}: abilities[{index}]", kinds);
                if (ability is not null) catalog.abilities.Add(ability);
                index++;
            }
        }
        return catalog;
    }

    private AbilityData? ReadEntry(JsonElement entry, string where, AbilityKindRegistry kinds)
    {
        if (entry.ValueKind != JsonValueKind.Object) return Refuse($"{where}: not an object");
        string name = entry.TryGetProperty("abilityName", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
        string label = name.Length > 0 ? $"{where} \"{name}\"" : where;
        if (name.Length == 0) return Refuse($"{label}.abilityName: missing");
        if (!entry.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String)
            return Refuse($"{label}.kind: missing");
        string kind = k.GetString() ?? "";
        if (!kinds.TryGet(kind, out var type))
            return Refuse($"{label}.kind: unknown kind \"{kind}\" (known: {string.Join(", ", kinds.Names)})");

        AbilityData? ability;
        try { ability = (AbilityData?)entry.Deserialize(type, Options); }
        catch (JsonException e) { return Refuse($"{label}.{FieldOf(e)}: {e.Message}"); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException) { return Refuse($"{label}: {e.Message}"); }
        if (ability is null) return Refuse($"{label}: empty");
        ability.tiers ??= [];
        ability.abilityName ??= "";
        ability.icon ??= "";
        ability.baseDescription ??= "";

        if (!Enum.IsDefined(ability.trigger))
            return Refuse($"{label}.trigger: {(int)ability.trigger} is not a trigger");
        if (!ability.HandlesTrigger(ability.trigger))
            return Refuse($"{label}.trigger: kind {kind} never handles {ability.trigger} (it handles {string.Join(", ", ability.HandledTriggers)}); the ability is refused");
        if (ability.tiers.Length == 0)
            return Refuse($"{label}.tiers: an ability needs at least one tier");
        for (int i = 0; i < ability.tiers.Length; i++)
            if (ability.tiers[i] is null) return Refuse($"{label}.tiers[{i}]: empty tier");
        if (ability.minLevel < 0)
            return Refuse($"{label}.minLevel: {ability.minLevel} is below 0");
        if (Find(name) is not null)
            return Refuse($"{label}.abilityName: \"{name}\" is authored twice");
        return ability;
    }

    private static string FieldOf(JsonException e) => string.IsNullOrEmpty(e.Path) ? "value" : e.Path.TrimStart('$', '.');

    private AbilityData? Refuse(string message)
    {
        Fail(message);
        return null;
    }

    private void Fail(string message)
    {
        errors.Add(message);
        Log.Error($"[AbilityCatalog] {message}");
    }
}
