namespace Troopway.Platform.Services.Analytics;

/// <summary>One logged event as kept in memory: name, parameters in the order given, game time and UTC time.</summary>
public sealed record AnalyticsEvent(string Name, AnalyticsParameter[] Parameters, double GameTime, DateTime Utc)
{
    /// <summary>The value of a parameter, or none.</summary>
    public object? Parameter(string key)
    {
        foreach (var p in Parameters) if (p.Key == key) return p.Value;
        return null;
    }

    public override string ToString() => Parameters.Length == 0 ? Name : $"{Name} {{{string.Join(", ", Parameters)}}}";
}
