using System.Collections;
using Orvane.UI;
using Troopway.Platform;
using troopway.managers;

namespace troopway.ui;

/// <summary>
/// The remove-ads offer the main menu's button opens: the offer, then the store's confirmation of the (simulated)
/// purchase, then thanks. A confirmed purchase sets the profile's remove-ads state at once: no interstitial, banner
/// or app-open ad shows from then on, while rewarded videos stay on offer.
/// </summary>
public sealed class RemoveAdsPopup : BasePopup
{
    /// <summary>Seconds the thanks stay before the popup closes itself.</summary>
    public const float ThanksSeconds = 1.2f;

    public GameObject? offer;
    public GameObject? confirm;
    public GameObject? thanks;
    /// <summary>The main menu whose remove-ads button goes once the purchase is made.</summary>
    public MainMenuScreen? menu;

    public override void OnShow() => Step(offer);

    void Step(GameObject? shown)
    {
        offer?.SetActive(shown == offer);
        confirm?.SetActive(shown == confirm);
        thanks?.SetActive(shown == thanks);
    }

    public void OnClick_Buy()
    {
        if (IsClosing) return;
        Step(confirm);
    }

    public void OnClick_Confirm()
    {
        if (IsClosing) return;
        var data = DataManager.InstanceOrNull;
        if (data != null && !data.userData.AdRemoved)
        {
            data.userData.AdRemoved = true;
            data.SaveUserData();
            Log.Info("store: remove-ads bought (simulated purchase)");
        }
        AdsController.instance?.OnAdsRemoved();
        menu?.RefreshRemoveAds();
        Step(thanks);
        StartCoroutine(CloseSoon());
    }

    IEnumerator CloseSoon()
    {
        yield return new WaitForSecondsRealtime(ThanksSeconds);
        OnClick_Close();
    }
}
