namespace Troopway.Bot;

/// <summary>Names of the screen objects the bot presses, as the screens are built.</summary>
public static class ScreenNames
{
    public const string ContinueButton = "continueBtn";
    public const string RetryButton = "retry";
    public const string VideoButton = "videoBtn";
    /// <summary>The claim button of the gift and support offers, and their close button.</summary>
    public const string GetButton = "getBtn";
    public const string OfferCloseButton = "closeBtn";
    public const string SkinButton = "skinBtn";
    /// <summary>The skin screen's way back to the menu.</summary>
    public const string BackButton = "skinsBack";
    public const string CollectionClose = "collectionClose";
    public const string CollectionPopupClose = "collectionPopupClose";
    /// <summary>The stand-alone hero progress's way back to the menu.</summary>
    public const string HeroContinue = "heroContinue";
    /// <summary>Names a close button of a popup still to come may carry.</summary>
    public static readonly string[] CloseButtons = { "close", "closeBtn", "btnClose", "Close", "continueBtn", "claim", "notNow", CollectionPopupClose, HeroContinue };
}
