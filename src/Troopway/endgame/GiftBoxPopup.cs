using System.Globalization;
using Orvane.UI;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.UI;

/// <summary>
/// The offer a gift box makes once its free openings are used: gold for free, or more gold for a rewarded video. A
/// claim pays the offered gold and opens the box; closing leaves the box to its countdown.
/// </summary>
public sealed class GiftBoxPopup : BasePopup
{
    public const string VideoEvent = "RW_GiftBox";
    /// <summary>Reinforcements the video offer is marked with (every opened box sends as many).</summary>
    public const int VideoCharacters = 3;

    /// <summary>The current hero skin's picture.</summary>
    public UiImage? characterImg;
    public UiText? coinText;
    /// <summary>The claim button's face for a free offer and for a video offer.</summary>
    public GameObject? freeFace;
    public GameObject? videoFace;
    public int coinRw;
    /// <summary>0 for a free offer, 3 for an offer that needs a video.</summary>
    public int characterRw;

    /// <summary>The box that opened the offer.</summary>
    public GiftBoxController? giftBox { get; set; }

    bool claimed;
    Action? onVideoWatched;

    public bool IsVideoOffer => characterRw > 0;

    protected internal override void Awake() => onVideoWatched = VideoWatched;

    public override void OnShow()
    {
        claimed = false;
        InitData();
    }

    /// <summary>Rolls the offer: half the time ⌊Cost/3⌋..⌊Cost/2⌋−1 gold for free, else ⌊Cost/3⌋..Cost−1 for a video.</summary>
    public void InitData()
    {
        int c = UIManager.Instance?.Cost ?? UIManager.DefaultCost;
        var random = Engine.Random;
        int b = random.Range(0, 100);
        if (b < 50)
        {
            coinRw = random.Range(c / 3, c / 2);
            characterRw = 0;
        }
        else
        {
            coinRw = random.Range(c / 3, c);
            characterRw = VideoCharacters;
        }
        if (coinText != null) coinText.Text = coinRw.ToString(CultureInfo.InvariantCulture);
        if (characterImg != null) characterImg.Sprite = HeroPicture();
        freeFace?.SetActive(!IsVideoOffer);
        videoFace?.SetActive(IsVideoOffer);
    }

    static Sprite HeroPicture()
    {
        var data = DataManager.InstanceOrNull;
        var icons = data?.gameConfig?.iconCharacters;
        int id = data?.userData.CurrentSkinId ?? 0;
        var own = icons != null && id >= 0 && id < icons.Count ? icons[id] : null;
        return own ?? ScreenIcons.Hero;
    }

    public void OnClick_Get()
    {
        if (IsClosing || claimed) return;
        if (!IsVideoOffer)
        {
            Claim();
            return;
        }
        AdsController.Ensure().OfferVideo(onVideoWatched);
    }

    void VideoWatched()
    {
        // A reward that arrives after the offer went (the box hid, the level ended) has nothing left to open.
        if (IsDestroyed || claimed || !GameObject.ActiveSelf) return;
        AnalyticsManager.Send(VideoEvent);
        Claim();
    }

    void Claim()
    {
        claimed = true;
        DataManager.InstanceOrNull?.AddGold(coinRw);
        var box = giftBox;
        if (box != null && !box.IsDestroyed) box.OnCallback(true);
        OnClick_Close();
    }

    public override void OnClose()
    {
        var box = giftBox;
        if (!claimed && box != null && !box.IsDestroyed) box.OnOfferDeclined();
    }
}
