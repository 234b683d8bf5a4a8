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

    /// <summary>The most items whose keys are compared with each other in place of a table of them.</summary>
    private const int MostComparedInPlace = 8;

    private static void CheckUnique(JsonElement list, string? member, string what, ContentPath at, ContentErrors errors)
    {
        // Keys are compared as written (their raw JSON), and text is made of one only for a fault: the
        // maps grow with the chapters, and each of their nodes has a short list of successors.
        var near = new NearKeys();
        Span<(JsonElement Key, int Index)> nearKeys = near;
        int nearCount = 0;
        Dictionary<JsonElement, int>? seen = list.GetArrayLength() > MostComparedInPlace ? new(list.GetArrayLength(), RawJsonEquality.Instance) : null;
        int i = 0;
        foreach (var element in list.EnumerateArray())
        {
            JsonElement key = element;
            if (member is null || (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(member, out key)))
            {
                int first = -1;
                if (seen is not null)
                {
                    if (!seen.TryAdd(key, i)) first = seen[key];
                }
                else
                {
                    for (int k = 0; k < nearCount && first < 0; k++)
                        if (RawJsonEquality.Instance.Equals(nearKeys[k].Key, key)) first = nearKeys[k].Index;
                    if (first < 0) nearKeys[nearCount++] = (key, i);
                }
                if (first >= 0)
                {
                    at.Push(i);
                    if (member is not null) at.Push(member);
                    at.Fault(errors, $"{what} {key.GetRawText()} is given again (first at [{first}])");
                    if (member is not null) at.Pop();
                    at.Pop();
                }
            }
            i++;
        }
    }

    [System.Runtime.CompilerServices.InlineArray(MostComparedInPlace)]
    private struct NearKeys
    {
        private (JsonElement Key, int Index) first;
    }

    /// <summary>Two values the same when written the same: what their raw text would say, without making it.</summary>
    private sealed class RawJsonEquality : IEqualityComparer<JsonElement>
    {
        public static readonly RawJsonEquality Instance = new();

        public bool Equals(JsonElement a, JsonElement b) =>
            System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(a).SequenceEqual(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(b));

        public int GetHashCode(JsonElement value)
        {
            var hash = new HashCode();
            hash.AddBytes(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(value));
            return hash.ToHashCode();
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
