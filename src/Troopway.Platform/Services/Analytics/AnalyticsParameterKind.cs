/*
 * Tells AnalyticsParameter which stored field holds its value; Text is the default.
 */
namespace Troopway.Platform.Services.Analytics;

public enum AnalyticsParameterKind
{
    Text,
    Integer,
    Number,
    Bool,
}
