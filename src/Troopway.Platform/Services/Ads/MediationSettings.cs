using System.Text.Json;

namespace Troopway.Platform.Services.Ads;

/// <summary>
/// The mediation service's SDK key and unit ids: the "mediation" object of the settings file, the key also from the
/// environment variable TROOPWAY_MEDIATION_SDK_KEY (which wins). Never in the code, never in a log line: errors and
/// <see cref="ToString"/> name the fields, not their values.
/// </summary>
public sealed record MediationSettings
{
    public const string SectionName = "mediation";
    public const string KeyVariable = "TROOPWAY_MEDIATION_SDK_KEY";
    public const int SdkKeyLength = 86;
    public const int UnitIdLength = 16;

    public static readonly MediationSettings Empty = new();

    public string SdkKey { get; init; } = "";
    public string InterstitialUnitId { get; init; } = "";
    public string RewardedUnitId { get; init; } = "";
    public string BannerUnitId { get; init; } = "";
    /// <summary>The service's own name, as impression reports carry it (not a secret).</summary>
    public string AdPlatform { get; init; } = "simulated_mediation";

    /// <summary>Every field is set, so the mediation path can serve all three placements.</summary>
    public bool IsComplete => SdkKey.Length > 0 && InterstitialUnitId.Length > 0 && RewardedUnitId.Length > 0 && BannerUnitId.Length > 0;

    public static bool IsValidSdkKey(string? key)
    {
        if (key == null || key.Length != SdkKeyLength) return false;
        foreach (char c in key) if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    public static bool IsValidUnitId(string? id)
    {
        if (id == null || id.Length != UnitIdLength) return false;
        foreach (char c in id) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>Reads the "mediation" object: sdk_key, interstitial_unit, rewarded_unit, banner_unit, ad_platform (each optional, checked when given).</summary>
    public static MediationSettings FromJson(JsonElement section)
    {
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{SectionName}\" must be an object");
        var s = Empty;
        foreach (var p in section.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"\"{SectionName}\".\"{p.Name}\" must be a string");
            string v = p.Value.GetString()!.Trim();
            switch (p.Name)
            {
                case "sdk_key":
                    if (!IsValidSdkKey(v)) throw new FormatException($"\"{SectionName}\".\"sdk_key\" must be {SdkKeyLength} letters, digits, '-' or '_' (it has {v.Length} characters)");
                    s = s with { SdkKey = v };
                    break;
                case "interstitial_unit": s = s with { InterstitialUnitId = Unit(p.Name, v) }; break;
                case "rewarded_unit": s = s with { RewardedUnitId = Unit(p.Name, v) }; break;
                case "banner_unit": s = s with { BannerUnitId = Unit(p.Name, v) }; break;
                case "ad_platform":
                    if (v.Length is 0 or > 64) throw new FormatException($"\"{SectionName}\".\"ad_platform\" must be a name of 1 to 64 characters");
                    s = s with { AdPlatform = v };
                    break;
                default: throw new FormatException($"unknown mediation setting \"{p.Name}\" (known: sdk_key, interstitial_unit, rewarded_unit, banner_unit, ad_platform)");
            }
        }
        return s;
    }

    static string Unit(string name, string v)
    {
        if (!IsValidUnitId(v)) throw new FormatException($"\"{SectionName}\".\"{name}\" must be {UnitIdLength} hexadecimal digits (it has {v.Length} characters)");
        return v;
    }

    /// <summary>The settings file's section with the environment's key over it; a missing file or section gives <see cref="Empty"/> (plus the key).</summary>
    public static MediationSettings Load(string settingsFile)
    {
        MediationSettings s;
        try
        {
            var section = SettingsFile.ReadSection(settingsFile, SectionName);
            s = section == null ? Empty : FromJson(section.Value);
        }
        catch (FormatException e) when (!e.Message.StartsWith(settingsFile, StringComparison.Ordinal))
        {
            throw new FormatException($"{settingsFile}: {e.Message}", e);
        }
        var fromEnv = Environment.GetEnvironmentVariable(KeyVariable);
        if (string.IsNullOrWhiteSpace(fromEnv)) return s;
        fromEnv = fromEnv.Trim();
        if (!IsValidSdkKey(fromEnv)) throw new FormatException($"{KeyVariable} must be {SdkKeyLength} letters, digits, '-' or '_' (it has {fromEnv.Length} characters)");
        return s with { SdkKey = fromEnv };
    }

    public override string ToString() =>
        $"MediationSettings {{ sdk_key: {Hidden(SdkKey)}, interstitial_unit: {Hidden(InterstitialUnitId)}, rewarded_unit: {Hidden(RewardedUnitId)}, banner_unit: {Hidden(BannerUnitId)}, ad_platform: {AdPlatform} }}";

    static string Hidden(string v) => v.Length == 0 ? "not set" : "set";
}
