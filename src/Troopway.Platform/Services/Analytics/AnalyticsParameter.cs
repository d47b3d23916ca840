/*
 * Holds a key with one text, integer, floating-point or boolean value, and writes it as a JSON
 * property. Kind, set by the Of overload that made the value, decides which backing field Value
 * and WriteTo read.
 */
using System.Globalization;
using System.Text.Json;

namespace Troopway.Platform.Services.Analytics;

/// <summary>One named value of an analytics event, kept without boxing.</summary>
public readonly struct AnalyticsParameter
{
    readonly string? text;
    /// <summary>
    /// Also carries booleans, as 1 for true and 0 for false.
    /// </summary>
    readonly long integer;
    readonly double number;

    /// <summary>
    /// A default instance bypasses this constructor, so its Key is null and its Kind is Text.
    /// </summary>
    AnalyticsParameter(string key, AnalyticsParameterKind kind, string? text, long integer, double number)
    {
        Key = key ?? throw new ArgumentNullException(nameof(key));
        Kind = kind;
        this.text = text;
        this.integer = integer;
        this.number = number;
    }

    public string Key { get; }
    public AnalyticsParameterKind Kind { get; }

    /// <summary>
    /// Null text is stored as an empty string, whereas a null key throws.
    /// </summary>
    public static AnalyticsParameter Of(string key, string value) => new(key, AnalyticsParameterKind.Text, value ?? "", 0, 0);
    /// <summary>
    /// An int argument binds here rather than to the double overload, so 3 is kept as an integer.
    /// </summary>
    public static AnalyticsParameter Of(string key, long value) => new(key, AnalyticsParameterKind.Integer, null, value, 0);
    public static AnalyticsParameter Of(string key, double value) => new(key, AnalyticsParameterKind.Number, null, 0, value);
    public static AnalyticsParameter Of(string key, bool value) => new(key, AnalyticsParameterKind.Bool, null, value ? 1 : 0, 0);

    /// <summary>The value boxed, for tests and diagnostics (not for hot paths).</summary>
    public object Value => Kind switch
    {
        AnalyticsParameterKind.Text => text!,
        AnalyticsParameterKind.Integer => integer,
        AnalyticsParameterKind.Number => number,
        _ => integer != 0,
    };

    /// <summary>
    /// Needs an open JSON object in the writer, as each case writes a name with its value.
    /// </summary>
    internal void WriteTo(Utf8JsonWriter w)
    {
        switch (Kind)
        {
            case AnalyticsParameterKind.Text: w.WriteString(Key, text); break;
            case AnalyticsParameterKind.Integer: w.WriteNumber(Key, integer); break;
            // JSON has no NaN or infinity: such a value is written as null rather than breaking the line.
            case AnalyticsParameterKind.Number when !double.IsFinite(number): w.WriteNull(Key); break;
            case AnalyticsParameterKind.Number: w.WriteNumber(Key, number); break;
            default: w.WriteBoolean(Key, integer != 0); break;
        }
    }

    /// <summary>
    /// The invariant culture keeps 1.5 printed with a point on any system.
    /// </summary>
    public override string ToString() => $"{Key}={Convert.ToString(Value, CultureInfo.InvariantCulture)}";
}
