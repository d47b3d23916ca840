using System.Text.Json;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Ads;

/// <summary>
/// The ad controller's settings and the simulated ad services' behaviour, from the "ads" section of settings.json with
/// the --ads text over it: the controller's switches (max, testads, dontshow), the unit ids it walks through per placement,
/// the names its revenue records carry, and the simulation's keys (fill, latency, duration, close, showfail).
/// </summary>
public sealed record AdsConfig
{
    public const string Option = "--ads";
    public const string SwitchKeys = "max, testads, dontshow";
    public const string Keys = AdSettings.Keys + ", " + SwitchKeys;
    /// <summary>Keys only the settings file has.</summary>
    public const string ListKeys = "banner_ids, interstitial_ids, reward_ids, open_ad_ids, native_ad_id, revenue_source, revenue_network";

    public static readonly AdsConfig Default = new();

    public AdSettings Simulation { get; init; } = AdSettings.Default;
    /// <summary>Serve interstitials, rewarded videos and the banner through the mediation service (app-open ads always come from the mobile-ads service).</summary>
    public bool UseMax { get; init; }
    /// <summary>Serve the mobile-ads SDK's public test units; on until unit ids of the game's own are configured and this is turned off.</summary>
    public bool TestAds { get; init; } = true;
    /// <summary>Never show ads: rewards are granted at once, interstitials skipped, no banner, no app-open ads.</summary>
    public bool DontShowForTest { get; init; }
    public IReadOnlyList<string> BannerIDs { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> InterstitialIDs { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> RewardIDs { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> OpenAdIDs { get; init; } = Array.Empty<string>();
    public string NativeAdID { get; init; } = "";
    /// <summary>The mobile-ads service's own SDK name and network name, as revenue records carry them.</summary>
    public string RevenueSource { get; init; } = "simulated_mobile_ads";
    public string RevenueNetwork { get; init; } = "SimulatedMobileAds";

    /// <summary>Reads <c>key=value</c> pairs separated by commas over <paramref name="baseline"/>: the switches take 0/1, on/off or true/false.</summary>
    public static bool TryParse(string? text, out AdsConfig config, out string error, AdsConfig? baseline = null)
    {
        config = baseline ?? Default;
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"ad settings are empty; expected key=value pairs separated by commas ({Keys})";
            return false;
        }
        var parsed = config;
        var simulation = new List<string>();
        foreach (var raw in text.Split(','))
        {
            var item = raw.Trim();
            int eq = item.IndexOf('=');
            var key = eq > 0 ? item[..eq].Trim() : item;
            if (!IsSwitch(key))
            {
                simulation.Add(item);
                continue;
            }
            if (eq <= 0 || !TryReadSwitch(item[(eq + 1)..].Trim(), out bool on))
            {
                error = $"ad setting '{key}' takes 0 or 1 (on/off, true/false), not '{(eq > 0 ? item[(eq + 1)..].Trim() : "")}'";
                return false;
            }
            parsed = With(parsed, key, on);
        }
        if (simulation.Count > 0)
        {
            if (!AdSettings.TryParse(string.Join(',', simulation), out var sim, out error, parsed.Simulation))
            {
                error = error.Replace(AdSettings.Keys + ")", Keys + ")", StringComparison.Ordinal);
                return false;
            }
            parsed = parsed with { Simulation = sim };
        }
        config = parsed;
        return true;
    }

    /// <summary>What is wrong with an --ads text, or none.</summary>
    public static string? Check(string text) => TryParse(text, out _, out var error) ? null : $"{Option}: {error}";

    static bool IsSwitch(string key) => key is "max" or "testads" or "dontshow";

    static AdsConfig With(AdsConfig c, string key, bool on) => key switch
    {
        "max" => c with { UseMax = on },
        "testads" => c with { TestAds = on },
        _ => c with { DontShowForTest = on },
    };

    static bool TryReadSwitch(string value, out bool on)
    {
        switch (value.ToLowerInvariant())
        {
            case "1": case "on": case "true": on = true; return true;
            case "0": case "off": case "false": on = false; return true;
            default: on = false; return false;
        }
    }

    /// <summary>Reads an "ads" object: the simulation's number keys, the switches (booleans or 0/1), the unit-id lists and names.</summary>
    public static AdsConfig FromJson(JsonElement section, AdsConfig? baseline = null)
    {
        var c = baseline ?? Default;
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{AdSettings.SectionName}\" must be an object");
        foreach (var p in section.EnumerateObject())
        {
            switch (p.Name)
            {
                case "max":
                case "testads":
                case "dontshow":
                    c = With(c, p.Name, Switch(p));
                    break;
                case "banner_ids": c = c with { BannerIDs = Ids(p) }; break;
                case "interstitial_ids": c = c with { InterstitialIDs = Ids(p) }; break;
                case "reward_ids": c = c with { RewardIDs = Ids(p) }; break;
                case "open_ad_ids": c = c with { OpenAdIDs = Ids(p) }; break;
                case "native_ad_id": c = c with { NativeAdID = Name(p) }; break;
                case "revenue_source": c = c with { RevenueSource = Name(p) }; break;
                case "revenue_network": c = c with { RevenueNetwork = Name(p) }; break;
                default:
                    double number;
                    if (p.Value.ValueKind == JsonValueKind.Number) number = p.Value.GetDouble();
                    else if (p.Name == "close" && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() == "end") number = double.PositiveInfinity;
                    else throw new FormatException($"\"{AdSettings.SectionName}\".\"{p.Name}\" must be a number, not {Kind(p.Value)}");
                    if (!c.Simulation.TryWith(p.Name, number, out var sim, out var error))
                        throw new FormatException($"\"{AdSettings.SectionName}\": {error.Replace(AdSettings.Keys + ")", Keys + ", " + ListKeys + ")", StringComparison.Ordinal)}");
                    c = c with { Simulation = sim };
                    break;
            }
        }
        return c;
    }

    static bool Switch(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when p.Value.TryGetInt32(out int n) && n is 0 or 1 => n == 1,
        _ => throw new FormatException($"\"{AdSettings.SectionName}\".\"{p.Name}\" must be true or false, not {Kind(p.Value)}"),
    };

    static string[] Ids(JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{AdSettings.SectionName}\".\"{p.Name}\" must be a list of unit ids");
        var ids = new List<string>();
        foreach (var v in p.Value.EnumerateArray())
        {
            var id = v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : "";
            if (id.Length == 0 || id.Length > 200) throw new FormatException($"\"{AdSettings.SectionName}\".\"{p.Name}\" holds {Kind(v)}; each entry must be a unit id of 1 to 200 characters");
            ids.Add(id);
        }
        return ids.ToArray();
    }

    static string Name(JsonProperty p)
    {
        var s = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()!.Trim() : "";
        if (s.Length == 0 || s.Length > 200) throw new FormatException($"\"{AdSettings.SectionName}\".\"{p.Name}\" must be a text of 1 to 200 characters");
        return s;
    }

    static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "the number " + v.GetRawText(),
        _ => v.ValueKind.ToString().ToLowerInvariant(),
    };

    /// <summary>The "ads" section of a settings file; a missing file or section gives the defaults.</summary>
    public static AdsConfig Load(string settingsFile)
    {
        var section = SettingsFile.ReadSection(settingsFile, AdSettings.SectionName);
        if (section == null) return Default;
        try { return FromJson(section.Value); }
        catch (FormatException e) { throw new FormatException($"{settingsFile}: {e.Message}", e); }
    }
}
