/*
 * Checks the simulated mediation layer: initialisation with a key, then full-screen ads and
 * banners addressed by unit id. AdRig supplies the engine, the screen and the service, and
 * stepping its engine moves the simulated time on. Handlers run on the service thread, which is
 * why results are gathered in concurrent queues or with Interlocked. Units must be loaded before
 * they are shown, and nothing loads before initialisation has succeeded.
 */
using System.Collections.Concurrent;
using Troopway.Platform;
using Troopway.Platform.Services.Ads;

namespace Troopway.Tests.Services;

public sealed class SimulatedMediationTests
{
    const float Frame = AdRig.Frame;
    // A made-up key of the right shape; real keys live in the settings file or the environment only.
    static readonly string Key = string.Concat(Enumerable.Repeat("Zq7-_x", 15))[..MediationSettings.SdkKeyLength];
    const string Inter = "00000000000000a1", Reward = "00000000000000b2", Banner = "00000000000000c3";

    /// <summary>
    /// Initialises and steps up to two seconds until the notification arrives. It subscribes before
    /// calling Initialize so that the answer cannot be missed, and it returns failures too, leaving
    /// the caller to judge them.
    /// </summary>
    static MediationInitResult Start(AdRig rig, string key)
    {
        MediationInitResult? result = null;
        rig.Mediation.Initialized += r => result = r;
        rig.Mediation.Initialize(key);
        Assert.True(rig.Engine.StepUntil(() => result != null, 2f), "no initialisation notification");
        return result!.Value;
    }

