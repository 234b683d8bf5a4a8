namespace Brakmoor.Platform.Content;

/// <summary>
/// Faults found in authored content, each naming the file and the field
/// ("items.json: items[3].rarity: value 9 is not a rarity"). The game refuses to start while any remain.
/// </summary>
public sealed class ContentErrors
{
    private readonly List<string> errors = new();

    public IReadOnlyList<string> Errors => errors;

    public bool HasErrors => errors.Count > 0;

    public void Add(string file, string field, string message) =>
        errors.Add(string.IsNullOrEmpty(field) ? $"{file}: {message}" : $"{file}: {field}: {message}");

    /// <summary>Adds the faults of another collection after these, in their order.</summary>
    public void Take(ContentErrors other) => errors.AddRange(other.errors);

    /// <summary>Adds the fault when the condition fails; returns the condition.</summary>
    public bool Check(bool condition, string file, string field, string message)
    {
        if (!condition) Add(file, field, message);
        return condition;
    }

    // The message is made only for a fault: these run for every record of files that grow with the content.
    public bool CheckRange(float value, float min, float max, string file, string field)
    {
        bool inside = value >= min && value <= max;
        if (!inside) Add(file, field, $"value {Format(value)} is outside {Format(min)} to {Format(max)}");
        return inside;
    }

    public bool CheckRange(int value, int min, int max, string file, string field)
    {
        bool inside = value >= min && value <= max;
        if (!inside) Add(file, field, $"value {value} is outside {min} to {max}");
        return inside;
    }

    /// <summary>An int read into an enum field must name one of its values ("value 9 is not a rarity").</summary>
    public bool CheckDefined<TEnum>(TEnum value, string file, string field, string what) where TEnum : struct, Enum
    {
        bool defined = Enum.IsDefined(value);
        if (!defined) Add(file, field, $"value {Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)} is not {Article(what)}");
        return defined;
    }

    public bool CheckNotEmpty(string? value, string file, string field) =>
        Check(!string.IsNullOrWhiteSpace(value), file, field, "is empty");

    /// <summary>Every id of a list appears once.</summary>
    public void CheckUnique(IEnumerable<string?> ids, string file, string field)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var id in ids)
        {
            if (id is not null && !seen.Add(id)) Add(file, $"{field}[{i}]", $"id '{id}' appears more than once");
            i++;
        }
    }

    /// <summary>Logs every fault as an error line; true when there were none.</summary>
    public bool Report()
    {
        foreach (var e in errors) Log.Error($"[Content] {e}");
        return !HasErrors;
    }

    public override string ToString() => string.Join(Environment.NewLine, errors);

    private static string Format(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Article(string what) =>
        what.Length > 0 && "aeiouAEIOU".Contains(what[0]) ? "an " + what : "a " + what;
}
