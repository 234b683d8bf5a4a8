using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brakmoor.Platform.Content;

/// <summary>
/// JSON of plain records: public fields and settable properties (computed ones are left out) under their declared names,
/// in declaration order; enums as ints; numbers in the invariant form that reads back to the same value.
/// An absent string is written as "", an absent list as [] and an absent nested record as an object of
/// defaults. Reading keeps the defaults of missing members and ignores unknown ones. Never throws:
/// a failure gives null and an error line.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions indentedOptions = CreateOptions(indented: true);

    public static JsonSerializerOptions Options => compact;

    /// <summary>
    /// The same reading and writing, through readers generated at build for the records
    /// <paramref name="generated"/> knows (no reflection over them at start); other records as before.
    /// </summary>
    public static JsonSerializerOptions Through(IJsonTypeInfoResolver generated) => CreateOptions(indented: false, generated);

    private static JsonSerializerOptions CreateOptions(bool indented, IJsonTypeInfoResolver? generated = null)
    {
        IJsonTypeInfoResolver reflection = new DefaultJsonTypeInfoResolver();
        var resolver = (generated is null ? reflection : JsonTypeInfoResolver.Combine(generated, reflection)).WithAddedModifier(PlainRecordMembers);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // Authored files may put a derived record's type tag anywhere among its members.
            AllowOutOfOrderMetadataProperties = true,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The record as compact JSON (or indented, for authored files); null with an error line on failure.</summary>
    public static string? ToJson(object? value, bool indented = false)
    {
        if (value is null) return "null";
        try
        {
            return JsonSerializer.Serialize(value, value.GetType(), indented ? indentedOptions : compact);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"[Json] Could not write a {value.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a record; null with an error line naming <paramref name="source"/> when the text is bad.</summary>
    public static T? FromJson<T>(string? text, string? source = null) where T : class
    {
        if (TryFromJson<T>(text, out var value, out var error)) return value;
        Log.Error($"[Json] {source ?? typeof(T).Name}: {error}");
        return null;
    }

    /// <summary>Reads a record without logging; the error says what is wrong and where.</summary>
    public static bool TryFromJson<T>(string? text, out T? value, out string? error, JsonSerializerOptions? options = null) where T : class
    {
        value = null;
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "no JSON text to read";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, options ?? compact);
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

    /// <summary>Stored members as the records declare them; nulls written as the empty value of their type.</summary>
    private static void PlainRecordMembers(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            var member = p.AttributeProvider as MemberInfo;
            if (member is PropertyInfo prop && prop.SetMethod?.IsPublic != true && !prop.IsDefined(typeof(JsonIncludeAttribute), true))
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            // A readonly field is written, so it must read back too, replacing its initial value.
            if (member is FieldInfo { IsInitOnly: true } field && p.Set is null && !info.Type.IsValueType)
                p.Set = (owner, value) => field.SetValue(owner, value);
            var getter = p.Get;
            var empty = EmptyFactory(p.PropertyType);
            if (getter is null || empty is null) continue;
            p.Get = owner => getter(owner) ?? empty();
        }
        var ordered = new List<JsonPropertyInfo>(info.Properties);
        ordered.Sort((a, b) => DeclarationOrder(a.AttributeProvider as MemberInfo).CompareTo(DeclarationOrder(b.AttributeProvider as MemberInfo)));
        for (int i = 0; i < ordered.Count; i++) ordered[i].Order = i;
    }

    /// <summary>
    /// Base types' members first, then each type's in the order its source declares them (an
    /// auto-property counts where its backing field sits among the fields).
    /// </summary>
    private static (int Depth, int Late, int Token) DeclarationOrder(MemberInfo? member)
    {
        if (member?.DeclaringType is not { } owner) return (int.MaxValue, 1, 0);
        int depth = 0;
        for (var t = owner.BaseType; t is not null; t = t.BaseType) depth++;
        if (member is not PropertyInfo) return (depth, 0, member.MetadataToken);
        var backing = owner.GetField($"<{member.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        // Properties without a backing field follow the type's fields.
        return backing is not null ? (depth, 0, backing.MetadataToken) : (depth, 1, member.MetadataToken);
    }

    private static Func<object>? EmptyFactory(Type type)
    {
        if (type == typeof(string)) return static () => string.Empty;
        if (type.IsArray) return () => Array.CreateInstance(type.GetElementType()!, 0);
        if (!type.IsClass || type.IsAbstract || type == typeof(object) || type.GetConstructor(Type.EmptyTypes) is null) return null;
        return () => Activator.CreateInstance(type)!;
    }
}