    [Fact]
    public void AFullInterstitialAndRewardedRoundCarriesTheAdInfoOnTheServiceThread()
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.5, DurationSeconds = 2, CloseAfterSeconds = 1 });
        Assert.True(Start(rig, Key).Success);
        var heard = new ConcurrentQueue<string>();
        var infos = new ConcurrentQueue<MediationAdInfo>();
        // Writes the events of both formats into one queue, so the final comparison covers their
        // order across units as well as within one.
        void Hook(MediationFullScreenUnits u, string tag)
        {
            u.Loaded += (id, i) => { heard.Enqueue($"{tag} loaded {id}"); infos.Enqueue(i); };
            u.Displayed += i => heard.Enqueue($"{tag} displayed");
            u.RevenuePaid += i => { heard.Enqueue($"{tag} revenue"); infos.Enqueue(i); };
            u.RewardReceived += (i, r) => heard.Enqueue($"{tag} reward {r.Amount}");
            // If this assertion fails it throws inside the handler, on the service thread.
            u.Hidden += i => { heard.Enqueue($"{tag} hidden"); Assert.NotEqual(rig.MainThread, Environment.CurrentManagedThreadId); };
        }
        Hook(rig.Mediation.Interstitials, "inter");
        Hook(rig.Mediation.RewardedAds, "rewarded");
        rig.Mediation.Interstitials.Load(Inter);
        rig.Mediation.RewardedAds.Load(Reward);
        // The 0.5 s latency is 30 frames: not ready after 29, ready after one more.
        rig.Engine.StepFrames(29, Frame);
        Assert.False(rig.Mediation.Interstitials.IsReady(Inter));
        rig.Engine.Step(Frame);
        Assert.True(rig.Mediation.Interstitials.IsReady(Inter));
        Assert.True(rig.Mediation.RewardedAds.IsReady(Reward));

        rig.Mediation.Interstitials.Show(Inter);
        // 1.1 s lies past the 1 s after which closing is allowed and before the 2 s end, so
        // TryClose ends the ad early.
        rig.Seconds(1.1f);
        Assert.True(rig.Screen.Overlay!.TryClose());
        // Showing uses up the loaded ad; another needs a new Load.
        Assert.False(rig.Mediation.Interstitials.IsReady(Inter));
        rig.Mediation.RewardedAds.Show(Reward);
        // Nobody closes this one: 2.1 s outlast its 2 s, so it pays the reward and hides by
        // itself.
        rig.Seconds(2.1f);

        Assert.Equal(new[]
        {
            $"inter loaded {Inter}", $"rewarded loaded {Reward}",
            "inter displayed", "inter revenue", "inter hidden",
            "rewarded displayed", "rewarded revenue", "rewarded reward 1", "rewarded hidden",
        }, heard);
        Assert.All(infos, i =>
        {
            Assert.Contains(i.UnitId, new[] { Inter, Reward });
            Assert.False(string.IsNullOrEmpty(i.NetworkName));
            Assert.InRange(i.Revenue, 0.003, 0.025);
        });
        // Distinct keeps the order of first appearance, and the interstitial was loaded first.
        Assert.Equal(new[] { "INTER", "REWARDED" }, infos.Where(i => i.Revenue > 0).Select(i => i.FormatName).Distinct());
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("bad key with spaces and the right length .......................................")]
    public void AMissingOrMalformedKeyFailsInitialisationAndEveryLoadWithoutLoggingTheKey(string key)
    {
        var lines = new ConcurrentQueue<string>();
        Action<LogLevel, string> listen = (_, m) => lines.Enqueue(m);
        // The listener is attached before the rig exists, so lines logged while it starts up are
        // searched for the key too.
        Log.AddListener(listen);
        try
        {
            using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.1 });
            var result = Start(rig, key);
            Assert.False(result.Success);
            Assert.False(rig.Mediation.IsInitialized);
            AdError? error = null;
            rig.Mediation.Interstitials.LoadFailed += (_, e) => error = e;
            rig.Mediation.Interstitials.Load(Inter);
            // Three frames are half of the 0.1 s latency, so the refusal has to come without
            // waiting for a simulated load.
            rig.Engine.StepFrames(3, Frame);
            Assert.Equal(AdErrorCode.NotInitialized, error?.Code);
            // A zero-length key is contained in any string, so that case is left out here and gets
            // a NUL character to search for below.
            if (key.Length > 0) Assert.DoesNotContain(lines, l => l.Contains(key, StringComparison.Ordinal));
            Assert.DoesNotContain(key.Length > 0 ? key : "\u0000", result.Message);
        }
        finally { Log.RemoveListener(listen); }
    }

    [Fact]
    public void ADisplayWithNothingReadyFailsAndTheUnitLoadsAgainAfterAShow()
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.2, DurationSeconds = 1, CloseAfterSeconds = 0 });
        Start(rig, Key);
        var failures = new ConcurrentQueue<AdErrorCode>();
        // As the game's mediation manager does: a failed display loads again at once, from the service thread.
        rig.Mediation.RewardedAds.DisplayFailed += (_, e) => { failures.Enqueue(e.Code); rig.Mediation.RewardedAds.Load(Reward); };
        int rewards = 0;
        rig.Mediation.RewardedAds.RewardReceived += (_, _) => Interlocked.Increment(ref rewards);
        // Nothing has been loaded, so this fails with NotReady, and the handler above starts the
        // load that the first round waits for.
        rig.Mediation.RewardedAds.Show(Reward);
        rig.Engine.Step(Frame);
        Assert.Equal(new[] { AdErrorCode.NotReady }, failures);

        for (int round = 0; round < 2; round++)
        {
            // The first round lives on the handler's load. The second needs its own, as the show
            // before it succeeded and raised no DisplayFailed.
            if (round > 0) rig.Mediation.RewardedAds.Load(Reward);
            Assert.True(rig.Engine.StepUntil(() => rig.Mediation.RewardedAds.IsReady(Reward), 1f));
            rig.Mediation.RewardedAds.Show(Reward);
            // Five frames are about 0.08 s of a 1 s ad. With CloseAfterSeconds at 0 it can be
            // closed already, and too early for a reward.
            rig.Engine.StepFrames(5, Frame);
            Assert.True(rig.Screen.Overlay!.TryClose());
        }
        // One more frame lets the events of the last close arrive before the counts are checked.
        rig.Engine.Step(Frame);
        Assert.Equal(0, rewards);
        Assert.Single(failures);
    }

    [Fact]
    public void AMediationBannerStaysHiddenUntilShownWithTheBackgroundItWasGiven()
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.3 });
        Start(rig, Key);
        var paid = new ConcurrentQueue<MediationAdInfo>();
        rig.Mediation.Banners.RevenuePaid += paid.Enqueue;
        rig.Mediation.Banners.Create(Banner);
        rig.Mediation.Banners.SetExtraParameter(Banner, "adaptive_banner", "true");
        rig.Mediation.Banners.SetBackgroundColor(Banner, Color.White);
        // One second is well past the 0.3 s latency, so what keeps the banner hidden and unpaid is
        // the missing Show, not a load still under way.
        rig.Seconds(1f);
        Assert.False(rig.Mediation.Banners.IsVisible(Banner));
        Assert.Empty(paid);
        rig.Mediation.Banners.Show(Banner);
        rig.Engine.Step(Frame);
        Assert.True(rig.Mediation.Banners.IsVisible(Banner));
        Assert.Equal(Color.White, rig.Mediation.Banners.Strip(Banner)!.Background);
        Assert.Equal("true", rig.Mediation.Banners.ExtraParameter(Banner, "adaptive_banner"));
        // The impression is paid when the banner becomes visible, and once only.
        var info = Assert.Single(paid);
        Assert.Equal((Banner, "BANNER"), (info.UnitId, info.FormatName));
        Assert.InRange(info.Revenue, 0.0001, 0.001);
        rig.Mediation.Banners.Hide(Banner);
        rig.Engine.Step(Frame);
        Assert.False(rig.Mediation.Banners.IsVisible(Banner));
    }
}
