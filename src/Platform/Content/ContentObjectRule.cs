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
    public ContentObjectRule Field(string name, ContentRule rule) => Add(name, rule, required: true);

    /// <summary>A field that may be left out (the record's default stands).</summary>
    public ContentObjectRule Optional(string name, ContentRule rule) => Add(name, rule, required: false);

    private ContentObjectRule Add(string name, ContentRule rule, bool required)
    {
        if (fields.Exists(f => f.Name == name)) throw new InvalidOperationException($"The field {name} has a rule already.");
        fields.Add((name, System.Text.Encoding.UTF8.GetBytes(name), rule, required));
        return this;
    }

    /// <summary>The most members a record is checked in one reading of them; a longer one is looked up field by field.</summary>
    private const int MostInOneReading = 64;

    protected override bool CheckShape(JsonElement value, ContentPath at, ContentErrors errors)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            at.Fault(errors, $"{Describe(value)} is not an object");
            return false;
        }
        // A record written in its fields' order, each once (as authored), is checked as it is read; its
        // faults come in the same order as those of the lookups field by field, which take any other.
        Span<int> fieldOf = stackalloc int[MostInOneReading];
        return InFieldOrder(value, fieldOf, out int members, out int unknown)
            ? CheckInFieldOrder(value, fieldOf[..members], unknown, at, errors)
            : CheckByLookup(value, at, errors);
    }

    /// <summary>
    /// Whether every named member comes after the one before it in the fields' order (so none comes twice),
    /// with the field of each member (-1 for a member that is no field) in <paramref name="fieldOf"/>.
    /// </summary>
    private bool InFieldOrder(JsonElement value, Span<int> fieldOf, out int members, out int unknown)
    {
        members = unknown = 0;
        int last = -1;
        foreach (var member in value.EnumerateObject())
        {
            if (members == fieldOf.Length) return false;
            // Authored members mostly follow the fields, so the search starts after the last one found.
            int field = Find(member, last + 1);
            if (field < 0) unknown++;
            else if (field <= last) return false;
            else last = field;
            fieldOf[members++] = field;
        }
        return true;
    }

    private int Find(JsonProperty member, int from)
    {
        for (int i = from; i < fields.Count; i++)
            if (member.NameEquals(fields[i].Utf8)) return i;
        for (int i = 0; i < from && i < fields.Count; i++)
            if (member.NameEquals(fields[i].Utf8)) return i;
        return -1;
    }

    private bool CheckInFieldOrder(JsonElement value, ReadOnlySpan<int> fieldOf, int unknown, ContentPath at, ContentErrors errors)
    {
        bool sound = true;
        int next = 0, m = 0;
        foreach (var member in value.EnumerateObject())
        {
            int field = fieldOf[m++];
            if (field < 0) continue;
            sound &= FaultMissing(next, field, at, errors);
            at.Push(fields[field].Name);
            fields[field].Rule.Check(member.Value, at, errors);
            at.Pop();
            next = field + 1;
        }
        sound &= FaultMissing(next, fields.Count, at, errors);
        if (unknown > 0) FaultUnknown(value, at, errors);
        return sound && unknown == 0;
    }

    /// <summary>A fault for each required field from <paramref name="from"/> up to <paramref name="to"/>; true when there is none.</summary>
    private bool FaultMissing(int from, int to, ContentPath at, ContentErrors errors)
    {
        bool none = true;
        for (int i = from; i < to; i++)
        {
            if (!fields[i].Required) continue;
            at.Push(fields[i].Name);
            at.Fault(errors, "is missing");
            at.Pop();
            none = false;
        }
        return none;
    }

    private void FaultUnknown(JsonElement value, ContentPath at, ContentErrors errors)
    {
        foreach (var member in value.EnumerateObject())
        {
            if (Names(member)) continue;
            at.Push(member.Name);
            at.Fault(errors, "is not a field of this record");
            at.Pop();
        }
    }

    // Each field looked up in turn: a member given twice is checked in its last place, then named.
    private bool CheckByLookup(JsonElement value, ContentPath at, ContentErrors errors)
    {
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
        int count = 0, unknown = 0;
        foreach (var member in value.EnumerateObject())
        {
            count++;
            if (!Names(member)) unknown++;
        }
        if (unknown > 0)
        {
            FaultUnknown(value, at, errors);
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
