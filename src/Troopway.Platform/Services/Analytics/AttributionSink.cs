namespace Troopway.Platform.Services.Analytics;

/// <summary>
/// Stand-in for the attribution service: funnel events by token and ad-revenue records, one JSON line each in
/// attribution.jsonl (same shape as the analytics file), kept in memory too. Safe from any thread.
/// </summary>
public sealed class AttributionSink : IDisposable
{
    public const string FileName = "attribution.jsonl";
    public const string AdRevenueEvent = "ad_revenue";

    readonly JsonLinesLog log;

    public AttributionSink(string? folder, Clock clock, TimeProvider? time = null, int keptEvents = AnalyticsSink.DefaultKeptEvents)
    {
        log = new JsonLinesLog(folder, FileName, clock, time, keptEvents);
    }

    public string? FilePath => log.FilePath;
    public bool FileFailed => log.FileFailed;
    public IReadOnlyList<AnalyticsEvent> Events => log.Events;

    /// <summary>A funnel event: its token is the line's name.</summary>
    public void TrackEvent(string eventToken, params ReadOnlySpan<AnalyticsParameter> parameters) => log.Write(eventToken, parameters);

    /// <summary>Revenue of one ad impression: source service, amount in <paramref name="currency"/>, serving network, placement.</summary>
    public void TrackAdRevenue(string source, double revenue, string currency, string network, string placement) =>
        log.Write(AdRevenueEvent, [
            AnalyticsParameter.Of("source", source),
            AnalyticsParameter.Of("revenue", revenue),
            AnalyticsParameter.Of("currency", currency),
            AnalyticsParameter.Of("network", network),
            AnalyticsParameter.Of("placement", placement),
        ]);

    public void Dispose() => log.Dispose();
}
