using System.Text.Json;

namespace Brakmoor.Platform.Content;

/// <summary>
/// A record's rule: each field it names, required unless added with <see cref="Optional"/>, and no
/// other field, so a misspelt or deleted field is a fault instead of a silent default.
/// </summary>
public sealed class ContentObjectRule : ContentRule
{
    // Each name also as the document holds it, so that looking a member up makes no string.
    private readonly List<(string Name, byte[] Utf8, ContentRule Rule, bool Required)> fields = new();

    /// <summary>A field that must be there.</summary>
    public ContentObjectRule Field(string name, ContentRule rule)
    {
        fields.Add((name, System.Text.Encoding.UTF8.GetBytes(name), rule, true));
        return this;
    }

    /// <summary>A field that may be left out (the record's default stands).</summary>
    public ContentObjectRule Optional(string name, ContentRule rule)
    {
        fields.Add((name, System.Text.Encoding.UTF8.GetBytes(name), rule, false));
        return this;
    }

    protected override bool CheckShape(JsonElement value, ContentPath at, ContentErrors errors)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            at.Fault(errors, $"{Describe(value)} is not an object");
            return false;
        }
        bool sound = true;
        int present = 0;
        foreach (var (name, utf8, rule, required) in fields)
        {
            bool found = value.TryGetProperty(utf8, out var member);
            if (found) present++;
            else if (!required) continue;
            at.Push(name);
            if (found) rule.Check(member, at, errors);
            else at.Fault(errors, "is missing");
            at.Pop();
            sound &= found;
        }
        int count = 0;
        foreach (var member in value.EnumerateObject())
        {
            count++;
            if (Names(member)) continue;
            at.Push(member.Name);
            at.Fault(errors, "is not a field of this record");
            at.Pop();
            sound = false;
        }
        // Every member is a named field, so more members than named fields found means one came twice.
        if (sound && count > present)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in value.EnumerateObject())
            {
                if (seen.Add(member.Name)) continue;
                at.Push(member.Name);
                at.Fault(errors, "is given twice");
                at.Pop();
            }
            sound = false;
        }
        return sound;
    }

    /// <summary>Whether the member is one of the named fields.</summary>
    private bool Names(JsonProperty member)
    {
        for (int i = 0; i < fields.Count; i++)
            if (member.NameEquals(fields[i].Utf8)) return true;
        return false;
    }
}
