/*
 * Exercises AppOpenAdManager in the ways an app-open ad can come up: a return to the app, the
 * first open, and a direct request. Focus changes are played by AdsWorld.LeaveAndReturn, and the
 * age of an ad is moved through the hand-set UTC clock, apart from game time. The tests read the
 * ad on screen, the "show_opened_ads" and "screen_Lost" events and the shared OpenAdsFlag, which
 * marks that one of the game's own ads is up.
 */
using Troopway.Platform.Services.Ads;

namespace Troopway.Tests.Ads;

/// <summary>App-open ads: on return to the app when the player left on their own, fresh for 4 hours, never with ads removed.</summary>
public sealed class AppOpenAdTests
{
    public enum Leaving { FromTheMenu, DuringTheGamesInterstitial, DuringTheGamesVideo, ReturnFromTheGamesInterstitial, AfterFourHours, WithAdsRemoved, InTestMode }

    [Theory]
    // how the player leaves -> app-open ad on return, "screen_Lost" logged
    [InlineData(Leaving.FromTheMenu, true, true)]
    [InlineData(Leaving.DuringTheGamesInterstitial, false, false)]
    [InlineData(Leaving.DuringTheGamesVideo, false, false)]
    [InlineData(Leaving.ReturnFromTheGamesInterstitial, false, false)]
    [InlineData(Leaving.AfterFourHours, false, true)]
    [InlineData(Leaving.WithAdsRemoved, false, true)]
    [InlineData(Leaving.InTestMode, false, true)]
    public void AReturnShowsAnAppOpenAdOnlyWhenThePlayerLeftOnTheirOwn(Leaving how, bool adOnReturn, bool screenLost)
    {
        using var w = new AdsWorld(ads: AdsWorld.Filled + (how == Leaving.InTestMode ? ",dontshow=1" : ""),
            profile: how == Leaving.WithAdsRemoved ? p => p.AdRemoved = true : null);
        // With ads removed or in test mode no app-open ad is loaded, so those cases wait for the
        // controller alone; waiting for an ad would time out.
        Assert.True(w.StepUntil(() => w.Ads.IsReady && (how is Leaving.WithAdsRemoved or Leaving.InTestMode || w.AppOpen.IsAdAvailable), 5f), "no app-open ad loaded");
        w.Ready(interstitial: how is not (Leaving.WithAdsRemoved or Leaving.InTestMode), rewarded: how != Leaving.InTestMode);
        int shownBefore = w.Count("show_opened_ads");
        switch (how)
        {
            case Leaving.DuringTheGamesInterstitial:
            case Leaving.DuringTheGamesVideo:
                Assert.True(how == Leaving.DuringTheGamesVideo ? w.Ads.ShowReward(null) : w.Ads.ShowInter(null, false));
                w.Step(2);
                // Focus is lost and regained while the game's own ad is still up. The ad then runs
                // out by itself, its 5 second duration fitting in the 8 second limit, before the
                // outcome is checked.
                w.LeaveAndReturn();
                Assert.True(w.StepUntil(() => !w.Showing, 8f));
                break;
            case Leaving.ReturnFromTheGamesInterstitial:
                Assert.True(w.Ads.ShowInter(null, false));
                w.CloseAd();
                break;
            case Leaving.AfterFourHours:
                // Exactly 4 hours already counts as too old. Only the UTC clock moves, so no game
                // time passes and no other ad state changes.
                w.Utc.Advance(TimeSpan.FromHours(4));
                w.LeaveAndReturn();
                break;
            default:
                w.LeaveAndReturn();
                break;
        }
        w.Step(3);
        Assert.Equal(adOnReturn, w.Showing && w.Overlay!.Format == AdFormat.AppOpen);
        Assert.Equal(adOnReturn ? shownBefore + 1 : shownBefore, w.Count("show_opened_ads"));
        // "screen_Lost" records the leaving, not the ad: it is logged for an expired ad, for
        // removed ads and in test mode, but not when one of the game's own ads was the cause.
        Assert.Equal(screenLost ? 1 : 0, w.Count("screen_Lost"));
        // The flag must be back at 0 in every case; left at 1 it would make the next real return
        // look like one from the game's own ad.
        Assert.Equal(0, AppOpenAdManager.OpenAdsFlag);
        if (!adOnReturn) return;
        // The welcome-back ad is not a leaving of its own: closing it brings the game back with nothing more.
        w.CloseAd();
        w.Step(3);
        Assert.Equal(1, w.Count("screen_Lost"));
        Assert.True(w.StepUntil(() => w.AppOpen.IsAdAvailable, 3f), "the next app-open ad was not loaded");
    }

    [Fact]
    public void TheFirstOpenShowsOneAdAtMostWhateverAsksAndNoneWithAdsRemoved()
    {
        using (var w = new AdsWorld())
        {
            Assert.True(w.StepUntil(() => w.AppOpen.IsAdAvailable, 5f));
            // Two requests in the same frame must give one ad. The third comes after a fresh ad
            // has loaded, so its refusal is due to the first open being used up and not to a lack
            // of ads.
            w.AppOpen.ShowFirst();
            w.AppOpen.ShowFirst();
            w.Step(2);
            Assert.True(w.Showing);
            w.CloseAd();
            Assert.True(w.StepUntil(() => w.AppOpen.IsAdAvailable, 3f));
            w.AppOpen.ShowFirst();
            w.Step(2);
            Assert.False(w.Showing);
            Assert.Equal(1, w.Count("show_opened_ads"));
        }
        using (var w = new AdsWorld(profile: p => p.AdRemoved = true))
        {
            w.Seconds(3f);
            w.AppOpen.ShowFirst();
            w.Step(2);
            Assert.False(w.Showing);
            Assert.Null(w.AppOpen.ad);
        }
    }

    [Fact]
    public void TheLoadingScreenShowsTheFirstOpenAdAsItsBarEnds()
    {
        using var w = new AdsWorld();
        w.Host.OpenLoading();
        Assert.True(w.StepUntil(() => w.Showing, 6f), "no first-open ad");
        Assert.Equal(AdFormat.AppOpen, w.Overlay!.Format);
        // The gameplay scene came up behind it and holds still until the ad is closed.
        Assert.True(w.Engine.Time.Paused);
        w.CloseAd();
        Assert.False(w.Engine.Time.Paused);
        // The first-open ad belongs to start-up, so it must not be logged as the player leaving.
        Assert.Equal(0, w.Count("screen_Lost"));
    }

    [Fact]
    public void AFailedTierFallsToTheNextAndTheLoadAfterAShowStartsAgainAtTheFirst()
    {
        using var w = new AdsWorld(ads: AdsWorld.Filled + ",testads=0");
        // An empty first id is refused by the service as a bad request.
        w.Ads.openAdIDs = new List<string> { " ", "open-2", "open-3" };
        Assert.True(w.StepUntil(() => w.AppOpen.IsAdAvailable, 5f));
        Assert.Equal("open-2", w.AppOpen.ad!.UnitId);
        // One refused id moves the tier from 0 to 1, where "open-2" loads without the test asking
        // again.
        Assert.Equal(1, w.AppOpen.tierIndex);

        // The blank id is replaced before the show, because the next load starts from the first
        // tier. Left blank, that tier would fail again and the load would end on "open-2", hiding
        // whether the tier was reset.
        w.Ads.openAdIDs[0] = "open-1";
        w.AppOpen.ShowAdIfAvailable();
        w.CloseAd();
        Assert.True(w.StepUntil(() => w.AppOpen.IsAdAvailable, 3f));
        Assert.Equal("open-1", w.AppOpen.ad!.UnitId);
    }
}
