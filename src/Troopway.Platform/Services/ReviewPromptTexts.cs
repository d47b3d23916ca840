namespace Troopway.Platform.Services;

/// <summary>The words of the rating card; the game hands in its own, in the player's language.</summary>
public sealed class ReviewPromptTexts
{
    /// <summary>The title; "{0}" stands for the app's name.</summary>
    public string Title { get; init; } = "Enjoying {0}?";
    public string Subtitle { get; init; } = "Tap a star to rate it on the store.";
    public string NotNow { get; init; } = "Not now";
}
