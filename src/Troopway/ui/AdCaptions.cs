namespace troopway.ui;

/// <summary>
/// Every word the game's own ad screens show (the toast and the remove-ads offer), in one place until the texts are
/// localised with the rest of the game.
/// </summary>
public static class AdCaptions
{
    public const string NoVideo = "No video available, try again";

    public const string RemoveAdsTitle = "Remove ads";
    public const string RemoveAdsBody = "No more interstitials, banners or welcome-back ads.\nRewarded videos stay.";
    public const string RemoveAdsPrice = "$2.99";
    public const string RemoveAdsBuy = "Buy";
    public const string RemoveAdsNotNow = "Not now";
    public const string ConfirmTitle = "Confirm purchase";
    public const string ConfirmBody = "Remove ads for $2.99?\nA simulated store: nothing is charged.";
    public const string Confirm = "Confirm";
    public const string Cancel = "Cancel";
    public const string Purchased = "Ads removed. Thank you!";
}
