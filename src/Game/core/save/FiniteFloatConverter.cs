using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brakmoor.Core;

/// <summary>
/// Floats of the save. A number too large for a float reads as infinity, which no later save could write:
/// such a record counts as unreadable. A value that became infinite in play is written as the largest float.
/// </summary>
internal sealed class FiniteFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float value = reader.GetSingle();
        if (!float.IsFinite(value)) throw new JsonException($"the number {value} is out of range");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => WriteFinite(writer, value);

    public static void WriteFinite(Utf8JsonWriter writer, float value) =>
        writer.WriteNumberValue(float.IsNaN(value) ? 0f
            : float.IsPositiveInfinity(value) ? float.MaxValue
            : float.IsNegativeInfinity(value) ? float.MinValue
            : value);
}
