using Orvane.UI;
using Troopway.Platform;

/// <summary>The support offer: after a rewarded video the waiting jet is called in. Closing leaves it waiting.</summary>
public sealed class SupportPopup : BasePopup
{
    public const string VideoEvent = "RW_Ballista";

    /// <summary>The jet that opened the offer.</summary>
    public JetController? jetController { get; set; }

    Action? onVideoWatched;

    protected internal override void Awake() => onVideoWatched = VideoWatched;

    public void OnClick_Get()
    {
        if (IsClosing) return;
        AdsController.Ensure().OfferVideo(onVideoWatched);
    }

    void VideoWatched()
    {
        if (IsDestroyed || !GameObject.ActiveSelf) return;
        AnalyticsManager.Send(VideoEvent);
        var jet = jetController;
        if (jet != null && !jet.IsDestroyed && !jet.actived && jet.GameObject.ActiveInHierarchy) jet.Active();
        OnClick_Close();
    }
}
