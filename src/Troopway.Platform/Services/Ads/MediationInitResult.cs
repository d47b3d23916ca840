namespace Troopway.Platform.Services.Ads;

/// <summary>The initialisation notification of the mediation service.</summary>
public readonly record struct MediationInitResult(bool Success, string Message);
