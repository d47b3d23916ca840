using System.Collections;
using System.Globalization;
using Troopway.Platform;
using troopway.managers;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.Services.Analytics;
using troopway.ui;

/// <summary>
/// The one place screens ask for advertisements: rewarded videos, interstitials under the remote cool-down, and the
/// bottom banner. With <see cref="useMax"/> the mediation manager on the same object serves all three; otherwise it
/// drives the mobile-ads service itself, walking each placement's unit ids after failed loads,
/// reports the ad funnel to analytics and attribution and ad revenue to attribution, and tells the app-open logic when
/// a full-screen ad of its own is on screen. Every service event reaches game state only through the main-thread
/// dispatcher. Made once at start-up, survives scene loads.
/// </summary>
public sealed class AdsController : Component, OnMaxCallBackListener
{
    public const string INTERS_ELIGIBLE = "inters_ad_eligible";
    public const string INTERS_CALLED = "inters_api_called";
    public const string INTERS_DISPLAYED = "inters_displayed";
    public const string REWARDED_ELIGIBLE = "rewarded_ad_eligible";
    public const string REWARDED_CALLED = "rewarded_api_called";
    public const string REWARDED_DISPLAYED = "rewarded_displayed";

    /// <summary>The mobile-ads SDK's public test units.</summary>
    public const string TestRewardedId = "ca-app-pub-3940256099942544/5224354917";
    public const string TestInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    public const string TestBannerId = "ca-app-pub-3940256099942544/6300978111";

    public bool useMax;
    public bool testAds = true;
    /// <summary>Never show ads: rewards are granted at once, interstitials skipped, no banner, no app-open ads.</summary>
    public bool dontShowForTest;
    public List<string> bannerIDs = new(), interstitialIDs = new(), rewardIDs = new(), openAdIDs = new();
    public string nativeAdID = "";
    public FullScreenAd? interstitial, rewardedAd;
    public BannerAd? bannerView;
    public Action? rewardCallback;
    public Action? interCallback;
    public int inter_tier, reward_tier, banner_tier;
    /// <summary>Seconds left of the interstitial cool-down.</summary>
    public float timeShowInterValue;
    /// <summary>The mobile-ads service's own SDK and network names, as revenue records carry them.</summary>
    public string revenueSource = AdsConfig.Default.RevenueSource, revenueNetwork = AdsConfig.Default.RevenueNetwork;

    SimulatedMobileAds? mobileAds;
    AttributionSink? attribution;
    MainThreadDispatcher? dispatcher;
    bool mobileAdsReady, bannerWanted, bannerLoaded;

    /// <summary>The controller every caller uses, or none before one wakes.</summary>
    public static AdsController? instance => Engine.Service<AdsController>();

    /// <summary>True while the mediation path has a rewarded ad loaded.</summary>
    public bool rewardedVideoAvailability { get; set; }

    /// <summary>The mediation ad manager on the same object (the mediation path).</summary>
    public MaxInstances? maxInstances { get; private set; }

    /// <summary>The live controller, made (with the engine's ad settings, kept across scene loads) when none exists yet.</summary>
    public static AdsController Ensure()
    {
        var c = instance;
        if (c != null) return c;
        var go = new GameObject("AdsController");
        go.SetActive(false);
        c = go.AddComponent<AdsController>();
        c.Configure(Engine.Service<AdsConfig>() ?? AdsConfig.Default);
        go.AddComponent<MaxInstances>().Configure(Engine.Service<MediationSettings>() ?? MediationSettings.Empty);
        go.SetActive(true);
        return c;
    }

    /// <summary>Interstitials asked for since the game started (skips included).</summary>
    public int InterRequests { get; private set; }
    /// <summary>Rewarded videos asked for since the game started.</summary>
    public int RewardRequests { get; private set; }
    public int BannerRequests { get; private set; }
    /// <summary>The mobile-ads service answered its initialisation and the first loads went out.</summary>
    public bool IsReady => mobileAdsReady;

    /// <summary>Takes the switches, unit ids and revenue names of <paramref name="config"/>.</summary>
    public void Configure(AdsConfig config)
    {
        useMax = config.UseMax;
        testAds = config.TestAds;
        dontShowForTest = config.DontShowForTest;
        bannerIDs = new List<string>(config.BannerIDs);
        interstitialIDs = new List<string>(config.InterstitialIDs);
        rewardIDs = new List<string>(config.RewardIDs);
        openAdIDs = new List<string>(config.OpenAdIDs);
        nativeAdID = config.NativeAdID;
        revenueSource = config.RevenueSource;
        revenueNetwork = config.RevenueNetwork;
    }

