using System.Text;
using System.Text.Json;

namespace Troopway.Platform.Storage;

/// <summary>
/// One value of the store, changed in place: a number, or a text held as a string or as UTF-8 bytes in a buffer it
/// keeps, so setting a value again allocates nothing once its buffer is large enough.
/// </summary>
internal sealed class StoredValue
{
    byte[] utf8 = Array.Empty<byte>();
    int utf8Length = -1;
    // A number read from the file keeps its own text, so writing the file back never changes how it reads.
    bool hasRawNumber;
    string? text;

    public bool IsNumber { get; private set; }
    /// <summary>The number as an int: a larger one held at the nearest end, a fraction cut off.</summary>
    public int Number { get; private set; }

    /// <summary>The text (decoded once from its bytes when it was set as bytes).</summary>
    public string Text => text ??= Encoding.UTF8.GetString(utf8, 0, Math.Max(utf8Length, 0));

    public void SetNumber(int value)
    {
        IsNumber = true;
        Number = value;
        hasRawNumber = false;
        text = null;
        utf8Length = -1;
    }

    public void SetText(string value)
    {
        IsNumber = false;
        hasRawNumber = false;
        text = value;
        utf8Length = -1;
    }

    public void SetUtf8(ReadOnlySpan<byte> value)
    {
        IsNumber = false;
        hasRawNumber = false;
        text = null;
        Keep(value);
    }

    /// <summary>A number as the file holds it.</summary>
    public void SetStoredNumber(JsonElement number)
    {
        IsNumber = true;
        if (number.TryGetInt32(out int i)) Number = i;
        else if (number.TryGetInt64(out long l)) Number = (int)Math.Clamp(l, int.MinValue, int.MaxValue);
        else if (number.TryGetDouble(out double d) && double.IsFinite(d)) Number = (int)Math.Clamp(d, int.MinValue, int.MaxValue);
        else Number = 0;
        text = null;
        Keep(Encoding.UTF8.GetBytes(number.GetRawText()));
        hasRawNumber = true;
    }

    public void Write(Utf8JsonWriter writer, string key)
    {
        if (IsNumber && hasRawNumber)
        {
            writer.WritePropertyName(key);
            writer.WriteRawValue(utf8.AsSpan(0, utf8Length), skipInputValidation: true);
        }
        else if (IsNumber) writer.WriteNumber(key, Number);
        else if (utf8Length >= 0) writer.WriteString(key, utf8.AsSpan(0, utf8Length));
        else writer.WriteString(key, text);
    }

    void Keep(ReadOnlySpan<byte> value)
    {
        if (utf8.Length < value.Length) utf8 = new byte[Math.Max(value.Length, utf8.Length * 2)];
        value.CopyTo(utf8);
        utf8Length = value.Length;
    }
}
