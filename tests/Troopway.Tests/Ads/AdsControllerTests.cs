/*
 * Drives AdsController through AdsWorld, which steps the game frame by frame while simulated ads
 * load, show and close. Each test asks for a placement, steps until the service's answer has
 * reached the game, then checks the return value, the callbacks run, the analytics events and what
 * is on screen. Most of the waiting matters: service callbacks are raised off the main thread and
 * take effect in a later frame, so an assertion made too early would see the old state.
 */
using troopway.managers;
using Troopway.Platform.Services.Ads;

namespace Troopway.Tests.Ads;

/// <summary>The ad controller over the simulated mobile-ads service: placements, cool-down, tiers, callbacks and their threads.</summary>
public sealed class AdsControllerTests
{
    /// <summary>
    /// The remote value "time_show_inters" sets the cool-down in seconds. The 45.5 row shows that a
    /// fraction is honoured and not cut to 45.
    /// </summary>
    [Theory]
    // remote cool-down, what plays first
    [InlineData(30f, "interstitial")]
    [InlineData(30f, "rewarded")]
    [InlineData(45.5f, "interstitial")]
    public void AfterAnInterstitialOrARewardedVideoEveryInterstitialOfTheCoolDownIsSkipped(float coolDown, string first)
    {
        // The invariant culture keeps the decimal point; under a culture with a decimal comma,
        // 45.5 would be written 45,5 and break the JSON.
        using var w = new AdsWorld(remoteConfig: $"{{\"time_show_inters\": {coolDown.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}").Ready();
        bool rewarded = first == "rewarded";
        Assert.True(rewarded ? w.Ads.ShowReward(null) : w.Ads.ShowInter(null, false));
        // A rewarded video is watched to its end: the reward restarts the cool-down; an interstitial restarts it on closing.
        if (rewarded) Assert.True(w.StepUntil(() => !w.Showing, 6f));
        else w.CloseAd();
        // The service's report reaches the game in the frames after the ad leaves the screen.
        w.Step(3);
        // The next interstitial must be loaded before the loop, so that a skipped call can be put
        // down to the cool-down and not to a missing ad.
        Assert.True(w.StepUntil(() => w.Ads.interstitial?.IsLoaded == true, 3f));

        int calls = 0, eligible = w.Count(AdsController.INTERS_ELIGIBLE);
        float start = w.Engine.Time.Time;
        // Asks every 2 seconds while the cool-down runs. For 30 seconds the last skipped call
        // comes about 28 seconds in and the loop ends near 30. Each skip still returns true and
        // runs the callback before returning, so the game's flow carries on.
        while (w.Engine.Time.Time - start < coolDown - 0.5f)
        {
            int before = calls;
            Assert.True(w.Ads.ShowInter(() => calls++, false));
            Assert.Equal(before + 1, calls);
            Assert.False(w.Showing);
            w.Seconds(2f);
        }
        // A skipped call logs no eligible event. The extra second below takes the clock past the
        // cool-down, which must stop at exactly 0.
        Assert.Equal(eligible, w.Count(AdsController.INTERS_ELIGIBLE));
        w.Seconds(1f);
        Assert.Equal(0f, w.Ads.timeShowInterValue);
        Assert.True(w.Ads.ShowInter(() => calls++, false));
        Assert.True(w.Showing);
        Assert.Equal(eligible + 1, w.Count(AdsController.INTERS_ELIGIBLE));
    }

    [Fact]
    public void ARewardedVideoPaysOnlyWhenWatchedToTheEndOnTheMainThreadInALaterFrame()
    {
        using var w = new AdsWorld(remoteConfig: "{\"time_show_inters\": 30}").Ready();
        var paidOn = new List<(int Thread, int Frame)>();
        var raisedOn = new List<int>();
        // The handler runs on the service's thread, hence the lock around the list.
        w.Ads.rewardedAd!.RewardEarned += _ => { lock (raisedOn) raisedOn.Add(Environment.CurrentManagedThreadId); };
        Assert.True(w.Ads.ShowReward(() => paidOn.Add((Environment.CurrentManagedThreadId, w.Engine.Time.FrameCount))));
        Assert.Equal(1, AppOpenAdManager.OpenAdsFlag);
        Assert.Empty(paidOn);
        Assert.True(w.StepUntil(() => paidOn.Count > 0, 6f), "the reward never came");
        // The service raised the reward off the main thread; the game heard of it on the main thread.
        Assert.NotEqual(w.MainThread, Assert.Single(raisedOn));
        Assert.Equal(w.MainThread, Assert.Single(paidOn).Thread);
        // The reward has just restarted the 30 second cool-down, so at most a second of it may be
        // gone.
        Assert.InRange(w.Ads.timeShowInterValue, 29f, 30f);

        // The next one is closed as soon as it lets the player: nothing is paid, and the cool-down is not restarted.
        Assert.True(w.StepUntil(() => w.Ads.rewardedAd?.IsLoaded == true, 3f));
        // These 5 seconds leave at most 25 on the cool-down. A restart on closing would leave
        // about 24 after the 6 seconds below, well above the limit of coolDownLeft minus 5, so the
        // two outcomes cannot be confused.
        w.Seconds(5f);
        float coolDownLeft = w.Ads.timeShowInterValue;
        Assert.True(w.Ads.ShowReward(() => paidOn.Add((Environment.CurrentManagedThreadId, w.Engine.Time.FrameCount))));
        w.CloseAd();
        w.Seconds(6f);
        Assert.Single(paidOn);
        Assert.True(w.Ads.timeShowInterValue < coolDownLeft - 5f, "closing early restarted the cool-down");
        // The unpaid callback must be dropped with the closed video and not stay behind in the
        // controller.
        Assert.Null(w.Ads.rewardCallback);
    }

