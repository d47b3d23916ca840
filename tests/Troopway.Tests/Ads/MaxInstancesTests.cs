/*
 * Covers the path where AdsController hands its interstitials, rewarded videos and banner to
 * MaxInstances and the simulated mediation service. Most tests write mediation settings into a
 * data folder, wait in MaxReady, then show ads and compare the counts, events and callbacks.
 * InterCount and RewardCount live in the game's store and outlast a run, whereas the retry
 * attempts start again once a load fills. Results come from the service's thread and need a few
 * frames to reach the game.
 */
using Troopway.Bot;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.Services.Analytics;

namespace Troopway.Tests.Ads;

/// <summary>The mediation path (max=1): back-off, counts and milestones kept for good, impression reports, results to the controller.</summary>
public sealed class MaxInstancesTests
{
    const string Max = AdsWorld.Filled + ",max=1";

    /// <summary>
    /// The wait after the nth failure in a row is 2 to the power n seconds, with n capped at 6: 2,
    /// 4, 8 and so on up to 64, which then repeats.
    /// </summary>
    [Fact]
    public void ConsecutiveFailedLoadsWait2_4_8_16_32_64_64SecondsBetweenTries()
    {
        const float latency = 0.5f;
        using var w = new AdsWorld(ads: $"fill=0,latency={latency},max=1", mediation: true);
        w.MaxReady(loaded: false);
        var failedAt = new List<float>();
        int seen = 0;
        // The condition runs as the game steps and doubles as a recorder, noting the time whenever
        // the attempt number changes. Eight failures give seven waits; those add up to 190 seconds
        // plus about 4 of latency, inside the 260 allowed.
        Assert.True(w.StepUntil(() =>
        {
            if (w.Max.interstitialRetryAttempt != seen)
            {
                seen = w.Max.interstitialRetryAttempt;
                failedAt.Add(w.Engine.Time.UnscaledTime);
            }
            return failedAt.Count == 8;
        }, 260f), $"only {failedAt.Count} failures");
        // A failure is heard one latency after its try began, so that is taken off: failures 2.5
        // seconds apart mean a wait of 2. Rounding to a tenth absorbs the length of a frame.
        var waits = failedAt.Zip(failedAt.Skip(1), (a, b) => MathF.Round(b - a - latency, 1)).ToArray();
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f }, waits);
        Assert.False(w.Ads.rewardedVideoAvailability);
        // The rewarded unit keeps its own attempt count, which need not change in the same frame
        // as the interstitial's, hence the looser bound.
        Assert.True(w.Max.rewardedRetryAttempt >= 7);

        // A load that fills resets the count: the next failure waits 2 seconds again.
        w.Engine.Services.Get<SimulatedMediation>().Settings = w.MobileAds.Settings with { FillRate = 1 };
        // A retry may be up to 64 seconds away when the fill rate changes, so 70 leaves room for
        // that wait and the load.
        Assert.True(w.StepUntil(() => w.Max.interstitialRetryAttempt == 0 && w.Ads.rewardedVideoAvailability, 70f));
        Assert.Equal(0, w.Max.rewardedRetryAttempt);
    }

    [Fact]
    public void TheFifthDismissedInterstitialAfterFiveRewardsLogsItsMilestoneAndTheCombinedOneAndAFailedDisplayCountsNothing()
    {
        // With close=0 the close button is there from the first frame, which lets the
        // interstitials below be dismissed at once.
        using var w = new AdsWorld(ads: "fill=1,latency=0.5,duration=5,close=0,max=1", mediation: true);
        w.MaxReady();
        var mediation = w.Engine.Services.Get<SimulatedMediation>();
        for (int i = 0; i < 5; i++)
        {
            Assert.True(w.StepUntil(() => w.Ads.rewardedVideoAvailability, 3f));
            Assert.True(w.Ads.ShowReward(null));
            Assert.True(w.StepUntil(() => !w.Showing, 6f));
            w.Step(3);
        }
        Assert.Equal(5, w.Max.RewardCount);
        Assert.Equal(1, w.Count("af_rewarded_min_5"));

        // A display that fails is no view: nothing counted, the callback still runs, a new ad loads at once.
        mediation.Settings = mediation.Settings with { ShowFailureRate = 1 };
        Assert.True(w.StepUntil(() => mediation.Interstitials.IsReady(w.Mediation.InterstitialUnitId), 3f));
        int calls = 0;
        // True is returned because the unit was ready; the failure to display is reported
        // afterwards, and by then the callback must have run and the flag must be back at 0.
        Assert.True(w.Ads.ShowInter(() => calls++, false));
        w.Step(3);
        Assert.Equal(1, calls);
        Assert.False(w.Showing);
        Assert.Equal(0, w.Max.InterCount);
        Assert.Equal(0, AppOpenAdManager.OpenAdsFlag);
        mediation.Settings = mediation.Settings with { ShowFailureRate = 0 };

        var milestones = new List<string>();
        for (int i = 1; i <= 5; i++)
        {
            Assert.True(w.StepUntil(() => mediation.Interstitials.IsReady(w.Mediation.InterstitialUnitId), 3f));
            // Marks the end of the event list so that each round collects just its own "af_"
            // events; the rewarded milestone logged earlier stays out.
            int before = w.Analytics.Events.Count;
            Assert.True(w.Ads.ShowInter(() => calls++, false));
            // Skipped at once: the close shows from the start, and the player takes it.
            w.Step(1);
            Assert.True(w.TapClose());
            w.Step(3);
            Assert.Equal(i, w.Max.InterCount);
            milestones.AddRange(w.Analytics.Events.Skip(before).Select(e => e.Name).Where(n => n.StartsWith("af_")));
        }
        // Rounds one to four add nothing. The fifth brings the interstitials to 5 and the total
        // with the five rewards to 10, so both milestones come together, the single one first.
        Assert.Equal(new[] { "af_inters_min_5", "af_combined_min_10" }, milestones);
        // One call from the failed display and five from the dismissed ads.
        Assert.Equal(6, calls);
    }

    [Fact]
    public void EveryPaidImpressionIsReportedWithItsParametersInOrder()
    {
        using var w = new AdsWorld(ads: Max, mediation: true);
        // Asked for as the first scene starts, before the mediation path is up: it comes once it is.
        w.Ads.RequestBanner();
        w.MaxReady();
        var banners = w.Engine.Services.Get<SimulatedMediation>().Banners;
        Assert.True(w.StepUntil(() => banners.IsVisible(w.Mediation.BannerUnitId), 3f), "the banner asked for early never showed");
        Assert.Equal("true", banners.ExtraParameter(w.Mediation.BannerUnitId, "adaptive_banner"));
        Assert.True(w.Ads.ShowInter(null, false));
        w.CloseAd();
        Assert.True(w.StepUntil(() => w.Ads.rewardedVideoAvailability, 3f));
        Assert.True(w.Ads.ShowReward(null));
        Assert.True(w.StepUntil(() => !w.Showing, 6f));
        w.Step(3);

        var reports = w.Analytics.Events.Where(e => e.Name == AnalyticsSink.AdImpressionEvent).ToList();
        // The formats are made distinct and sorted, since the banner may report more than once and
        // at any point among the others.
        Assert.Equal(new[] { "BANNER", "INTER", "REWARDED" }, reports.Select(r => (string)r.Parameter("ad_format")!).Distinct().Order());
        foreach (var r in reports)
        {
            // The parameters are compared as a sequence, so adding or reordering one in the report
            // fails here.
            Assert.Equal(new[] { "ad_platform", "ad_unit_name", "ad_format", "value", "currency", "ad_source" }, r.Parameters.Select(p => p.Key));
            string format = (string)r.Parameter("ad_format")!;
            string unit = format switch { "INTER" => w.Mediation.InterstitialUnitId, "REWARDED" => w.Mediation.RewardedUnitId, _ => w.Mediation.BannerUnitId };
            Assert.Equal(new object[] { w.Mediation.AdPlatform, unit, format }, r.Parameters.Take(3).Select(p => p.Value));
            Assert.Equal(AnalyticsParameterKind.Number, r.Parameters[3].Kind);
            Assert.InRange((double)r.Parameter("value")!, 0.0001, 0.05);
            Assert.Equal("USD", r.Parameter("currency"));
            Assert.StartsWith("Sim", (string)r.Parameter("ad_source")!);
        }
        // The mediation path reports to analytics; attribution hears only the funnel.
        Assert.DoesNotContain(AttributionSink.AdRevenueEvent, w.AttributionEvents);
        Assert.Contains(AdsController.INTERS_DISPLAYED, w.AttributionEvents);
    }

    [Fact]
    public void ARewardRaisedOnTheServicesThreadPaysOnTheMainThreadOnlyAndACloseBeforeTheEndPaysNothing()
    {
        using var w = new AdsWorld(ads: Max, mediation: true);
        w.MaxReady();
        var mediation = w.Engine.Services.Get<SimulatedMediation>();
        var raisedOn = new List<int>();
        // The handler is kept in a variable so that the same delegate can be removed again, and it
        // locks because the service calls it from its own thread.
        Action<MediationAdInfo, AdReward> listen = (_, _) => { lock (raisedOn) raisedOn.Add(Environment.CurrentManagedThreadId); };
        mediation.RewardedAds.RewardReceived += listen;
        var paidOn = new List<int>();
        Assert.True(w.Ads.ShowReward(() => paidOn.Add(Environment.CurrentManagedThreadId)));
        Assert.Equal(1, AppOpenAdManager.OpenAdsFlag);
        Assert.True(w.StepUntil(() => paidOn.Count == 1, 6f));
        // Removed before the second video, so the list holds the first reward's thread and nothing
        // else.
        mediation.RewardedAds.RewardReceived -= listen;
        Assert.NotEqual(w.MainThread, Assert.Single(raisedOn));
        Assert.Equal(w.MainThread, paidOn[0]);
        Assert.Equal(1, w.Max.RewardCount);

        Assert.True(w.StepUntil(() => w.Ads.rewardedVideoAvailability, 3f));
        Assert.True(w.Ads.ShowReward(() => paidOn.Add(Environment.CurrentManagedThreadId)));
        w.CloseAd();
        // The 6 seconds go past the moment the 5 second video would have ended, so a reward still
        // pending after the early close would show up here.
        w.Seconds(6f);
        Assert.Single(paidOn);
        Assert.Equal(1, w.Max.RewardCount);
    }

    /// <summary>
    /// Gift and support videos are counted from their analytics events, skin videos from the bot's
    /// own counter. Their number depends on how the run went, so the totals below are computed from
    /// it and not fixed.
    /// </summary>
    static int VideoOffersTaken(AdsWorld w) =>
        w.Events.Count(e => e is GiftBoxPopup.VideoEvent or SupportPopup.VideoEvent) + w.Host.Bot.SkinVideosAsked;

    [Fact]
    public void TwoRunsOfTheGameOnTheMediationPathShowItsAdsAndKeepCountingWhereTheFirstStopped()
    {
        // The folder belongs to this test and not to either world: AdsWorld deletes a folder it
        // made itself, and this one has to survive the first world's disposal.
        string folder = AdsWorld.NewFolder();
        try
        {
            int inters, rewards;
            // The block closes the first game before the second opens the same store. Both use the
            // same unit ids, since the settings file is written only when it is not there yet.
            using (var first = new AdsWorld(ads: "max=1", folder: folder, mediation: true, autoplay: new AutoplaySettings { Autoplay = true, Levels = 2 }))
            {
                first.Host.OpenLoading();
                Assert.True(first.StepUntil(() => first.Engine.QuitRequested, 400f));
                inters = first.Max.InterCount;
                rewards = first.Max.RewardCount;
                // A video on each end screen, and one for each video offer the bot took (gifts, support, skins).
                Assert.Equal(2 + VideoOffersTaken(first), rewards);
                Assert.Equal(first.Analytics.Events.Count(e => e.Name == AdsController.REWARDED_DISPLAYED), rewards);
                Assert.True(inters >= 1, "no interstitial was dismissed");
                var formats = first.Analytics.Events.Where(e => e.Name == AnalyticsSink.AdImpressionEvent).Select(e => (string)e.Parameter("ad_format")!).ToHashSet();
                Assert.Superset(new HashSet<string> { "INTER", "REWARDED" }, formats);
                // Nothing went through the mobile-ads service but the app-open ad.
                Assert.Null(first.Ads.interstitial);
                Assert.Null(first.Ads.rewardedAd);
            }
            using var second = new AdsWorld(ads: "max=1", folder: folder, mediation: true, autoplay: new AutoplaySettings { Autoplay = true, Levels = 1 });
            // The counts are the store's own keys, there before the mediation path even starts.
            Assert.Equal((inters, rewards), (second.Engine.Store.GetInt("Inter_count", -1), second.Engine.Store.GetInt("Rewared_count", -1)));
            second.Host.OpenLoading();
            Assert.True(second.StepUntil(() => second.Engine.QuitRequested, 200f));
            // One end-screen video for the single level, plus the offers taken in this run, on top
            // of the first run's total.
            Assert.Equal(rewards + 1 + VideoOffersTaken(second), second.Max.RewardCount);
            Assert.True(second.Max.InterCount > inters);
        }
        finally { try { Directory.Delete(folder, recursive: true); } catch (IOException) { } }
    }

    [Fact]
    public void WithoutItsKeyTheMediationPathStaysQuietAndTheOffersSaySo()
    {
        // No mediation settings are written here, so the manager is created but stays
        // uninitialized.
        using var w = new AdsWorld(ads: Max);
        Assert.True(w.StepUntil(() => w.Ads.maxInstances != null, 3f));
        w.Seconds(3f);
        Assert.False(w.Max.IsInitialized);
        int calls = 0;
        // With nothing to show the result is false, but the callback still runs once so that the
        // game is not left waiting for an ad.
        Assert.False(w.Ads.ShowInter(() => calls++, false));
        Assert.Equal(1, calls);
        Assert.False(w.Ads.OfferVideo(() => calls++));
        Assert.NotNull(w.Toast);
        Assert.False(w.Showing);
    }
}
