/*
 * Lets JSON hold a FloatRange in a short form, with Read accepting a number or a pair and Write
 * producing a pair.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using troopway.controller;

namespace Troopway.Content;

/// <summary>Reads a <see cref="FloatRange"/> written as one number (both ends) or as [min, max] with min ≤ max.</summary>
internal sealed class FloatRangeConverter : JsonConverter<FloatRange>
{
    /// <summary>
    /// The serializer expects the reader to be left on the value's last token: a lone number needs
    /// no further read, and the array form ends on its closing bracket.
    /// </summary>
    public override FloatRange Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            float v = reader.GetSingle();
            return new FloatRange(v, v);
        }
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a range is a number or [min, max]");
        reader.Read();
        float min = ReadNumber(ref reader);
        reader.Read();
        float max = ReadNumber(ref reader);
        reader.Read();
        // A third element lands here and is refused.
        if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("a range is [min, max]: two numbers");
        // Equal ends pass, as in [3, 3].
        if (min > max) throw new JsonException($"a range runs from min to max; {min} is above {max}");
        return new FloatRange(min, max);
    }

    static float ReadNumber(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException("a range is [min, max]: two numbers");
        return reader.GetSingle();
    }

    /// <summary>
    /// Uses the pair form even for equal ends: 3 is written back as [3,3], which Read turns into
    /// the same range.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, FloatRange value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.Min);
        writer.WriteNumberValue(value.Max);
        writer.WriteEndArray();
    }
}
