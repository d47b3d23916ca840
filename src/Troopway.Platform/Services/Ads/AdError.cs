namespace Troopway.Platform.Services.Ads;

/// <summary>A failed load or show: a code and a message meant for the log.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => $"{Code} ({(int)Code}): {Message}";
}
