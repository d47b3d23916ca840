namespace Troopway.Platform.Services.Ads;

/// <summary>Why a simulated ad did not load or show; the names are what log lines print.</summary>
public enum AdErrorCode
{
    InternalError = 0,
    InvalidRequest = 1,
    NetworkError = 2,
    NoFill = 3,
    NotInitialized = 4,
    NotReady = 5,
    AlreadyShowing = 6,
    AlreadyUsed = 7,
}
