using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brakmoor.Platform.Content;

/// <summary>
/// JSON of plain records, through readers generated at build (a <see cref="JsonSerializerContext"/> per
/// subsystem; nothing is looked over by reflection): public fields and settable properties (computed ones
/// are left out) under their declared names, settable properties before fields and a record's own members
/// before its base's; enums as ints; numbers in the invariant form that reads back
/// to the same value. An absent string is written as "", an absent list as [] and an absent nested record
/// as an object of defaults. Reading keeps the defaults of missing members and ignores unknown ones.
/// Never throws: a failure gives null and an error line.
/// </summary>
public static class Json
{
    /// <summary>Reading and writing through the readers <paramref name="generated"/> knows; a record it does not know is refused.</summary>
    public static JsonSerializerOptions Through(IJsonTypeInfoResolver generated, bool indented = false)
    {
        var options = new JsonSerializerOptions
        {
            // Generated readers take fields only when the options ask for them.
            IncludeFields = true,
            IgnoreReadOnlyProperties = true,
            PropertyNamingPolicy = null,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // Authored files may put a derived record's type tag anywhere among its members.
            AllowOutOfOrderMetadataProperties = true,
            TypeInfoResolver = generated.WithAddedModifier(NullsWrittenEmpty),
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The record as JSON in the form of <paramref name="options"/>; null with an error line on failure.</summary>
    public static string? ToJson(object? value, JsonSerializerOptions options)
    {
        if (value is null) return "null";
        try
        {
            return JsonSerializer.Serialize(value, options.GetTypeInfo(value.GetType()));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"[Json] Could not write a {value.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a record; null with an error line naming <paramref name="source"/> when the text is bad.</summary>
    public static T? FromJson<T>(string? text, JsonSerializerOptions options, string? source = null) where T : class
    {
        if (TryFromJson<T>(text, options, out var value, out var error)) return value;
        Log.Error($"[Json] {source ?? typeof(T).Name}: {error}");
        return null;
    }

    /// <summary>Reads a record without logging; the error says what is wrong and where.</summary>
    public static bool TryFromJson<T>(string? text, JsonSerializerOptions options, out T? value, out string? error) where T : class =>
        TryFromJson(string.IsNullOrWhiteSpace(text), options, info => JsonSerializer.Deserialize(text!, info), out value, out error);

    /// <summary>Reads a record from a content file as read (<see cref="ContentText"/>), as from its text.</summary>
    public static bool TryFromJson<T>(ContentText text, JsonSerializerOptions options, out T? value, out string? error) where T : class =>
        TryFromJson(text.IsBlank, options, text.Deserialize, out value, out error);

    private static bool TryFromJson<T>(bool blank, JsonSerializerOptions options, Func<JsonTypeInfo<T>, T?> read, out T? value, out string? error) where T : class
    {
        value = null;
        error = null;
        if (blank)
        {
            error = "no JSON text to read";
            return false;
        }
        try
        {
            value = read((JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)));
            if (value is null) error = $"the JSON text holds null, not a {typeof(T).Name}";
        }
        catch (JsonException e)
        {
            error = Describe(e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = $"cannot read a {typeof(T).Name}: {e.Message}";
        }
        return value is not null;
    }

    /// <summary>"at $.items[3].rarity (line 5): ..." for a reader error.</summary>
    public static string Describe(JsonException e)
    {
        var at = string.IsNullOrEmpty(e.Path) ? "" : $"at {e.Path} ";
        var line = e.LineNumber is long n ? $"(line {n + 1}) " : "";
        var message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return $"{at}{line}{message}".Trim();
    }

    /// <summary>A member left null is written as the empty value of its type, so the text always reads back whole.</summary>
    private static void NullsWrittenEmpty(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            var getter = p.Get;
            var empty = EmptyFactory(p.PropertyType, info.Options);
            if (getter is null || empty is null) continue;
            p.Get = owner => getter(owner) ?? empty();
        }
    }

    // The empty value comes from the type's own generated reader: "[]" read back, or its parameterless constructor.
    private static Func<object?>? EmptyFactory(Type type, JsonSerializerOptions options)
    {
        if (type == typeof(string)) return static () => string.Empty;
        if (type.IsArray) return () => JsonSerializer.Deserialize("[]", options.GetTypeInfo(type));
        if (!type.IsClass || type.IsAbstract || type == typeof(object)) return null;
        return () => options.GetTypeInfo(type).CreateObject?.Invoke();
    }
}
