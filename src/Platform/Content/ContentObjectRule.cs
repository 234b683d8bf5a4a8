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

    protected override bool CheckShape(JsonElement value, ContentPath at, ContentErrors errors)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            at.Fault(errors, $"{Describe(value)} is not an object");
            return false;
        }
        bool sound = true;
        foreach (var (name, rule, required) in fields)
        {
            bool present = value.TryGetProperty(name, out var member);
            if (!present && !required) continue;
            at.Push(name);
            if (present) rule.Check(member, at, errors);
            else at.Fault(errors, "is missing");
            at.Pop();
            sound &= present;
        }
        int count = 0;
        foreach (var member in value.EnumerateObject())
        {
            count++;
            if (IndexOf(member.Name) >= 0) continue;
            at.Push(member.Name);
            at.Fault(errors, "is not a field of this record");
            at.Pop();
            sound = false;
        }
        // Every member is a named field, so more members than named fields found means one came twice.
        if (sound && count > CountPresent(value))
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

    private int IndexOf(string name)
    {
        for (int i = 0; i < fields.Count; i++)
            if (string.Equals(fields[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private int CountPresent(JsonElement value)
    {
        int n = 0;
        foreach (var f in fields)
            if (value.TryGetProperty(f.Name, out _)) n++;
        return n;
    }
}
