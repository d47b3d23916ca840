namespace Troopway.Platform.Services.Ads;

/// <summary>Every word the ad overlay and the banner show; replace any with <c>with</c> (countdowns take the seconds as {0}).</summary>
public sealed record AdOverlayTexts
{
    public static readonly AdOverlayTexts Default = new();

    public string Badge { get; init; } = "Advertisement";
    public string InterstitialTitle { get; init; } = "Sponsored";
    public string RewardedTitle { get; init; } = "Rewarded video";
    public string AppOpenTitle { get; init; } = "Welcome back";
    public string Body { get; init; } = "A simulated ad: nothing is bought, installed or tracked.";
    public string CallToAction { get; init; } = "Learn more";
    public string EndsIn { get; init; } = "Ad ends in {0} s";
    public string RewardIn { get; init; } = "Reward in {0} s";
    public string RewardHint { get; init; } = "Watch to the end to earn the reward";
    // The multiplication sign is in every shipped font; a dingbat cross is not.
    public string Close { get; init; } = "×";
    public string BannerBadge { get; init; } = "Ad";
    public string Banner { get; init; } = "Sample banner · simulated ad";

    public string TitleFor(AdFormat format) => format switch
    {
        AdFormat.Rewarded => RewardedTitle,
        AdFormat.AppOpen => AppOpenTitle,
        _ => InterstitialTitle,
    };
}
