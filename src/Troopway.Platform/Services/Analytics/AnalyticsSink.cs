namespace Troopway.Platform.Services.Analytics;

/// <summary>
/// Stand-in for the analytics service: every event is one JSON line (name, parameters in order, game time, UTC time)
/// appended to analytics.jsonl in the data folder, and the latest events are kept in memory. Safe from any thread.
/// </summary>
public sealed class AnalyticsSink : IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const int DefaultKeptEvents = 1000;
    /// <summary>The service's standard event for one paid ad impression, with the parameters of <see cref="LogAdImpression"/>.</summary>
    public const string AdImpressionEvent = "ad_impression";

    readonly JsonLinesLog log;

    /// <summary><paramref name="folder"/> none keeps events in memory only; <paramref name="clock"/> gives the game time of each line.</summary>
    public AnalyticsSink(string? folder, Clock clock, TimeProvider? time = null, int keptEvents = DefaultKeptEvents)
    {
        log = new JsonLinesLog(folder, FileName, clock, time, keptEvents);
    }

    public string? FilePath => log.FilePath;
    public bool FileFailed => log.FileFailed;
    public int LinesWritten => log.LinesWritten;
    /// <summary>The latest events, oldest first (a copy).</summary>
    public IReadOnlyList<AnalyticsEvent> Events => log.Events;

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters) => log.Write(name, parameters);

    /// <summary>One paid impression, its parameters in the service's standard order.</summary>
    public void LogAdImpression(string adPlatform, string adUnitName, string adFormat, double value, string currency, string adSource) =>
        log.Write(AdImpressionEvent, [
            AnalyticsParameter.Of("ad_platform", adPlatform),
            AnalyticsParameter.Of("ad_unit_name", adUnitName),
            AnalyticsParameter.Of("ad_format", adFormat),
            AnalyticsParameter.Of("value", value),
            AnalyticsParameter.Of("currency", currency),
            AnalyticsParameter.Of("ad_source", adSource),
        ]);

    public void ClearEvents() => log.Clear();

    public void Dispose() => log.Dispose();
}
