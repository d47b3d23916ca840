namespace Troopway.Platform.Services.Ads;

/// <summary>The reward a rewarded ad pays when watched to the end.</summary>
public readonly record struct AdReward(string Type, int Amount);
