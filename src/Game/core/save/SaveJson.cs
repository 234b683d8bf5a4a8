using System.Text.Json;

namespace Brakmoor.Core;

/// <summary>
/// The JSON of the save's records: public fields in declaration order under their own names, enums as
/// their ints, numbers in the invariant form, unknown members ignored and missing ones left at their defaults.
/// </summary>
internal static class SaveJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = 64,
        Converters = { new FiniteFloatConverter() },
    };

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>
    /// Reads a record; false with the reason when the text is not an object of the record's shape.
    /// <paramref name="present"/> names the members the text holds as objects, for "present or not" decisions.
    /// </summary>
    public static bool TryRead<T>(string text, out T? record, out HashSet<string> present, out string? problem) where T : class
    {
        record = null;
        present = new HashSet<string>(StringComparer.Ordinal);
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(text, DocumentOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"a {document.RootElement.ValueKind} where an object belongs";
                return false;
            }
            foreach (var member in document.RootElement.EnumerateObject())
                if (member.Value.ValueKind == JsonValueKind.Object) present.Add(member.Name);
            record = document.RootElement.Deserialize<T>(Options);
            if (record is null) problem = "no record";
            return record is not null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or NotSupportedException or FormatException or OverflowException)
        {
            problem = e.Message;
            return false;
        }
    }
}