    static bool AdsRemoved => DataManager.InstanceOrNull?.userData.AdRemoved == true;
    static float TimeShowInters => AnalyticsManager.Instance?.timeShowInters ?? 0f;

    protected internal override void Awake()
    {
        if (!Engine.Services.Claim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        mobileAds = Engine.Services.Find<SimulatedMobileAds>();
        attribution = Engine.Services.Find<AttributionSink>();
        dispatcher = MainThreadDispatcher.For(Engine);
    }

    protected internal override void OnDestroy() => Engine.Services.Release(this);

    protected internal override void Start() => StartCoroutine(StartUp());

    IEnumerator StartUp()
    {
        yield return new WaitUntil(static () => DataManager.HasInstance && AnalyticsManager.Instance != null);
        yield return null;
        if (useMax)
        {
            maxInstances = GetComponent<MaxInstances>() ?? AddComponent<MaxInstances>();
            maxInstances.maxCallback = this;
            maxInstances.InitMAXSDK();
            // The first scene asked for the banner before this path was up: the manager shows it once its service is.
            if (bannerWanted) maxInstances.ShowBaner();
        }
        if (mobileAds == null)
        {
            Log.Warning(useMax ? "Orvane: no mobile-ads service; no app-open ad will show" : "Orvane: no mobile-ads service; no ad will show");
            yield break;
        }
        var post = dispatcher!;
        // App-open ads always come from the mobile-ads service, whichever path serves the rest.
        mobileAds.Initialize(() => post.Post(OnMobileAdsInitialized));
    }

    void OnMobileAdsInitialized()
    {
        if (IsDestroyed) return;
        mobileAdsReady = true;
        AppOpenAdManager.Instance.LoadAd();
        if (useMax) return;
        RequestInterstitial();
        InitReward();
        if (bannerWanted) RequestBanner();
    }

    protected internal override void Update()
    {
        timeShowInterValue = MathF.Max(timeShowInterValue - Time.FrameDeltaTime, 0f);
    }

    static string Pick(List<string> ids, int tier, string test) => ids.Count == 0 ? test : ids[Math.Clamp(tier, 0, ids.Count - 1)];

    static int NextTier(int tier, int count) => count <= 1 ? 0 : (tier + 1) % count;

    string UnitFor(List<string> ids, int tier, string test) => testAds ? test : Pick(ids, tier, test);

    /// <summary>Tries a rewarded video; <paramref name="callback"/> runs only when the reward is earned, in a later frame.</summary>
    public bool ShowReward(Action? callback)
    {
        RewardRequests++;
        if (dontShowForTest)
        {
            callback?.Invoke();
            return true;
        }
        TrackEvent(REWARDED_ELIGIBLE);
        // Another full-screen ad holds the screen: its own callback must stay where it is.
        if (mobileAds?.IsShowingAd == true) return false;
        rewardCallback = callback;
        if (useMax)
        {
            if (maxInstances != null && maxInstances.ShowRewardedAd())
            {
                AppOpenAdManager.OpenAdsFlag = 1;
                return true;
            }
            rewardCallback = null;
            return false;
        }
        var ad = rewardedAd;
        if (ad != null && ad.IsLoaded)
        {
            AppOpenAdManager.OpenAdsFlag = 1;
            ad.Show();
            if (ad.State == AdSlotState.Showing) return true;
            // It could not take the screen: nothing is on it, so nothing counts as the game's own ad.
            AppOpenAdManager.OpenAdsFlag = 0;
        }
        rewardCallback = null;
        InitReward();
        return false;
    }

    /// <summary>
    /// A video offer of the screens: <see cref="ShowReward"/>, and when no video is ready the player is told so with
    /// a short toast rather than a button that does nothing.
    /// </summary>
    public bool OfferVideo(Action? callback)
    {
        if (ShowReward(callback)) return true;
        Toast.Show(AdCaptions.Text(Engine, AdCaptions.NoVideo));
        return false;
    }

    /// <summary>Loads a rewarded ad for the current tier's unit, unless one is loading or ready.</summary>
    public void InitReward()
    {
        if (useMax || mobileAds == null || !mobileAdsReady) return;
        if (rewardedAd is { State: AdSlotState.Loading or AdSlotState.Loaded or AdSlotState.Showing }) return;
        var unit = UnitFor(rewardIDs, reward_tier, TestRewardedId);
        var ad = mobileAds.CreateRewarded(unit);
        rewardedAd = ad;
        var post = dispatcher!;
        ad.Loaded += () => post.Post(() => OnRewardLoaded(ad));
        ad.FailedToLoad += e => post.Post(() => OnRewardLoadFailed(ad, e));
        ad.Opened += () => post.Post(() => OnRewardOpened(ad));
        ad.FailedToShow += e => post.Post(() => OnRewardFailedToShow(ad, e));
        ad.RewardEarned += r => post.Post(() => OnRewardEarned(ad, r));
        ad.Closed += () => post.Post(() => OnRewardClosed(ad));
        ad.Paid += v => post.Post(() => ReportRevenue(v, "rewarded-ad"));
        ad.Load();
    }

    void OnRewardLoaded(FullScreenAd ad)
    {
        Log.Info($"Orvane: HandleRewardedAdLoaded: rewarded ad for {ad.UnitId} loaded");
        reward_tier = 0;
        TrackEvent(REWARDED_CALLED);
    }

    void OnRewardLoadFailed(FullScreenAd ad, AdError error)
    {
        Log.Info($"Orvane: HandleRewardedAdFailedToLoad: {error.Message}");
        reward_tier = NextTier(reward_tier, rewardIDs.Count);
    }

    void OnRewardOpened(FullScreenAd ad)
    {
        Log.Info("Orvane: HandleRewardedAdOpening");
        TrackEvent(REWARDED_DISPLAYED);
        var analytics = AnalyticsManager.Instance;
        analytics?.PushEventShowRewarded();
        analytics?.PushEventImpdauReward();
    }

    void OnRewardFailedToShow(FullScreenAd ad, AdError error) => Log.Info($"Orvane: {error.Message}");

    void OnRewardEarned(FullScreenAd ad, AdReward reward)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Orvane: HandleUserEarnedReward: {reward.Amount} {reward.Type}"));
        timeShowInterValue = TimeShowInters;
        var callback = rewardCallback;
        rewardCallback = null;
        callback?.Invoke();
    }

