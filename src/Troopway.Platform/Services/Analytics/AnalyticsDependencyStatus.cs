namespace Troopway.Platform.Services.Analytics;

/// <summary>The answer of the analytics service's start-up check; the default (0) is "unavailable for another reason".</summary>
public enum AnalyticsDependencyStatus
{
    UnavailableOther = 0,
    Available,
    UnavailableMissing,
    UnavailableDisabled,
}
