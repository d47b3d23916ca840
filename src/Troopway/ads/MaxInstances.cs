/*
 * Runs interstitial, rewarded and banner ads of one mediation service as a cycle of load, show and
 * reload. Configure fills in the key and unit ids, then InitMAXSDK subscribes and starts the
 * service; its answer reaches OnInitialized, which requests the first ads and creates the banner.
 * Service events are posted to the main thread and filtered by unit id before they change the
 * fields here. ShowInterstitial and ShowRewardedAd only tell whether a show was requested; the
 * outcome arrives later through maxCallback.
 */
using System.Collections;
using System.Globalization;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Ads;

/// <summary>
/// Drives the mediation service when the ad controller's <c>useMax</c> is set: starts it with its SDK key, keeps one
/// interstitial and one rewarded ad loaded (a reload after every show, failed loads retried after 2, 4, 8 ... 64 s),
/// makes the bottom banner, reports every paid impression to analytics, counts the player's ad views for good in the
/// store with their milestone events, and tells the ad controller how each ad ended. Lives on the controller's object;
/// the key and unit ids are settings and never appear in a log line.
/// </summary>
public sealed class MaxInstances : Component
{
    /// <summary>
    /// The texts of these two constants are the store keys of the lifetime counts. Changing either
    /// one makes saved counts unreachable, so the count would start from 0 again.
    /// </summary>
    public const string InterCountKey = "Inter_count";
    public const string RewardCountKey = "Rewared_count";
    /// <summary>
    /// Caps the exponent in RetryDelay, so from the sixth failure in a row the wait stays at 2^6 =
    /// 64 seconds.
    /// </summary>
    public const int MaxRetryExponent = 6;
    /// <summary>The mediation service reports revenue in US dollars.</summary>
    public const string Currency = "USD";

    /// <summary>
    /// Milestone looks for an exact match in these arrays, so a count between two entries sends
    /// nothing.
    /// </summary>
    static readonly int[] InterMilestones = { 5, 10, 20 };
    static readonly int[] RewardMilestones = { 5, 10, 20 };
    /// <summary>
    /// Compared with the sum of InterCount and RewardCount, not with either count alone.
    /// </summary>
    static readonly int[] CombinedMilestones = { 10, 20, 40, 60, 80 };

    /// <summary>
    /// The ids start empty rather than null, so the Length checks in InitMAXSDK work even when
    /// Configure was not called.
    /// </summary>
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string BannerAdUnitId = "";
    /// <summary>
    /// Assigned from outside this class. While it is null, show results are dropped and the rest of
    /// the handling goes on.
    /// </summary>
    public OnMaxCallBackListener? maxCallback;
    /// <summary>
    /// Failures since the last successful load, which sets it back to 0; RetryDelay turns it into
    /// the wait. The rewarded counter works the same way, independently.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;

    string sdkKey = "";
    string adPlatform = "";
    SimulatedMediation? service;
    MainThreadDispatcher? dispatcher;
    /// <summary>
    /// subscribed keeps handlers from being added twice; initialized is set only by a successful
    /// start and gates showing ads; bannerWanted holds the latest banner request, including one
    /// made before the service answered.
    /// </summary>
    bool subscribed, initialized, bannerWanted;
    /// <summary>
    /// Kept so that a new failure can replace a retry that is still waiting.
    /// </summary>
    Coroutine? interRetry, rewardRetry;

    // Handlers held once, so subscribing and leaving use the same delegates.
    Action<MediationInitResult>? onInit;
    Action<string, MediationAdInfo>? onLoaded;
    Action<string, AdError>? onLoadFailed;
    Action<MediationAdInfo>? onDisplayed, onHidden, onRevenue, onBannerLoaded, onBannerClicked, onBannerRevenue;
    Action<MediationAdInfo, AdError>? onDisplayFailed;
    Action<MediationAdInfo, AdReward>? onReward;
    Action<string, AdError>? onBannerFailed, onRewardLoadFailed;
    Action<string, MediationAdInfo>? onRewardLoaded;
    Action<MediationAdInfo>? onRewardDisplayed, onRewardHidden, onRewardClicked, onRewardRevenue;
    Action<MediationAdInfo, AdError>? onRewardDisplayFailed;