    void OnRewardClosed(FullScreenAd ad)
    {
        Log.Info("Orvane: HandleRewardedAdClosed");
        // Closed early: the callback is forgotten, so a later reward of another ad never pays this offer.
        if (ReferenceEquals(ad, rewardedAd)) rewardCallback = null;
        InitReward();
    }

    /// <summary>Tries an interstitial; <paramref name="callback"/> runs in every case: at once when none shows, in a later frame after one.</summary>
    public bool ShowInter(Action? callback, bool isClickBtn)
    {
        InterRequests++;
        bool spamInters = AnalyticsManager.Instance?.spamInters ?? false;
        if (dontShowForTest || (isClickBtn && !spamInters) || timeShowInterValue > 0f || AdsRemoved)
        {
            callback?.Invoke();
            return true;
        }
        TrackEvent(INTERS_ELIGIBLE);
        if (mobileAds?.IsShowingAd == true)
        {
            callback?.Invoke();
            return false;
        }
        interCallback = callback;
        if (useMax)
        {
            if (maxInstances != null && maxInstances.ShowInterstitial())
            {
                AppOpenAdManager.OpenAdsFlag = 1;
                return true;
            }
            interCallback = null;
            callback?.Invoke();
            return false;
        }
        var ad = interstitial;
        if (ad != null && ad.IsLoaded)
        {
            AppOpenAdManager.OpenAdsFlag = 1;
            ad.Show();
            if (ad.State == AdSlotState.Showing) return true;
            // A show that failed must not leave the caller waiting for a close that never comes.
            AppOpenAdManager.OpenAdsFlag = 0;
        }
        interCallback = null;
        callback?.Invoke();
        RequestInterstitial();
        return false;
    }

    /// <summary>Loads an interstitial for the current tier's unit, unless one is loading or ready, or ads are removed.</summary>
    public void RequestInterstitial()
    {
        if (useMax || mobileAds == null || !mobileAdsReady || AdsRemoved) return;
        if (interstitial is { State: AdSlotState.Loading or AdSlotState.Loaded or AdSlotState.Showing }) return;
        var unit = UnitFor(interstitialIDs, inter_tier, TestInterstitialId);
        var ad = mobileAds.CreateInterstitial(unit);
        interstitial = ad;
        var post = dispatcher!;
        ad.Loaded += () => post.Post(() => OnInterLoaded(ad));
        ad.FailedToLoad += e => post.Post(() => OnInterLoadFailed(ad, e));
        ad.Opened += () => post.Post(() => OnInterOpened(ad));
        ad.FailedToShow += e => post.Post(() => Log.Info($"Orvane: HandleOnAdFailedToShow: {e.Message}"));
        ad.Closed += () => post.Post(() => OnInterClosed(ad));
        ad.Paid += v => post.Post(() => ReportRevenue(v, "inter-ad"));
        ad.Load();
    }

