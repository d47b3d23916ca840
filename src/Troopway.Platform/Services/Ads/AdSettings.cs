using System.Globalization;
using System.Text.Json;

namespace Troopway.Platform.Services.Ads;

/// <summary>
/// How the simulated ad services behave: the share of loads that fill, how long a load takes, how long a full-screen
/// ad plays, when its close button appears and the share of shows that fail. Written as text
/// (<c>fill=0.8,latency=1.5,duration=5</c>) or as the "ads" object of the settings file, with the same keys.
/// </summary>
public sealed record AdSettings
{
    public const string SectionName = "ads";
    public const string Keys = "fill, latency, duration, close, showfail";

    public static readonly AdSettings Default = new();

    /// <summary>Share of loads that get an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;
    /// <summary>Seconds from a load request to its answer.</summary>
    public double LatencySeconds { get; init; } = 1.0;
    /// <summary>Seconds a full-screen ad plays before it ends by itself (a rewarded ad pays then).</summary>
    public double DurationSeconds { get; init; } = 5.0;
    /// <summary>Seconds into a full-screen ad when its close button appears; at or past the duration (or "end", infinity) only the end closes it.</summary>
    public double CloseAfterSeconds { get; init; } = 2.0;
    /// <summary>Share of shows of a loaded ad that fail to present, 0 to 1.</summary>
    public double ShowFailureRate { get; init; }

    /// <summary>Reads <c>key=value</c> pairs separated by commas over <paramref name="baseline"/> (the defaults when none).</summary>
    public static AdSettings Parse(string text, AdSettings? baseline = null)
    {
        if (!TryParse(text, out var settings, out var error, baseline)) throw new FormatException(error);
        return settings;
    }

    public static bool TryParse(string? text, out AdSettings settings, out string error, AdSettings? baseline = null)
    {
        settings = baseline ?? Default;
        error = "";
        var parsed = settings;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"ad settings are empty; expected key=value pairs separated by commas ({Keys})";
            return false;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in text.Split(','))
        {
            var item = raw.Trim();
            int eq = item.IndexOf('=');
            if (eq <= 0 || eq == item.Length - 1)
            {
                error = $"ad setting '{item}' is not key=value ({Keys})";
                return false;
            }
            var key = item[..eq].Trim();
            var value = item[(eq + 1)..].Trim();
            if (!seen.Add(key))
            {
                error = $"ad setting '{key}' is given twice";
                return false;
            }
            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && !(key == "close" && value == "end"))
            {
                error = $"ad setting '{key}' must be a number, not '{value}'";
                return false;
            }
            if (key == "close" && value == "end") number = double.PositiveInfinity;
            if (!TrySet(ref parsed, key, number, out error)) return false;
        }
        // Only a wholly valid text changes anything: a bad pair never leaves the pairs before it applied.
        settings = parsed;
        return true;
    }

    /// <summary>Reads an "ads" object (keys as in the text form, number values) over <paramref name="baseline"/>.</summary>
    public static AdSettings FromJson(JsonElement section, AdSettings? baseline = null)
    {
        var settings = baseline ?? Default;
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{SectionName}\" must be an object of {Keys}");
        foreach (var p in section.EnumerateObject())
        {
            double number;
            if (p.Value.ValueKind == JsonValueKind.Number) number = p.Value.GetDouble();
            else if (p.Name == "close" && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() == "end") number = double.PositiveInfinity;
            else throw new FormatException($"\"{SectionName}\".\"{p.Name}\" must be a number, not {p.Value.ValueKind.ToString().ToLowerInvariant()}");
            if (!TrySet(ref settings, p.Name, number, out var error)) throw new FormatException($"\"{SectionName}\": {error}");
        }
        return settings;
    }

    /// <summary>The "ads" section of a settings file over <paramref name="baseline"/>; a missing file or section keeps the baseline.</summary>
    public static AdSettings Load(string settingsFile, AdSettings? baseline = null)
    {
        var section = SettingsFile.ReadSection(settingsFile, SectionName);
        if (section == null) return baseline ?? Default;
        try { return FromJson(section.Value, baseline); }
        catch (FormatException e) { throw new FormatException($"{settingsFile}: {e.Message}", e); }
    }

    /// <summary>These settings with one key of the text form set (infinity stands for "end" of "close"); false with the reason when the key or value is refused.</summary>
    public bool TryWith(string key, double value, out AdSettings settings, out string error)
    {
        settings = this;
        return TrySet(ref settings, key, value, out error);
    }

    static bool TrySet(ref AdSettings s, string key, double v, out string error)
    {
        error = "";
        bool infiniteClose = key == "close" && double.IsPositiveInfinity(v);
        if (!double.IsFinite(v) && !infiniteClose)
        {
            error = $"ad setting '{key}' must be a finite number";
            return false;
        }
        switch (key)
        {
            case "fill":
                if (v is < 0 or > 1) { error = $"ad setting 'fill' must be from 0 to 1, not {Show(v)}"; return false; }
                s = s with { FillRate = v };
                return true;
            case "showfail":
                if (v is < 0 or > 1) { error = $"ad setting 'showfail' must be from 0 to 1, not {Show(v)}"; return false; }
                s = s with { ShowFailureRate = v };
                return true;
            case "latency":
                if (v is < 0 or > 60) { error = $"ad setting 'latency' must be from 0 to 60 seconds, not {Show(v)}"; return false; }
                s = s with { LatencySeconds = v };
                return true;
            case "duration":
                if (v is <= 0 or > 600) { error = $"ad setting 'duration' must be more than 0 and at most 600 seconds, not {Show(v)}"; return false; }
                s = s with { DurationSeconds = v };
                return true;
            case "close":
                if (v < 0) { error = $"ad setting 'close' must be 0 seconds or more (or 'end'), not {Show(v)}"; return false; }
                s = s with { CloseAfterSeconds = v };
                return true;
            default:
                error = $"unknown ad setting '{key}' (known: {Keys})";
                return false;
        }
    }

    static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text form, which <see cref="Parse"/> reads back.</summary>
    public string ToText() => string.Create(CultureInfo.InvariantCulture,
        $"fill={FillRate},latency={LatencySeconds},duration={DurationSeconds},close={(double.IsPositiveInfinity(CloseAfterSeconds) ? "end" : CloseAfterSeconds)},showfail={ShowFailureRate}");
}
