namespace Troopway.Platform.Services.Ads;

/// <summary>What the mediation service says about one ad: its unit, format, the network that served it and its revenue in US dollars.</summary>
public sealed record MediationAdInfo(string UnitId, AdFormat Format, string NetworkName, double Revenue)
{
    /// <summary>The format as the mediation service names it in its reports.</summary>
    public string FormatName => Format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.Banner => "BANNER",
        _ => "APP_OPEN",
    };
}
