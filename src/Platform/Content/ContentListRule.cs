using System.Text.Json;

namespace Brakmoor.Platform.Content;

/// <summary>A list's rule: its length, the rule of each item, and what must not repeat or overlap across items.</summary>
public sealed class ContentListRule : ContentRule
{
    private readonly ContentRule item;
    private readonly int minCount;
    private readonly int maxCount;
    private readonly List<(string? Member, string What)> unique = new();
    private readonly List<(string From, string To, string What)> disjoint = new();

    internal ContentListRule(ContentRule item, int minCount, int maxCount)
    {
        this.item = item;
        this.minCount = minCount;
        this.maxCount = maxCount;
    }

    /// <summary>No two items are the same (or have the same <paramref name="member"/>), e.g. two rows for one rarity.</summary>
    public ContentListRule Unique(string? member, string what)
    {
        unique.Add((member, what));
        return this;
    }

    /// <summary>The items' ranges from <paramref name="from"/> to <paramref name="to"/> (both included) share no number.</summary>
    public ContentListRule Disjoint(string from, string to, string what)
    {
        disjoint.Add((from, to, what));
        return this;
    }

    protected override bool CheckShape(JsonElement value, ContentPath at, ContentErrors errors)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            at.Fault(errors, $"{Describe(value)} is not a list");
            return false;
        }
        int count = value.GetArrayLength();
        if (count < minCount || count > maxCount)
        {
            string wanted = maxCount == int.MaxValue ? $"at least {minCount}" : minCount == maxCount ? $"{minCount}" : $"{minCount} to {maxCount}";
            at.Fault(errors, $"has {count} items; give {wanted}");
        }
        int i = 0;
        foreach (var element in value.EnumerateArray())
        {
            at.Push(i++);
            item.Check(element, at, errors);
            at.Pop();
        }
        foreach (var (member, what) in unique) CheckUnique(value, member, what, at, errors);
        foreach (var (from, to, what) in disjoint) CheckDisjoint(value, from, to, what, at, errors);
        return count >= minCount && count <= maxCount;
    }

    private static void CheckUnique(JsonElement list, string? member, string what, ContentPath at, ContentErrors errors)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        int i = 0;
        foreach (var element in list.EnumerateArray())
        {
            JsonElement key = element;
            if (member is null || (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(member, out key)))
            {
                string text = key.GetRawText();
                if (!seen.TryAdd(text, i))
                {
                    at.Push(i);
                    if (member is not null) at.Push(member);
                    at.Fault(errors, $"{what} {text} is given again (first at [{seen[text]}])");
                    if (member is not null) at.Pop();
                    at.Pop();
                }
            }
            i++;
        }
    }

    private static void CheckDisjoint(JsonElement list, string from, string to, string what, ContentPath at, ContentErrors errors)
    {
        var ranges = new List<(long From, long To, int Index)>();
        int i = 0;
        foreach (var element in list.EnumerateArray())
        {
            if (element.ValueKind == JsonValueKind.Object
                && element.TryGetProperty(from, out var a) && a.ValueKind == JsonValueKind.Number && a.TryGetInt64(out long lo)
                && element.TryGetProperty(to, out var b) && b.ValueKind == JsonValueKind.Number && b.TryGetInt64(out long hi))
            {
                foreach (var r in ranges)
                    if (lo <= r.To && r.From <= hi)
                    {
                        at.Push(i);
                        at.Fault(errors, $"{what} {lo} to {hi} overlap [{r.Index}] ({r.From} to {r.To})");
                        at.Pop();
                    }
                ranges.Add((lo, hi, i));
            }
            i++;
        }
    }
}
