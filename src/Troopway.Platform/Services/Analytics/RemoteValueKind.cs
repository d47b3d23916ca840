/*
 * The kind fixed at definition decides which JSON values are accepted.
 */
namespace Troopway.Platform.Services.Analytics;

public enum RemoteValueKind
{
    Bool,
    Number,
    Integer,
    Text,
}
