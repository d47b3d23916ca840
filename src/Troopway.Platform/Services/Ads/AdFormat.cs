/*
 * Picks the wording and picture colour that AdOverlay gives an ad.
 */
namespace Troopway.Platform.Services.Ads;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
    AppOpen,
}