    /// <summary>Interstitials the player closed, over the lifetime of the installation.</summary>
    public int InterCount
    {
        get => Engine.Store.GetInt(InterCountKey, 0);
        private set => Engine.Store.SetInt(InterCountKey, value);
    }

    /// <summary>Rewards earned from rewarded ads, over the lifetime of the installation.</summary>
    public int RewardCount
    {
        get => Engine.Store.GetInt(RewardCountKey, 0);
        private set => Engine.Store.SetInt(RewardCountKey, value);
    }

    /// <summary>The service answered its start and the three units are set up.</summary>
    public bool IsInitialized => initialized;

    /// <summary>Seconds a load waits after <paramref name="failures"/> failures in a row: 2, 4, 8, 16, 32, then 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(MaxRetryExponent, Math.Max(1, failures)));

    /// <summary>Takes the SDK key, unit ids and platform name of the settings.</summary>
    public void Configure(MediationSettings settings)
    {
        sdkKey = settings.SdkKey;
        InterstitialAdUnitId = settings.InterstitialUnitId;
        RewardedAdUnitId = settings.RewardedUnitId;
        BannerAdUnitId = settings.BannerUnitId;
        adPlatform = settings.AdPlatform;
    }

    /// <summary>
    /// Unsubscribing does not take back a callback already posted to the dispatcher, which is why
    /// OnInitialized and the load methods test IsDestroyed themselves.
    /// </summary>
    protected internal override void OnDestroy() => Unsubscribe();

    /// <summary>Starts the service with its key; once it answers, the interstitial, rewarded and banner units are set up in that order.</summary>
    public void InitMAXSDK()
    {
        // Looked up only while still null, so a later call can pick up a service that was missing
        // the first time.
        service ??= Engine.Services.Find<SimulatedMediation>();
        if (service == null)
        {
            Log.Warning("Orvane: no mediation service; the mediation path shows no ads");
            return;
        }
        dispatcher ??= MainThreadDispatcher.For(Engine);
        // Handlers must be in place before Initialize, or an answer raised during that call would
        // be missed. The dispatcher has to be set even earlier, because Subscribe captures it.
        Subscribe();
        // Missing settings only produce a warning; the service is started all the same.
        if (sdkKey.Length == 0 || InterstitialAdUnitId.Length == 0 || RewardedAdUnitId.Length == 0 || BannerAdUnitId.Length == 0)
            Log.Warning("Orvane: the mediation path needs its SDK key and unit ids (settings.json \"mediation\", or the key in "
                + MediationSettings.KeyVariable + "); a unit without an id loads nothing");
        service.Initialize(sdkKey);
    }

