using System.Globalization;
using System.Text.Json;

namespace Brakmoor.Platform.Content;

/// <summary>
/// The shape and range of one value of a content file, checked on the file's JSON before any record is
/// read from it, so a null, a missing field, a wrong kind of value or a number out of range is named
/// ("items/items.json: items[3].rarity: value 9 is not a rarity") instead of becoming a default.
/// A null is a fault unless the rule says <see cref="OrNull"/>. Extra checks (<see cref="Where"/>)
/// run only on a value with no fault in any of its parts.
/// </summary>
public abstract class ContentRule
{
    private List<Func<JsonElement, string?>>? extra;

    public bool Nullable { get; private set; }

    /// <summary>Allows null for this value.</summary>
    public ContentRule OrNull()
    {
        Nullable = true;
        return this;
    }

    /// <summary>Adds a check of a well-shaped value: it returns the fault's message, or null when the value is sound.</summary>
    public ContentRule Where(Func<JsonElement, string?> fault)
    {
        (extra ??= new()).Add(fault);
        return this;
    }

    /// <summary>Checks the value found at <paramref name="at"/>.</summary>
    public void Check(JsonElement value, ContentPath at, ContentErrors errors)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (!Nullable) at.Fault(errors, "is null");
            return;
        }
        int before = errors.Errors.Count;
        // The extra checks read a value whose every part is sound, so they need not guard.
        if (!CheckShape(value, at, errors) || errors.Errors.Count != before || extra is null) return;
        foreach (var check in extra)
        {
            string? message;
            try { message = check(value); }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException)
            {
                message = $"could not be checked: {e.Message}";
            }
            if (message is not null) at.Fault(errors, message);
        }
    }

    /// <summary>Checks the value's own shape; false when it is wrong, so the extra checks are skipped.</summary>
    protected abstract bool CheckShape(JsonElement value, ContentPath at, ContentErrors errors);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static ContentRule Int(long min, long max) => new IntRule(min, max, null);

    /// <summary>A whole number naming one of the enum's values ("value 9 is not a rarity").</summary>
    public static ContentRule OneOf<TEnum>(string what, params TEnum[] except) where TEnum : struct, Enum
    {
        var allowed = new HashSet<long>();
        foreach (var v in Enum.GetValues<TEnum>())
            if (Array.IndexOf(except, v) < 0) allowed.Add(Convert.ToInt64(v, CultureInfo.InvariantCulture));
        return new IntRule(long.MinValue, long.MaxValue, (allowed, what));
    }

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>, read as a float.</summary>
    public static ContentRule Number(double min, double max) => new NumberRule(min, max);

    /// <summary>A string; empty or blank only when <paramref name="allowEmpty"/>.</summary>
    public static ContentRule Text(bool allowEmpty = false) => new TextRule(allowEmpty, null, null);

    /// <summary>A "#RRGGBB" or "#RRGGBBAA" colour.</summary>
    public static ContentRule Colour() =>
        new TextRule(false, static s => Color.TryParseHex(s, out _) ? null : $"'{s}' is not a #RRGGBB colour", static s => Color.TryParseHex(s, out _));

    /// <summary>A string that is one of <paramref name="names"/>.</summary>
    public static ContentRule Name(params string[] names) =>
        new TextRule(false, s => Array.IndexOf(names, s) >= 0 ? null : $"'{s}' is not one of {string.Join(", ", names)}", s =>
        {
            foreach (var name in names)
                if (s.SequenceEqual(name)) return true;
            return false;
        });

    public static ContentRule Bool() => new BoolRule();

    /// <summary>A list whose items each follow <paramref name="item"/>.</summary>
    public static ContentListRule List(ContentRule item, int minCount = 0, int maxCount = int.MaxValue) => new(item, minCount, maxCount);

    /// <summary>A record of named fields; a field it does not name is a fault (a misspelt name would be ignored).</summary>
    public static ContentObjectRule Object() => new();

    /// <summary>An object used as a dictionary: any key (or one of <paramref name="keys"/>), each value following <paramref name="value"/>.</summary>
    public static ContentRule Map(ContentRule value, params string[] keys) => new MapRule(value, keys);

    internal static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);

    private sealed class IntRule(long min, long max, (HashSet<long> Values, string What)? members) : ContentRule
    {
        protected override bool CheckShape(JsonElement value, ContentPath at, ContentErrors errors)
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long n))
            {
                at.Fault(errors, $"{Describe(value)} is not a whole number");
                return false;
            }
            if (members is { } m)
            {
                bool known = m.Values.Contains(n);
                if (!known) at.Fault(errors, $"value {n} is not {Article(m.What)}");
                return known;
            }
            if (n >= min && n <= max) return true;
            at.Fault(errors, $"value {n} is outside {min} to {max}");
            return false;
        }
    }

    private sealed class NumberRule(double min, double max) : ContentRule
    {
        protected override bool CheckShape(JsonElement value, ContentPath at, ContentErrors errors)
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d))
            {
                at.Fault(errors, $"{Describe(value)} is not a number");
                return false;
            }
            if (d >= min && d <= max) return true;
            at.Fault(errors, $"value {Show(d)} is outside {Show(min)} to {Show(max)}");
            return false;
        }
    }

    /// <summary>Whether a text passes a rule's test, read in place; a text it fails is tested again as a string, for the fault.</summary>
    private delegate bool PassesInPlace(ReadOnlySpan<char> text);

    /// <summary>The longest text a test reads in place; a longer one is made a string.</summary>
    private const int MostReadInPlace = 128;

    private sealed class TextRule(bool allowEmpty, Func<string, string?>? test, PassesInPlace? passes) : ContentRule
    {
        protected override bool CheckShape(JsonElement value, ContentPath at, ContentErrors errors)
        {
            if (value.ValueKind != JsonValueKind.String)
            {
                at.Fault(errors, $"{Describe(value)} is not a string");
                return false;
            }
            // Most strings are plain and no test reads them: they are judged on their bytes, making no string.
            if (test is null && (allowEmpty || PlainlyNotBlank(value))) return true;
            // A tested text (a colour, a shape's type: every shape has them) is read in place when it is plain.
            if (passes is not null && PassesPlain(value, passes)) return true;
            var s = value.GetString()!;
            if (!allowEmpty && string.IsNullOrWhiteSpace(s))
            {
                at.Fault(errors, "is empty");
                return false;
            }
            if (test?.Invoke(s) is { } fault)
            {
                at.Fault(errors, fault);
                return false;
            }
            return true;
        }
    }

    /// <summary>Whether a string without escapes, not blank, passes <paramref name="passes"/>; false when it fails or only its text can tell.</summary>
    private static bool PassesPlain(JsonElement value, PassesInPlace passes)
    {
        var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(value);
        // The raw value holds its quotes.
        if (raw.Length < 2 || raw.Length - 2 > MostReadInPlace || raw.IndexOf((byte)'\\') >= 0) return false;
        Span<char> text = stackalloc char[MostReadInPlace];
        if (System.Text.Unicode.Utf8.ToUtf16(raw[1..^1], text, out _, out int written, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done) return false;
        var read = text[..written];
        return !read.IsWhiteSpace() && passes(read);
    }

    /// <summary>A string holding a plain character other than a space; false when only its text can tell (an escape, or only other letters).</summary>
    private static bool PlainlyNotBlank(JsonElement value)
    {
        // Unescaped, a JSON string holds no control character: any plain one but the space and the quotes is not white space.
        bool plain = false;
        foreach (byte b in System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(value))
        {
            if (b == (byte)'\\') return false;
            if (b is not ((byte)' ' or (byte)'"') && b < 0x80) plain = true;
        }
        return plain;
    }

    private sealed class BoolRule : ContentRule
    {
        protected override bool CheckShape(JsonElement value, ContentPath at, ContentErrors errors)
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return true;
            at.Fault(errors, $"{Describe(value)} is not true or false");
            return false;
        }
    }

    private sealed class MapRule(ContentRule value, string[] keys) : ContentRule
    {
        protected override bool CheckShape(JsonElement map, ContentPath at, ContentErrors errors)
        {
            if (map.ValueKind != JsonValueKind.Object)
            {
                at.Fault(errors, $"{Describe(map)} is not an object");
                return false;
            }
            bool sound = true;
            foreach (var entry in map.EnumerateObject())
            {
                at.Push(entry.Name);
                if (keys.Length > 0 && Array.IndexOf(keys, entry.Name) < 0)
                {
                    at.Fault(errors, $"is not one of {string.Join(", ", keys)}");
                    sound = false;
                }
                else value.Check(entry.Value, at, errors);
                at.Pop();
            }
            return sound;
        }
    }

    /// <summary>How a wrong value reads in a fault: "the string 'x'", "the list", "value 3".</summary>
    internal static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string '{value.GetString()}'",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => $"value {value.GetRawText()}",
    };

    private static string Article(string what) =>
        what.Length > 0 && "aeiouAEIOU".Contains(what[0]) ? "an " + what : "a " + what;
}
