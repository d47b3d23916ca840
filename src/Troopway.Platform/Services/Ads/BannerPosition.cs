/*
 * Names the position a banner passes when its strip is created; `default` gives Bottom.
 */
namespace Troopway.Platform.Services.Ads;

public enum BannerPosition
{
    Bottom,
    Top,
}
