using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Brakmoor.Core;

/// <summary>
/// The JSON of the save's records, through writers and readers generated at build: public fields in
/// declaration order under their own names, enums as their ints, numbers in the invariant form, unknown
/// members ignored and missing ones left at their defaults.
/// </summary>
internal static class SaveJson
{
    /// <summary>The core's records (<see cref="CoreJsonContext"/>); a subsystem above passes its own (<see cref="Through"/>).</summary>
    private static readonly JsonSerializerOptions Options = Through(CoreJsonContext.Default);

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };

    /// <summary>The save's form, over the records <paramref name="generated"/> knows.</summary>
    public static JsonSerializerOptions Through(IJsonTypeInfoResolver generated)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            MaxDepth = 64,
            Converters = { new FiniteFloatConverter() },
            TypeInfoResolver = generated,
        };
        options.MakeReadOnly();
        return options;
    }

    public static string Write<T>(T record, JsonSerializerOptions? options = null) =>
        JsonSerializer.Serialize(record, (JsonTypeInfo<T>)(options ?? Options).GetTypeInfo(typeof(T)));

    /// <summary>
    /// Reads a record; false with the reason when the text is not an object of the record's shape.
    /// <paramref name="present"/> names the members the text holds as objects, for "present or not" decisions.
    /// </summary>
    public static bool TryRead<T>(string text, out T? record, out HashSet<string> present, out string? problem, JsonSerializerOptions? options = null) where T : class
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
            record = document.RootElement.Deserialize((JsonTypeInfo<T>)(options ?? Options).GetTypeInfo(typeof(T)));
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
