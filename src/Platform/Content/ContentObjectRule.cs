using System.Text.Json;

namespace Brakmoor.Platform.Content;

/// <summary>
/// A record's rule: each field it names, required unless added with <see cref="Optional"/>, and no
/// other field, so a misspelt or deleted field is a fault instead of a silent default.
/// </summary>
public sealed class ContentObjectRule : ContentRule
{
    private readonly List<(string Name, ContentRule Rule, bool Required)> fields = new();

    /// <summary>A field that must be there.</summary>
    public ContentObjectRule Field(string name, ContentRule rule)
    {
        fields.Add((name, rule, true));
        return this;
    }

    /// <summary>A field that may be left out (the record's default stands).</summary>
    public ContentObjectRule Optional(string name, ContentRule rule)
    {
        fields.Add((name, rule, false));
        return this;
    }

    protected override bool CheckShape(JsonElement value, string file, string field, ContentErrors errors)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            errors.Add(file, field, $"{Describe(value)} is not an object");
            return false;
        }
        bool sound = true;
        foreach (var (name, rule, required) in fields)
        {
            if (value.TryGetProperty(name, out var member)) rule.Check(member, file, Member(field, name), errors);
            else if (required)
            {
                errors.Add(file, Member(field, name), "is missing");
                sound = false;
            }
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in value.EnumerateObject())
        {
            if (!seen.Add(member.Name))
            {
                errors.Add(file, Member(field, member.Name), "is given twice");
                sound = false;
            }
            else if (!fields.Exists(f => f.Name == member.Name))
            {
                errors.Add(file, Member(field, member.Name), "is not a field of this record");
                sound = false;
            }
        }
        return sound;
    }
}
