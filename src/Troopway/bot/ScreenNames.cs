namespace Troopway.Bot;

/// <summary>Names of the screen objects the bot presses, as the screens are built.</summary>
public static class ScreenNames
{
    public const string ContinueButton = "continueBtn";
    public const string RetryButton = "retry";
    public const string VideoButton = "videoBtn";
    /// <summary>Names a close button of a popup still to come may carry.</summary>
    public static readonly string[] CloseButtons = { "close", "closeBtn", "btnClose", "Close", "continueBtn", "claim", "notNow" };
}