    void Subscribe()
    {
        if (subscribed || service == null) return;
        subscribed = true;
        var post = dispatcher!;
        onInit = r => post.Post(() => OnInitialized(r));
        service.Initialized += onInit;

        var inter = service.Interstitials;
        // The lambdas read the unit id field when the posted callback runs, not when they are
        // created. If an id is changed later, events of the earlier unit are ignored.
        onLoaded = (id, _) => post.Post(() => { if (id == InterstitialAdUnitId) OnInterLoaded(); });
        onLoadFailed = (id, e) => post.Post(() => { if (id == InterstitialAdUnitId) OnInterLoadFailed(e); });
        onDisplayed = info => post.Post(() => { if (info.UnitId == InterstitialAdUnitId) OnInterDisplayed(); });
        onDisplayFailed = (info, e) => post.Post(() => { if (info.UnitId == InterstitialAdUnitId) OnInterDisplayFailed(e); });
        onHidden = info => post.Post(() => { if (info.UnitId == InterstitialAdUnitId) OnInterHidden(); });
        onRevenue = info => post.Post(() => { if (info.UnitId == InterstitialAdUnitId) OnRevenue("Interstitial revenue paid", info); });
        inter.Loaded += onLoaded;
        inter.LoadFailed += onLoadFailed;
        inter.Displayed += onDisplayed;
        inter.DisplayFailed += onDisplayFailed;
        inter.Hidden += onHidden;
        inter.RevenuePaid += onRevenue;

        var rewarded = service.RewardedAds;
        onRewardLoaded = (id, _) => post.Post(() => { if (id == RewardedAdUnitId) OnRewardLoaded(); });
        onRewardLoadFailed = (id, e) => post.Post(() => { if (id == RewardedAdUnitId) OnRewardLoadFailed(e); });
        onRewardDisplayed = info => post.Post(() => { if (info.UnitId == RewardedAdUnitId) OnRewardDisplayed(); });
        onRewardDisplayFailed = (info, e) => post.Post(() => { if (info.UnitId == RewardedAdUnitId) OnRewardDisplayFailed(e); });
        onRewardHidden = info => post.Post(() => { if (info.UnitId == RewardedAdUnitId) OnRewardHidden(); });
        onRewardClicked = info => post.Post(() => { if (info.UnitId == RewardedAdUnitId) Log.Info("Rewarded ad clicked"); });
        // The AdReward argument is dropped: one event counts as one reward, whatever amount it
        // carries.
        onReward = (info, _) => post.Post(() => { if (info.UnitId == RewardedAdUnitId) OnRewardReceived(); });
        onRewardRevenue = info => post.Post(() => { if (info.UnitId == RewardedAdUnitId) OnRevenue("Rewarded ad revenue paid", info); });
        rewarded.Loaded += onRewardLoaded;
        rewarded.LoadFailed += onRewardLoadFailed;
        rewarded.Displayed += onRewardDisplayed;
        rewarded.DisplayFailed += onRewardDisplayFailed;
        rewarded.Hidden += onRewardHidden;
        rewarded.Clicked += onRewardClicked;
        rewarded.RewardReceived += onReward;
        rewarded.RevenuePaid += onRewardRevenue;

        var banners = service.Banners;
        onBannerLoaded = info => post.Post(() => { if (info.UnitId == BannerAdUnitId) Log.Info("Banner ad loaded"); });
        // A failed banner load is only logged; unlike the other two formats, no retry is scheduled
        // here.
        onBannerFailed = (id, e) => post.Post(() => { if (id == BannerAdUnitId) Log.Info("Banner ad failed to load with error code: " + e.Code); });
        onBannerClicked = info => post.Post(() => { if (info.UnitId == BannerAdUnitId) Log.Info("Banner ad clicked"); });
        onBannerRevenue = info => post.Post(() => { if (info.UnitId == BannerAdUnitId) OnRevenue("Banner ad revenue paid", info); });
        banners.Loaded += onBannerLoaded;
        banners.LoadFailed += onBannerFailed;
        banners.Clicked += onBannerClicked;
        banners.RevenuePaid += onBannerRevenue;
    }

    /// <summary>
    /// Mirrors Subscribe event for event. A handler added there needs its removal here, or the
    /// service keeps a reference to this component and goes on calling it after it is destroyed.
    /// </summary>
    void Unsubscribe()
    {
        if (!subscribed || service == null) return;
        subscribed = false;
        service.Initialized -= onInit;
        var inter = service.Interstitials;
        inter.Loaded -= onLoaded;
        inter.LoadFailed -= onLoadFailed;
        inter.Displayed -= onDisplayed;
        inter.DisplayFailed -= onDisplayFailed;
        inter.Hidden -= onHidden;
        inter.RevenuePaid -= onRevenue;
        var rewarded = service.RewardedAds;
        rewarded.Loaded -= onRewardLoaded;
        rewarded.LoadFailed -= onRewardLoadFailed;
        rewarded.Displayed -= onRewardDisplayed;
        rewarded.DisplayFailed -= onRewardDisplayFailed;
        rewarded.Hidden -= onRewardHidden;
        rewarded.Clicked -= onRewardClicked;
        rewarded.RewardReceived -= onReward;
        rewarded.RevenuePaid -= onRewardRevenue;
        var banners = service.Banners;
        banners.Loaded -= onBannerLoaded;
        banners.LoadFailed -= onBannerFailed;
        banners.Clicked -= onBannerClicked;
        banners.RevenuePaid -= onBannerRevenue;
    }

