/*
 * Converts colours between JSON text and Color: Read hands the token's text to TryParse and turns
 * a failure into a JsonException, while Write emits upper-case digits without a '#', a form that
 * TryParse accepts again.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Troopway.Platform;

namespace Troopway.Content;

/// <summary>Reads a colour written "RRGGBB" (opaque) or "RRGGBBAA", a leading '#' allowed.</summary>
internal sealed class HexColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a colour is a text \"RRGGBB\" or \"RRGGBBAA\"");
        var text = reader.GetString()!;
        if (TryParse(text, out var color)) return color;
        throw new JsonException($"\"{text}\" is not a colour written RRGGBB or RRGGBBAA");
    }

    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (text == null) return false;
        var s = text.StartsWith('#') ? text[1..] : text;
        // The length is tested because the hex parse alone would also take shorter text such as
        // "FFF". Eight digits fill a uint exactly, so overflow can't occur.
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value)) return false;
        // With "FF000080" the shift leaves 0xFF0000 as the colour, and the low byte 0x80 gives
        // alpha 128 / 255, about 0.5.
        color = s.Length == 6 ? Color.FromHex(value) : Color.FromHex(value >> 8, (value & 0xFF) / 255f);
        return true;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        static uint Byte(float c) => (uint)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        uint rgb = Byte(value.R) << 16 | Byte(value.G) << 8 | Byte(value.B);
        writer.WriteStringValue(value.A >= 1f ? rgb.ToString("X6", CultureInfo.InvariantCulture) : (rgb << 8 | Byte(value.A)).ToString("X8", CultureInfo.InvariantCulture));
    }
}
