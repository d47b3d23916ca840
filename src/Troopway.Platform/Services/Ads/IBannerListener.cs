namespace Troopway.Platform.Services.Ads;

/// <summary>How a simulated banner tells its service what happened; called on the main thread.</summary>
internal interface IBannerListener
{
    void OnLoaded(BannerSlot banner);
    void OnLoadFailed(BannerSlot banner, AdError error);
    /// <summary>A loaded creative became visible: an impression, paid at the banner's price.</summary>
    void OnImpression(BannerSlot banner);
    void OnClicked(BannerSlot banner);
}
