namespace Troopway.Platform.Services.Ads;

/// <summary>What the overlay tells the ad it shows; called on the main thread.</summary>
internal interface IAdPresentation
{
    void OnAdClicked();
    /// <summary>The ad left the screen: played to its end, or closed early by the player.</summary>
    void OnAdFinished(bool watchedToEnd);
}
