/*
 * Checks the simulated ad service below the mediation layer: loading, showing, paying and closing
 * full-screen ads, and banners. AdRig steps an engine whose unscaled time drives latencies and ad
 * lengths, so the tests can say in which frame something must happen. Events arrive on a service
 * thread, and rig.Heard records their names and threads in order. An ad goes from loading to
 * loaded to used, and one ad object shows once. Game state is reached from handlers through
 * MainThreadDispatcher.
 */
using Troopway.Platform;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Ads;

namespace Troopway.Tests.Services;

public sealed class SimulatedMobileAdsTests
{
    const float Frame = AdRig.Frame;

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.5)]
    [InlineData(3.0)]
    public void AFilledLoadAnswersAfterItsLatencyOfSteppedTimeAndNotBefore(double latency)
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = latency });
        rig.InitializeAds();
        var ad = rig.Ads.CreateInterstitial("unit-1");
        ad.Loaded += rig.Record("loaded");
        ad.FailedToLoad += rig.Record<AdError>("failed");
        // Kept only for the failure message, which tells how much time had really passed.
        float start = rig.Engine.Time.UnscaledTime;
        ad.Load();
        // Gives 30, 90 and 180 frames for the three cases. Rounding is needed because Frame is a
        // float and the quotient may fall just short of a whole number. One frame fewer must not
        // load the ad; the last one must.
        int frames = (int)Math.Round(latency / Frame);
        rig.Engine.StepFrames(frames - 1, Frame);
        Assert.False(ad.IsLoaded, $"loaded after {rig.Engine.Time.UnscaledTime - start:0.000} s of {latency} s");
        Assert.Empty(rig.Heard);
        rig.Engine.Step(Frame);
        Assert.True(ad.IsLoaded);
        Assert.Equal(new[] { "loaded" }, rig.HeardNames);
    }

    [Fact]
    public void ALoadWithNoFillFailsWithItsCodeAndALoadBeforeInitialisingFailsToo()
    {
        using var rig = new AdRig(new AdSettings { FillRate = 0, LatencySeconds = 0.5 });
        var errors = new List<AdError>();
        var early = rig.Ads.CreateRewarded("unit-1");
        // The handler runs on the service thread and List is not thread-safe, hence the lock
        // around each Add.
        early.FailedToLoad += e => { lock (errors) errors.Add(e); };
        early.Load();
        // Two frames are far less than the 0.5 s latency, so the refusal before initialising does
        // not wait for it.
        rig.Engine.StepFrames(2, Frame);
        Assert.Equal(AdErrorCode.NotInitialized, Assert.Single(errors).Code);

        rig.InitializeAds();
        errors.Clear();
        var ad = rig.Ads.CreateRewarded("unit-1");
        ad.FailedToLoad += e => { lock (errors) errors.Add(e); };
        ad.Load();
        rig.Seconds(0.5f);
        var error = Assert.Single(errors);
        Assert.Equal(AdErrorCode.NoFill, error.Code);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        // A failed load leaves the slot Idle, not Used.
        Assert.Equal(AdSlotState.Idle, ad.State);
    }

    [Theory]
    [InlineData(AdFormat.Rewarded, 1.0f, false)]
    [InlineData(AdFormat.Rewarded, 4.9f, false)]
    [InlineData(AdFormat.Rewarded, -1f, true)]
    [InlineData(AdFormat.Interstitial, 1.0f, false)]
    [InlineData(AdFormat.Interstitial, -1f, true)]
    public void ARewardedAdPaysOnceOnlyWhenWatchedToTheEnd(AdFormat format, float closeAt, bool watched)
    {
        // The ad lasts 5 s and can be closed after 1 s. The cases close it at the first allowed
        // moment, at 4.9 s, just 0.1 s before the end, or not at all.
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.2, DurationSeconds = 5, CloseAfterSeconds = 1 });
        var ad = rig.Loaded(format);
        var paid = new List<AdValue>();
        ad.Opened += rig.Record("opened");
        ad.ImpressionRecorded += rig.Record("impression");
        // Does by hand what Record does for the other events, because the amount has to be kept as
        // well as the name and thread.
        ad.Paid += v => { lock (paid) paid.Add(v); rig.Heard.Enqueue(("paid", Environment.CurrentManagedThreadId)); };
        ad.RewardEarned += rig.Record<AdReward>("reward");
        ad.Closed += rig.Record("closed");
        ad.Show();
        Assert.True(rig.Ads.IsShowingAd);
        // A negative closeAt means the overlay is left alone until the ad ends by itself.
        if (closeAt >= 0)
        {
            rig.Seconds(closeAt);
            Assert.True(rig.Screen.Overlay!.TryClose());
        }
        // Six seconds outlast the whole ad. After an early close they also show that no reward
        // turns up late.
        rig.Seconds(6f);
        Assert.False(rig.Ads.IsShowingAd);
        bool rewarded = format == AdFormat.Rewarded && watched;
        var expected = new List<string> { "opened", "impression", "paid" };
        if (rewarded) expected.Add("reward");
        expected.Add("closed");
        // The order is part of the contract: a reward comes before closed, so a handler of Closed
        // can already know whether it was earned.
        Assert.Equal(expected, rig.HeardNames);
        Assert.All(rig.Heard, h => Assert.NotEqual(rig.MainThread, h.Thread));
        var value = Assert.Single(paid);
        Assert.Equal("USD", value.CurrencyCode);
        // In micros, millionths of the currency unit, this is 0.003 to 0.025, the range the
        // mediation tests expect for full-screen ads.
        Assert.InRange(value.ValueMicros, 3_000, 25_000);
        Assert.Equal(AdSlotState.Used, ad.State);
    }

    [Fact]
    public void TheAdPlaysOnUnscaledTimeSoAPausedGameStillSeesItEnd()
    {
        // Closing is allowed only after 10 s, longer than the ad itself, so it can end only by
        // playing out.
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.2, DurationSeconds = 2, CloseAfterSeconds = 10 });
        var ad = rig.Loaded(AdFormat.Rewarded);
        ad.RewardEarned += rig.Record<AdReward>("reward");
        ad.Show();
        float gameTime = rig.Engine.Time.Time;
        rig.Engine.Time.TimeScale = 0f;
        // Two seconds are 120 frames: after 119 the ad still shows, and two more carry it past the
        // end although the time scale is 0.
        rig.Engine.StepFrames(119, Frame);
        Assert.True(rig.Ads.IsShowingAd);
        Assert.False(rig.Screen.Overlay!.CloseAllowed);
        rig.Engine.StepFrames(2, Frame);
        Assert.False(rig.Ads.IsShowingAd);
        Assert.Equal(new[] { "reward" }, rig.HeardNames);
        // Exact equality is right here, since a scale of 0 adds nothing to game time.
        Assert.Equal(gameTime, rig.Engine.Time.Time);
    }

    [Fact]
    public void EventsFromTheServiceThreadReachGameStateOnlyWhenTheDispatcherRunsOnTheMainThread()
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.5 });
        rig.InitializeAds();
        // Fetched here on the main thread, so the handler uses this engine's dispatcher without
        // looking up Current from the service thread.
        var dispatcher = MainThreadDispatcher.Current;
        var ad = rig.Ads.CreateInterstitial("unit-1");
        int handlerThread = 0, stateThread = 0;
        // -1 stands for "not yet", as no frame count is negative.
        int loadedAtFrame = -1, handlerFrame = -1;
        ad.Loaded += () =>
        {
            handlerThread = Environment.CurrentManagedThreadId;
            dispatcher.Post(() => { stateThread = Environment.CurrentManagedThreadId; loadedAtFrame = rig.Engine.Time.FrameCount; });
        };
        ad.Load();
        rig.Engine.StepUntil(() => ad.IsLoaded, 1f);
        // StepUntil stops once the ad is loaded, so this is the frame in which the handler ran.
        handlerFrame = rig.Engine.Time.FrameCount;
        Assert.NotEqual(0, handlerThread);
        Assert.NotEqual(rig.MainThread, handlerThread);
        Assert.True(rig.Thread.IsMainThread);
        // The handler has run but its posted action has not: it stays pending until the next step,
        // which is why loadedAtFrame ends up one higher than handlerFrame.
        Assert.Equal(-1, loadedAtFrame);
        Assert.Equal(1, dispatcher.Pending);
        rig.Engine.Step(Frame);
        Assert.Equal(rig.MainThread, stateThread);
        Assert.Equal(handlerFrame + 1, loadedAtFrame);
    }

    [Fact]
    public void AHandlerThatThrowsFailsTheFrameThatDeliveredIt()
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.1 });
        rig.InitializeAds();
        var ad = rig.Ads.CreateInterstitial("unit-1");
        ad.Loaded += () => throw new InvalidOperationException("handler bug");
        ad.Load();
        // The handler throws on the service thread, yet the exception must come out of the step on
        // the main thread. 0.2 s is enough to pass the 0.1 s latency.
        var e = Assert.Throws<InvalidOperationException>(() => rig.Seconds(0.2f));
        Assert.Contains("handler bug", e.Message);
    }

    [Fact]
    public void ShowsThatCannotHappenFailWithTheirReason()
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.2, DurationSeconds = 1 });
        var errors = new List<AdErrorCode>();
        // Only failures are recorded, so the list holds the reasons in the order of the refused
        // shows.
        void Watch(FullScreenAd a) => a.FailedToShow += e => { lock (errors) errors.Add(e.Code); };

        rig.InitializeAds();
        var notLoaded = rig.Ads.CreateInterstitial("unit-1");
        Watch(notLoaded);
        notLoaded.Show();

        var first = rig.Loaded(AdFormat.Interstitial);
        var second = rig.Loaded(AdFormat.Rewarded, "unit-2");
        Watch(first);
        Watch(second);
        first.Show();
        // The first ad is still on screen, so this is refused with AlreadyShowing.
        second.Show();
        // 1.2 s let the first ad, 1 s long, finish. The refused second ad must still be Loaded, as
        // a failed attempt of this kind does not use it up.
        rig.Seconds(1.2f);
        Assert.Equal(AdSlotState.Loaded, second.State);
        // This ad has had its one showing, so it now fails with AlreadyUsed.
        first.Show();
        rig.Engine.Step(Frame);
        Assert.Equal(new[] { AdErrorCode.NotReady, AdErrorCode.AlreadyShowing, AdErrorCode.AlreadyUsed }, errors);

        errors.Clear();
        // A rate of 1 makes the next show fail although the ad is loaded and the screen is free.
        rig.Ads.Settings = rig.Ads.Settings with { ShowFailureRate = 1 };
        second.Show();
        rig.Engine.Step(Frame);
        Assert.Equal(new[] { AdErrorCode.InternalError }, errors);
        Assert.False(rig.Ads.IsShowingAd);
        Exception? offMain = null;
        // Show must be called on the main thread. The exception is caught inside the thread
        // because an unhandled one there would end the process.
        var other = new Thread(() => { try { second.Show(); } catch (Exception e) { offMain = e; } });
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(offMain);
    }

    [Fact]
    public void TheSameSeedFillsTheSameLoadsAtTheSameFrames()
    {
        // Plays 24 loads one after another in a fresh rig and writes each as F for filled or - for
        // not, followed by the frame it was settled in. Equal strings therefore mean equal
        // outcomes and equal timing.
        static string Run(int seed)
        {
            using var rig = new AdRig(new AdSettings { FillRate = 0.5, LatencySeconds = 0.3 }, seed);
            rig.InitializeAds();
            var outcome = new System.Text.StringBuilder();
            for (int i = 0; i < 24; i++)
            {
                var ad = rig.Ads.CreateInterstitial("unit-1");
                ad.Load();
                rig.Engine.StepUntil(() => ad.State != AdSlotState.Loading, 1f);
                outcome.Append(ad.IsLoaded ? 'F' : '-').Append(rig.Engine.Time.FrameCount).Append(' ');
            }
            return outcome.ToString();
        }
        var a = Run(7);
        Assert.Equal(a, Run(7));
        // Without both outcomes in the string, the comparison would say little about the random
        // fill.
        Assert.Contains('F', a);
        Assert.Contains('-', a);
    }

    [Fact]
    public void ABannerShowsAtTheBottomOnceLoadedPaysOneImpressionAndHides()
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.5 });
        rig.InitializeAds();
        var banner = rig.Ads.CreateBanner("banner-1");
        banner.Paid += rig.Record<AdValue>("paid");
        banner.Clicked += rig.Record("clicked");
        Assert.False(banner.IsVisible);
        banner.Load();
        rig.Seconds(0.6f);
        // A banner of this service appears once it has loaded, without a call to Show, unlike the
        // mediation banner.
        Assert.True(banner.IsVisible);
        var strip = banner.Strip.Strip.ScreenRect;
        // Y is measured from the bottom of the screen, so 0 is the lower edge. The third argument
        // is the tolerance.
        Assert.Equal(0f, strip.Y, 0.5f);
        Assert.Equal(540f, strip.Width, 0.5f);
        Assert.InRange(strip.Height, 60f, 110f);
        rig.Script.Tap(strip.Center);
        // Hiding and showing again must not count as a new impression: the list below holds a
        // single "paid".
        banner.Hide();
        banner.Show();
        rig.Engine.Step(Frame);
        Assert.Equal(new[] { "paid", "clicked" }, rig.HeardNames);
        banner.Hide();
        rig.Engine.Step(Frame);
        Assert.False(banner.IsVisible);
        // A hidden banner must also stop catching taps, so the same point now hits nothing.
        Assert.Null(rig.Engine.Ui.Raycast(strip.Center));
    }

    [Fact]
    public void RefreshingBannersAndLoadingAdsMakeNothingOnTheMainThreadOnceWarm()
    {
        // Measures what a banner refresh and an ad load allocate on the main thread once buffers
        // have grown, and expects zero.
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.5 });
        rig.InitializeAds();
        var banner = rig.Ads.CreateBanner("banner-1");
        var prices = new System.Collections.Concurrent.ConcurrentQueue<AdValue>();
        banner.Paid += prices.Enqueue;
        banner.Load();
        // The first refresh sizes what the service keeps; the ads are made before the frames that are counted.
        rig.Seconds(BannerSlot.RefreshSeconds + 1f);
        var ads = new Queue<FullScreenAd>();
        // Each measured run takes one ad from the queue, so the probe can run the action three
        // times at most; a fourth would throw on the empty queue.
        for (int i = 0; i < 3; i++) ads.Enqueue(rig.Ads.CreateInterstitial("inter-" + i));
        long least = AllocationProbe.Least(() =>
        {
            var ad = ads.Dequeue();
            ad.Load();
            // A full refresh period passes in each run, so the banner's refresh falls inside the
            // measurement along with the load.
            rig.Seconds(BannerSlot.RefreshSeconds);
            Assert.True(ad.IsLoaded);
        }, warmups: 0);
        Assert.Equal(0, least);
        // Each refresh's new creative paid once, at its own price.
        Assert.True(prices.Count >= 2, $"{prices.Count} payments");
        Assert.All(prices, p => Assert.True(p.ValueMicros > 0));
    }
}