    [Fact]
    public void WithDontShowForTestRewardsArePaidAtOnceAndNoAdOfAnyKindShows()
    {
        using var w = new AdsWorld(ads: AdsWorld.Filled + ",dontshow=1");
        w.Seconds(3f);
        var order = new List<string>();
        Assert.True(w.Ads.ShowReward(() => order.Add("reward")));
        order.Add("returned");
        Assert.True(w.Ads.ShowInter(() => order.Add("inter"), false));
        w.Ads.RequestBanner();
        w.Seconds(3f);
        // "reward" before "returned" proves the payment happens inside ShowReward itself, without
        // waiting for a frame.
        Assert.Equal(new[] { "reward", "returned", "inter" }, order);
        Assert.False(w.Showing);
        Assert.All(w.Screen.Banners, b => Assert.False(b.IsVisible));
        Assert.Null(w.AppOpen.ad);
        Assert.DoesNotContain(AdsController.REWARDED_ELIGIBLE, w.Events);
    }

    [Fact]
    public void WithNoAdReadyBothPlacementsReportEligibleFirstAndTheVideoOfferSaysSo()
    {
        using var w = new AdsWorld(ads: "fill=0,latency=0.5");
        w.Seconds(3f);
        int inter = 0, reward = 0;
        // False means no ad was shown, yet the callback has to run once so the game can go on. The
        // video offer differs: its callback is a payment and stays unrun.
        Assert.False(w.Ads.ShowInter(() => inter++, false));
        Assert.Equal(1, inter);
        Assert.False(w.Ads.OfferVideo(() => reward++));
        Assert.Equal("No video available, try again", w.Toast);
        w.Seconds(6f);
        Assert.Equal(0, reward);
        Assert.Null(w.Toast);
        // The eligible event is logged before readiness is checked, so both appear, in the order
        // asked, with no displayed event after them.
        Assert.Equal(new[] { AdsController.INTERS_ELIGIBLE, AdsController.REWARDED_ELIGIBLE },
            w.Events.Where(e => e.EndsWith("_eligible")));
        Assert.DoesNotContain(w.Events, e => e.EndsWith("_displayed"));
    }

    [Fact]
    public void FailedLoadsWalkTheUnitIdsAndASuccessStartsAgainAtTheFirst()
    {
        // Test units are turned off so that the ids set below are the ones requested.
        using var w = new AdsWorld(ads: "fill=0,latency=0.5,testads=0");
        w.Ads.interstitialIDs = new List<string> { "inter-a", "inter-b", "inter-c" };
        Assert.True(w.StepUntil(() => w.Ads.IsReady, 3f));
        var tried = new List<string>();
        // Two loads fail and move the tier from 0 to 1 to 2. The fill rate is raised before the
        // third request, so "inter-c" loads and the tier returns to 0. The three frames after each
        // answer let the result reach the controller before the next request reads the tier.
        for (int load = 0; load < 3; load++)
        {
            if (load == 2) w.MobileAds.Settings = w.MobileAds.Settings with { FillRate = 1 };
            w.Ads.RequestInterstitial();
            tried.Add(w.Ads.interstitial!.UnitId);
            Assert.True(w.StepUntil(() => w.Ads.interstitial.State != AdSlotState.Loading, 2f));
            w.Step(3);
        }
        Assert.Equal(new[] { "inter-a", "inter-b", "inter-c" }, tried);
        Assert.True(w.Ads.interstitial!.IsLoaded);
        Assert.Equal(0, w.Ads.inter_tier);
        w.Ads.ShowInter(null, false);
        w.CloseAd();
        // Closing the ad has already made the controller request the next one, from the first id
        // again.
        Assert.Equal("inter-a", w.Ads.interstitial!.UnitId);
    }

    [Fact]
    public void WithAdsRemovedNoInterstitialOrBannerShowsButRewardedVideosStillPay()
    {
        // No interstitial is requested for such a player, so waiting for one in Ready would time
        // out.
        using var w = new AdsWorld(profile: p => p.AdRemoved = true).Ready(interstitial: false);
        w.Ads.RequestBanner();
        w.Seconds(2f);
        int inter = 0, reward = 0;
        Assert.True(w.Ads.ShowInter(() => inter++, false));
        Assert.Equal(1, inter);
        Assert.False(w.Showing);
        Assert.Null(w.Ads.interstitial);
        Assert.All(w.Screen.Banners, b => Assert.False(b.IsVisible));
        Assert.True(w.Ads.ShowReward(() => reward++));
        Assert.True(w.StepUntil(() => reward == 1, 6f));
    }

    [Fact]
    public void TheBannerAskedForBeforeTheServiceIsUpComesOnceItIsAndOneBannerServesEveryLevel()
    {
        using var w = new AdsWorld();
        w.Ads.RequestBanner();
        // No frame has been stepped yet, so the request can only be remembered.
        Assert.Empty(w.Screen.Banners);
        Assert.True(w.StepUntil(() => w.Screen.Banners.Count == 1 && w.Screen.Banners[0].IsVisible, 4f));
        w.Ads.RequestBanner();
        w.Ads.RequestBanner();
        w.Step(2);
        Assert.Single(w.Screen.Banners);
        Assert.Contains(w.Engine.Services.Get<Troopway.Platform.Services.Analytics.AttributionSink>().Events,
            e => e.Name == "ad_revenue" && (string)e.Parameter("placement")! == "banner");
        w.Ads.HideBanner();
        w.Step(2);
        // A hidden banner stays in the list, ready to be shown again, so it is its visibility that
        // is checked.
        Assert.False(w.Screen.Banners[0].IsVisible);
    }
}