    void OnInitialized(MediationInitResult result)
    {
        if (IsDestroyed) return;
        // After a failed start initialized stays false, so the show methods return false and
        // banner calls only record the wish.
        if (!result.Success)
        {
            Log.Error("Orvane: the mediation service did not start: " + result.Message);
            return;
        }
        Log.Info("Mediation SDK Initialized");
        // Has to be set before InitializeBannerAds, because ShowBaner returns early while it is
        // false and a banner requested in advance would not appear.
        initialized = true;
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    static AdsController? Controller => AdsController.instance;

    void InitializeInterstitialAds() => LoadInterstitial();

    void LoadInterstitial()
    {
        if (service == null || IsDestroyed) return;
        Log.Info("Orvane: Loading Max Inter...");
        service.Interstitials.Load(InterstitialAdUnitId);
    }

    void OnInterLoaded()
    {
        Log.Info("Orvane: Interstitial loaded");
        // The next failure starts again from the 2 second wait.
        interstitialRetryAttempt = 0;
        Controller?.TrackEvent(AdsController.INTERS_CALLED);
    }

    void OnInterLoadFailed(AdError error)
    {
        // Raised before the delay is computed: the first failure gives 1 and waits 2 s, the third
        // gives 3 and waits 8 s.
        interstitialRetryAttempt++;
        float delay = RetryDelay(interstitialRetryAttempt);
        LogRetry(error, delay, "Interstitial failed to load with error code: ");
        // Without this, two failures close together would leave two waiting retries and load the
        // unit twice.
        if (interRetry is { IsRunning: true }) StopCoroutine(interRetry);
        interRetry = StartCoroutine(After(delay, LoadInterstitial));
    }

    void OnInterDisplayed()
    {
        var analytics = AnalyticsManager.Instance;
        analytics?.PushEventShowInter();
        analytics?.PushEventImpdauInter();
    }

    void OnInterDisplayFailed(AdError error)
    {
        // A failed display is reported as false and not counted as a view. The reload starts at
        // once, without the retry wait.
        maxCallback?.OnInterShowResult(false);
        Log.Info("Interstitial failed to display with error code: " + error.Code);
        LoadInterstitial();
    }

    void OnInterHidden()
    {
        // For interstitials this event is tracked at dismissal, whereas OnRewardDisplayed tracks
        // its counterpart when the ad appears.
        Controller?.TrackEvent(AdsController.INTERS_DISPLAYED);
        maxCallback?.OnInterShowResult(true);
        Log.Info("Interstitial dismissed");
        LoadInterstitial();
        // The new count is stored before the milestones are checked. With 4 interstitials and 5
        // rewards saved, this dismissal stores 5 and sends af_inters_min_5, then
        // af_combined_min_10 for 5 + 5.
        int inters = InterCount + 1;
        InterCount = inters;
        Milestone("af_inters_min_", inters, InterMilestones);
        Combined(inters + RewardCount);
    }

    /// <summary>Shows the interstitial if one is ready; false (and nothing shown) otherwise.</summary>
    public bool ShowInterstitial()
    {
        // True means only that the show was requested: a display failure still arrives later as
        // OnInterShowResult(false). When this returns false, no callback follows from the call.
        if (service != null && initialized && service.Interstitials.IsReady(InterstitialAdUnitId))
        {
            Log.Info("Orvane: Showing Interstitial");
            service.Interstitials.Show(InterstitialAdUnitId);
            return true;
        }
        Log.Info("Orvane: Interstitial Ad not ready");
        return false;
    }

    void InitializeRewardedAds() => LoadRewardedAd();

    void LoadRewardedAd()
    {
        if (service == null || IsDestroyed) return;
        Log.Info("Orvane: Loading Max Reward...");
        // Cleared before the request, so the controller does not offer a rewarded ad until
        // OnRewardLoaded sets the flag again.
        SetAvailability(false);
        service.RewardedAds.Load(RewardedAdUnitId);
    }

    static void SetAvailability(bool available)
    {
        var c = Controller;
        if (c != null) c.rewardedVideoAvailability = available;
    }

    void OnRewardLoaded()
    {
        Log.Info("Orvane: Rewarded ad loaded");
        rewardedRetryAttempt = 0;
        SetAvailability(true);
        Controller?.TrackEvent(AdsController.REWARDED_CALLED);
    }

    void OnRewardLoadFailed(AdError error)
    {
        rewardedRetryAttempt++;
        float delay = RetryDelay(rewardedRetryAttempt);
        LogRetry(error, delay, "Rewarded ad failed to load with error code: ");
        SetAvailability(false);
        if (rewardRetry is { IsRunning: true }) StopCoroutine(rewardRetry);
        rewardRetry = StartCoroutine(After(delay, LoadRewardedAd));
    }

    void OnRewardDisplayFailed(AdError error)
    {
        maxCallback?.OnRewardShowResult(false);
        Log.Info("Rewarded ad failed to display with error code: " + error.Code);
        LoadRewardedAd();
    }

    void OnRewardDisplayed()
    {
        Log.Info("Rewarded ad displayed");
        Controller?.TrackEvent(AdsController.REWARDED_DISPLAYED);
        var analytics = AnalyticsManager.Instance;
        analytics?.PushEventShowRewarded();
        analytics?.PushEventImpdauReward();
    }

    void OnRewardHidden()
    {
        Log.Info("Rewarded ad dismissed");
        // Dismissal only starts the next load; the count and the success callback belong to the
        // separate reward event.
        LoadRewardedAd();
    }

    void OnRewardReceived()
    {
        maxCallback?.OnRewardShowResult(true);
        Log.Info("Rewarded ad received reward");
        // Counted when the reward is earned, not when the ad closes. With 9 rewards and 10
        // interstitials saved, it stores 10 and sends af_rewarded_min_10 and af_combined_min_20.
        int rewards = RewardCount + 1;
        RewardCount = rewards;
        Milestone("af_rewarded_min_", rewards, RewardMilestones);
        Combined(InterCount + rewards);
    }

    /// <summary>Shows the rewarded ad if one is ready; false (and nothing shown) otherwise.</summary>
    public bool ShowRewardedAd()
    {
        if (service != null && initialized && service.RewardedAds.IsReady(RewardedAdUnitId))
        {
            Log.Info("Orvane: Showing Reward MAX");
            service.RewardedAds.Show(RewardedAdUnitId);
            return true;
        }
        Log.Info("Orvane: Rewarded MAX Ad not ready");
        return false;
    }

    void InitializeBannerAds()
    {
        if (service == null) return;
        var banners = service.Banners;
        banners.Create(BannerAdUnitId, BannerPosition.Bottom);
        banners.SetExtraParameter(BannerAdUnitId, "adaptive_banner", "true");
        banners.SetBackgroundColor(BannerAdUnitId, new Color(1f, 1f, 1f, 1f));
        // Asked for before the service answered: it shows now.
        if (bannerWanted) ShowBaner();
    }

    public void ShowBaner()
    {
        // Recorded before the early return, so a request made too soon is carried out by
        // InitializeBannerAds. If HideBaner follows before the service answers, the wish is false
        // again and no banner is shown.
        bannerWanted = true;
        if (service == null || !initialized) return;
        service.Banners.Show(BannerAdUnitId);
        Log.Info("Orvane: Show Banner");
    }

    public void HideBaner()
    {
        bannerWanted = false;
        if (service == null || !initialized) return;
        service.Banners.Hide(BannerAdUnitId);
        Log.Info("Orvane: Hide Banner");
    }

    /// <summary>
    /// Shared by all three formats. The unit id goes to analytics only; the logged line is the
    /// fixed text passed in.
    /// </summary>
    void OnRevenue(string line, MediationAdInfo info)
    {
        Log.Info(line);
        AnalyticsManager.Instance?.LogAdImpression(adPlatform, info.UnitId, info.FormatName, info.Revenue, Currency, info.NetworkName);
    }

    static void LogRetry(AdError error, float delay, string unitLine)
    {
        Log.Info("Orvane: Load failed: " + error.Code + "\nRetrying in " + delay.ToString(CultureInfo.InvariantCulture) + "s...");
        Log.Info(unitLine + error.Code);
    }

    static void Milestone(string prefix, int count, int[] milestones)
    {
        // IndexOf returns -1 when the count is not listed. A count of 5 with prefix af_inters_min_
        // sends af_inters_min_5, while 6 sends nothing.
        if (Array.IndexOf(milestones, count) >= 0) AnalyticsManager.Send(prefix + count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Each counted view raises the total by one, so the exact match does not jump over a
    /// milestone.
    /// </summary>
    static void Combined(int total) => Milestone("af_combined_min_", total, CombinedMilestones);

    // Retries wait on unscaled time: a paused game does not hold back its ads.
    static IEnumerator After(float seconds, Action load)
    {
        // Stopping the coroutine during this wait cancels the load; once the wait is over, the
        // load method makes its own checks.
        yield return new WaitForSecondsRealtime(seconds);
        load();
    }
}
