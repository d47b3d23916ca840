namespace Troopway.Platform.Services.Analytics;

/// <summary>Where the last remote-configuration fetch stands.</summary>
public enum RemoteFetchStatus
{
    NoFetchYet,
    Pending,
    Success,
    Failure,
}
