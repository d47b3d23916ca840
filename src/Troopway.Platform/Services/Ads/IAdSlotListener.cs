namespace Troopway.Platform.Services.Ads;

/// <summary>How a simulated ad tells its service what happened; called on the main thread, the service raises its own events.</summary>
internal interface IAdSlotListener
{
    void OnLoaded(AdSlot slot);
    void OnLoadFailed(AdSlot slot, AdError error);
    /// <summary>On screen: opened, impression counted, paid.</summary>
    void OnShown(AdSlot slot);
    void OnShowFailed(AdSlot slot, AdError error);
    void OnClicked(AdSlot slot);
    void OnFinished(AdSlot slot, bool watchedToEnd);
}