    void OnInterLoaded(FullScreenAd ad)
    {
        Log.Info($"Orvane: HandleOnAdLoaded: interstitial for {ad.UnitId} loaded");
        inter_tier = 0;
        TrackEvent(INTERS_CALLED);
    }

    void OnInterLoadFailed(FullScreenAd ad, AdError error)
    {
        Log.Info($"Orvane: HandleOnAdFailedToLoad: {error.Message}");
        inter_tier = NextTier(inter_tier, interstitialIDs.Count);
    }

    void OnInterOpened(FullScreenAd ad)
    {
        Log.Info($"Orvane: HandleOnAdOpened: interstitial for {ad.UnitId} on screen");
        // The open is the funnel's displayed step, as on the mediation path; a second "api_called" would count the load twice.
        TrackEvent(INTERS_DISPLAYED);
        var analytics = AnalyticsManager.Instance;
        analytics?.PushEventShowInter();
        analytics?.PushEventImpdauInter();
    }

    void OnInterClosed(FullScreenAd ad)
    {
        timeShowInterValue = TimeShowInters;
        RequestInterstitial();
        Log.Info($"Orvane: HandleOnAdClosed: interstitial for {ad.UnitId} closed");
        var callback = interCallback;
        interCallback = null;
        callback?.Invoke();
    }

    /// <summary>Shows the bottom banner; the UI manager asks each time a gameplay scene starts. One banner serves the whole run.</summary>
    public void RequestBanner()
    {
        BannerRequests++;
        if (dontShowForTest || AdsRemoved) return;
        bannerWanted = true;
        if (useMax)
        {
            maxInstances?.ShowBaner();
            return;
        }
        // Asked before the service is up: the banner comes once it is.
        if (mobileAds == null || !mobileAdsReady) return;
        if (bannerView != null && bannerLoaded)
        {
            bannerView.Show();
            return;
        }
        // A banner that never filled is replaced by one for the next unit id.
        bannerView?.Destroy();
        var unit = UnitFor(bannerIDs, banner_tier, TestBannerId);
        var banner = mobileAds.CreateBanner(unit, BannerPosition.Bottom);
        bannerView = banner;
        bannerLoaded = false;
        var post = dispatcher!;
        banner.Loaded += () => post.Post(() =>
        {
            if (!ReferenceEquals(banner, bannerView)) return;
            bannerLoaded = true;
            banner_tier = 0;
        });
        banner.FailedToLoad += e => post.Post(() =>
        {
            Log.Info($"Orvane: banner failed to load: {e.Message}");
            if (ReferenceEquals(banner, bannerView)) banner_tier = NextTier(banner_tier, bannerIDs.Count);
        });
        banner.Paid += v => post.Post(() => ReportRevenue(v, "banner"));
        banner.Load();
    }

    public void HideBanner()
    {
        bannerWanted = false;
        if (useMax) maxInstances?.HideBaner();
        else bannerView?.Hide();
    }

    /// <summary>The player bought the removal of ads: the banner goes, and no interstitial or app-open ad is loaded again.</summary>
    public void OnAdsRemoved()
    {
        HideBanner();
        AppOpenAdManager.Instance.Forget();
    }

    void ReportRevenue(AdValue value, string placement) =>
        attribution?.TrackAdRevenue(revenueSource, value.ValueMicros / 1_000_000.0, value.CurrencyCode, revenueNetwork, placement);

    /// <summary>Reports a funnel step to the attribution service (as its event token) and to analytics.</summary>
    public void TrackEvent(string eventName)
    {
        attribution?.TrackEvent(eventName);
        AnalyticsManager.Send(eventName);
    }

    public void OnInterShowResult(bool complete)
    {
        timeShowInterValue = TimeShowInters;
        // An ad that never took the screen leaves nothing of the game's own on it.
        if (!complete && AppOpenAdManager.OpenAdsFlag == 1) AppOpenAdManager.OpenAdsFlag = 0;
        var callback = interCallback;
        interCallback = null;
        if (callback != null) dispatcher?.Post(callback);
    }

    public void OnRewardShowResult(bool complete)
    {
        timeShowInterValue = TimeShowInters;
        if (!complete && AppOpenAdManager.OpenAdsFlag == 1) AppOpenAdManager.OpenAdsFlag = 0;
        var callback = rewardCallback;
        rewardCallback = null;
        if (complete && callback != null) dispatcher?.Post(callback);
    }
}
