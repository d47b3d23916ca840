namespace Troopway.Platform.Services.Ads;

public enum AdSlotState
{
    Idle,
    Loading,
    Loaded,
    Showing,
    /// <summary>Shown or failed to show: a one-shot ad object is spent and needs a new one.</summary>
    Used,
    Destroyed,
}
