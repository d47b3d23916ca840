namespace troopway.ui;

/// <summary>Keys in assets/localization of the captions the game's own ad screens show: the toast and the remove-ads offer.</summary>
public static class AdCaptions
{
    public const string NoVideo = "no_video_retry";
    public const string RemoveAdsTitle = "remove_ads";
    public const string RemoveAdsBody = "remove_ads_offer";
    public const string RemoveAdsBuy = "buy";
    public const string RemoveAdsNotNow = "not_now";
    public const string ConfirmTitle = "confirm_purchase";
    public const string ConfirmBody = "confirm_purchase_text";
    public const string Confirm = "confirm";
    public const string Cancel = "cancel";
    public const string Purchased = "ads_removed";
    /// <summary>The offer's price, a figure in the store's own form in every language.</summary>
    public const string Price = "$2.99";

    /// <summary>The caption of <paramref name="key"/> in the device's language; an engine without captions (a screen tested alone) shows the key.</summary>
    public static string Text(Troopway.Platform.Engine engine, string key)
    {
        var table = engine.Services.Find<LocalizationTable>();
        return table == null ? key : LocalizationText.Caption(table[key], engine);
    }
}
